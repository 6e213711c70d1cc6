using Racer.Game.Core;
using Racer.Game.Race;

namespace Racer.Game.Runner;

/// <summary>
/// The state of the card effects on a runner as the runner reads it: the set of active cards, the flags and
/// counters of the running effects, the visibility requests and the decoys. The card caster of cards/
/// (<c>PlayerSpell</c>) derives from it and runs the effects; the runner reaches it through this type and asks
/// it to end what a death, a finish, a teleporter or a pause ends.
/// </summary>
public abstract class PlayerSpellState : Behaviour
{
    /// <summary>A runner's sentry, which a shrink, a hack or a freeze takes away.</summary>
    public interface ISentry
    {
        void destroySentry();
    }

    /// <summary>While set, the shrink and grow routines and the HUD's card timers stand still (the game logic is paused); the race's.</summary>
    public static bool IsPaused => RaceSession.Current.SpellsPaused;

    public bool isBeingTeleported;
    public readonly HashSet<CardName> activeCardList = [];
    public readonly List<INVISIBILITY_REQUESTER> invisibilityRequesterList = [];
    public bool castLinkedFate;
    public ISentry? sentryController;
    public bool isRagingBullActive;
    public int ragingBullDamagesOnContact;
    public bool isSprintActive;
    public bool isShrinkActive;
    public bool isDecoy;
    public readonly List<PlayerRace> casterDecoyList = [];
    public PlayerRace? decoyCaster;
    public bool isSuperchargerActive;
    public int m_nbSupercharger;

    /// <summary>The level of the running Supercharger (its refill bonus is that card's).</summary>
    public int superchargerLevel;

    /// <summary>Set while no skin of the runner shows (a Cloak or a teleporter asked for it).</summary>
    protected bool isPlayerInvisible;

    public bool isCardActive(CardName card) => activeCardList.Contains(card);

    public void removeActiveCard(CardName card) => activeCardList.Remove(card);

    public void PauseSpells(bool paused) => RaceSession.Current.SpellsPaused = paused;

    public bool IsPlayerInvisible() => isPlayerInvisible;

    public bool hasCastLinkedFate() => castLinkedFate;

    public void registerSentry(ISentry sentry) => sentryController = sentry;

    public bool HasSentryActivated() => sentryController != null;

    public ISentry? GetSentryController() => sentryController;

    public void AddDecoy(PlayerRace decoy)
    {
        if (!casterDecoyList.Contains(decoy)) casterDecoyList.Add(decoy);
    }

    public void RemoveDecoy(PlayerRace decoy) => casterDecoyList.Remove(decoy);

    public List<PlayerRace> GetDecoyList() => casterDecoyList;

    public abstract void makePlayerInvisible(INVISIBILITY_REQUESTER requester, bool playVFX);

    public abstract void makePlayerVisible(INVISIBILITY_REQUESTER requester, bool playVFX);

    /// <summary>Makes this runner a decoy of <paramref name="caster"/> that vanishes after <paramref name="duration"/> seconds.</summary>
    public abstract void StartDecoyCountdown(float duration, PlayerRace? caster);

    public abstract void cancelRagingBull();

    public abstract void cancelSprint();

    /// <summary>The runner died: a Linked Fate it cast hurts the runners it links, then every effect ends.</summary>
    public abstract void playerDied();

    public abstract void cancelAllSpells();
}
