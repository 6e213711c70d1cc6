/*
 * Runs the timed card effects on one runner. A call from the master clamps its numbers, clears or
 * restarts an earlier run of the same effect, sets the flags and the active-card set, and starts a
 * routine or a named Invoke that ends the effect later. The cancel methods end effects early, and
 * playerDied reaches them through cancelAllSpells. Awake must run first, because it caches the
 * sibling components the effects act on. Steal takes two calls: the robbed runner's copy marks the
 * caster's copy as waiting, and the answer then arrives on the caster's view.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Runner.Effects;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards;

/// <summary>
/// The card effects acting on one runner, on every copy of every runner, and the receiver of the effect calls
/// the master client sends after a card is played. It keeps the set of active cards and the flags other parts
/// read (its <see cref="PlayerSpellState"/>, as the runner sees it), runs the shrink and grow, Linked Fate,
/// Hack, Steal, Reflect, Supercharger, Raging Bull and Sprint effects, the visibility requests of the Cloak and
/// the teleporter and the life of decoys, and cancels every effect when the runner dies or finishes. A copy
/// changes only through the calls it receives.
/// </summary>
public sealed class PlayerSpell : PlayerSpellState
{
    public const float SHRINK_SIZE = 0.3f;
    public const float SHRINK_TIME = 1.25f;
    public const float GROW_TIME = 1.1f;
    public const float UNSHRINK_GROW_TIME = 0.9f;
    public const float SHRINK_VOICE_PITCH = 1.18f;
    /// <summary>
    /// Health taken from a runner linked by Linked Fate when the caster of that link dies;
    /// playerDied applies it.
    /// </summary>
    public const int DAMMAGE_CAUSED_BY_LINKED_FATE_WHEN_ONE_DIED = 100;

    public delegate void CardPlayedByOpponentEvent(CardName name, float duration);

    /// <summary>A timed effect on <paramref name="runner"/> ended or was cancelled.</summary>
    public delegate void CardCanceledEvent(CardName name, bool playedByOpponent, PlayerSpell runner);

    /// <summary>
    /// Raised only by displayCardTimerOnHUD, and only for the runner the local human controls, so a
    /// listener can show the timer without checking whose runner it is.
    /// </summary>
    public static event CardPlayedByOpponentEvent? cardPlayedByOpponentEvent
    {
        add => _cardPlayedByOpponentEvent.Add(value);
        remove => _cardPlayedByOpponentEvent.Remove(value);
    }

    private static readonly EngineEvent<CardPlayedByOpponentEvent> _cardPlayedByOpponentEvent = new();

    /// <summary>
    /// Static, so one subscription hears the runners of the whole race; a handler tells them apart
    /// by the runner argument.
    /// </summary>
    public static event CardCanceledEvent? cardCanceledEvent
    {
        add => _cardCanceledEvent.Add(value);
        remove => _cardCanceledEvent.Remove(value);
    }

    private static readonly EngineEvent<CardCanceledEvent> _cardCanceledEvent = new();

    /// <summary>
    /// True only where this copy itself marked the local hand as hacked, so cancelHack releases a
    /// hand only if cardHackRPC blocked it.
    /// </summary>
    private bool hacked;
    private Routine? shrinkRoutine;
    private Routine? growRoutine;
    private Routine? decoyRoutine;
    private Routine? superchargerRoutine;
    private Routine? ragingBullRoutine;
    private Routine? sprintRoutine;
    /// <summary>
    /// 1 is the normal pitch. The shrink raises it at once and Grow brings it back gradually.
    /// </summary>
    private float voicePitch = 1f;
    private PlayerControl? playerControl;
    private PlayerRun? playerRun;
    private PlayerVisuals? playerVisuals;
    private PlayerPower? playerPower;

    /// <summary>The clips of the spells (any suitable sounds serve).</summary>
    public AudioClip? shrinkSound;
    public AudioClip? linkedFateSound;
    public AudioClip? stealSound;

    private NetworkView? View => GetComponent<NetworkView>();

    /// <summary>
    /// True only on the client whose human steers this runner. It is false for bots, for other
    /// players' runners and when there is no PlayerControl, so HUD and hand feedback stays on one
    /// client.
    /// </summary>
    private bool IsOwnedHuman => playerControl != null && playerControl.isLocalHuman;

    /// <summary>The voice pitch of the runner (raised while shrunk).</summary>
    public float VoicePitch => voicePitch;

    /// <summary>
    /// A clip that is already assigned is kept; only empty ones load the default. A component the
    /// runner lacks stays null, which is why the effects reach these fields through null checks.
    /// </summary>
    protected override void Awake()
    {
        shrinkSound ??= AudioClip.Load("Audio/Effects/PowerUp");
        linkedFateSound ??= AudioClip.Load("Audio/Effects/Bell");
        stealSound ??= AudioClip.Load("Audio/Effects/Zap");
        playerControl = GetComponent<PlayerControl>();
        playerRun = GetComponent<PlayerRun>();
        playerVisuals = GetComponent<PlayerVisuals>();
        playerPower = GetComponent<PlayerPower>();
    }

    // ---------------------------------------------------------------- the set

    public void playedCard(CardName card)
    {
        // Only cards whose data says they affect the caster count as active here. Without a
        // catalogue, or for a card it does not hold, nothing is added.
        if (CardManager.Instance?.getCardByName(card) is { affectsPlayerDirectly: true }) activeCardList.Add(card);
    }

    /// <summary>
    /// Takes the card out of the set before the event, so a handler that asks for the active cards
    /// no longer finds it.
    /// </summary>
    public void cardDurationExpired(CardName card, bool playedByOpponent)
    {
        activeCardList.Remove(card);
        _cardCanceledEvent.Handlers?.Invoke(card, playedByOpponent, this);
    }

    /// <summary>
    /// Raises the event alone; the set and the flags stay as they are, so the caller has to clear
    /// them itself.
    /// </summary>
    public void sendCancelCardEvent(CardName card, bool playedByOpponent) => _cardCanceledEvent.Handlers?.Invoke(card, playedByOpponent, this);

    public void displayCardTimerOnHUD(CardName card, float duration)
    {
        // The event goes to the local human only, but the card is marked active on whichever copy
        // runs this, because targeting and cancelling read the set there too.
        if (IsOwnedHuman) _cardPlayedByOpponentEvent.Handlers?.Invoke(card, duration);
        activeCardList.Add(card);
    }

    private void PlaySpellSound(AudioClip? clip)
    {
        if (clip != null) GetComponent<PlayerSounds>()?.playSound(clip, false);
    }

    /// <summary>
    /// Brings a duration that arrived over the network into the allowed spell range before any
    /// timer uses it.
    /// </summary>
    private static float Duration(float d) => CallRanges.SpellDuration.Clamp(d);

    // ---------------------------------------------------------------- Shrink

    [RemoteCall(RemoteSender.Master)]
    private void shrinkSpellRPC(float duration)
    {
        duration = Duration(duration);
        isShrinkActive = true;
        // A second Shrink replaces the first. The old routines stop and the old end is announced
        // before the new timer is shown further down; in the other order, listeners would hear the
        // end after the new start and the removal would drop the new entry.
        if (activeCardList.Contains(CardName.Shrink))
        {
            StopShrinkRoutines();
            activeCardList.Remove(CardName.Shrink);
            _cardCanceledEvent.Handlers?.Invoke(CardName.Shrink, true, this);
        }
        // Being shrunk also costs the runner its sentry, as being hacked does.
        cancelSentrySpell();
        voicePitch = SHRINK_VOICE_PITCH;
        PlaySpellSound(shrinkSound);
        Objects.CardObjectTemplates.Puff(Transform.TransformPoint(new Vector3(0f, 1f, 0f)), new Color(0.75f, 0.45f, 1f), 24);
        shrinkRoutine = StartRoutine(Shrink(duration));
        displayCardTimerOnHUD(CardName.Shrink, duration);
        playerRun?.addVariableSpeedMultiplier(SpeedMultiplierType.Shrink, 0.3f, 0.5f);
    }

    /// <summary>
    /// Stops both phases, since Shrink hands over to Grow and the caller cannot tell which one is
    /// running. Two of them alive together would fight over the scale.
    /// </summary>
    private void StopShrinkRoutines()
    {
        StopRoutine(shrinkRoutine);
        StopRoutine(growRoutine);
        shrinkRoutine = growRoutine = null;
    }

    /// <summary>
    /// First phase. It starts from the current scale, not from 1, so a runner shrunk again while
    /// small does not jump back to full size first. The duration is only passed on: it begins to
    /// count once the shrinking is over, so a duration of 5 gives 1.25 s shrinking, 5 s small and
    /// 1.1 s growing.
    /// </summary>
    private IEnumerator Shrink(float duration)
    {
        GetComponent<IRunnerVoice>()?.playVoiceOver(VoiceOverType.VO_Affected_by_Spell, CardName.Shrink);
        var start = Transform.LocalScale;
        var end = new Vector3(SHRINK_SIZE);
        var clock = 0f;
        while (clock < SHRINK_TIME)
        {
            yield return Wait.FixedStep;
            // Paused steps do not advance the clock, so a pause lengthens the effect in real time
            // instead of eating into it.
            if (IsPaused) continue;
            clock += GameTime.FixedDeltaTime;
            // From scale 1, a clock of 0.625 out of 1.25 gives a fraction of 0.5 and a scale of
            // 0.65. The Min keeps the last step from overshooting.
            Transform.LocalScale = Vector3.Lerp(start, end, MathF.Min(1f, clock / SHRINK_TIME));
        }
        Transform.LocalScale = end;
        // Clears its own handle before handing over, so StopShrinkRoutines later acts on the Grow
        // routine and not on this finished one.
        shrinkRoutine = null;
        growRoutine = StartRoutine(Grow(GROW_TIME, duration));
    }

    /// <summary>
    /// Second phase: waits out the duration at the small size, then grows back to full scale. With
    /// a duration of 0, as the early cancels pass, the wait loop is skipped and growing starts at
    /// once.
    /// </summary>
    private IEnumerator Grow(float growTime, float duration)
    {
        var clock = 0f;
        while (clock < duration)
        {
            yield return Wait.FixedStep;
            if (!IsPaused) clock += GameTime.FixedDeltaTime;
        }
        // The slowdown is lifted when growing begins, not when it ends, so the runner regains
        // speed while still small.
        playerRun?.removeVariableSpeedMultiplier(SpeedMultiplierType.Shrink, 0.5f);
        clock = 0f;
        // Pitch and scale are blended from whatever they are now. From 1.18 and 0.3, halfway gives
        // a pitch of 1.09 and a scale of 0.65; after an early cancel the pitch is already 1 and
        // stays there.
        var startPitch = voicePitch;
        var start = Transform.LocalScale;
        while (clock < growTime)
        {
            yield return Wait.FixedStep;
            if (IsPaused) continue;
            clock += GameTime.FixedDeltaTime;
            var f = MathF.Min(1f, clock / growTime);
            Transform.LocalScale = Vector3.Lerp(start, Vector3.One, f);
            voicePitch = startPitch + (1f - startPitch) * f;
        }
        Transform.LocalScale = Vector3.One;
        voicePitch = 1f;
        growRoutine = null;
        activeCardList.Remove(CardName.Shrink);
        // Handlers run while isShrinkActive is still true; the flag drops only after them.
        _cardCanceledEvent.Handlers?.Invoke(CardName.Shrink, true, this);
        isShrinkActive = false;
    }

    /// <summary>
    /// Ends a shrink early on the master's word; a runner already at full height ignores it. The
    /// card leaves the set at once, but isShrinkActive and the cancel event wait for Grow to
    /// finish.
    /// </summary>
    [RemoteCall(RemoteSender.Master)]
    private void unshrinkRPC()
    {
        if (Transform.LocalScale.Y >= 1f) return;
        voicePitch = 1f;
        StopShrinkRoutines();
        growRoutine = StartRoutine(Grow(UNSHRINK_GROW_TIME, 0f));
        activeCardList.Remove(CardName.Shrink);
    }

    /// <summary>
    /// Local counterpart of unshrinkRPC, used by cancelAllSpells. It clears isShrinkActive at once
    /// instead of waiting for the growth to end.
    /// </summary>
    public void cancelShrinkSpell()
    {
        if (Transform.LocalScale.Y < 1f)
        {
            voicePitch = 1f;
            StopShrinkRoutines();
            // A dead runner is not grown back here; its shrink routines are only stopped.
            if (playerControl == null || playerControl.deathType == DeathType.Alive) growRoutine = StartRoutine(Grow(UNSHRINK_GROW_TIME, 0f));
            activeCardList.Remove(CardName.Shrink);
        }
        isShrinkActive = false;
    }

    // ---------------------------------------------------------------- Linked Fate

    /// <summary>Linked Fate from the master; the caster is named by its runner's view id (user names can repeat).</summary>
    [RemoteCall(RemoteSender.Master)]
    private void cardLinkedFateRPC(int casterViewId, float duration)
    {
        duration = Duration(duration);
        // The call reaches casters and victims alike. The runner whose view id matches is the
        // caster and gets the flag playerDied looks for; another runner gets the HUD timer
        // instead.
        PlaySpellSound(linkedFateSound);
        if (View is { } own && own.ViewId == casterViewId) castLinkedFate = true;
        else displayCardTimerOnHUD(CardName.Linked_Fate, duration);
        // The caster's branch does not add the card, so it is added here for both cases.
        activeCardList.Add(CardName.Linked_Fate);
        // Drops the expiry of an earlier Linked Fate, which would otherwise end this one before
        // its time.
        CancelInvoke(nameof(cancelLinkedFateSpell));
        Invoke(nameof(cancelLinkedFateSpell), duration);
    }

    /// <summary>
    /// Serves both as the timed end, called by name through Invoke, and as an early cancel.
    /// Cancelling the pending Invoke keeps it from firing into a later Linked Fate.
    /// </summary>
    public void cancelLinkedFateSpell()
    {
        CancelInvoke(nameof(cancelLinkedFateSpell));
        castLinkedFate = false;
        activeCardList.Remove(CardName.Linked_Fate);
    }

    // ---------------------------------------------------------------- Hack

    [RemoteCall(RemoteSender.Master)]
    private void cardHackRPC(float duration)
    {
        duration = Duration(duration);
        if (activeCardList.Contains(CardName.Hack))
        {
            // Must come before the new Invoke below: cancelHack removes pending expiries and frees
            // the hand, so called later it would undo the new hack.
            cancelHack();
            _cardCanceledEvent.Handlers?.Invoke(CardName.Hack, true, this);
        }
        displayCardTimerOnHUD(CardName.Hack, duration);
        if (IsOwnedHuman) GetComponent<PlayerSounds>()?.PlayGettingHackedSound();
        Objects.CardObjectTemplates.Puff(Transform.TransformPoint(new Vector3(0f, 1.6f, 0f)), new Color(0.3f, 1f, 0.45f), 20);
        Invoke(nameof(cancelHack), duration);
        if (View is { } view) RaceSession.Current.Hud?.displaySecondaryIcon(view.ViewId, CardName.Hack, duration);
        if (IsOwnedHuman && playerControl?.cardHand is { } hand)
        {
            hacked = true;
            hand.setHacked(true);
        }
        // A hack knocks out a running Supercharger. The counter is tested as well as the set
        // because cardSuperchargerRPC sets the counter without adding the card to the set.
        if (activeCardList.Contains(CardName.Supercharger) || m_nbSupercharger == 1)
        {
            CancelSuperCharger();
            _cardCanceledEvent.Handlers?.Invoke(CardName.Supercharger, false, this);
        }
        cancelSentrySpell();
    }

    /// <summary>
    /// Also the timed end of the hack. It raises no event itself; cardHackRPC does that when a new
    /// hack replaces an old one.
    /// </summary>
    public void cancelHack()
    {
        CancelInvoke(nameof(cancelHack));
        activeCardList.Remove(CardName.Hack);
        if (hacked && playerControl?.cardHand is { } hand) hand.setHacked(false);
        hacked = false;
    }

    // ---------------------------------------------------------------- Steal

    /// <summary>The network id of the runner this caster's Steal waits on for its card; 0 when no Steal is pending.</summary>
    private int pendingStealFrom;

    /// <summary>The card this runner's last Steal took, on every copy, until the master has seen it played; None otherwise.</summary>
    public CardName heldStolenCard;

    /// <summary>
    /// Runs on the robbed runner's view. The caster's copy is marked as waiting before the
    /// responsibility check, because every client receiving the answer needs that mark to verify
    /// its sender. Then only the robbed runner's responsible client takes a card from the hand and
    /// sends the answer on the caster's view; without a hand it sends None.
    /// </summary>
    [RemoteCall(RemoteSender.Master)]
    private void cardStealTargetRPC(int casterNetworkId)
    {
        var caster = RaceSession.Current.FindByViewId(casterNetworkId);
        if (caster?.GetComponent<PlayerSpell>() is { } casterSpell && View is { } own) casterSpell.pendingStealFrom = own.ViewId;
        if (playerControl == null || !playerControl.isResponsible) return;
        var stolen = playerControl.cardHand?.stealCard() ?? CardName.None;
        PlaySpellSound(stealSound);
        if (caster?.View is { } view && view.Net().InRoom) view.Rpc(nameof(cardStealDetailsRPC), RpcTarget.AllViaServer, (int)stolen);
    }

    /// <summary>
    /// Sent by the robbed runner's responsible client (checked here: the sender depends on the pending Steal, not on
    /// this view); only the caster's responsible client acts on it.
    /// </summary>
    [RemoteCall(RemoteSender.Anyone)]
    private void cardStealDetailsRPC(int stolenCard, NetMessageInfo info)
    {
        // No pending Steal means no robbed runner, so the answer is dropped, as is one from a
        // player not responsible for the robbed runner.
        var robbed = pendingStealFrom != 0 ? RaceSession.Current.FindByViewId(pendingStealFrom) : null;
        if (robbed?.View is not { } robbedView || !SentByResponsible(robbedView, robbed.playerAI != null, info.SenderActorNumber))
        {
            Log.Warn($"'{Name}': steal details from actor {info.SenderActorNumber} dropped: no Steal of this runner waits on that player.");
            return;
        }
        var card = (CardName)stolenCard;
        // The keys of RequiredProperties serve as the list of known cards; Steal, with an empty
        // property array, still passes. A refusal here leaves the Steal pending.
        if (card != CardName.None && !CardsData.RequiredProperties.ContainsKey(card))
        {
            Log.Warn($"'{Name}': steal details with unknown card {stolenCard} dropped.");
            return;
        }
        // Cleared once an answer is accepted, None included, so a repeat of the same message is
        // dropped above.
        pendingStealFrom = 0;
        // Set on all copies before the responsibility check, since PeerCardCheck on the master
        // reads it to accept a card the caster's deck does not hold.
        heldStolenCard = card;
        if (card == CardName.None || playerControl == null || !playerControl.isResponsible) return;
        playerControl.cardHand?.replaceCard(card);
    }

    /// <summary>
    /// A bot's answer must come from the master, a human's from the runner's owner. Actor numbers
    /// of 0 or below never pass.
    /// </summary>
    private static bool SentByResponsible(NetworkView runner, bool isBot, int sender) =>
        sender > 0 && (isBot ? sender == runner.Net().MasterActorNumber : sender == runner.OwnerActorNumber);

    // ---------------------------------------------------------------- Reflect

    /// <summary>Reflect on every copy of the caster: the master's targeting reads its own copy; it ends after its duration.</summary>
    [RemoteCall(RemoteSender.Master)]
    private void cardReflectRPC(float duration)
    {
        activeCardList.Add(CardName.Reflect);
        CancelInvoke(nameof(endReflect));
        Invoke(nameof(endReflect), Duration(duration));
    }

    /// <summary>
    /// The timed end, which announces itself; cancelReflect ends the effect silently. Nothing is
    /// raised if Reflect has already left the set.
    /// </summary>
    private void endReflect()
    {
        if (!activeCardList.Contains(CardName.Reflect)) return;
        cancelReflect();
        _cardCanceledEvent.Handlers?.Invoke(CardName.Reflect, false, this);
    }

    public void cancelReflect()
    {
        CancelInvoke(nameof(endReflect));
        activeCardList.Remove(CardName.Reflect);
    }

    // ---------------------------------------------------------------- Supercharger

    /// <summary>The Supercharger, with the level of the card played: its refill bonus is that level's.</summary>
    [RemoteCall(RemoteSender.Master)]
    private void cardSuperchargerRPC(float duration, int level)
    {
        duration = Duration(duration);
        // The counter works as an on/off flag. The old Supercharger must go before the new one is
        // set up, because stopping it removes the SUPERCHARGER power state and the look, which
        // would take the new ones with it.
        if (m_nbSupercharger == 1)
        {
            CancelSuperCharger();
            _cardCanceledEvent.Handlers?.Invoke(CardName.Supercharger, false, this);
        }
        m_nbSupercharger = 1;
        // The level comes from the network, so it is held between 0 and the common rarity's
        // maximum; -3 becomes 0.
        superchargerLevel = Math.Clamp(level, 0, CardManager.getMaxCardLevelForThisRarity(CardRarity.COMMON));
        superchargerRoutine = StartRoutine(SuperchargerTimer(duration));
        StartLook(CardName.Supercharger, duration);
        if (View is { } view) RaceSession.Current.Hud?.displaySecondaryIcon(view.ViewId, CardName.Supercharger, duration);
        playerPower?.AddPowerState(PowerState.SUPERCHARGER, superchargerLevel);
        isSuperchargerActive = true;
    }

    private IEnumerator SuperchargerTimer(float duration)
    {
        yield return Wait.Seconds(duration);
        // Cleared first because the routine is ending by itself and there is nothing left to stop.
        superchargerRoutine = null;
        StopSuperCharger();
    }

    private void StopSuperCharger()
    {
        StopLook(CardName.Supercharger);
        m_nbSupercharger = 0;
        isSuperchargerActive = false;
        activeCardList.Remove(CardName.Supercharger);
        playerPower?.RemovePowerState(PowerState.SUPERCHARGER);
    }

    public void CancelSuperCharger()
    {
        StopRoutine(superchargerRoutine);
        superchargerRoutine = null;
        StopSuperCharger();
    }

    // ---------------------------------------------------------------- Raging Bull and Sprint

    /// <summary>
    /// Raging Bull. A second one while the first runs refreshes the effect: its timer starts again, so the
    /// end of the first does not cut the second short.
    /// </summary>
    [RemoteCall(RemoteSender.Master)]
    private void cardSpeedBoostRPC(float duration, float speedMultiplier, float damageOnContact, int casterNetworkId)
    {
        duration = CallRanges.CardSpeedBoost.Duration.Clamp(duration);
        // A NaN or infinite value drops the whole call before anything has changed, so no
        // half-started effect is left.
        if (!float.IsFinite(speedMultiplier) || !float.IsFinite(damageOnContact)) return;
        // Clamped first, then rounded with halves going to the even number: 12.5 gives 12 and 13.5
        // gives 14.
        ragingBullDamagesOnContact = (int)Math.Round(CallRanges.CardSpeedBoost.DamageOnContact.Clamp(damageOnContact), MidpointRounding.ToEven);
        playerRun?.addVariableSpeedMultiplier(SpeedMultiplierType.Raging_Bull, CallRanges.CardSpeedBoost.Speed.Clamp(speedMultiplier), 0.5f);
        // Stopping the old timer makes the refresh work; left running, it would end the renewed
        // effect at the first one's time.
        StopRoutine(ragingBullRoutine);
        ragingBullRoutine = StartRoutine(EffectTimer(duration, CardName.Raging_Bull));
        StartLook(CardName.Raging_Bull, duration);
        isRagingBullActive = true;
        activeCardList.Add(CardName.Raging_Bull);
    }

    /// <summary>Sprint; a second one refreshes the effect, as for Raging Bull.</summary>
    [RemoteCall(RemoteSender.Master)]
    private void cardSprintRPC(float duration, float speedMultiplier, int casterNetworkId)
    {
        duration = CallRanges.CardSprint.Duration.Clamp(duration);
        if (!float.IsFinite(speedMultiplier)) return;
        playerRun?.addVariableSpeedMultiplier(SpeedMultiplierType.Sprint, CallRanges.CardSprint.Speed.Clamp(speedMultiplier), 0.5f);
        isSprintActive = true;
        StopRoutine(sprintRoutine);
        sprintRoutine = StartRoutine(EffectTimer(duration, CardName.Sprint));
        StartLook(CardName.Sprint, duration);
        activeCardList.Add(CardName.Sprint);
    }

    private IEnumerator EffectTimer(float duration, CardName card)
    {
        yield return Wait.Seconds(duration);
        // The handle is cleared before StopSpeedEffect, which stops whatever the field holds and
        // would otherwise be stopping the routine it is running in.
        if (card == CardName.Sprint) sprintRoutine = null;
        else ragingBullRoutine = null;
        StopSpeedEffect(card);
    }

    /// <summary>
    /// Shared end of Sprint and Raging Bull, for expiry and cancel alike. Any card other than
    /// Sprint is treated as Raging Bull, so pass only these two.
    /// </summary>
    private void StopSpeedEffect(CardName card)
    {
        var type = card == CardName.Sprint ? SpeedMultiplierType.Sprint : SpeedMultiplierType.Raging_Bull;
        StopLook(card);
        playerVisuals?.stopSounds();
        playerRun?.removeVariableSpeedMultiplier(type, 0.5f);
        activeCardList.Remove(card);
        // Handlers run when the card has left the set but its active flag is still true.
        _cardCanceledEvent.Handlers?.Invoke(card, false, this);
        if (card == CardName.Sprint)
        {
            StopRoutine(sprintRoutine);
            sprintRoutine = null;
            isSprintActive = false;
        }
        else
        {
            StopRoutine(ragingBullRoutine);
            ragingBullRoutine = null;
            isRagingBullActive = false;
        }
    }

    public override void cancelRagingBull()
    {
        if (isRagingBullActive) StopSpeedEffect(CardName.Raging_Bull);
    }

    public override void cancelSprint()
    {
        if (isSprintActive) StopSpeedEffect(CardName.Sprint);
    }

    // ---------------------------------------------------------------- the looks on the runner

    private readonly Dictionary<CardName, VFX_BaseCard> _looks = [];

    /// <summary>The look of a card running on this runner, if it has one.</summary>
    public VFX_BaseCard? LookOf(CardName card) => _looks.TryGetValue(card, out var v) && !v.IsDestroyed && !v.HasBeenStopped ? v : null;

    /// <summary>
    /// Keeps at most one look per card by stopping the old one first. A runner without a PlayerRace
    /// gets none, and the last argument is true only for this client's own human runner.
    /// </summary>
    private void StartLook(CardName card, float duration)
    {
        StopLook(card);
        if (GetComponent<PlayerRace>() is not { } race) return;
        if (VFX_BaseCard.Start(card, race, duration, playerControl?.isMine == true && playerControl.playerAI == null) is { } look) _looks[card] = look;
    }

    private void StopLook(CardName card)
    {
        if (_looks.Remove(card, out var look) && !look.IsDestroyed) look.StopEffect();
    }

    // ---------------------------------------------------------------- voices

    /// <summary>
    /// The hero's casting voice-over for a card: sent by the caster's client when the card is played and by the
    /// master when it hits; heard only from this runner's owner or the master.
    /// </summary>
    [RemoteCall(RemoteSender.Anyone)]
    private void activateCardVoiceOverRPC(int card, bool onHit, NetMessageInfo info)
    {
        var view = View;
        // The && binds tighter than the ||, so a call is dropped when there is no view, or when
        // the sender is neither the owner nor the master.
        if (view == null || info.SenderActorNumber != view.OwnerActorNumber && info.SenderActorNumber != view.Net().MasterActorNumber) return;
        var name = (CardName)card;
        if (CardManager.Instance?.getCardByName(name) == null || GetComponent<PlayerRace>() is not { } race) return;
        if (Objects.CardServices.Current.Announcer is { } announcer) announcer.playCastingVoiceOver(race, name, onHit);
    }

    // ---------------------------------------------------------------- no target

    [RemoteCall(RemoteSender.Master)]
    private void cardNoTargetRPC()
    {
        // The two checks differ: the HUD message is for the local human only, while the hand is
        // told on whichever client is responsible for the runner, bots included.
        if (IsOwnedHuman) RaceSession.Current.Hud?.displayNoTargetFound();
        if (playerControl is { isResponsible: true }) playerControl.cardHand?.stealFoundNoTarget();
    }

    // ---------------------------------------------------------------- visibility

    public override void makePlayerInvisible(INVISIBILITY_REQUESTER requester, bool playVFX)
    {
        // Only the first request hides the runner; later ones are just recorded. With the Cloak
        // and the teleporter both asking, the runner stays hidden until both have withdrawn.
        if (invisibilityRequesterList.Count == 0)
        {
            playerControl?.playerHealth?.SetMiniHealthBarsVisible(false, true);
            if (playVFX) playerVisuals?.playAppearPuff();
            SetSkinShown(false);
            playerVisuals?.enablePlayerShadow(false);
            isPlayerInvisible = true;
        }
        invisibilityRequesterList.Add(requester);
    }

    public override void makePlayerVisible(INVISIBILITY_REQUESTER requester, bool playVFX)
    {
        invisibilityRequesterList.Remove(requester);
        // Another requester still wants the runner hidden. With no request left, the steps below
        // run even if the runner was already visible.
        if (invisibilityRequesterList.Count > 0) return;
        playerControl?.playerHealth?.SetMiniHealthBarsVisible(true, false);
        if (playVFX) playerVisuals?.playAppearPuff();
        SetSkinShown(true);
        playerVisuals?.enablePlayerShadow(true);
        isPlayerInvisible = false;
    }

    private void SetSkinShown(bool shown)
    {
        // Before the skin is attached there is nothing to switch, and the call changes no
        // renderer.
        var skin = Transform.Find(PlayerVisuals.HERO_SKIN_NAME);
        if (skin == null) return;
        foreach (var r in skin.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = shown;
    }

    public void cancelCloak()
    {
        playerControl?.playerCamera?.setCameraProfile(PostProcessingProfileType.Blank, playerControl.isMine, playerControl.playerAI == null);
        // On the local human's own client only the camera profile and the set are reset here; the
        // visibility request is withdrawn on the other copies.
        if (!IsOwnedHuman) makePlayerVisible(INVISIBILITY_REQUESTER.CLOAK, true);
        activeCardList.Remove(CardName.Cloak);
    }

    // ---------------------------------------------------------------- sentries

    public void cancelSentrySpell()
    {
        if (sentryController == null) return;
        sentryController.destroySentry();
        sentryController = null;
        activeCardList.Remove(CardName.Sentry);
    }

    // ---------------------------------------------------------------- decoys

    public override void StartDecoyCountdown(float duration, PlayerRace? caster)
    {
        decoyCaster = caster;
        // A second call restarts the countdown; the old routine would otherwise destroy the decoy
        // at the earlier time.
        StopRoutine(decoyRoutine);
        decoyRoutine = StartRoutine(DecoyCountdown(Duration(duration)));
        playerVisuals?.playAppearPuff();
        isDecoy = true;
        DecoyLook.AddTo(GameObject);
    }

    private IEnumerator DecoyCountdown(float duration)
    {
        yield return Wait.Seconds(duration);
        // Cleared first, since cancelDecoy stops the routine in this field and this one is still
        // running.
        decoyRoutine = null;
        cancelDecoy();
    }

    public void cancelDecoy()
    {
        // This guard matters: cancelAllSpells calls this for ordinary runners too, and the method
        // ends by destroying the whole runner object.
        if (!isDecoy) return;
        StopRoutine(decoyRoutine);
        decoyRoutine = null;
        playerVisuals?.playAppearPuff();
        var race = GetComponent<PlayerRace>();
        if (race != null)
        {
            // The decoy leaves the race's runner list and its caster's records before it is
            // destroyed, so neither keeps a dead runner.
            RaceSession.Current.Runners.Remove(race);
            decoyCaster?.playerSpell?.RemoveDecoy(race);
        }
        Destroy(GameObject);
    }

    // ---------------------------------------------------------------- death and finish

    public override void playerDied()
    {
        // Has to be read before cancelAllSpells, which clears the flag. When the caster dies,
        // other runners with an active Linked Fate lose 100 health; other casters are passed over,
        // and a victim's death passes nothing on, as its own flag is not set.
        if (castLinkedFate)
        {
            foreach (var other in RaceSession.Current.Runners)
            {
                if (other == null || other.playerSpell == null || other.playerSpell == this) continue;
                if (!other.playerSpell.isCardActive(CardName.Linked_Fate) || other.playerSpell.castLinkedFate) continue;
                other.playerHealth?.deductHealth(DAMMAGE_CAUSED_BY_LINKED_FATE_WHEN_ONE_DIED, playerControl, false);
                Objects.CardObjectTemplates.Puff(other.Transform.TransformPoint(new Vector3(0f, 1.2f, 0f)), new Color(1f, 0.2f, 0.3f), 30);
            }
        }
        cancelAllSpells();
    }

    /// <summary>
    /// The individual cancels come first because they undo speed, scale, looks and timers, some of
    /// them only if their flag or the scale shows the effect is running. The final Clear then drops
    /// cards that have no cancel method here, such as those added only through playedCard or
    /// displayCardTimerOnHUD.
    /// </summary>
    public override void cancelAllSpells()
    {
        cancelLinkedFateSpell();
        cancelSentrySpell();
        cancelShrinkSpell();
        CancelSuperCharger();
        cancelHack();
        cancelRagingBull();
        cancelSprint();
        cancelReflect();
        cancelCloak();
        cancelDecoy();
        activeCardList.Clear();
        playerPower?.RemoveAllPowerStates();
    }
}
