/*
 * Reacts to the race session's finish event by storing the runner in nearestTarget, playing a
 * sound and scheduling the release. FixedUpdate reads that field on each physics step and turns
 * toward the runner, or back to the rotation recorded in Start when there is none.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Audio;

namespace Racer.Game.Creatures;

/// <summary>A decorative turret: it turns to watch a runner who crosses the finish line and cheers (the winner) or sulks, for 3 s.</summary>
[TrackDataComponent]
public sealed class SimpleSentry : Behaviour
{
    public const float WATCH_DURATION = 3f;

    public List<SentryController.SentrySoundData> sentrySoundList = [];
    public Transform? nearestTarget;
    public float targetAvailableTurnSpeed = 5f;
    public float targetNotAvailableTurnSpeed = 3f;

    private AudioSource? source;
    private Quaternion rest;
    private Racer.Game.Race.RaceSession? session;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        rest = Transform.Rotation;
    }

    protected override void OnEnable()
    {
        session = Racer.Game.Race.RaceSession.Current;
        session.RunnerCrossedFinishLine += crossedFinishLine;
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the session remembered in OnEnable, since Current may be another one
        // by now.
        if (session != null) session.RunnerCrossedFinishLine -= crossedFinishLine;
        session = null;
    }

    public void crossedFinishLine(Transform runner, RacePosition position, bool isBot)
    {
        // A runner who finishes while another is being watched is ignored, sound included.
        if (nearestTarget != null) return;
        nearestTarget = runner;
        playSound(position == RacePosition.FIRST_PLACE ? SentryController.Emotion.Happy : SentryController.Emotion.Sad, false);
        Invoke(nameof(StopWatching), WATCH_DURATION);
    }

    private void StopWatching() => nearestTarget = null;

    protected override void FixedUpdate()
    {
        if (GameManager.Instance.getGameState() != GameState.Normal) return;
        var dt = GameTime.FixedDeltaTime;
        if (nearestTarget == null || nearestTarget.GameObject.IsDestroyed)
        {
            // Turns by a share of the remaining angle, so it slows near the end: a step of 0.02 s
            // at speed 3 covers 6 percent. The cap at 1 prevents overshooting.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rest, MathF.Min(1f, dt * targetNotAvailableTurnSpeed));
            return;
        }
        var aim = nearestTarget.Position + Vector3.UnitY * (nearestTarget.GameObject.CompareTag("Player") ? 1f : 0.01f * nearestTarget.LocalScale.Y);
        var to = aim - Transform.Position;
        // A target at the sentry's own position gives no direction, and normalizing it would yield
        // NaN.
        if (to.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, EulerMath.LookRotation(Vector3.Normalize(to), Vector3.UnitY), MathF.Min(1f, dt * targetAvailableTurnSpeed));
    }

    public void playSound(SentryController.Emotion emotion, bool force) => SentryController.PlaySound(source, sentrySoundList, emotion, force);
}
