namespace Racer.Game.Core;

/// <summary>
/// The game-mode table: one row per play mode with the power refill rate, the runners and people a
/// race needs and the delays of filling empty places with bots. Loading checks every row's ranges and
/// that every mode the game sets has a row; a fault names the file, the field and the mode.
/// </summary>
public sealed class GameModesData
{
    public const string ResourcePath = "GameModes/GameModesData";

    /// <summary>Every mode the game sets; the table must hold a row for each.</summary>
    public static readonly IReadOnlyList<PlayMode> RequiredModes =
    [
        PlayMode.PlayAlone, PlayMode.PlayAgainstOnePlayer, PlayMode.PlayTutorialFirstRace, PlayMode.PlayAgainstOneBot,
        PlayMode.PlayCoopWithOnePlayer, PlayMode.PlayCoopWithOneBot, PlayMode.PlayBotAgainstBot,
        PlayMode.FourPlayersFreeForAll, PlayMode.PlayTutorialSecondRace,
    ];

    public List<GameModeData> gameModeDataList = [];

    /// <summary>The table at <paramref name="path"/>, checked.</summary>
    /// <exception cref="DataAssetException">The table is missing, malformed, out of range or lacks a mode.</exception>
    public static GameModesData Load(string path = ResourcePath)
    {
        var data = Resources.Load<GameModesData>(path)
                   ?? throw new DataAssetException(FileOf(path), "", "the game-mode table is missing");
        data.Validate(FileOf(path));
        return data;
    }

    /// <exception cref="DataAssetException">A row is out of range, or a mode of <see cref="RequiredModes"/> has no row.</exception>
    public void Validate(string file)
    {
        for (var i = 0; i < gameModeDataList.Count; i++)
        {
            var row = gameModeDataList[i] ?? throw new DataAssetException(file, $"gameModeDataList[{i}]", "the row is empty");
            void Check(bool ok, string field, string range, object value)
            {
                if (!ok) throw new DataAssetException(file, $"gameModeDataList[{i}].{field}", $"{value} is outside {range} (row of {row.mode})");
            }
            var refill = row.powerBarRefillRate;
            Check(float.IsFinite(refill) && refill is >= 0f and <= 2f, nameof(row.powerBarRefillRate), "0 to 2", refill);
            Check(row.totalNumberOfPlayersRequired <= 8, nameof(row.totalNumberOfPlayersRequired), "0 to 8", row.totalNumberOfPlayersRequired);
            Check(row.numberOfHumanPlayersRequired <= 8, nameof(row.numberOfHumanPlayersRequired), "0 to 8", row.numberOfHumanPlayersRequired);
            Check(row.initialDelayBeforeFillingSlots is >= 2 and <= 20, nameof(row.initialDelayBeforeFillingSlots), "2 to 20", row.initialDelayBeforeFillingSlots);
            Check(row.periodicSlotCheckMinimumDelay is >= 1 and <= 20, nameof(row.periodicSlotCheckMinimumDelay), "1 to 20", row.periodicSlotCheckMinimumDelay);
            Check(row.periodicSlotCheckMaximumDelay is >= 1 and <= 20, nameof(row.periodicSlotCheckMaximumDelay), "1 to 20", row.periodicSlotCheckMaximumDelay);
            Check(row.periodicSlotCheckMaximumDelay >= row.periodicSlotCheckMinimumDelay, nameof(row.periodicSlotCheckMaximumDelay),
                $"{row.periodicSlotCheckMinimumDelay} (the minimum delay) to 20", row.periodicSlotCheckMaximumDelay);
            Check(row.delayBeforeLoadingMapOnceSlotsFilled is >= 2 and <= 20, nameof(row.delayBeforeLoadingMapOnceSlotsFilled), "2 to 20", row.delayBeforeLoadingMapOnceSlotsFilled);
        }
        foreach (var mode in RequiredModes)
        {
            if (!gameModeDataList.Exists(r => r.mode == mode))
                throw new DataAssetException(file, "gameModeDataList", $"no row for play mode {mode} ({(int)mode})");
        }
    }

    private static string FileOf(string path) => $"data/{path}.json";

    /// <summary>One row; the ranges are checked by <see cref="Validate"/>.</summary>
    public sealed class GameModeData
    {
        /// <summary>A label for people reading the table.</summary>
        public string name = "";
        public PlayMode mode;
        /// <summary>Default and starting refill rate of every runner's power, 0 to 2.</summary>
        public float powerBarRefillRate;
        /// <summary>Runners in the race, people and bots.</summary>
        public byte totalNumberOfPlayersRequired;
        /// <summary>People in the room: its maximum number of players, and the votes a rematch needs.</summary>
        public byte numberOfHumanPlayersRequired;
        /// <summary>Seconds from the start of matchmaking to the first bot fill, 2 to 20.</summary>
        public int initialDelayBeforeFillingSlots;
        /// <summary>Lower bound of the random whole-second delay between later bot fills, 1 to 20.</summary>
        public int periodicSlotCheckMinimumDelay;
        /// <summary>Upper bound of that delay, exclusive, 1 to 20.</summary>
        public int periodicSlotCheckMaximumDelay;
        /// <summary>Seconds from the room being closed as full to the map being loaded for everybody, 2 to 20.</summary>
        public int delayBeforeLoadingMapOnceSlotsFilled;
    }
}
