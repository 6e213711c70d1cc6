namespace Racer.Game.Core;

/// <summary>
/// Gives every part the row of the game-mode table for the current play mode. Exists once and survives
/// scene loads; a later copy destroys its object as it wakes.
/// </summary>
public sealed class GameModeManager : SingletonBehaviour<GameModeManager>
{
    /// <summary>The table; when nothing set it before waking, the shipped one is loaded.</summary>
    public GameModesData? gameModesData;

    /// <summary>The table's own row list.</summary>
    public List<GameModesData.GameModeData> gameModeDataList = [];

    protected override void AwakeSingle()
    {
        gameModesData ??= GameModesData.Load();
        gameModeDataList = gameModesData.gameModeDataList;
    }

    /// <summary>The first row for the mode, in list order; null when none matches.</summary>
    public GameModesData.GameModeData? getGameModeData(PlayMode playMode)
    {
        foreach (var row in gameModeDataList)
            if (row.mode == playMode) return row;
        return null;
    }

    public GameModesData.GameModeData? getCurrentGameModeData() => getGameModeData(GameManager.Instance.getPlayMode());

    /// <summary>People of the current mode; 0 before a mode is set.</summary>
    public byte getNumberOfHumanPlayersRequired() => getCurrentGameModeData()?.numberOfHumanPlayersRequired ?? 0;

    /// <summary>Runners of the current mode; 0 before a mode is set.</summary>
    public byte getTotalNumberOfPlayersRequired() => getCurrentGameModeData()?.totalNumberOfPlayersRequired ?? 0;
}
