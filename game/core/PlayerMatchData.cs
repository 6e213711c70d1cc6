namespace Racer.Game.Core;

/// <summary>One participant of the current match (the local player, a remote person or a bot), found by its name.</summary>
public sealed class PlayerMatchData
{
    public string playerName;
    /// <summary>Unique id of the participant's player icon.</summary>
    public int playerIcon;
    public int level;
    /// <summary>Consecutive wins before this match; always 0 for bots.</summary>
    public int currentWinStreak;
    /// <summary>Competitive points before this match.</summary>
    public int competitionPoints;
    /// <summary>Points earned during this match.</summary>
    public int score;
    /// <summary>Creatures knocked out during this match (co-operative mode).</summary>
    public int kills;
    /// <summary>Times the runner went down in the co-operative mode.</summary>
    public int downs;

    public PlayerMatchData(string playerName, int playerIcon, int level, int currentWinStreak, int competitionPoints)
    {
        this.playerName = playerName ?? "";
        this.playerIcon = playerIcon;
        this.level = level;
        this.currentWinStreak = currentWinStreak;
        this.competitionPoints = competitionPoints;
    }
}
