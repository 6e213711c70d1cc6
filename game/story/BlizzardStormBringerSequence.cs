/*
 * Runs two chains of timed steps side by side once the Dark Queen casts her spell. One, from
 * ownSpellEffects, brings the lightning, then the picture and the storm; the other, from
 * afterDarkQueenLeft, waits briefly and sends the runner on. Neither waits for the other, which is
 * why the storm can break over a runner already under way.
 */
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// In the snow the Dark Queen stops the runner and calls up a blizzard: lightning, the level's picture, and the
/// storm 12.5 s later, usually after the runner is running again. Deaths do not stop it.
/// </summary>
public sealed class BlizzardStormBringerSequence : StorySequence
{
    public const float SLOW_DOWN_DISTANCE = 19f;
    public const float LIGHTNING_DELAY = 1f;
    public const float PICTURE_DELAY = 1f;
    /// <summary>
    /// Counted from the lightning, not from the spell: with LIGHTNING_DELAY the storm comes 1 +
    /// 12.5 = 13.5 s after ownSpellEffects.
    /// </summary>
    public const float STORM_DELAY = 12.5f;
    public const float PAUSE_BEFORE_RUNNING = 2f;
    public static readonly StoryLine FairyLine = new("VO_FA_BLIZZARD_WHAT_DOING_HERE", 2.5f, false);

    public float walkDistance = 12f;
    public Vector3 fairyPositionBehindPlayer = new(0.5f, 1.1f, -0.12f);
    public TakePictureTrigger? takePictureTrigger;
    public ParticleSystem? lightningStrike;

    public override GameEvent sequenceEvent => GameEvent.Blizzard_Dark_Queen_Calls_Storm;
    public override float slowDownDistance => SLOW_DOWN_DISTANCE;
    public override bool deathCancels => false;
    public override DarkQueenScene darkQueenScene => DarkQueenScene.StormBringer;

    protected override void fire(Transform? trigger)
    {
        Log.Info("Start of Dark Queen storm bringer sequence.");
        playerController = GameObject.FindWithTag("Player")?.GetComponent<PlayerController>();
        startSequence(trigger);
    }

    protected override void firstAction() => fairyText(FairyLine.key, FairyLine.duration);

    protected override void ownSpellEffects() => step(nameof(summonStorm), LIGHTNING_DELAY);

    public void summonStorm()
    {
        // The picture and the storm are both scheduled below this check, so they depend on a
        // lightning effect being assigned.
        if (lightningStrike == null) return;
        lightningStrike.Play();
        lightningStrike.GetComponent<AudioSource>()?.Play();
        step(nameof(takePicture), PICTURE_DELAY);
        step(nameof(summonStormNow), STORM_DELAY);
    }

    public void takePicture() => takePictureTrigger?.takePicture();

    public void summonStormNow()
    {
        Log.Info("Dark Queen summons storm.");
        // The storm belongs to a StormManager on the main camera, the same component
        // BlizzardRefugeSequence later tells to stop; without one nothing happens.
        Camera.Main?.GetComponent<StormManager>()?.initiateStorm();
    }

    protected override void afterDarkQueenLeft() => pauseBeforeRunningAgain();

    public void pauseBeforeRunningAgain() => step(nameof(playerStartsRunningAgain), PAUSE_BEFORE_RUNNING);

    public void playerStartsRunningAgain() => fullRestart(cameraBack: false);
}
