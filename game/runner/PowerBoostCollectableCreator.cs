using Racer.Game.Race;
using Racer.Game.Track;

namespace Racer.Game.Runner;

/// <summary>A place on the track where the master may create a power pick-up when the race scene starts.</summary>
[TrackDataComponent]
public sealed class PowerBoostCollectableCreator : Behaviour
{
    public float percentageChanceAppears = 1f;
    public PowerBoostType powerBoostType = PowerBoostType.NOT_SET;
    public float reactivationDelay = 1.5f;

    protected override void Start()
    {
        if (powerBoostType == PowerBoostType.NOT_SET || RaceSession.Current.Referee is not { } referee) return;
        referee.createCollectable(powerBoostType, Transform.Position, Transform.Rotation, percentageChanceAppears, reactivationDelay);
        Destroy(GameObject);
    }
}
