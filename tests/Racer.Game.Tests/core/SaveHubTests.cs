/*
 * Checks the hub that holds one text per player record between the game and the store. The setters
 * change texts in memory, savePlayerStats writes them and flushes, and loadPlayerStats fills them
 * from the store that Fresh.Start was given. After each Fresh.Start the tests fetch
 * PlayerStatsManager.Instance again and load before they read. Besides the plain round trip they
 * cover held saves, failed reads, failed writes and damaged store files.
 */
using Racer.Game.Core;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Core;

public sealed class SaveHubTests
{
    private static readonly IReadOnlyList<string> Keys = PlayerStatsManager.RecordKeys;

    /// <summary>
    /// Gives each setter the text made from its own key. The pairing is by position, for example
    /// Keys[2] is "playerDeck" and goes to setPlayerDeck, so a record added to or moved in the
    /// table has to change here and in GetAll too.
    /// </summary>
    private static void SetAll(PlayerStatsManager hub, Func<string, string> text)
    {
        hub.setPlayerProfile(text(Keys[0]));
        hub.setPlayerStatistics(text(Keys[1]));
        hub.setPlayerDeck(text(Keys[2]));
        hub.setPlayerFriends(text(Keys[3]));
        hub.setRecentPlayers(text(Keys[4]));
        hub.setPlayerInventory(text(Keys[5]));
        hub.setPlayerIcons(text(Keys[6]));
        hub.setVoiceLines(text(Keys[7]));
        hub.setPlayerHeroes(text(Keys[8]));
        hub.setPlayerRewards(text(Keys[9]));
        hub.setPlayerConfiguration(text(Keys[10]));
        hub.setDebugConfiguration(text(Keys[11]));
        hub.setPlayerEmotes(text(Keys[12]));
        hub.setPlayerTutorial(text(Keys[13]));
    }

    /// <summary>
    /// Returns the texts in the order of Keys, so that index i belongs to Keys[i]; the tests rely
    /// on this when they split the result with Take and Skip.
    /// </summary>
    private static string[] GetAll(PlayerStatsManager hub) =>
    [
        hub.getPlayerProfile(), hub.getPlayerStatistics(), hub.getPlayerDeck(), hub.getPlayerFriends(), hub.getRecentPlayers(),
        hub.getPlayerInventory(), hub.getPlayerIcons(), hub.getVoiceLines(), hub.getPlayerHeroes(), hub.getPlayerRewards(),
        hub.getPlayerConfiguration(), hub.getDebugConfiguration(), hub.getPlayerEmotes(), hub.getPlayerTutorial(),
    ];

    [Fact]
    public void The_keys_are_the_fourteen_records_in_table_order()
    {
        // Written out in full rather than derived, because the other tests use Keys on both sides
        // of their comparisons and would not notice a renamed or moved key.
        Assert.Equal(
            ["playerProfile", "playerStatistics", "playerDeck", "playerFriends", "recentPlayers", "playerInventory", "playerIcons",
             "voiceLines", "playerHeroes", "playerRewards", "playerConfiguration", "debugConfiguration", "playerEmotes", "playerTutorial"],
            Keys);
    }

    [Fact]
    public void A_save_writes_every_text_in_table_order_and_flushes_once()
    {
        var store = new RecordingStore();
        Fresh.Start(store);
        var hub = PlayerStatsManager.Instance;
        // The deck is left empty to show that an empty text is written like any other and its key
        // is not skipped.
        SetAll(hub, k => k == "playerDeck" ? "" : $"{{\"of\":\"{k}\"}}");

        hub.savePlayerStats();

        var flush = Assert.Single(store.Flushes);
        Assert.Equal(Keys, flush);
        Assert.Equal("", store.Stored("playerDeck"));
        Assert.Equal("{\"of\":\"playerTutorial\"}", store.Stored("playerTutorial"));
    }

    [Fact]
    public void Saves_inside_a_scope_are_one_flush_at_the_end_of_the_outermost_and_a_failed_one_tells_the_player()
    {
        var store = new RecordingStore();
        Fresh.Start(store);
        var hub = PlayerStatsManager.Instance;
        using (hub.holdSaves())
        {
            hub.setPlayerProfile("{\"p\":1}");
            hub.savePlayerStats();
            using (hub.holdSaves())
            {
                hub.setPlayerDeck("{\"d\":1}");
                hub.savePlayerStats();
            }
            // A value set past the hub and flushed directly has to wait for the scope as well, or
            // it could reach the device without the records saved beside it.
            Prefs.SetString("CurrentEmotes", "Thumbs_Up,");
            Prefs.Flush();
            // Two saves, a direct flush and the end of the inner scope have passed by now; none of
            // them may write.
            Assert.Empty(store.Flushes);
        }
        Assert.Single(store.Flushes);
        Assert.Equal(("{\"p\":1}", "{\"d\":1}", "Thumbs_Up,"), (store.Stored("playerProfile"), store.Stored("playerDeck"), store.Stored("CurrentEmotes")));
        Assert.False(hub.isSaveUnavailable() || hub.isHoldingSaves());

        var full = new MemoryKeyValueStore { FailFlushes = "no space left on device" };
        Fresh.Start(full);
        using (var log = new LogCapture())
        {
            // The write happens when the scope is disposed, so the failure is only known after
            // this statement.
            using (PlayerStatsManager.Instance.holdSaves()) PlayerStatsManager.Instance.savePlayerStats();
            Assert.True(PlayerStatsManager.Instance.isSaveUnavailable());
            // Assert.Single with a condition demands exactly one such line, so the player is not
            // told twice about one failed save.
            Assert.Single(log.Lines, l => l.Contains("Progress cannot be saved", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_first_start_reads_fourteen_empty_texts_and_an_empty_stored_text_reads_as_empty()
    {
        var store = new RecordingStore();
        Fresh.Start(store);
        PlayerStatsManager.Instance.loadPlayerStats();
        Assert.All(GetAll(PlayerStatsManager.Instance), t => Assert.Equal("", t));

        PlayerStatsManager.Instance.setPlayerProfile("{}");
        PlayerStatsManager.Instance.savePlayerStats();
        Fresh.Start(store.Restart());
        PlayerStatsManager.Instance.loadPlayerStats();
        var texts = GetAll(PlayerStatsManager.Instance);
        Assert.Equal("{}", texts[0]);
        // Only the profile was given a text before the save; the other thirteen were stored empty
        // and must come back as "", not as null.
        Assert.All(texts.Skip(1), t => Assert.Equal("", t));
    }

    [Fact]
    public void A_read_failure_keeps_the_unread_texts_in_the_store_through_saves_and_a_restart()
    {
        // A player with every record saved, and a number another part keeps.
        var store = new RecordingStore();
        Fresh.Start(store);
        SetAll(PlayerStatsManager.Instance, k => $"old {k}");
        PlayerStatsManager.Instance.savePlayerStats();
        Prefs.SetInt("currentLevel", 7);
        Prefs.Flush();

        // The next start cannot read "playerInventory".
        var failing = store.Restart();
        // The failing key is the sixth. Reading ends there, so the five before it are loaded and
        // all nine from it on count as unread, although only one of them fails.
        failing.FailReadsAt("playerInventory");
        Fresh.Start(failing);
        var hub = PlayerStatsManager.Instance;
        hub.loadPlayerStats();
        var read = GetAll(hub);
        Assert.Equal(Keys.Take(5).Select(k => $"old {k}"), read.Take(5));
        Assert.All(read.Skip(5), t => Assert.Equal("", t));
        // The hub remembers which records it could not read; the saves below depend on this to
        // leave them out.
        Assert.Equal(Keys.Skip(5), hub.getUnreadRecordKeys());

        // The run builds new records for the unread ones and saves, as the loader does, more than once (a save
        // writes only what changed, so the records change between the two).
        SetAll(hub, k => $"first {k}");
        hub.savePlayerStats();
        SetAll(hub, k => $"new {k}");
        hub.savePlayerStats();
        Assert.Equal(2, failing.Flushes.Count);
        // Both flushes hold just the five keys that were read. Writing the others would replace
        // the player's old texts with records built from nothing.
        Assert.All(failing.Flushes, f => Assert.Equal(Keys.Take(5), f));

        // Restart with a readable store: what was read and saved again is there, and nothing unread was lost.
        Fresh.Start(failing.Restart());
        PlayerStatsManager.Instance.loadPlayerStats();
        var after = GetAll(PlayerStatsManager.Instance);
        Assert.Equal(Keys.Take(5).Select(k => $"new {k}"), after.Take(5));
        Assert.Equal(Keys.Skip(5).Select(k => $"old {k}"), after.Skip(5));
        // The number kept by another part must survive the failed read and both saves.
        Assert.Equal(7, Prefs.GetInt("currentLevel"));
        Assert.Empty(PlayerStatsManager.Instance.getUnreadRecordKeys());
    }

    [Fact]
    public void An_unreadable_store_file_is_set_aside_whole_at_start_and_the_run_saves_into_a_fresh_one()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "prefs.db");
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var garbage = new byte[4096];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(file, garbage);

        Fresh.Start(new SqliteKeyValueStore(file));
        var hub = PlayerStatsManager.Instance;
        hub.loadPlayerStats();
        Assert.Empty(hub.getUnreadRecordKeys());
        Assert.False(hub.isSaveUnavailable());
        // The file set aside must equal the damaged one byte for byte, so nothing in it is lost to
        // a later recovery.
        Assert.Equal(garbage, File.ReadAllBytes(file + ".corrupt"));
        SetAll(hub, k => $"new {k}");
        hub.savePlayerStats();
        // Closes the database so that the next store can open the same file.
        Prefs.Store.Dispose();

        Fresh.Start(new SqliteKeyValueStore(file));
        PlayerStatsManager.Instance.loadPlayerStats();
        Assert.Equal(Keys.Select(k => $"new {k}"), GetAll(PlayerStatsManager.Instance));
        Prefs.Store.Dispose();
    }

    [Fact]
    public void A_record_stored_as_a_number_or_null_is_kept_under_its_backup_key_with_an_error()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "prefs.db");
        // The block closes the seeding store before the file is opened directly; the values have
        // to be in the file by then.
        using (var seed = new SqliteKeyValueStore(file))
        {
            seed.SetInt(Keys[0], 42);
            seed.SetString(Keys[1], "will be nulled");
            seed.SetString(Keys[2], "{\"kept\":1}");
        }
        // Writes the NULL with plain SQL, as SetString is given a text. With pooling off,
        // disposing the connection releases the file for the store opened next.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = $"UPDATE prefs SET value = NULL WHERE key = '{Keys[1]}'";
            command.ExecuteNonQuery();
        }

        using var log = new LogCapture();
        Fresh.Start(new SqliteKeyValueStore(file));
        var hub = PlayerStatsManager.Instance;
        hub.loadPlayerStats();
        // Both unusable values read as empty, and the third record shows that they do not stop the
        // reading of those after them.
        Assert.Equal(["", "", "{\"kept\":1}"], GetAll(hub).Take(3));
        // The number is kept as text, 42 becoming "42". A NULL has no text to compare, so for the
        // second record only the presence of the backup key is checked.
        Assert.Equal("42", Prefs.GetString(Keys[0] + PlayerDataManager.UNREADABLE_SUFFIX));
        Assert.True(Prefs.HasKey(Keys[1] + PlayerDataManager.UNREADABLE_SUFFIX));
        Assert.Contains(log.Lines, l => l.Contains($"'{Keys[0]}'") && l.Contains("number"));
        Assert.Contains(log.Lines, l => l.Contains($"'{Keys[1]}'"));
        Prefs.Store.Dispose();
    }

    [Fact]
    public void A_save_that_cannot_be_written_tells_the_player_and_the_next_save_tries_again()
    {
        var store = new MemoryKeyValueStore();
        Fresh.Start(store);
        SetAll(PlayerStatsManager.Instance, k => $"old {k}");
        PlayerStatsManager.Instance.savePlayerStats();

        var failing = store.Restart();
        // Set before the start but harmless to the load, which only reads; the first save is what
        // meets the failure.
        failing.FailFlushes = "disk full";
        Fresh.Start(failing);
        var hub = PlayerStatsManager.Instance;
        hub.loadPlayerStats();
        using var log = new LogCapture();
        SetAll(hub, k => $"new {k}");
        hub.savePlayerStats();
        Assert.True(hub.isSaveUnavailable());
        Assert.Contains(log.Lines, l => l.Contains("cannot be saved"));

        failing.FailFlushes = null;
        // No setter is called between the two saves, so the failed one must have left its changes
        // waiting to be written.
        hub.savePlayerStats();
        // Restart carries over only what reached the device, so the new texts prove that the
        // second save was written and not just held in memory.
        Fresh.Start(failing.Restart());
        PlayerStatsManager.Instance.loadPlayerStats();
        Assert.Equal(Keys.Select(k => $"new {k}"), GetAll(PlayerStatsManager.Instance));
    }
}
