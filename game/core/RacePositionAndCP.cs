namespace Racer.Game.Core;

/// <summary>One runner's result as the competitive-point change sees it.</summary>
// Minimal: without the bot driver and looks references, until the race state lands with the runner subsystem.
public sealed class RacePositionAndCP(string playerName, RacePosition racePosition, int competitivePoint, bool isLocalPlayer = false)
{
    /// <summary>The runner object's name, which is the player's user name.</summary>
    public string playerName = playerName;
    public RacePosition racePosition = racePosition;
    /// <summary>The runner's points at the start of the match.</summary>
    public int competitivePoint = competitivePoint;
    public bool isLocalPlayer = isLocalPlayer;
}
