using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Track;

namespace Racer.Game.Story;

/// <summary>
/// The developer launch into a story episode or an endless theme: it leaves multiplayer mode, sets the game
/// mode, loads the story lists and the episode list, gives the game manager a challenge board and names the
/// episode. Without a window the level plays itself to its end, or to the first death, and one result line
/// "story EPISODE DISTANCE COINS RESULT" is printed.
/// </summary>
public static class StoryLaunch
{
    /// <summary>How far a headless endless run goes before it stops.</summary>
    public const int ENDLESS_DISTANCE = 600;

    private static readonly EngineLocal<LaunchState> _state = new(static () => new LaunchState());

    public static bool IsRequested { get => _state.Value!.IsRequested; private set => _state.Value!.IsRequested = value; }
    public static bool Autopilot { get => _state.Value!.Autopilot; private set => _state.Value!.Autopilot = value; }
    public static bool HasResult { get => _state.Value!.HasResult; private set => _state.Value!.HasResult = value; }

    /// <summary>The label of the run in the result line: the episode number, or the endless theme's name.</summary>
    public static string Label { get => _state.Value!.Label; private set => _state.Value!.Label = value; }

    /// <summary>Prepares a story episode (numbered from 1); false with a reason when the episode does not exist.</summary>
    public static bool RequestStory(int episode, bool autopilot, out string? error)
    {
        var data = Prepare(GameMode.Story, autopilot);
        if (data.getEpisodeInfo(episode - 1) == null)
        {
            error = $"--story needs an episode from 1 to {data.episodeList.Count}, not {episode}";
            return false;
        }
        LevelManager.Instance.setCurrentEpisodeNumber(episode - 1);
        Label = episode.ToString(CultureInfo.InvariantCulture);
        error = null;
        return true;
    }

    /// <summary>Prepares an endless run in a theme's first episode; false with a reason when no episode has that theme.</summary>
    public static bool RequestEndless(string theme, bool autopilot, out string? error)
    {
        var data = Prepare(GameMode.Endless, autopilot);
        var groups = Resources.Load<TileGroupManager.TileGroupList>(TileGroupManager.ResourcePath)?.tileGroupList ?? [];
        var themes = groups.Select(g => g.theme).Distinct().ToList();
        var match = themes.FirstOrDefault(t => string.Equals(t.ToString(), theme, StringComparison.OrdinalIgnoreCase));
        var index = data.episodeList.FindIndex(e => e.tileGroupList.Count > 0
            && groups.FirstOrDefault(g => g.tileGroupType == e.tileGroupList[0]) is { } first && first.theme == match);
        if (!themes.Contains(match) || index < 0)
        {
            error = $"--endless needs a theme ({string.Join(", ", themes)}), not '{theme}'";
            return false;
        }
        LevelManager.Instance.setCurrentEpisodeNumber(index);
        Label = match.ToString();
        error = null;
        return true;
    }

    /// <summary>The seed of a headless autopilot run's draws, so the same launch plays the same way every time.</summary>
    public const int AUTOPILOT_SEED = 52;

    private static LevelData Prepare(GameMode mode, bool autopilot)
    {
        IsRequested = true;
        Autopilot = autopilot;
        if (autopilot)
        {
            LocalRandom.Seed(AUTOPILOT_SEED);
            SharedRandom.Seed(AUTOPILOT_SEED);
        }
        return PrepareLevel(mode);
    }

    /// <summary>What every way into a story level does first: single-player, the mode, the story lists and a challenge board, no checkpoint passed.</summary>
    public static LevelData PrepareLevel(GameMode mode)
    {
        var game = GameManager.Instance;
        game.setMultiplayerMode(false);
        game.setGameMode(mode);
        var data = LevelData.LoadOrEmpty();
        LevelManager.Instance.setLevelData(data);
        LevelManager.Instance.resetNumberOfCheckpointsPassed();
        LevelManager.Instance.resetCoinsAtLastCheckpoint();
        StoryStats.Instance.loadStoryData();
        game.challengeBoard ??= ChallengeBoard.FromSaveHub();
        return data;
    }

    /// <summary>Prints the run's result line (once) and ends a headless run.</summary>
    public static void Finish(int distance, int coins, string result)
    {
        if (HasResult) return;
        HasResult = true;
        Log.Info($"The story run ended: {result} after {distance} m with {coins} coins.");
        Console.Out.WriteLine($"story {Label} {distance} {coins} {result}");
        Console.Out.Flush();
        if (Application.IsHeadless) Application.Quit();
    }

    private sealed class LaunchState
    {
        public bool IsRequested;
        public bool Autopilot;
        public bool HasResult;
        public string Label = "";
    }
}
