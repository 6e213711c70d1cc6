/*
 * Plays the jungle scene as a chain of steps hung on the hooks of StorySequence. fire finds the
 * player and starts the base sequence; the overrides supply the fairy's first line, the lightning
 * and what follows the Dark Queen's exit. From there each method leads to the next: the walk to
 * the edge, a cutscene, the fairy's flight and the push, ending in a full restart. The skeletons
 * are reached only through a static event, so this class holds no reference to them.
 */
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// In the jungle the Dark Queen stops the runner, calls lightning and wakes the skeletons that lie behind it;
/// the runner then walks to the edge, the camera looks down, and the fairy pushes it on.
/// </summary>
public sealed class SummonSkeletonsSequence : StorySequence
{
    public delegate void SkeletonsSummoned(Transform summoner);

    public const float SLOW_DOWN_DISTANCE = 18.6f;
    public const float WALK_SPEED = 3.5f;
    public const float LIGHTNING_DELAY = 1f;
    public const float SUMMON_DELAY = 12.5f;
    public const float FAIRY_FLIGHT = 1.6f;
    public static readonly StoryLine FairyLine = new("VO_FA_CANT_BE_GOOD", 2f, false);
    public static readonly StoryLine PortalLine = new("VO_FA_PORTAL", 2.5f, false);

    /// <summary>Raised once per firing with the Dark Queen's transform: the sleeping sword skeletons wake.</summary>
    public static event SkeletonsSummoned? skeletonsSummoned
    {
        add => _skeletonsSummoned.Add(value);
        remove => _skeletonsSummoned.Remove(value);
    }

    private static readonly EngineEvent<SkeletonsSummoned> _skeletonsSummoned = new();

    public ParticleSystem? lightningStrike;
    public float walkDistance = 7.55f;
    public Vector3 fairyPositionBehindPlayer = new(0f, 1f, -0.3f);

    public override GameEvent sequenceEvent => GameEvent.Summon_Skeletons_Sequence;
    public override float slowDownDistance => SLOW_DOWN_DISTANCE;
    public override DarkQueenScene darkQueenScene => DarkQueenScene.SummonSkeletons;

    protected override void fire(Transform? trigger)
    {
        Log.Info("Start of Dark Queen summon skeletons sequence");
        playerController = GameObject.FindWithTag("Player")?.GetComponent<PlayerController>();
        startSequence(trigger);
    }

    protected override void firstAction() => fairyText(FairyLine.key, FairyLine.duration);

    /// <summary>
    /// Counted from this call, the lightning strikes after 1 s and the skeletons are woken 12.5 s
    /// after that, at 13.5 s.
    /// </summary>
    protected override void ownSpellEffects() => step(nameof(summonSkeletons), LIGHTNING_DELAY);

    public void summonSkeletons()
    {
        // Without a strike effect the method ends here, so the step that wakes the skeletons is
        // not scheduled either.
        if (lightningStrike == null) return;
        lightningStrike.Play();
        lightningStrike.GetComponent<AudioSource>()?.Play();
        step(nameof(summonSkeletonsNow), SUMMON_DELAY);
    }

    public void summonSkeletonsNow()
    {
        if (darkQueen != null) _skeletonsSummoned.Handlers?.Invoke(darkQueen);
    }

    protected override void afterDarkQueenLeft() => lookOverEdge();

    public void lookOverEdge() => runnerWalks(walkDistance, WALK_SPEED, edgeReached);

    public void edgeReached()
    {
        playerController?.sc?.playCutscene(CutsceneType.SummonSkeletons);
        step(nameof(moveFairyBehindPlayer), 0.5f);
    }

    public void moveFairyBehindPlayer() => fairyGoesTo(fairyPositionBehindPlayer, FAIRY_FLIGHT, pushPlayer);

    public void pushPlayer()
    {
        // Both delays run from this moment: the fairy's line starts at 1.2 s with a duration of
        // 2.5 s, so it is over by 3.7 s, well before the run resumes at 8 s.
        step(nameof(fairyTalks), 1.2f);
        step(nameof(playerStartsRunningAgain), 8f);
    }

    public void fairyTalks() => fairyText(PortalLine.key, PortalLine.duration);

    public void playerStartsRunningAgain() => fullRestart(cameraBack: true);
}
