using Racer.Game.Runner;

namespace Racer.Game.Race;

/// <summary>
/// What the runners ask of the race referee of the race scene. The referee registers itself in
/// the race session when it starts; without one (a scene under test) nothing counts the
/// copies, no pick-up is created and no finish is announced.
/// </summary>
public interface IRaceReferee
{
    /// <summary>Real time since start-up when the referee started in the race scene; race durations count from it.</summary>
    double raceStartTime { get; }

    /// <summary>On the master: one more runner copy is ready ("readyToGo" arrived).</summary>
    void playerReady();

    /// <summary>On the master: the copy of <paramref name="runner"/> on the client of <paramref name="senderActorNumber"/> is ready.</summary>
    void playerReady(PlayerRace runner, int senderActorNumber) => playerReady();

    /// <summary>On every client: a copy of <paramref name="playerRace"/> passed the finish line.</summary>
    void playerHasCrossedFinishLine(PlayerRace playerRace);

    /// <summary>On the master: creates a power pick-up with the given chance, as a room object.</summary>
    void createCollectable(PowerBoostType kind, Vector3 position, Quaternion rotation, float chance, float reactivationDelay);

    /// <summary>The name of the bot runner's template (decoys are made from it).</summary>
    string GetBotTemplateName();
}
