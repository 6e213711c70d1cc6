namespace Racer.Game.Runner;

/// <summary>
/// The developers' autopilot: the bots' driving put on the local player's runner in a test build, with fixed
/// chances (every obstacle and missile avoided, every turn boosted, half the pick-ups, corners and tackles).
/// </summary>
public sealed class HyperFocus : AutoPilot
{
    protected override void Awake()
    {
        base.Awake();
        percentageWillGetATurnBoost = 1f;
        percentageWillTryToDodgeMissile = 1f;
        percentageWillTryToAvoidObstacle = 1f;
        percentageWillTryToPickUpCollectable = 0.5f;
        percentageWillTryToTakeTheTurnInside = 0.5f;
        percentageWillTryToTacklePlayer = 0.5f;
    }

    /// <summary>Puts the autopilot on <paramref name="runner"/> when this is a test build and the developer settings ask for it.</summary>
    public static void AddIfWanted(PlayerControl runner)
    {
        var wanted = (Core.PlayerDataManager.Instance?.isTestBuild() ?? false) && (Core.GameManager.Instance.playerDebugConfiguration?.getAutoPilot() ?? false);
        if (wanted && runner.isLocalHuman && runner.GetComponent<HyperFocus>() == null) runner.GameObject.AddComponent<HyperFocus>();
    }
}
