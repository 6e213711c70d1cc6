using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Track;

namespace Racer.Game.Multiplayer;

/// <summary>
/// The developer switch <c>--race MODE [--map NAME]</c>: when the main menu first comes up it sets
/// the play mode and the map and opens the matchmaking screen, as a play button would; when the
/// main menu comes up again after that, a run that asked for it ends. The finish order of the race is
/// logged and, headless, printed as one <c>result PLACE NAME SECONDS</c> line per runner.
/// </summary>
public static class DeveloperRace
{
    // Each client's own: two clients in one process (a test) each run and report their race.
    private static readonly EngineLocal<Requested> request = new(static () => new Requested());
    private static readonly EngineLocal<List<string>> results = new();

    private static Requested R => request.Value!;

    public static bool IsRequested => R.mode != null;

    public static bool HasStarted => R.started;

    /// <summary>A <c>--map</c> was given and its race is not over: the matchmaking keeps that map whatever the mode would pick.</summary>
    public static bool HoldsMap => R.mapName != null && R.started && results.Value == null;

    /// <summary>The race's finish order was reported.</summary>
    public static bool HasResults => results.Value != null;

    public static IReadOnlyList<string> ResultLines => results.Value ?? [];

    /// <summary>Why no race can be run on <paramref name="map"/> (naming the maps there are), or null when the level data has it.</summary>
    public static string? UnknownMap(string map)
    {
        var data = Track.LevelData.LoadOrEmpty();
        if (data.getMapByName(map) != null) return null;
        return $"no map is called that (maps: {string.Join(", ", data.MultiplayerList.Select(static m => m.circuitInfo.mapName))})";
    }

    public static void Request(PlayMode playMode, string? map, bool exitWhenBackAtMenu)
    {
        R.mode = playMode;
        R.mapName = map;
        R.exitWhenBack = exitWhenBackAtMenu;
        R.started = false;
        results.Value = null;
    }

    /// <summary>The main menu came up: starts the requested race once, and ends a run that asked for it afterwards.</summary>
    public static void OnMainMenu(Menu menu)
    {
        if (R.mode is not { } playMode) return;
        if (R.started)
        {
            if (R.exitWhenBack)
            {
                Log.Info("The developer race is over; the game quits.");
                Application.Quit();
            }
            return;
        }
        R.started = true;
        var level = LevelManager.Instance;
        var data = level.getLevelData();
        var map = R.mapName != null ? data?.getMapByName(R.mapName) : data?.getRandomMap();
        if (R.mapName != null && map == null)
        {
            var known = data == null ? "" : string.Join(", ", data.MultiplayerList.Select(m => m.circuitInfo.mapName));
            Log.Error($"--map: no map is called '{R.mapName}' (maps: {known}).");
            if (R.exitWhenBack) Application.Quit();
            return;
        }
        level.setSelectedCircuit(map);
        Log.Info($"Developer race: play mode {playMode} on {map?.ToString() ?? "the mode's own map"}.");
        GameManager.Instance.setPlayMode(playMode);
        menu.StartRoutine(menu.loadScene(GameScenes.Matchmaking));
    }

    /// <summary>The finish order, first to last: (user name, seconds since the race's start, or null for a runner that did not finish).</summary>
    public static void ReportResults(IReadOnlyList<(string Name, float? Seconds)> order)
    {
        var lines = new List<string>(order.Count);
        for (var i = 0; i < order.Count; i++)
        {
            var (name, seconds) = order[i];
            var time = seconds is { } s ? s.ToString("0.00", CultureInfo.InvariantCulture) : "-";
            lines.Add($"result {i + 1} {name} {time}");
        }
        results.Value = lines;
        foreach (var line in lines)
        {
            Log.Info(line);
            if (Application.IsHeadless) Console.Out.WriteLine(line);
        }
        if (Application.IsHeadless) Console.Out.Flush();
    }

    /// <summary>A co-operative game is over: one <c>coop waves N downs M</c> line (the log, and standard output when headless).</summary>
    public static void ReportCoop(int waves, int downs)
    {
        if (R.mode == null) return;
        var line = string.Create(CultureInfo.InvariantCulture, $"coop waves {waves} downs {downs}");
        Log.Info(line);
        if (!Application.IsHeadless) return;
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private sealed class Requested
    {
        public PlayMode? mode;
        public string? mapName;
        public bool exitWhenBack;
        public bool started;
    }
}
