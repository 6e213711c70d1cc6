using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Input;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// What the ice block and the stasis sphere share: they hold a runner (or, in the co-operative modes, a
/// creature) in place for the card's duration, let the held person tap the object free, give bots a break-out
/// time by their skill, and end at the same lockstep step on every client when the time is up or the held
/// runner's client (or the master) says the object broke. A hold whose target is missing or no longer valid
/// removes itself after its duration.
/// </summary>
public abstract class CardHoldObject : CardSpawnedObject
{
    public const float BOT_REACTION_TIME = 0.5f;
    public const float BOT_TAP_TIME = 0.25f;
    public const float BOT_HIGHEST_SKILL_DURATION_DIVIDER = 1.5f;
    public const float TAP_RAY_LENGTH = 20f;

    public int tapsDetected;
    public int tapsRequired = 1;
    public bool isLocalPlayer;
    public PlayerRace? affectedPlayerRace;
    public ICreatureTarget? affectedCreature;

    protected int targetId;
    protected float duration;
    private Routine? _ending;
    private bool _ended;

    /// <summary>Sends the remote call that ends this object on every client.</summary>
    protected abstract void SendEndCall(NetworkView view);

    /// <summary>How long a bot is held: its taps at the bots' pace over a divider that grows with its skill (0 to 60).</summary>
    public static float BotBreakOutTime(int taps, int skill) => (taps * BOT_TAP_TIME + BOT_REACTION_TIME) / (Math.Clamp(skill, 0, 60) / 60f * 0.5f + 1f);

    protected override void OnCreated()
    {
        ShowHold(false);
        QueueActivation();
    }

    /// <summary>Shows or hides the block or the sphere (and enables its collider).</summary>
    protected abstract void ShowHold(bool shown);

    public override void activateCard()
    {
        if (IsCoop)
        {
            affectedCreature = CreatureTargets.Current.Find(targetId);
            if (affectedCreature is not { isValidTarget: true })
            {
                RemoveAfter(duration);
                return;
            }
            HoldCreature(affectedCreature, true);
            affectedCreature.Transform.Position = HoldPoint;
            _ending = StartRoutine(EndAfter(duration));
            ShowHold(true);
            return;
        }
        affectedPlayerRace = getPlayerByViewID(targetId);
        if (affectedPlayerRace?.playerControl is not { } control || !TargetManager.isPlayerValidTarget(affectedPlayerRace, true, true, true))
        {
            affectedPlayerRace = null;
            RemoveAfter(duration);
            return;
        }
        IgnoreRunner(affectedPlayerRace);
        if (affectedPlayerRace.playerRigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }
        isLocalPlayer = control.isLocalHuman;
        control.enablePlayerMovement(false);
        control.enablePlayerControl(false);
        if (affectedPlayerRace.playerSpell is PlayerSpell spell)
        {
            spell.cancelShrinkSpell();
            spell.cancelSentrySpell();
            spell.cancelRagingBull();
            spell.cancelSprint();
        }
        control.Transform.Position = HoldPoint;
        OnHoldRunner(control);
        control.setCharacterState(PlayerCharacterState.Idle);
        var held = duration;
        if (affectedPlayerRace.playerAI is { } bot && !IsTutorialMap) held = BotBreakOutTime(tapsRequired, (int)(bot.botHero?.skillLevel ?? 0));
        (affectedPlayerRace.playerSpell as PlayerSpell)?.displayCardTimerOnHUD(CardName, held);
        _ending = StartRoutine(EndAfter(held));
        if (affectedPlayerRace.View is { } view) RaceSession.Current.Hud?.displaySecondaryIcon(view.ViewId, CardName, held);
        if (isLocalPlayer) RaceSession.Current.Hud?.activateUserMessage(LocalizationManager.Instance.getText("CARD_TAP_INSTRUCTIONS"), held);
        ShowHold(true);
    }

    private static bool IsTutorialMap => GameManager.Instance.isTutorialPlayMode();

    /// <summary>Where the held runner stands.</summary>
    protected virtual Vector3 HoldPoint => Transform.Position;

    /// <summary>What the object does to the runner it takes hold of, besides holding it.</summary>
    protected virtual void OnHoldRunner(PlayerControl control) { }

    protected abstract void HoldCreature(ICreatureTarget creature, bool held);

    private IEnumerator EndAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _ending = null;
        EndHold();
    }

    public override void deactivateCard() => EndHold();

    /// <summary>Ends the hold on this client, once: the runner goes free, the object breaks and goes.</summary>
    protected void EndHold()
    {
        if (_ended) return;
        _ended = true;
        StopRoutine(_ending);
        _ending = null;
        CancelInvoke();
        if (affectedCreature != null) HoldCreature(affectedCreature, false);
        if (affectedPlayerRace != null && !affectedPlayerRace.IsDestroyed && affectedPlayerRace.playerControl is { } control)
        {
            if (isLocalPlayer) RaceSession.Current.Hud?.activateUserMessage("", 0f);
            if (affectedPlayerRace.playerRigidbody is { } body) body.Constraints = RigidbodyConstraints.FreezeRotation;
            ReleaseRunner(control);
            control.enablePlayerMovement(true);
            control.enablePlayerControl(true);
            (affectedPlayerRace.playerSpell as PlayerSpell)?.cardDurationExpired(CardName, true);
        }
        OnHoldEnded();
    }

    /// <summary>Puts the runner back on its feet (the ice: a stumble; the sphere: a fall).</summary>
    protected abstract void ReleaseRunner(PlayerControl control);

    /// <summary>The look of the end and the removal.</summary>
    protected abstract void OnHoldEnded();

    // ---------------------------------------------------------------- taps and breaks

    protected override void Update()
    {
        if (!isLocalPlayer || _ended || affectedPlayerRace == null || !Input.GetMouseButtonDown(0) || Camera.Main is not { } camera) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (Physics.Raycast(ray, out var hit, TAP_RAY_LENGTH, MaskHandler.GetMaskDestructible(), includeTriggers: true) && hit.Collider != null && hit.Collider.GameObject == GameObject)
            tap(hit.Point);
    }

    /// <summary>One tap of the held person on the object; enough of them break it on every client.</summary>
    public void tap(Vector3 point)
    {
        if (!isLocalPlayer || _ended) return;
        tapsDetected++;
        OnTap(point, tapsDetected >= tapsRequired);
        if (tapsDetected == tapsRequired) SendEnd();
    }

    protected abstract void OnTap(Vector3 point, bool last);

    /// <summary>Asks every client to end the hold (through the held runner's client or the master).</summary>
    protected void SendEnd()
    {
        if (View is { } view && view.ViewId != 0 && view.Net().InRoom) SendEndCall(view);
        else QueueDeactivation();
    }

    /// <summary>The end call is heard only from the held runner's client (its owner; the master for a bot) or the master.</summary>
    protected void HearEnd(NetMessageInfo info)
    {
        var master = View?.Net().MasterActorNumber ?? 0;
        var sender = info.SenderActorNumber;
        var owner = affectedPlayerRace?.View is { } v ? (affectedPlayerRace.playerAI != null ? master : v.OwnerActorNumber) : master;
        if (sender != master && sender != owner)
        {
            Log.Warn($"'{Name}': end call from actor {sender}, who neither holds the runner nor is the master: ignored.");
            return;
        }
        QueueDeactivation();
    }

    /// <summary>Another runner running into the object: the held runner's client ends it for everyone.</summary>
    protected void OnRunnerBumped(Collider other)
    {
        if (_ended || affectedPlayerRace == null || RunnerOf(other) is not { } runner || runner == affectedPlayerRace) return;
        if (affectedPlayerRace.playerControl is { isResponsible: true }) SendEnd();
    }
}
