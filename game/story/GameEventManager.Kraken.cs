/*
 * The encounter is a chain of Invoke calls timed by the durations DarkQueenAppearance returns, and
 * its last step books the attack. The attack is two independent loops, path and side: a start step
 * looks for ground and launches a coroutine, which waits, raises a pooled tentacle and invokes the
 * start step again. Stopping has to reach both the timers and the coroutines, so the latter are
 * kept in lists. The pools must be filled by setOpeningSequence with a TentaclesSequence
 * beforehand, or the loops are not started.
 */
using System.Collections;
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Story;

/// <summary>
/// The Kraken encounter: the Dark Queen stops the runner and wakes the monster of the deep, and from then on
/// tentacles burst out of the ground ahead, one in the runner's path and one beside the track, until a later
/// trigger stops them. The attack's two loops never run twice over: starting them again first ends the ones
/// running, and the runner's own start at the end of the encounter leaves the attack to its 2 s delay.
/// </summary>
public sealed partial class GameEventManager
{
    /// <summary>
    /// Serves both as the depth a tentacle is placed under the ground and as the height it climbs,
    /// so it ends with its origin at ground level whatever the value.
    /// </summary>
    public const float TENTACLE_RISE = 2f;
    public const float TENTACLE_RISE_TIME = 1.15f;
    /// <summary>
    /// Far more than the rise, so that the whole body goes under and not just the last 2 m.
    /// </summary>
    public const float TENTACLE_SINK = 18f;
    public const float TENTACLE_DELAY = 0.33f;
    /// <summary>
    /// Counted from the moment a tentacle rises; with TENTACLE_DELAY added, path tentacles come
    /// about 2.4 s apart.
    /// </summary>
    public const float NEXT_TENTACLE = 2.1f;
    public const float TENTACLES_AFTER_ENCOUNTER = 2f;
    /// <summary>
    /// Metres across from the current tile's X, two places on each side.
    /// </summary>
    private static readonly float[] SideOffsets = [-2.8f, -4.1f, 2.8f, 4.1f];

    /// <summary>True from the Kraken encounter's start until its ending sends the runner on (or a death ends it).</summary>
    public bool krakenEncounterRunning { get; private set; }

    private DarkQueenAppearance? krakenQueen;
    /// <summary>
    /// Holds the coroutines that may still be waiting to raise a tentacle, so that a stop can end
    /// them; finished ones are dropped before each new one is added.
    /// </summary>
    private readonly List<Routine> pierceUpRoutines = [];
    private readonly List<Routine> sidePierceUpRoutines = [];

    public void setOpeningSequence(TentaclesSequence tentacles)
    {
        tentaclesSequence = tentacles;
        createTentaclesFactory();
    }

    public void setOpeningSequence(DarkQueenKrakenSequence kraken)
    {
        darkQueenKrakenSequence = kraken;
        findDarkQueen(kraken.Transform);
    }

    /// <summary>
    /// Resets lists and cursors before checking the prefabs, so an incomplete sequence leaves the
    /// pools empty, and playTentaclesSequence then returns before starting its loops.
    /// </summary>
    private void createTentaclesFactory()
    {
        tentaclesList.Clear();
        tentaclesGroundDebrisList.Clear();
        tentaclesDustList.Clear();
        tentaclesListIndex = tentaclesGroundDebrisListIndex = tentaclesDustListIndex = 0;
        if (tentaclesSequence is not { tentacle: { } tentacle, groundRing: { } ring, tentacleAboutToAppearFx: { } dust }) return;
        for (var i = 0; i < TENTACLES_FACTORY_SIZE; i++)
        {
            var t = GameObject.Instantiate(tentacle, Vector3.Zero, Quaternion.Identity);
            t.SetActive(false);
            tentaclesList.Add(t);
            var g = GameObject.Instantiate(ring, Vector3.Zero, Quaternion.Identity);
            g.SetActive(false);
            tentaclesGroundDebrisList.Add(g);
            var d = GameObject.Instantiate(dust, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleSystem>();
            if (d != null)
            {
                d.Stop();
                tentaclesDustList.Add(d);
            }
        }
    }

    /// <summary>
    /// The objects are only hidden and stay in their lists, ready for the attack to start again.
    /// </summary>
    public void deactivateTentacleObjects()
    {
        foreach (var t in tentaclesList) t.SetActive(false);
        foreach (var g in tentaclesGroundDebrisList) g.SetActive(false);
    }

    /// <summary>
    /// The runner's slow-down and the queen's phases run side by side from here; the fairy's line
    /// waits for the slow-down's callback, not for the queen.
    /// </summary>
    private void startDarkQueenKrakenSequence(Transform? trigger)
    {
        Log.Info("Start of dark queen Kraken sequence");
        isTentacleSequenceActive = true;
        krakenEncounterRunning = true;
        stopRunnerForEncounter(trigger, afterPlayerSlowdown);
        krakenQueen = new DarkQueenAppearance(darkQueenController, DarkQueenScene.Kraken);
        arriveAndCastSpell();
    }

    /// <summary>
    /// A missing queen gives a delay of 0, here and in the later phases, so the chain still runs
    /// through to the runner's restart.
    /// </summary>
    private void arriveAndCastSpell() => Invoke(nameof(playLandAnimation), krakenQueen?.arrive() ?? 0f);

    private void playLandAnimation() => Invoke(nameof(playIdleAnimation), krakenQueen?.land() ?? 0f);

    private void playIdleAnimation() => Invoke(nameof(castKrakenSpell), krakenQueen?.idle() ?? 0f);

    /// <summary>
    /// Effects and leaving are both timed from the start of the cast, the first by a fixed delay,
    /// the second by the cast's own duration.
    /// </summary>
    private void castKrakenSpell()
    {
        var spell = krakenQueen?.cast() ?? 0f;
        Invoke(nameof(playKrakenSpellFX), DarkQueenAppearance.SPELL_EFFECTS_DELAY);
        Invoke(nameof(leave), spell);
    }

    private void playKrakenSpellFX()
    {
        krakenQueen?.spellEffects();
        darkQueenKrakenSequence?.poisonMist?.Play();
    }

    private void leave() => Invoke(nameof(playerStartsRunningAgain), krakenQueen?.leave() ?? 0f);

    private void afterPlayerSlowdown()
    {
        StorySequence.fairyComesBehind(runner(), fairyController, StorySequence.DEFAULT_FAIRY_YAW_OFFSET);
        fairyController?.speak("VO_FA_OH_NO", 1.8f, true);
    }

    /// <summary>
    /// The encounter flag drops at once, before the attack begins; isTentacleSequenceActive has
    /// been true since the encounter started and stays so through the delay.
    /// </summary>
    private void playerStartsRunningAgain()
    {
        encounterEnds();
        krakenEncounterRunning = false;
        Invoke(nameof(activateTentacles), TENTACLES_AFTER_ENCOUNTER);
    }

    public void activateTentacles() => playTentaclesSequence();

    /// <summary>Starts the attack's two loops, ending first any that run.</summary>
    public void playTentaclesSequence()
    {
        Log.Info("Starting tentacles sequence");
        isTentacleSequenceActive = true;
        // At any moment a loop exists either as a pending timer or as a waiting coroutine. Both
        // forms are ended here, since a survivor would book its own next start and run beside the
        // new loop.
        CancelInvoke(nameof(startPierceUp));
        CancelInvoke(nameof(sideStartPierceUp));
        stopTentacleRoutines();
        // riseTentacle takes from this list without checking it, so the loops must not start while
        // it is empty.
        if (tentaclesList.Count == 0) return;
        Invoke(nameof(startPierceUp), 1f);
        Invoke(nameof(sideStartPierceUp), LocalRandom.Range(1.5f, 2.1f));
    }

    /// <summary>
    /// Timers and coroutines go first, so that nothing still waiting can bring up a tentacle after
    /// the pool has been hidden.
    /// </summary>
    public void stopTentaclesSequence()
    {
        Log.Info("Stopping tentacles sequence");
        CancelInvoke(nameof(startPierceUp));
        CancelInvoke(nameof(sideStartPierceUp));
        stopTentacleRoutines();
        deactivateTentacleObjects();
        isTentacleSequenceActive = false;
    }

    private void stopTentacleRoutines()
    {
        foreach (var r in pierceUpRoutines) StopRoutine(r);
        foreach (var r in sidePierceUpRoutines) StopRoutine(r);
        pierceUpRoutines.Clear();
        sidePierceUpRoutines.Clear();
    }

    /// <summary>Where a tentacle rises, <paramref name="ahead"/> metres before the runner at <paramref name="x"/> across the track; null over a gap.</summary>
    private Vector3? tentaclePlace(float x, float ahead)
    {
        if (runner() is not { } r) return null;
        var front = r.Transform.TransformPoint(new Vector3(0f, 0f, ahead));
        // Only height and distance come from the point ahead of the runner. The place across is
        // measured from the current tile, so a runner in a side lane does not shift the lanes:
        // tile X 20 with x -2.8 gives 17.2.
        var candidate = new Vector3(x + r.currentTilePos.X, front.Y, front.Z);
        if (!groundBelow(candidate, out var hit)) return null;
        // With ground at 3 the tentacle starts at 1, and its rise brings it back to 3.
        return new Vector3(candidate.X, hit.Point.Y - TENTACLE_RISE, candidate.Z);
    }

    private void startPierceUp()
    {
        var speed = runner()?.newRunSpeed ?? 0f;
        // Draws -1, 0 or 1 for the lane. The lead below grows with speed: at 10 it is 12 m, about
        // 1.2 s of running, of which the dust takes the first 0.33 s.
        var x = (LocalRandom.Range(0, 3) - 1) * PlayerController.laneLimit;
        if (tentaclePlace(x, 1.2f * speed) is not { } position)
        {
            // Nothing to rise from there (a gap ahead): the loop tries again, it does not end.
            if (isTentacleSequenceActive) Invoke(nameof(startPierceUp), NEXT_TENTACLE);
            return;
        }
        pierceUpRoutines.RemoveAll(r => r.IsDone);
        pierceUpRoutines.Add(StartRoutine(pierceUp(position)));
        announce(position);
    }

    private void sideStartPierceUp()
    {
        var speed = runner()?.newRunSpeed ?? 0f;
        // A whole number from -3 to 0, which brings the side tentacle up to 3 m nearer than a path
        // one.
        var back = LocalRandom.Range(-3, 1);
        var x = SideOffsets[LocalRandom.Range(0, SideOffsets.Length)];
        if (tentaclePlace(x, 1.2f * speed + back) is not { } position)
        {
            // Over a gap no coroutine is launched to book the next start, so the loop has to book
            // it here, unless the attack has been stopped.
            if (isTentacleSequenceActive) Invoke(nameof(sideStartPierceUp), LocalRandom.Range(1.5f, 2.1f));
            return;
        }
        sidePierceUpRoutines.RemoveAll(r => r.IsDone);
        sidePierceUpRoutines.Add(StartRoutine(sidePierceUp(position)));
        announce(position);
    }

    /// <summary>The dust where a tentacle is about to rise.</summary>
    private void announce(Vector3 position)
    {
        // The position lies 2 m under the ground, so this puts the dust 0.12 m above it.
        if (tentaclesDustList.Count > 0) playAt(take(tentaclesDustList, ref tentaclesDustListIndex), position + new Vector3(0f, 2.12f, 0f));
    }

    private IEnumerator pierceUp(Vector3 position)
    {
        yield return Wait.Seconds(TENTACLE_DELAY);
        // The camera shakes for path tentacles only; the side ones rise without it.
        runner()?.shakeCamera();
        var tentacle = riseTentacle(position, true);
        tentacle.Name = "Fence";
        // Booked after the rise, so the loop never has two starts pending from one tentacle.
        Invoke(nameof(startPierceUp), NEXT_TENTACLE);
    }

    private IEnumerator sidePierceUp(Vector3 position)
    {
        yield return Wait.Seconds(TENTACLE_DELAY);
        riseTentacle(position, false);
        Invoke(nameof(sideStartPierceUp), LocalRandom.Range(1.5f, 2.1f));
    }

    /// <summary>A pooled tentacle bursts up at <paramref name="position"/> with its broken ground, sound and rubble.</summary>
    private GameObject riseTentacle(Vector3 position, bool sinksAfter)
    {
        var tentacle = take(tentaclesList, ref tentaclesListIndex);
        // Between 1 and 1.3; the ring of broken ground below gets the same value, so the two
        // match.
        var f = 1f + 0.3f * LocalRandom.Value;
        showAt(tentacle, position, EulerMath.FromEuler(0f, LocalRandom.Range(-180f, 180f), LocalRandom.Range(-6f, 6f)), f);
        if (tentacle.GetComponent<AnimationPlayer>() is { } anim)
        {
            anim.Play("attack");
            anim.PlayQueued("wiggle");
        }
        var rise = tentacle.Transform.TweenMoveY(position.Y + TENTACLE_RISE, TENTACLE_RISE_TIME).SetEase(Ease.OutExpo);
        // A side tentacle is not sunk: it stays up until the pool uses it again or the attack is
        // stopped.
        if (sinksAfter) rise.OnCompleted(() => pierceDown(tentacle));
        if (tentaclesGroundDebrisList.Count > 0)
        {
            var ring = take(tentaclesGroundDebrisList, ref tentaclesGroundDebrisListIndex);
            // Adding the rise back puts the ring at ground level, from where it is pushed up 0.15
            // m in a tenth of a second.
            showAt(ring, position + new Vector3(0f, TENTACLE_RISE, 0f), EulerMath.FromEuler(0f, LocalRandom.Range(-180f, 180f), 0f), f);
            ring.Transform.TweenMoveY(ring.Transform.Position.Y + 0.15f, 0.1f).SetEase(Ease.OutExpo);
        }
        tentacle.GetComponent<AudioSource>()?.PlayDelayed(0.1f);
        if (tentaclesSequence?.rubble is { } rubble) GameObject.Instantiate(rubble, position + new Vector3(0f, 4f, 0f), Quaternion.Identity);
        return tentacle;
    }

    private void pierceDown(GameObject tentacle)
    {
        tentacle.GetComponent<AnimationPlayer>()?.CrossFade("attack", 0.4f);
        // The 0.4 s fade into the attack animation is over before the sinking starts at 0.5 s. The
        // target is taken from the height at the time of the call, which is ground level once the
        // rise is complete.
        tentacle.Transform.TweenMoveY(tentacle.Transform.Position.Y - TENTACLE_SINK, 2f).SetEase(Ease.OutExpo).SetDelay(0.5f);
    }
}
