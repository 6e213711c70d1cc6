/*
 * Times the conversion of a deck record to and from JSON, and the writing of 14 such texts to the
 * key-value store, each beside a cheaper reference. Run does the JSON part in memory first, then
 * creates a temporary folder with two SQLite files, one behind the store and one behind
 * BareSqlite, and alternates between them. The text from the JSON part is what both files receive.
 * The folder is deleted at the end, also when a flush fails.
 */
using System.Diagnostics;
using Racer.Platform.Storage;

namespace Racer.Bench;

/// <summary>
/// What one save of the player's records costs: a record turned into JSON text, then 14 texts
/// written into the key-value store and flushed to an SQLite file. The floors, measured in the same
/// run: System.Text.Json for the record, and a bare Microsoft.Data.Sqlite transaction writing the
/// same 14 texts with its statement kept prepared into a file of the same settings.
/// </summary>
public sealed class SaveBenchmark : IBenchmark
{
    public string Name => "save";

    public string Description => "record to JSON, and 14 record texts written and flushed to the store [saves]";

    public sealed class Slot
    {
        public int lootBoxType = 100;
        public int timeToUnlockInHours = 3;
        public int lootBoxState = 2;
        public string unlockStartTimeString = "3/7/2021 4:05:09 PM";
    }

    /// <summary>
    /// The data sits in public fields, which System.Text.Json skips unless told otherwise; the
    /// serializer options in Run include them.
    /// </summary>
    public sealed class CardEntry
    {
        public int name = 7;
        public int level = 3;
        public int quantity = 12;
        public bool[] memberOfTheseBattleDecks = [true, false, true];
        public int timesUsed = 40;
        public bool isHeroCard;
        public bool isNew;
        public bool isBusy;
        public bool isCardFound = true;
    }

    public sealed class Deck
    {
        public List<CardEntry> playerCardDataList = [.. Enumerable.Range(0, 30).Select(_ => new CardEntry())];
        public int activeDeck;
    }

    /// <summary>
    /// The optional first argument is the number of repetitions. It must be a whole number above 0,
    /// since the results are divided by it. Returns 1 if the store reports a failed flush.
    /// </summary>
    public int Run(string[] args)
    {
        var saves = args.Length > 0 ? int.Parse(args[0]) : 500;
        var deck = new Deck();
        // Also serves as an untimed first call, which keeps one-time costs out of the loop below.
        var text = JsonRecord.ToJson(deck);
        Console.WriteLine($"deck record: {text.Length} characters of JSON");

        var watch = Stopwatch.StartNew();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < saves; i++) text = JsonRecord.ToJson(deck);
        Report("ToJson (30-card deck)", watch.Elapsed, saves, GC.GetAllocatedBytesForCurrentThread() - allocated);

        // Without IncludeFields the reference would write an empty object and look far too fast.
        // The options object is reused because the serializer caches its type information there,
        // and the untimed call that follows fills that cache.
        var jsonOptions = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        System.Text.Json.JsonSerializer.Serialize(deck, jsonOptions);
        watch.Restart();
        for (var i = 0; i < saves; i++) System.Text.Json.JsonSerializer.Serialize(deck, jsonOptions);
        var jsonFloor = watch.Elapsed.TotalMilliseconds / saves;
        Report("floor: System.Text.Json (30-card deck)", watch.Elapsed, saves, null);
        watch.Restart();
        // Timed again right after the reference and under the same conditions; the ratio printed
        // at the end uses this pass, not the first one.
        for (var i = 0; i < saves; i++) text = JsonRecord.ToJson(deck);
        var toJson = watch.Elapsed.TotalMilliseconds / saves;

        watch.Restart();
        for (var i = 0; i < saves; i++) JsonRecord.FromJson<Deck>(text);
        Report("FromJson (30-card deck)", watch.Elapsed, saves, null);

        // A new name for each run, so no earlier file is found and the recursive delete touches
        // only this run's data.
        var folder = Path.Combine(Path.GetTempPath(), "racer-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new SqliteKeyValueStore(Path.Combine(folder, SqliteKeyValueStore.DefaultFileName));
            var keys = Enumerable.Range(0, 14).Select(k => $"record{k}").ToArray();
            store.GetString(keys[0]);
            // Both files take the same texts first, so every timed write replaces a row of the same size.
            foreach (var key in keys) store.SetString(key, text);
            store.Flush();
            // Must come after the store is in use: SQLite does not create missing folders, and
            // nothing in this method does so either.
            using var floor = BareStore(Path.Combine(folder, "floor.db"), keys, text);
            var flush = 0.0;
            var bare = 0.0;
            // The two are timed in turns over four rounds, so that a slow spell of the machine or
            // disk weighs on both and not on one alone.
            for (var round = 0; round < 4; round++)
            {
                watch.Restart();
                for (var i = 0; i < saves; i++)
                {
                    // Alternating between the text and the text plus a space makes each save in a
                    // round differ from the one before, so there is a real change to write.
                    foreach (var key in keys) store.SetString(key, i % 2 == 0 ? text : text + " ");
                    if (!store.Flush()) return 1;
                }
                flush += watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                for (var i = 0; i < saves; i++) floor.Write(i % 2 == 0 ? text : text + " ");
                bare += watch.Elapsed.TotalMilliseconds;
            }
            // Four rounds of saves each: with 500 saves the total is divided by 2000.
            flush /= 4 * saves;
            bare /= 4 * saves;
            Console.WriteLine($"14 texts written and flushed: {flush:0.000} ms each; floor (bare SQLite transaction, statement kept): {bare:0.000} ms");
            Console.WriteLine($"record writer {toJson:0.000} ms, System.Text.Json {jsonFloor:0.000} ms, ratio {toJson / jsonFloor:0.00}");
            Console.WriteLine($"save flush {flush:0.000} floor {bare:0.000} ratio {flush / bare:0.00}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    /// <summary>The same table in a file of the same settings, written by one kept statement in one transaction.</summary>
    private static BareSqlite BareStore(string path, string[] keys, string text)
    {
        var b = new BareSqlite(path, keys);
        b.Write(text);
        return b;
    }

    /// <summary>
    /// Holds one connection and one prepared statement for its whole life, so that a write costs
    /// little more than SQLite's own work.
    /// </summary>
    private sealed class BareSqlite : IDisposable
    {
        private readonly Microsoft.Data.Sqlite.SqliteConnection _connection;
        private readonly Microsoft.Data.Sqlite.SqliteCommand _upsert;
        private readonly Microsoft.Data.Sqlite.SqliteParameter _key;
        private readonly Microsoft.Data.Sqlite.SqliteParameter _value;
        private readonly string[] _keys;

        public BareSqlite(string path, string[] keys)
        {
            _keys = keys;
            // Without pooling, Dispose really closes the file instead of keeping the connection
            // for reuse, which matters because the folder is deleted right after.
            _connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
            _connection.Open();
            using (var setup = _connection.CreateCommand())
            {
                // With a write-ahead log and synchronous NORMAL, a commit appends to the log
                // without waiting for the disk each time. Changing either setting here alone would
                // make the comparison with the store meaningless.
                setup.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; " +
                                    "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
                setup.ExecuteNonQuery();
            }
            _upsert = _connection.CreateCommand();
            // The first write inserts the rows; later ones meet the existing key and take the
            // update branch.
            _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, 1, $value) " +
                                  "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            _key = _upsert.Parameters.Add("$key", Microsoft.Data.Sqlite.SqliteType.Text);
            _value = _upsert.Parameters.Add("$value", Microsoft.Data.Sqlite.SqliteType.Text);
            _upsert.Prepare();
        }

        /// <summary>
        /// Writes the text under each key in one transaction, so there is one commit instead of 14.
        /// If a statement throws, the transaction is disposed without a commit and rolled back.
        /// </summary>
        public void Write(string text)
        {
            using var transaction = _connection.BeginTransaction();
            // Microsoft.Data.Sqlite refuses to run a command whose transaction is not the
            // connection's current one, so the kept command is given the new one each time.
            _upsert.Transaction = transaction;
            foreach (var k in _keys)
            {
                _key.Value = k;
                _value.Value = text;
                _upsert.ExecuteNonQuery();
            }
            transaction.Commit();
        }

        public void Dispose()
        {
            _upsert.Dispose();
            _connection.Dispose();
        }
    }

    /// <summary>
    /// Prints the mean per repetition. A null byte count leaves the allocation part out; otherwise
    /// the division is in whole bytes, rounded down.
    /// </summary>
    private static void Report(string what, TimeSpan elapsed, int count, long? bytes)
    {
        var each = elapsed.TotalMilliseconds / count;
        var memory = bytes is { } b ? $", {b / count} bytes allocated each" : "";
        Console.WriteLine($"{what}: {each:0.000} ms each over {count}{memory}");
    }
}
