/*
 * Turns requests to hurt, heal or armour a runner into messages, and applies those messages to the
 * health and armour fields and the bars. Awake caches the sibling components that Start needs to
 * work out the maximum and fill the bars. The request methods check their input against current
 * values and pass through Send; the handlers marked RemoteCall then run on the receiving clients
 * and end in ChangeHealth or SetArmor, which store the new value and refresh the display. A damage
 * message also briefly reveals a cloaked runner through a timed routine.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Net;

namespace Racer.Game.Runner;

/// <summary>
/// A runner's health and armour, with two small bars over it. Only the master client's word changes them:
/// damage, healing and armour go through the master, which sends every change to all clients; armour takes
/// damage before health; a runner whose health reaches 0 dies (declared by its responsible client). The
/// maximum comes from the level of the runner's own player (its owner's "Level" property, a bot's level),
/// so every client gives a runner the same maximum.
/// </summary>
public sealed class PlayerHealth : Behaviour
{
    public const int MAXIMUM_ARMOR = 100;
    /// <summary>
    /// Stands in for a causer's view id when no runner caused the change; ChangeHealth then skips
    /// hit marks and knock-out credit.
    /// </summary>
    public const int NOT_APPLICABLE = -1;
    public const int DEFAULT_MAX_HEALTH = 100;

    public IMiniHealthBar? miniHealthBar;
    public IMiniHealthBar? miniArmorBar;
    public int maxHealth = DEFAULT_MAX_HEALTH;
    public int currentHealth = DEFAULT_MAX_HEALTH;
    public int currentArmor;

    private PlayerControl? control;
    private PlayerSpellState? playerSpell;
    /// <summary>
    /// The reveal now in progress, or null; kept so that a new hit can restart it.
    /// </summary>
    private Routine? cloakBreak;

    private NetworkView? _view;

    private NetworkView? View => _view != null ? _view : _view = GetComponent<NetworkView>();

    private bool IsMaster => View?.Net().IsMasterClient ?? false;

    protected override void Awake()
    {
        control = GetComponent<PlayerControl>();
        playerSpell = GetComponent<PlayerSpellState>();
    }

    protected override void Start()
    {
        maxHealth = MaxHealthForLevel(RunnerLevel());
        currentHealth = maxHealth;
        miniHealthBar?.SetMaxHealth(maxHealth);
        miniHealthBar?.SetNewHealth(currentHealth);
        miniArmorBar?.SetMaxHealth(MAXIMUM_ARMOR);
        miniArmorBar?.SetNewHealth(currentArmor);
        miniArmorBar?.SetVisible(false);
    }

    /// <summary>The level of the runner's own player: a bot's level, else its owner's "Level" property, else the local profile's.</summary>
    private int RunnerLevel()
    {
        if (control?.playerAI?.botHero is { } bot) return bot.level;
        var owner = View?.Owner;
        if (owner != null && owner.CustomProperties.TryGet(PlayerProperties.Level, out var level))
            return Math.Clamp(level, IProgression.MIN_LEVEL, IProgression.MAX_LEVEL);
        return Racer.Game.Core.GameManager.Instance.playerProfile?.getLevel() ?? IProgression.MIN_LEVEL;
    }

    private static int MaxHealthForLevel(int level)
    {
        // Rows count from one below the level, so level 5 reads row 4. A missing table or a total
        // of 0 or less falls back to DEFAULT_MAX_HEALTH, which keeps the maximum above zero.
        var index = Math.Clamp(level, IProgression.MIN_LEVEL, IProgression.MAX_LEVEL) - 1;
        var hp = IProgression.Instance?.getHpTotalOfRow(index) ?? 0;
        return hp > 0 ? hp : DEFAULT_MAX_HEALTH;
    }

    public int getHealth() => currentHealth;

    public int getMaxHealth() => maxHealth;

    public int getArmor() => currentArmor;

    public bool isFullHealth() => currentHealth == maxHealth;

    public bool isFullArmor() => currentArmor == MAXIMUM_ARMOR;

    // ---------------------------------------------------------------- the master's operations

    private void Send(string name, params object?[] args)
    {
        // Does nothing on other clients or without a view, so callers such as resetHealth need no
        // master check of their own.
        var view = View;
        if (view == null || !view.Net().IsMasterClient) return;
        view.Rpc(name, RpcTarget.All, args);
    }

    /// <summary>Takes health (armour first); acts on the master client only.</summary>
    public void deductHealth(int amount, PlayerControl? causer, bool damageOverTime)
    {
        if (!IsMaster || amount <= 0 || currentHealth <= 0) return;
        Send(nameof(deductHealthRPC), amount, causer?.View?.ViewId ?? NOT_APPLICABLE, damageOverTime);
    }

    public void deductAllHealth() => Send(nameof(changeHealthRPC), 0, NOT_APPLICABLE, false);

    public void resetHealth() => Send(nameof(changeHealthRPC), maxHealth, NOT_APPLICABLE, false);

    public void addArmor(int amount)
    {
        // An amount above MAXIMUM_ARMOR is refused outright, not cut down; only the room left
        // limits a valid one. With armour 80, adding 50 becomes 20 and the message carries the new
        // total, 100, not the difference.
        if (!IsMaster || amount <= 0 || amount > MAXIMUM_ARMOR) return;
        amount = Math.Min(amount, MAXIMUM_ARMOR - currentArmor);
        if (amount == 0) return;
        Send(nameof(addArmorRPC), currentArmor + amount);
    }

    public void removeArmor(int amount)
    {
        if (!IsMaster || amount <= 0 || amount > MAXIMUM_ARMOR) return;
        amount = Math.Min(amount, currentArmor);
        if (amount == 0) return;
        Send(nameof(removeArmorRPC), currentArmor - amount);
    }

    public void removeAllArmor() => Send(nameof(removeAllArmorRPC));

    // ---------------------------------------------------------------- the messages

    [RemoteCall(RemoteSender.Master)]
    private void deductHealthRPC(int amount, int causer, bool damageOverTime)
    {
        if (amount <= 0) return;
        if (playerSpell != null && playerSpell.isCardActive(CardName.Cloak)) BreakCloak();
        // Each receiving client works out the split itself, while removeArmor sends only from the
        // master. With armour 30, health 100 and a hit of 50, armour goes to 0 by its own message,
        // 20 remains and health becomes 80. The local copy of armour keeps this sum right even if
        // currentArmor changes during the removeArmor call.
        var remaining = amount;
        var armor = currentArmor;
        if (armor > 0)
        {
            if (armor >= remaining)
            {
                removeArmor(remaining);
                return;
            }
            removeArmor(armor);
            remaining -= armor;
        }
        // Capped at the health left, so the result cannot fall below 0: health 15 and a remainder
        // of 40 give d = 15, which equals currentHealth and triggers the kill. killPlayer runs
        // before currentHealth is updated.
        var d = Math.Min(currentHealth, remaining);
        if (d == currentHealth) control?.killPlayer(DeathType.NO_MORE_HEALTH);
        ChangeHealth(currentHealth - d, causer, damageOverTime);
    }

    /// <summary>
    /// Sets health directly, leaving armour alone and not calling killPlayer.
    /// </summary>
    [RemoteCall(RemoteSender.Master)]
    private void changeHealthRPC(int newHealth, int causer, bool damageOverTime) => ChangeHealth(Math.Clamp(newHealth, 0, maxHealth), causer, damageOverTime);

    [RemoteCall(RemoteSender.Master)]
    private void addArmorRPC(int newArmor) => SetArmor(newArmor);

    [RemoteCall(RemoteSender.Master)]
    private void removeArmorRPC(int newArmor) => SetArmor(newArmor);

    [RemoteCall(RemoteSender.Master)]
    private void removeAllArmorRPC() => SetArmor(0);

    private void SetArmor(int armor)
    {
        currentArmor = Math.Clamp(armor, 0, MAXIMUM_ARMOR);
        miniArmorBar?.SetNewHealth(currentArmor);
        if (miniHealthBar == null || miniArmorBar == null) return;
        // A cloaked runner's armour bar stays hidden when armour is gained, but reaching 0 hides
        // it either way.
        if (currentArmor > 0 && !miniArmorBar.isPlayerCloaked) miniArmorBar.SetVisible(true);
        else if (currentArmor == 0) miniArmorBar.SetVisible(false);
    }

    public void ChangeHealth(int newHealth, int causer, bool damageOverTime)
    {
        // currentHealth must keep the old value until the end, because the checks below compare it
        // with newHealth. The knock-out report, for example, needs old health above 0, so a
        // further hit on a runner already at 0 is not reported again.
        var ownId = View?.ViewId ?? 0;
        if (causer != NOT_APPLICABLE && causer != ownId && RaceSession.Current.FindByViewId(causer) is { } by)
        {
            if (by.playerControl is { isLocalHuman: true }) RaceSession.Current.Hud.displayHitMarks(newHealth <= 0);
            // A knock-out by another runner's card counts towards its double knock-out.
            if (newHealth <= 0 && currentHealth > 0 && control?.playerRace is { isDecoy: false }) RaceFeats.Current.report(by, XPSkillBonusType.SKILL_BONUS_DOUBLE_KILL);
        }
        // Going from 0 straight to the maximum is a refill, not a hit or a heal, so it plays no
        // vignette; the healing effect below likewise needs health above 0 beforehand.
        if (control != null && control.isLocalHuman && !(currentHealth == 0 && newHealth == maxHealth))
            RaceSession.Current.Hud.PlayVignetteAnimation(currentHealth, newHealth, damageOverTime);
        if (newHealth > currentHealth && currentHealth > 0) control?.playerVisuals?.PlayHealthVFX();
        currentHealth = newHealth;
        miniHealthBar?.SetNewHealth(newHealth);
    }

    public void SetMiniHealthBarsVisible(bool visible, bool isCloaked)
    {
        if (miniHealthBar != null)
        {
            // The flag is stored on the bar as well, since SetArmor reads it later.
            miniHealthBar.isPlayerCloaked = isCloaked;
            miniHealthBar.SetVisible(visible);
        }
        if (miniArmorBar != null)
        {
            miniArmorBar.isPlayerCloaked = isCloaked;
            miniArmorBar.SetVisible(visible && currentArmor > 0);
        }
    }

    // ---------------------------------------------------------------- the cloak's break

    private void BreakCloak()
    {
        // A second hit restarts the wait: hits at 0 and 0.6 seconds keep the runner revealed until
        // 1.6, where the first routine would have hidden it again at 1.0.
        if (cloakBreak != null) StopRoutine(cloakBreak);
        cloakBreak = StartRoutine(CloakBreak());
    }

    private IEnumerator CloakBreak()
    {
        // For the local human only the camera profile changes; radar and visibility are switched
        // for other runners.
        var local = control != null && control.isLocalHuman;
        if (!local)
        {
            RaceSession.Current.Hud.hideNewRadarObject(GameObject, false);
            playerSpell?.makePlayerVisible(INVISIBILITY_REQUESTER.CLOAK, true);
        }
        control?.playerCamera?.setCameraProfile(PostProcessingProfileType.Blank, control.isMine, control.playerAI == null);
        yield return Wait.Seconds(1f);
        cloakBreak = null;
        // The cloak may have ended during the wait; hiding the runner again then would leave it
        // invisible without an active card.
        if (playerSpell == null || !playerSpell.isCardActive(CardName.Cloak)) yield break;
        if (!local)
        {
            RaceSession.Current.Hud.hideNewRadarObject(GameObject, true);
            playerSpell.makePlayerInvisible(INVISIBILITY_REQUESTER.CLOAK, true);
        }
        control?.playerCamera?.setCameraProfile(PostProcessingProfileType.Cloak, control.isMine, control.playerAI == null);
    }
}
