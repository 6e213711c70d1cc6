/*
 * Checks the contract that the in-memory and SQLite stores share, and how the SQLite store copes
 * with damaged, odd or locked files. Tests that take a kind run once per store: Create builds it,
 * and Reopen opens a second store over the same data while the first is still open. The usual path
 * is write, flush, reopen, because a write shows at once in its own store but reaches a second one
 * only after a flush. xUnit builds a new instance for each case, so each has its own temp folder,
 * removed after the test's own stores are closed.
 */
using Microsoft.Data.Sqlite;
using Racer.Platform.Storage;

namespace Racer.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Kinds => ["memory", "sqlite"];

    /// <summary>
    /// The sqlite path is fixed, so a second call within one test case would open the same file
    /// again and not an empty store.
    /// </summary>
    private KeyValueStore Create(string kind) => kind == "memory"
        ? new MemoryKeyValueStore()
        : new SqliteKeyValueStore(_folder.File("prefs.db"));

    /// <summary>A second look at what was flushed, as the next launch would see it.</summary>
    private KeyValueStore Reopen(KeyValueStore store) => store is MemoryKeyValueStore memory
        ? memory.Restart()
        : new SqliteKeyValueStore(store.Location);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Reads_see_writes_at_once_and_the_next_launch_sees_only_what_was_flushed(string kind)
    {
        using var store = Create(kind);
        // GetString answers "" for a missing key, so only the Try form can tell a missing key from
        // a stored empty text.
        Assert.Equal("", store.GetString("name"));
        Assert.Equal(StoreReadStatus.Absent, store.TryGetInt("coins", out _));

        store.SetString("name", "Ada");
        store.SetInt("coins", 120);
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(120, store.GetInt("coins"));
        // The first store already reads "Ada" here, while a second one finds no such key: the
        // write is still held in the first.
        using (var before = Reopen(store)) Assert.False(before.HasKey("name"));

        Assert.True(store.Flush());
        // Written after the flush and before the reopen, so it must stay invisible to the next
        // launch even though an earlier flush succeeded.
        store.SetString("late", "not flushed");
        using var after = Reopen(store);
        Assert.Equal("Ada", after.GetString("name"));
        Assert.Equal(120, after.GetInt("coins"));
        Assert.False(after.HasKey("late"));
    }

    [Theory]
    [InlineData("the same text", false)]
    [InlineData("another text", true)]
    [InlineData("a number where a text is", true)]
    [InlineData("the same number", false)]
    [InlineData("a change written back", false)]
    [InlineData("a delete of a stored key", true)]
    [InlineData("a delete of a missing key", false)]
    public void A_flush_writes_only_what_differs_from_what_is_stored(string write, bool changes)
    {
        var first = new MemoryKeyValueStore();
        first.SetString("name", "Ada");
        first.SetInt("coins", 120);
        first.Flush();
        // Restarting gives a store whose stored state is the baseline for every case: name is
        // "Ada" and coins is 120.
        using var store = first.Restart();
        // Only name is read before the write, so the coins cases compare against a stored value
        // that the test has not read through this store.
        Assert.Equal("Ada", store.GetString("name"));
        switch (write)
        {
            case "the same text": store.SetString("name", "Ada"); break;
            case "another text": store.SetString("name", "Bea"); break;
            case "a number where a text is": store.SetInt("name", 0); break;
            case "the same number": store.SetInt("coins", 120); break;
            // Coins goes from 120 to 5 and back to 120. The comparison is with the stored value
            // and not with the previous write, so nothing is left to flush.
            case "a change written back": store.SetInt("coins", 5); store.SetInt("coins", 120); break;
            case "a delete of a stored key": store.DeleteKey("coins"); break;
            // Serves the missing-key case, but a mistyped case name would also land here, so names
            // must match the InlineData texts exactly.
            default: store.DeleteKey("missing"); break;
        }
        // A failing disk shows whether anything was left to write.
        store.FailFlushes = "the disk is full";
        // With nothing to write, Flush succeeds even on the failing disk. For "the same text" it
        // returns true and nothing is pending; for "another text" it returns false and the change
        // stays pending.
        Assert.Equal(!changes, store.Flush());
        Assert.Equal(changes, store.HasPendingChanges);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Texts_and_numbers_are_separate_kinds_and_keep_their_exact_values(string kind)
    {
        using var store = Create(kind);
        // Quotes, backslashes, a non-ASCII letter, a line break and a closing narrow no-break
        // space would each expose escaping, encoding or trimming on the way to storage.
        var text = "{\"userName\":\"Zoë \\\"Z\\\"\",\"list\":[1,2]}\n\u202F";
        store.SetString("json", text);
        store.SetString("empty", "");
        store.SetInt("min", int.MinValue);
        store.Flush();

        using var again = Reopen(store);
        Assert.Equal(text, again.GetString("json"));
        // An empty text counts as a value: the status is Found, where a missing key would give
        // Absent with the same "".
        Assert.Equal(StoreReadStatus.Found, again.TryGetString("empty", out var empty));
        Assert.Equal("", empty);
        Assert.Equal(int.MinValue, again.GetInt("min"));
        // Asking for the wrong kind is treated as a missing value, with no conversion: the text
        // gives Absent and the number gives the caller's fallback. HasKey ignores the kind and
        // still says true.
        Assert.Equal(StoreReadStatus.Absent, again.TryGetInt("json", out _));
        Assert.Equal("fallback", again.GetString("min", "fallback"));
        Assert.True(again.HasKey("min"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Delete_one_and_delete_all_reach_the_next_launch(string kind)
    {
        using var store = Create(kind);
        foreach (var key in new[] { "a", "b", "c" }) store.SetString(key, key);
        store.Flush();

        store.DeleteKey("b");
        Assert.False(store.HasKey("b"));
        store.Flush();
        using (var again = Reopen(store))
        {
            Assert.True(again.HasKey("a"));
            Assert.False(again.HasKey("b"));
        }

        // The clearing and the new number go out in one flush, so their order matters: if the
        // clearing were applied last, "after" would be lost.
        store.DeleteAll();
        store.SetInt("after", 1);
        Assert.False(store.HasKey("a"));
        store.Flush();
        using var last = Reopen(store);
        Assert.False(last.HasKey("a"));
        // "c" was never deleted by name, so its absence after the reopen can only come from
        // DeleteAll.
        Assert.False(last.HasKey("c"));
        Assert.Equal(1, last.GetInt("after"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_injected_read_failure_fails_that_key_only(string kind)
    {
        using var store = Create(kind);
        store.SetString("playerDeck", "deck");
        store.SetString("playerInventory", "inventory");
        store.Flush();
        // The failure applies even though this store wrote the value itself, and it lasts until
        // ClearReadFailures.
        store.FailReadsAt("playerInventory");

        Assert.Equal("deck", store.GetString("playerDeck"));
        // The Try form reports a failure as a status with "" as the value, while GetString throws.
        // A caller of GetString therefore cannot mistake an unreadable value for a missing one.
        Assert.Equal(StoreReadStatus.Failed, store.TryGetString("playerInventory", out var value));
        Assert.Equal("", value);
        var e = Assert.Throws<StoreReadException>(() => store.GetString("playerInventory"));
        Assert.Equal("playerInventory", e.Key);
        Assert.Contains(store.Location, e.Message);

        store.ClearReadFailures();
        Assert.Equal("inventory", store.GetString("playerInventory"));
    }

    public static TheoryData<string> CorruptForms => [.. CorruptStore.Forms];

    private static void MakeCorrupt(string path, string form)
    {
        using (var seed = new SqliteKeyValueStore(path))
        {
            // 200 records of 200 characters make 40,000 characters, far more than one default
            // SQLite page of 4096 bytes, so the damage is done to a database of many pages.
            for (var i = 0; i < 200; i++) seed.SetString($"record{i}", new string('r', 200));
            seed.SetInt("coins", 50);
        }
        // The seeding store must be closed first: closing is what saves its records, as no flush
        // is called, and it lets go of the file.
        CorruptStore.Make(path, form);
    }

    [Theory]
    [MemberData(nameof(CorruptForms))]
    public void A_corrupt_file_is_set_aside_whole_when_read_and_a_fresh_store_saves_and_reads_back(string form)
    {
        var path = _folder.File("prefs.db");
        MakeCorrupt(path, form);
        // One form can leave a folder at this path, for which File.Exists is false. There are then
        // no bytes to compare, and the check below looks for inside.txt in the moved folder.
        var original = File.Exists(path) ? File.ReadAllBytes(path) : null;
        // Takes the first free name, so the damaged file has to go to ".corrupt.2" and the older
        // copy must stay as it was.
        File.WriteAllText(path + ".corrupt", "an older one, kept");
        var warnings = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) warnings.Add(message);
        }
        // The event is shared by the whole process, so the handler is removed in the finally
        // block, and the check on the warnings looks for this test's own path.
        Log.Written += Listen;
        try
        {
            using var store = new SqliteKeyValueStore(path);
            // This read meets the damage. It answers Absent and not Failed, because by then the
            // bad file is set aside and an empty store has taken its place.
            Assert.Equal(StoreReadStatus.Absent, store.TryGetInt("coins", out _));
            Assert.False(store.IsUnreadable);
            store.SetString("playerProfile", "fresh");
            Assert.True(store.Flush());
        }
        finally
        {
            Log.Written -= Listen;
        }
        var aside = path + ".corrupt.2";
        Assert.Contains(warnings, m => m.Contains(path) && m.Contains(aside));
        Assert.Equal("an older one, kept", File.ReadAllText(path + ".corrupt"));
        if (original != null) Assert.Equal(original, File.ReadAllBytes(aside));
        else Assert.True(File.Exists(Path.Combine(aside, "inside.txt")));
        using var again = new SqliteKeyValueStore(path);
        Assert.Equal("fresh", again.GetString("playerProfile"));
        // The second opening finds a sound file, so nothing more is set aside.
        Assert.False(File.Exists(path + ".corrupt.3"));
    }

    [Fact]
    public void A_null_or_out_of_range_value_reads_as_neither_kind_but_is_there()
    {
        var path = _folder.File("prefs.db");
        using (var seed = new SqliteKeyValueStore(path))
        {
            seed.SetString("profile", "x");
            seed.SetInt("coins", 1);
        }
        // Changes the rows directly, since the store's own methods take only texts and ints.
        // Pooling is off so that disposing the connection really closes the file.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var command = c.CreateCommand();
            // 9999999999 fits SQLite's 64-bit integer but is above int.MaxValue, 2147483647, so it
            // cannot be returned as an int.
            command.CommandText = "UPDATE prefs SET value = NULL WHERE key = 'profile'; UPDATE prefs SET value = 9999999999 WHERE key = 'coins'";
            command.ExecuteNonQuery();
        }
        using var store = new SqliteKeyValueStore(path);
        Assert.Equal(StoreReadStatus.Absent, store.TryGetString("profile", out _));
        Assert.Equal(StoreReadStatus.Absent, store.TryGetInt("coins", out _));
        Assert.True(store.HasKey("profile"));
        Assert.True(store.HasKey("coins"));
        // Values of an unexpected form are not treated as a damaged file, so the database stays in
        // place.
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_file_locked_by_another_process_fails_reads_and_holds_writes_until_it_is_free()
    {
        var path = _folder.File("prefs.db");
        using (var seed = new SqliteKeyValueStore(path))
        {
            seed.SetString("kept", "yes");
        }

        var locker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        locker.Open();
        using (var command = locker.CreateCommand())
        {
            // The open transaction keeps the exclusive lock until the connection is disposed. The
            // update sets each value to itself, and nothing is committed, so the stored data does
            // not change.
            command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
            command.ExecuteNonQuery();
        }

        // A zero ReadRetryInterval lets the read after the release go back to the file at once,
        // after the earlier failure.
        using var store = new SqliteKeyValueStore(path, TimeSpan.FromMilliseconds(100)) { ReadRetryInterval = TimeSpan.Zero };
        Assert.Equal(StoreReadStatus.Failed, store.TryGetString("kept", out _));
        store.SetString("new", "value");
        Assert.True(store.HasPendingChanges);
        Assert.False(store.Flush());
        Assert.True(store.HasPendingChanges);
        // The store's own unflushed write can be read although the file cannot.
        Assert.Equal("value", store.GetString("new"));

        // Disposing the connection rolls its transaction back and frees the lock, so the same
        // pending write can now go through.
        locker.Dispose();
        Assert.True(store.Flush());
        Assert.Equal("yes", store.GetString("kept"));
        Assert.True(File.Exists(path));
        // A locked file must not be taken for a corrupt one, or a healthy database would be moved
        // away.
        Assert.False(File.Exists(path + ".corrupt"));
        Assert.Equal("value", store.GetString("new"));
    }

    [Fact]
    public void A_failed_flush_keeps_the_changes_for_the_next_one()
    {
        var store = new MemoryKeyValueStore { FailFlushes = "disk full" };
        store.SetString("a", "1");
        store.DeleteKey("gone");
        Assert.False(store.Flush());
        Assert.False(store.Restart().HasKey("a"));

        store.FailFlushes = null;
        Assert.True(store.Flush());
        Assert.Equal("1", store.Restart().GetString("a"));
        Assert.False(store.HasPendingChanges);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Flushes_inside_a_hold_wait_for_the_outermost_end_and_then_write_everything_at_once(string kind)
    {
        using var store = Create(kind);
        var outer = store.HoldFlushes();
        store.SetString("slot", "empty");
        // Inside a hold, true means only that the request was accepted: the reopened store below
        // still finds none of the keys.
        Assert.True(store.Flush());
        using (var inner = store.HoldFlushes())
        {
            store.SetInt("coins", 150);
            Assert.True(store.Flush());
        }
        // Set after the last Flush call, yet it goes out with the rest, because the outermost end
        // writes whatever is pending at that moment.
        store.SetString("card", "Heal");
        using (var before = Reopen(store)) Assert.False(before.HasKey("slot") || before.HasKey("coins") || before.HasKey("card"));
        Assert.True(store.IsHoldingFlushes);

        outer.Dispose();
        // Ending the same hold twice must do no harm; Written stays true and the store is no
        // longer holding.
        outer.Dispose();
        Assert.True(outer.Written);
        Assert.False(store.IsHoldingFlushes);
        using var after = Reopen(store);
        Assert.Equal(("empty", 150, "Heal"), (after.GetString("slot"), after.GetInt("coins"), after.GetString("card")));
    }

    [Fact]
    public void A_hold_that_no_flush_asked_for_writes_nothing_and_a_failed_end_keeps_the_changes()
    {
        var store = new MemoryKeyValueStore();
        // No Flush is called within this hold, so its end has no request to carry out and the
        // change stays pending.
        using (store.HoldFlushes()) store.SetString("waits", "for the next flush");
        Assert.True(store.HasPendingChanges);
        Assert.False(store.Restart().HasKey("waits"));

        store.FailFlushes = "the disk is full";
        var hold = store.HoldFlushes();
        store.SetString("a", "1");
        store.Flush();
        // The write that Flush asked for happens here and fails. Written is the way to learn of
        // it, since the Flush inside the hold came before the attempt.
        hold.Dispose();
        Assert.False(hold.Written);
        Assert.True(store.HasPendingChanges);
        store.FailFlushes = null;
        Assert.True(store.Flush());
        Assert.Equal("1", store.Restart().GetString("a"));
    }

    [Fact]
    public void Closing_a_store_inside_a_hold_writes_what_it_held()
    {
        var path = _folder.File("prefs.db");
        var store = new SqliteKeyValueStore(path);
        var hold = store.HoldFlushes();
        store.SetString("a", "1");
        store.Flush();
        // The store is closed before its hold, the reverse of the usual order. Closing writes the
        // held change, and ending the hold afterwards must not throw.
        store.Dispose();
        hold.Dispose();
        using var after = new SqliteKeyValueStore(path);
        Assert.Equal("1", after.GetString("a"));
    }
}
