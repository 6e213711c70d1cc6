/*
 * Two flows share the pooled hands. The encounter is a chain of Invoke calls in which each phase
 * of the queen returns the seconds until the next, ending in the runner's restart; her spell
 * branches off to the mist and the zombie wave. The repeating hands are two separate loops, each
 * with a start step that picks a place and a rise step that books the next start. The pools must
 * be filled by setOpeningSequence with a ZombieHandsSequence first, since an empty pool raises no
 * hand.
 */
using Racer.Game.Creatures;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Story;

/// <summary>
/// The cemetery encounter: the Dark Queen stops the runner, demands her book back and raises the dead, a hand
/// bursting up beside her and a wave of zombies from their graves; and the repeating zombie hands, one in the
/// runner's path and one beside the track, which the level's own data may start. Every hand is the one pooled
/// hand, moved to each new place; it stays hidden until the first hand rises.
/// </summary>
public sealed partial class GameEventManager
{
    /// <summary>
    /// Seconds by which the dust and the burst of earth lead the hand itself.
    /// </summary>
    public const float HAND_DELAY = 0.33f;
    /// <summary>
    /// Metres across from the runner, two places on each side, one drawn at random for each side
    /// hand.
    /// </summary>
    private static readonly float[] SideHandOffsets = [-2.3f, -3.3f, 2.3f, 3.3f];

    private DarkQueenAppearance? cemeteryQueen;

    public void setOpeningSequence(DarkQueenCemeterySequence cemetery)
    {
        darkQueenCemeterySequence = cemetery;
        findDarkQueen(cemetery.Transform);
        zombieManager = ZombieManager.Instance;
    }

    public void setOpeningSequence(ZombieHandsSequence hands)
    {
        zombieHandsSequence = hands;
        createZombieHandsFactory();
    }

    /// <summary>
    /// The lists and cursors are reset before the prefabs are checked, so a sequence that lacks any
    /// of the three leaves the pools empty and no hands rise.
    /// </summary>
    private void createZombieHandsFactory()
    {
        zombieHandsList.Clear();
        zombieHandsBurtsOutFXList.Clear();
        zombieHandsDustList.Clear();
        zombieHandsIndex = zombieHandsBurtsOutFXIndex = zombieHandsDustIndex = 0;
        if (zombieHandsSequence is not { zombieHand: { } hand, burstOutFx: { } burst, zombieHandAboutToAppearFx: { } dust }) return;
        for (var i = 0; i < ZOMBIE_HANDS_FACTORY_SIZE; i++)
        {
            var h = GameObject.Instantiate(hand, Vector3.Zero, Quaternion.Identity);
            h.SetActive(false);
            zombieHandsList.Add(h);
            // An effect is pooled only if its prefab has a ParticleSystem, while the hand is added
            // regardless. The three lists can therefore differ in length, which is why each has
            // its own cursor and its own count check.
            if (GameObject.Instantiate(burst, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleSystem>() is { } b)
            {
                b.Stop();
                zombieHandsBurtsOutFXList.Add(b);
            }
            if (GameObject.Instantiate(dust, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleSystem>() is { } d)
            {
                d.Stop();
                zombieHandsDustList.Add(d);
            }
        }
    }

    /// <summary>
    /// Two timelines start here side by side: the fairy speaks when the runner's slow-down reports
    /// its end through the callback, while the queen's phases follow their own durations.
    /// </summary>
    private void startDarkQueenCemeterySequence(Transform? trigger)
    {
        Log.Info("Start of Dark Queen cemetery sequence");
        isZombieHandsSequenceActive = true;
        stopRunnerForEncounter(trigger, cemeteryAfterPlayerSlowdown);
        cemeteryQueen = new DarkQueenAppearance(darkQueenController, DarkQueenScene.Cemetery);
        cemeteryArriveAndCastSpell();
    }

    /// <summary>
    /// Without a queen the delay falls back to 0, here and in the phases below, so the chain still
    /// reaches the step that sets the runner running again.
    /// </summary>
    private void cemeteryArriveAndCastSpell() => Invoke(nameof(cemeteryPlayLandAnimation), cemeteryQueen?.arrive() ?? 0f);

    private void cemeteryPlayLandAnimation() => Invoke(nameof(cemeteryPlayIdleAnimation), cemeteryQueen?.land() ?? 0f);

    private void cemeteryPlayIdleAnimation() => Invoke(nameof(cemeteryCastKrakenSpell), cemeteryQueen?.idle() ?? 0f);

    /// <summary>
    /// Both timers start from the same moment: the effects come part of the way by a fixed delay,
    /// and the leaving waits for the duration that cast returned.
    /// </summary>
    private void cemeteryCastKrakenSpell()
    {
        var spell = cemeteryQueen?.cast() ?? 0f;
        Invoke(nameof(cemeteryPlayKrakenSpellFX), DarkQueenAppearance.SPELL_EFFECTS_DELAY);
        Invoke(nameof(cemeteryLeave), spell);
    }

    private void cemeteryPlayKrakenSpellFX()
    {
        cemeteryQueen?.spellEffects();
        darkQueenCemeterySequence?.poisonMist?.Play();
        Invoke(nameof(startZombieWave), 0.75f);
    }

    private void cemeteryLeave() => Invoke(nameof(cemeteryPlayerStartsRunningAgain), cemeteryQueen?.leave() ?? 0f);

    private void cemeteryAfterPlayerSlowdown()
    {
        StorySequence.fairyComesBehind(runner(), fairyController, StorySequence.DEFAULT_FAIRY_YAW_OFFSET);
        fairyController?.speak("VO_FA_NOT_HER_AGAIN", 2f, true);
    }

    /// <summary>
    /// Gives back what the stop took from the runner: speed gain, movement, then the run itself.
    /// The fairy's yaw offset returns to its default for her next appearance.
    /// </summary>
    private void cemeteryPlayerStartsRunningAgain()
    {
        darkQueenController?.Disappear();
        fairyController?.Disappear();
        if (runner() is { } r)
        {
            r.allowRunSpeedToIncrease = true;
            r.allowPlayerMovement(true);
            r.startRunning(false);
        }
        fairyController?.resetYRotationOffset();
    }

    /// <summary>
    /// The hand comes first and does not depend on the wave, so it is started even when the
    /// sequence has no wave object. The spawn locations are read from the wave's own ZombieWave
    /// component.
    /// </summary>
    private void startZombieWave()
    {
        startSingleZombieHandPierceUp();
        if (darkQueenCemeterySequence?.zombieWaveObject is not { } wave) return;
        wave.SetActive(true);
        if (wave.GetComponent<ZombieWave>() is { } spawns) zombieManager?.triggerZombieWave(spawns.spawnLocations);
    }

    private void startSingleZombieHandPierceUp()
    {
        if (darkQueen == null) return;
        // In the queen's own space: one to her side, one below her origin and 0.8 behind. It is
        // kept in a field because the invoked method takes no arguments.
        lastZombieHandPosition = darkQueen.TransformPoint(new Vector3(1f, -1f, -0.8f));
        Invoke(nameof(singleZombieHandPierceUp), HAND_DELAY);
        announceHand(lastZombieHandPosition);
    }

    /// <summary>The dust and the burst of earth where a hand is about to come up.</summary>
    private void announceHand(Vector3 position)
    {
        // Hands start about 1 m under the ground, so these offsets lift the dust to 0.23 m and the
        // burst to 0.1 m above the surface.
        if (zombieHandsDustList.Count > 0) playAt(take(zombieHandsDustList, ref zombieHandsDustIndex), position + new Vector3(0f, 1.23f, 0f));
        if (zombieHandsBurtsOutFXList.Count > 0) playAt(take(zombieHandsBurtsOutFXList, ref zombieHandsBurtsOutFXIndex), position + new Vector3(0f, 1.1f, 0f));
    }

    /// <summary>The pooled hand comes up at <paramref name="position"/>, facing the runner a little askew, with its sound and rubble.</summary>
    private GameObject? raiseHand(Vector3 position, float rise, float riseTime, Action<GameObject>? done)
    {
        if (zombieHandsList.Count == 0) return null;
        var hand = take(zombieHandsList, ref zombieHandsIndex);
        // Turned to face the runner: with the runner at a yaw of 90 the hand stands between 264
        // and 277.
        var yaw = (runner()?.Transform.EulerAngles.Y ?? 0f) + 180f + LocalRandom.Range(-6f, 7f);
        var f = 1f + 0.5f * LocalRandom.Value;
        showAt(hand, position, EulerMath.FromEuler(0f, yaw, LocalRandom.Range(-6f, 6f)), f);
        // The target is an absolute height. With ground at 5 a repeating hand starts at 4 and,
        // with a rise of 1, stops at 5; the easing makes it shoot up and then slow.
        var tween = hand.Transform.TweenMoveY(position.Y + rise, riseTime).SetEase(Ease.OutExpo);
        // With no callback the hand is simply left standing where the tween ends.
        if (done != null) tween.OnCompleted(() => done(hand));
        hand.GetComponent<AudioSource>()?.PlayDelayed(0.1f);
        return hand;
    }

    private void singleZombieHandPierceUp()
    {
        if (raiseHand(lastZombieHandPosition, 1.1f, 0.6f, singleZombieHandPierceDown) is not { } hand) return;
        hand.Name = "Stumble";
        if (zombieHandsSequence?.rubble is { } rubble) GameObject.Instantiate(rubble, lastZombieHandPosition + new Vector3(0f, 1.4f, 0f), Quaternion.Identity);
    }

    /// <summary>
    /// Search is queued so that it begins once the opening of the fist has played out; a hand
    /// without an AnimationPlayer is left as it is.
    /// </summary>
    private static void grope(GameObject hand)
    {
        if (hand.GetComponent<AnimationPlayer>() is not { } anim) return;
        anim.Play("FistToSearch");
        anim.PlayQueued("Search");
    }

    /// <summary>
    /// Despite its name this hand does not sink: it stays up and gropes.
    /// </summary>
    private void singleZombieHandPierceDown(GameObject hand) => grope(hand);

    public void playZombieHandsSequence()
    {
        Log.Info("Starting zombie hands sequence");
        isZombieHandsSequenceActive = true;
        Invoke(nameof(startZombieHandPierceUp), 1f);
        Invoke(nameof(sideStartZombieHandPierceUp), 2f);
    }

    /// <summary>
    /// Each loop is always waiting on one of two timers, its start or its rise, so all four must be
    /// cancelled; one left over would carry its loop on. Hands already up are not touched.
    /// </summary>
    public void stopZombieHandsSequence()
    {
        Log.Info("Stopping zombie hands sequence");
        CancelInvoke(nameof(startZombieHandPierceUp));
        CancelInvoke(nameof(zombieHandPierceUp));
        CancelInvoke(nameof(sideStartZombieHandPierceUp));
        CancelInvoke(nameof(zombieHandSidePierceUp));
        isZombieHandsSequenceActive = false;
    }

    /// <summary>Where a hand comes up, <paramref name="ahead"/> metres before the runner and <paramref name="x"/> across; null over a gap.</summary>
    private Vector3? handPlace(float x, float ahead)
    {
        if (runner() is not { } r) return null;
        var point = r.Transform.TransformPoint(new Vector3(x, 0f, ahead));
        if (!groundBelow(point, out var hit)) return null;
        // Keeps the place across and along the track but sets the height 1 m under the ground that
        // was hit, so the hand begins buried.
        return point with { Y = hit.Point.Y - 1f };
    }

    private void startZombieHandPierceUp()
    {
        var speed = runner()?.newRunSpeed ?? 0f;
        // The draw of 0, 1 or 2 becomes -1, 0 or 1, which picks the left, middle or right lane.
        // The distance below scales with speed: at 10 it is 11 m, about 1.1 s of running.
        var x = (LocalRandom.Range(0, 3) - 1) * PlayerController.laneLimit;
        if (handPlace(x, 1.1f * speed) is not { } position) return;
        lastZombieHandPosition = position;
        Invoke(nameof(zombieHandPierceUp), HAND_DELAY);
        announceHand(position);
    }

    private void zombieHandPierceUp()
    {
        if (raiseHand(lastZombieHandPosition, 1f, 0.6f, zombieHandPierceDown) is { } hand) hand.Name = "Stumble";
        if (zombieHandsSequence?.rubble is { } rubble) GameObject.Instantiate(rubble, lastZombieHandPosition + new Vector3(0f, 1.4f, 0f), Quaternion.Identity);
        // Booked only after this hand's turn, so the loop has one hand pending at a time; with
        // HAND_DELAY added, path hands come about 1.5 to 2.5 s apart.
        Invoke(nameof(startZombieHandPierceUp), 1.2f + LocalRandom.Value);
    }

    /// <summary>
    /// Gropes for 3 s, then sinks 2 m from wherever it stands, which takes it 1 m deeper than it
    /// started.
    /// </summary>
    private void zombieHandPierceDown(GameObject hand)
    {
        grope(hand);
        hand.Transform.TweenMoveY(hand.Transform.Position.Y - 2f, 2.5f).SetEase(Ease.OutExpo).SetDelay(3f);
    }

    private void sideStartZombieHandPierceUp()
    {
        var speed = runner()?.newRunSpeed ?? 0f;
        var x = SideHandOffsets[LocalRandom.Range(0, SideHandOffsets.Length)];
        // The whole-number draw from -3 to 0 brings the place up to 3 m nearer, so side hands do
        // not keep the path hands' fixed lead.
        if (handPlace(x, 1.1f * speed + LocalRandom.Range(-3, 1)) is not { } position) return;
        lastSideZombieHandPosition = position;
        Invoke(nameof(zombieHandSidePierceUp), HAND_DELAY);
        announceHand(position);
    }

    private void zombieHandSidePierceUp()
    {
        // No callback is passed, so a side hand neither gropes nor sinks.
        raiseHand(lastSideZombieHandPosition, 1f, 0.8f, null);
        if (zombieHandsSequence?.rubble is { } rubble) GameObject.Instantiate(rubble, lastSideZombieHandPosition + new Vector3(0f, 1.4f, 0f), Quaternion.Identity);
        Invoke(nameof(sideStartZombieHandPierceUp), 0.8f + 1.5f * LocalRandom.Value);
    }
}
