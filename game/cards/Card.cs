using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>
/// One card's play: on the caster's owning client the place check and the master call; on the master client
/// the master call's checks (who sent it, whether the caster can still be helped, the level within the
/// rarity's maximum) before the card's effect. The components sit on the card handler's object, so every
/// master call travels on its network view.
/// </summary>
public abstract class Card : NetworkBehaviour
{
    public CardName cardName;

    /// <summary>Where, in the caster's own space, the card's object goes and where the place check looks.</summary>
    public Vector3 spawnOffset = new(0f, 0f, 6f);

    public Vector3 coopSpawnOffset = new(0f, 0f, 6f);

    public abstract string GetCardMasterRPC();

    /// <summary>Sends the card's master call (each card names its own handler).</summary>
    protected abstract void SendMasterCall(NetworkView view, int level, int casterViewId);

    protected static void SendToMaster(string masterCall, NetworkView view, int level, int casterViewId) =>
        view.Rpc(masterCall, RpcTarget.MasterClient, level, casterViewId);

    /// <summary>Whether the place check applies (the cards that put an object on the track).</summary>
    public virtual bool CheckIfAllowed() => false;

    /// <summary>The place check, then the master call; false when the check refused the card.</summary>
    public bool activateCard(int casterViewId, int level)
    {
        if (!CanBePlayed(casterViewId)) return false;
        if (View is not { } view)
        {
            Log.Warn($"The card {cardName} has no network view: not played.");
            return false;
        }
        SendMasterCall(view, level, casterViewId);
        return true;
    }

    public bool CanBePlayed(int casterViewId) => !CheckIfAllowed() || isAllowed(casterViewId);

    /// <summary>False when the card's spawn point lies inside the finish line's box.</summary>
    public bool isAllowed(int casterViewId)
    {
        var caster = getPlayerTransform(casterViewId);
        if (caster == null) return false;
        if (TrackServices.Current.FinishLineColliderBounds is not { } bounds) return true;
        return !bounds.Contains(caster.TransformPoint(spawnOffset));
    }

    public static PlayerControl? getPlayerControl(int networkId) => RaceSession.Current.FindByViewId(networkId)?.playerControl;

    public static Transform? getPlayerTransform(int networkId) => RaceSession.Current.FindByViewId(networkId)?.Transform;

    /// <summary>
    /// The master's checks on a master call: the caster is a runner of this race, alive and not finished, and the
    /// sender is the client that plays its cards (its owner; the master for a bot, whose view the master owns).
    /// The level comes back within the card's rarity maximum.
    /// </summary>
    protected bool AcceptMasterCall(int level, int casterViewId, NetMessageInfo info, out PlayerControl caster, out CardsData.CardData card, out int actingLevel)
    {
        caster = null!;
        card = null!;
        actingLevel = 0;
        if (CardManager.Instance?.getCardByName(cardName) is not { } data) return false;
        var runner = RaceSession.Current.FindByViewId(casterViewId);
        if (runner?.playerControl is not { } control || runner.View is not { } casterView)
        {
            Log.Warn($"{GetCardMasterRPC()} for unknown runner {casterViewId} ignored.");
            return false;
        }
        // Owner-or-master: a person's cards come from their own client, a bot's from the master, its view's owner.
        if (info.SenderActorNumber != casterView.OwnerActorNumber)
        {
            Log.Warn($"{GetCardMasterRPC()} for runner {casterViewId} from actor {info.SenderActorNumber}, not its owner: ignored.");
            return false;
        }
        if (control.deathType != DeathType.Alive || control.playerCharacterState == PlayerCharacterState.Dying || runner.playerCrossedFinishLine)
            return false;
        caster = control;
        card = data;
        actingLevel = Math.Clamp(level, 0, CardManager.getMaxCardLevelForThisRarity(data.rarity));
        return true;
    }

    /// <summary>
    /// The decoy rule: a target with decoys out is swapped, with the same chance each, for one of them or kept. The
    /// shared generator is re-seeded from values every client knows, so every client that repeats the draw agrees.
    /// </summary>
    public static PlayerRace? DecoyVerification(int casterViewId, PlayerRace? selectedTarget, PlayerControl caster)
    {
        if (selectedTarget?.playerSpell is not { } spell || spell.casterDecoyList.Count == 0) return selectedTarget;
        var candidates = new List<PlayerRace>(spell.casterDecoyList.Count + 1);
        candidates.AddRange(spell.casterDecoyList);
        candidates.Add(selectedTarget);
        static int TileSeed(PlayerControl? c) => c?.currentTile is { } t ? (int)MathF.Round(t.Transform.Position.LengthSquared()) : 0;
        var seed = casterViewId + (selectedTarget.View?.ViewId ?? 0) + TileSeed(caster) + caster.numberOfTimesDiedDuringRace
            + TileSeed(selectedTarget.playerControl) + (selectedTarget.playerControl?.numberOfTimesDiedDuringRace ?? 0);
        Racer.Platform.Mathematics.SharedRandom.Seed(seed);
        var chosen = candidates[Racer.Platform.Mathematics.SharedRandom.Range(0, candidates.Count)];
        // Minimal: the linear map's decoy line ("decoyWasTargetedRPC") waits for the linear map.
        if (chosen != selectedTarget) Log.Info($"A card of runner {casterViewId} went to a decoy of runner {selectedTarget.View?.ViewId}.");
        return chosen;
    }

    /// <summary>How long the card's effect lasts at a level: its timed duration, else its plain one.</summary>
    public static float EffectDuration(CardsData.CardData card, int level) =>
        card.doesCardHaveThisProperty(CardPropertyType.DURATION_WITH_TIMER, out _)
            ? card.getCardPropertyValue(CardPropertyType.DURATION_WITH_TIMER, level)
            : card.getCardPropertyValue(CardPropertyType.DURATION, level);
}
