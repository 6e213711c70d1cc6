using System.Globalization;

namespace Racer.Game.Core;

/// <summary>
/// The save hub: the JSON text of each of the 14 player records, read from the key-value store at
/// start-up and written back together, followed by one flush, whenever anything saves. The hub never
/// looks inside a text. The story mode's own data and lists are <see cref="StoryStats"/>'s.
/// <para>
/// A read failure stops the reading (the texts read so far are held) and never costs the player
/// data: every key from the failed one on is left as it is in the store for the rest of the run,
/// however often the records are saved, unless the key turns out to be absent by then (a store set
/// aside as unreadable and started afresh); the next start reads it again.
/// </para>
/// <para>
/// One action of the player that takes or gives (a box opened, a purchase, a claim, a race's credit, a
/// first start) runs inside <see cref="holdSaves"/>, so all it changes reaches the store in one transaction.
/// </para>
/// </summary>
public sealed class PlayerStatsManager : Singleton<PlayerStatsManager>
{
    public const string PLAYER_PROFILE_KEY = "playerProfile";
    public const string PLAYER_STATISTICS_KEY = "playerStatistics";
    public const string PLAYER_DECK_KEY = "playerDeck";
    public const string PLAYER_FRIENDS_KEY = "playerFriends";
    public const string RECENT_PLAYERS_KEY = "recentPlayers";
    public const string PLAYER_INVENTORY_KEY = "playerInventory";
    public const string PLAYER_ICONS_KEY = "playerIcons";
    public const string VOICE_LINES_KEY = "voiceLines";
    public const string PLAYER_HEROES_KEY = "playerHeroes";
    public const string PLAYER_REWARDS_KEY = "playerRewards";
    public const string PLAYER_CONFIGURATION_KEY = "playerConfiguration";
    public const string DEBUG_CONFIGURATION_KEY = "debugConfiguration";
    public const string PLAYER_EMOTES_KEY = "playerEmotes";
    public const string PLAYER_TUTORIAL_KEY = "playerTutorial";

    /// <summary>The text that tells the player progress cannot be saved.</summary>
    public const string SAVE_UNAVAILABLE_KEY = "SAVE_UNAVAILABLE";

    /// <summary>The record keys in the order they are read and written.</summary>
    public static readonly IReadOnlyList<string> RecordKeys =
    [
        PLAYER_PROFILE_KEY, PLAYER_STATISTICS_KEY, PLAYER_DECK_KEY, PLAYER_FRIENDS_KEY, RECENT_PLAYERS_KEY,
        PLAYER_INVENTORY_KEY, PLAYER_ICONS_KEY, VOICE_LINES_KEY, PLAYER_HEROES_KEY, PLAYER_REWARDS_KEY,
        PLAYER_CONFIGURATION_KEY, DEBUG_CONFIGURATION_KEY, PLAYER_EMOTES_KEY, PLAYER_TUTORIAL_KEY,
    ];

    private const int Profile = 0, Statistics = 1, Deck = 2, Friends = 3, Recent = 4, Inventory = 5, Icons = 6, Voices = 7,
        Heroes = 8, Rewards = 9, Configuration = 10, DebugSettings = 11, Emotes = 12, Tutorial = 13;

    // The record texts, by row of RecordKeys.
    private readonly string[] texts = [.. RecordKeys.Select(static _ => "")];

    // Rows whose stored text could not be read this run: the store keeps them as they are.
    private readonly bool[] unread = new bool[RecordKeys.Count];

    private bool saveUnavailable;

    private int saveScopes;
    private KeyValueStore.FlushHold? heldFlushes;

    /// <summary>
    /// Writes all 14 texts in table order, empty ones too, then flushes the store once; inside
    /// <see cref="holdSaves"/> the flush waits for the end of the outermost scope.
    /// </summary>
    public void savePlayerStats()
    {
        for (var i = 0; i < texts.Length; i++)
        {
            if (unread[i] && !MayOverwrite(i)) continue;
            Prefs.SetString(RecordKeys[i], texts[i]);
        }
        Written(Prefs.Flush());
    }

    /// <summary>
    /// Folds every save until the returned scope ends into one: the records' saves write their texts as
    /// usual, and the store (anything else written to it meanwhile included) is flushed once, when the
    /// outermost scope ends, in one transaction. A kill leaves all of it or none of it. Open it before
    /// the operation's first change and end it (a <c>using</c>) in the same frame.
    /// </summary>
    public SaveScope holdSaves()
    {
        if (saveScopes++ == 0) heldFlushes = Prefs.Store.HoldFlushes();
        return new SaveScope(this);
    }

    /// <summary>True while a <see cref="holdSaves"/> scope is open.</summary>
    public bool isHoldingSaves() => saveScopes > 0;

    private void EndSaveScope()
    {
        if (saveScopes == 0 || --saveScopes > 0) return;
        var hold = heldFlushes;
        heldFlushes = null;
        if (hold == null) return;
        hold.Dispose();
        Written(hold.Written);
    }

    // A save that did not reach the device: the player is told once this run; every later save tries again.
    private void Written(bool written)
    {
        if (written || saveUnavailable) return;
        saveUnavailable = true;
        TellSaveUnavailable();
    }

    /// <summary>
    /// Reads all 14 texts in table order (an absent key reads as the empty text). A read failure stops
    /// there: that text and the later ones keep what they held, and their keys are kept safe from saves;
    /// the player is told that progress cannot be saved, and every save tries the store again. A stored
    /// value that is not a text (a NULL, a number) is kept under its backup key and the record starts new.
    /// </summary>
    public void loadPlayerStats()
    {
        for (var i = 0; i < texts.Length; i++)
        {
            var key = RecordKeys[i];
            var status = Prefs.TryGetString(key, out var text);
            if (status == StoreReadStatus.Failed)
            {
                for (var j = i; j < texts.Length; j++) unread[j] = true;
                Log.Warn($"The saved records could not be read from '{key}' on ({Prefs.Store.Location}); " +
                         "they start as new for this run and what is stored under their keys is left untouched.");
                saveUnavailable = true;
                return;
            }
            if (status == StoreReadStatus.Absent && Prefs.HasKey(key))
            {
                var stored = Prefs.TryGetInt(key, out var number) == StoreReadStatus.Found ? number.ToString(CultureInfo.InvariantCulture) : "";
                keepUnreadableRecord(key, stored, stored.Length > 0 ? "a number is stored where its text belongs" : "no text is stored under it");
            }
            texts[i] = text;
        }
    }

    /// <summary>True once the saves could not be read or written this run; the player has been told.</summary>
    public bool isSaveUnavailable() => saveUnavailable;

    /// <summary>Shows that progress cannot be saved (in the shared popup when there is one).</summary>
    public static void TellSaveUnavailable()
    {
        Log.Warn($"Progress cannot be saved to {Prefs.Store.Location} for now; every save tries again.");
        IMessagePopup.Instance?.displayPopup(SAVE_UNAVAILABLE_KEY, ConnexionErrorCode.NONE);
    }

    /// <summary>Keeps a stored record text that cannot be read under its key followed by ".unreadable", with a logged error.</summary>
    public static void keepUnreadableRecord(string key, string text, string reason)
    {
        var backup = key + PlayerDataManager.UNREADABLE_SUFFIX;
        Log.Error($"The saved record '{key}' could not be read ({reason}); it starts as a new player's and its text is kept under '{backup}'.");
        Prefs.SetString(backup, text);
        Prefs.Flush();
    }

    /// <summary>Erases every key of the store and flushes; a store error is swallowed.</summary>
    public void resetPlayerStats()
    {
        try
        {
            Prefs.DeleteAll();
            Prefs.Flush();
            Array.Clear(unread);
        }
        catch (Exception e)
        {
            Log.Warn($"Resetting the saved records failed: {e.Message}");
        }
    }

    /// <summary>The keys whose stored text could not be read this run; saves leave them as they are.</summary>
    public IReadOnlyList<string> getUnreadRecordKeys() => [.. RecordKeys.Where((_, i) => unread[i])];

    // An unread key may be written only once the store says nothing is there to lose.
    private bool MayOverwrite(int row)
    {
        if (Prefs.TryGetString(RecordKeys[row], out _) != StoreReadStatus.Absent) return false;
        unread[row] = false;
        return true;
    }

    public void setPlayerProfile(string text) => texts[Profile] = text ?? "";
    public string getPlayerProfile() => texts[Profile];
    public void setPlayerStatistics(string text) => texts[Statistics] = text ?? "";
    public string getPlayerStatistics() => texts[Statistics];
    public void setPlayerDeck(string text) => texts[Deck] = text ?? "";
    public string getPlayerDeck() => texts[Deck];
    public void setPlayerFriends(string text) => texts[Friends] = text ?? "";
    public string getPlayerFriends() => texts[Friends];
    public void setRecentPlayers(string text) => texts[Recent] = text ?? "";
    public string getRecentPlayers() => texts[Recent];
    public void setPlayerInventory(string text) => texts[Inventory] = text ?? "";
    public string getPlayerInventory() => texts[Inventory];
    public void setPlayerIcons(string text) => texts[Icons] = text ?? "";
    public string getPlayerIcons() => texts[Icons];
    public void setVoiceLines(string text) => texts[Voices] = text ?? "";
    public string getVoiceLines() => texts[Voices];
    public void setPlayerConfiguration(string text) => texts[Configuration] = text ?? "";
    public string getPlayerConfiguration() => texts[Configuration];
    public void setPlayerHeroes(string text) => texts[Heroes] = text ?? "";
    public string getPlayerHeroes() => texts[Heroes];
    public void setPlayerRewards(string text) => texts[Rewards] = text ?? "";
    public string getPlayerRewards() => texts[Rewards];
    public void setDebugConfiguration(string text) => texts[DebugSettings] = text ?? "";
    public string getDebugConfiguration() => texts[DebugSettings];
    public void setPlayerEmotes(string text) => texts[Emotes] = text ?? "";
    public string getPlayerEmotes() => texts[Emotes];
    public void setPlayerTutorial(string text) => texts[Tutorial] = text ?? "";
    public string getPlayerTutorial() => texts[Tutorial];

    /// <summary>Stores the story avatar and saves all records.</summary>
    public void setAvatar(Avatar value) => StoryStats.Instance.setAvatar(value);

    /// <summary>One open <see cref="holdSaves"/> scope; ending it twice ends it once.</summary>
    public sealed class SaveScope : IDisposable
    {
        private PlayerStatsManager? hub;

        internal SaveScope(PlayerStatsManager hub) => this.hub = hub;

        public void Dispose()
        {
            var h = hub;
            hub = null;
            h?.EndSaveScope();
        }
    }
}
