using Racer.Game.Race;
using Racer.Game.Track;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>
/// A short camera shot when the first runner passes: its virtual camera takes over for <see cref="duration"/> seconds
/// while every runner of the race stands still; it plays once per scene.
/// </summary>
[TrackDataComponent]
public sealed class TriggerVirtualCamera : Behaviour
{
    public VirtualCamera? cmvc;
    public Transform? lookAtCamera;
    public float duration = 2.5f;
    public bool hasBeenActivated;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player" || hasBeenActivated) return;
        hasBeenActivated = true;
        if (cmvc != null)
        {
            if (lookAtCamera != null) cmvc.LookAt = lookAtCamera;
            cmvc.Enabled = true;
        }
        Invoke(nameof(deactivateCamera), duration);
        PauseRunners(true);
    }

    public void deactivateCamera()
    {
        if (cmvc != null) cmvc.Enabled = false;
        PauseRunners(false);
    }

    private static void PauseRunners(bool paused)
    {
        foreach (var runner in RaceSession.Current.Runners)
            runner?.playerControl?.pausePlayer(paused, false);
    }
}
