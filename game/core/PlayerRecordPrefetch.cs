using Racer.Platform.Objects;

namespace Racer.Game.Core;

/// <summary>
/// Reads the store and the player's record texts on a worker thread while the catalogues load and the window
/// opens, so the title's first frame does not wait for the disk and the record reader. The record loader takes a
/// record only when the text it was handed is the very text read here (and as the same record class); any other
/// text, a text that does not read, or a read still under way falls back to reading on the spot.
/// </summary>
public static class PlayerRecordPrefetch
{
    private static readonly (string Key, Type Record)[] Records =
    [
        (PlayerStatsManager.PLAYER_PROFILE_KEY, typeof(PlayerProfile)),
        (PlayerStatsManager.PLAYER_STATISTICS_KEY, typeof(PlayerStatistics)),
        (PlayerStatsManager.PLAYER_DECK_KEY, typeof(PlayerDeck)),
        (PlayerStatsManager.PLAYER_FRIENDS_KEY, typeof(PlayerFriends)),
        (PlayerStatsManager.RECENT_PLAYERS_KEY, typeof(RecentPlayers)),
        (PlayerStatsManager.PLAYER_INVENTORY_KEY, typeof(PlayerInventory)),
        (PlayerStatsManager.PLAYER_ICONS_KEY, typeof(PlayerIcons)),
        (PlayerStatsManager.VOICE_LINES_KEY, typeof(PlayerVoiceLines)),
        (PlayerStatsManager.PLAYER_HEROES_KEY, typeof(PlayerHeroes)),
        (PlayerStatsManager.PLAYER_REWARDS_KEY, typeof(PlayerRewards)),
        (PlayerStatsManager.PLAYER_CONFIGURATION_KEY, typeof(PlayerConfiguration)),
        (PlayerStatsManager.DEBUG_CONFIGURATION_KEY, typeof(PlayerDebugConfiguration)),
        (PlayerStatsManager.PLAYER_EMOTES_KEY, typeof(PlayerEmotes)),
        (PlayerStatsManager.PLAYER_TUTORIAL_KEY, typeof(PlayerTutorial)),
    ];

    private static readonly object Gate = new();

    // The running engine's read: each engine (a launch, a test) reads its own store.
    private static readonly EngineLocal<Prefetch> _prefetch = new(static () => new Prefetch());

    /// <summary>Starts reading <paramref name="store"/>'s record texts on a worker thread, once a store (another store starts over).</summary>
    public static void Start(KeyValueStore store)
    {
        var prefetch = _prefetch.Value!;
        lock (Gate)
        {
            if (prefetch.Reading != null && ReferenceEquals(prefetch.ReadFrom, store)) return;
            prefetch.ReadFrom = store;
            prefetch.Reading = Task.Run(() => Read(store));
        }
    }

    /// <summary>The record read from exactly <paramref name="text"/> under <paramref name="key"/>, once; null when there is none.</summary>
    public static T? Take<T>(string key, string text) where T : class
    {
        var prefetch = _prefetch.Value!;
        Task<Dictionary<string, (string Text, object Record)>>? reading;
        lock (Gate) reading = prefetch.Reading;
        if (reading == null) return null;
        var read = reading.Result;
        lock (read)
        {
            if (!read.Remove(key, out var found)) return null;
            return found.Record is T record && string.Equals(found.Text, text, StringComparison.Ordinal) ? record : null;
        }
    }

    public static void Forget()
    {
        var prefetch = _prefetch.Value!;
        lock (Gate)
        {
            prefetch.Reading = null;
            prefetch.ReadFrom = null;
        }
    }

    private static Dictionary<string, (string Text, object Record)> Read(KeyValueStore store)
    {
        var read = new Dictionary<string, (string Text, object Record)>(StringComparer.Ordinal);
        foreach (var (key, type) in Records)
        {
            try
            {
                if (store.TryGetString(key, out var text) != StoreReadStatus.Found || text.Length == 0) continue;
                read[key] = (text, JsonRecord.FromJson(text, type));
            }
            catch (Exception)
            {
                // The loader reads this one again and reports what is wrong with it.
            }
        }
        return read;
    }

    private sealed class Prefetch
    {
        public Task<Dictionary<string, (string Text, object Record)>>? Reading;
        public KeyValueStore? ReadFrom;
    }
}
