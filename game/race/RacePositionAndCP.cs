using Racer.Game.Core;
using Racer.Game.Runner;

namespace Racer.Game.Race;

/// <summary>One runner on the results screen: its name, final place, match points and who it is.</summary>
public sealed class RacePositionAndCP(string playerName, RacePosition racePosition, int competitivePoint, bool isLocalPlayer = false,
    PlayerAI? playerAI = null, PlayerVisuals? playerVisuals = null, PlayerRace? runner = null)
{
    /// <summary>The runner itself while it is in the race (two players may share a name); none for a leaver.</summary>
    public PlayerRace? runner = runner;
    /// <summary>The runner object's name, which is the player's user name.</summary>
    public string playerName = playerName;
    public RacePosition racePosition = racePosition;
    /// <summary>The runner's points at the start of the match.</summary>
    public int competitivePoint = competitivePoint;
    /// <summary>The bot driver; none for people.</summary>
    public PlayerAI? playerAI = playerAI;
    public PlayerVisuals? playerVisuals = playerVisuals;
    public bool isLocalPlayer = isLocalPlayer;
}
