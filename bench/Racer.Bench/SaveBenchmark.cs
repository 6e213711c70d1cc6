using System.Diagnostics;
using Racer.Platform.Storage;

namespace Racer.Bench;

/// <summary>
/// What one save of the player's records costs: a record turned into JSON text, then 14 texts
/// written into the key-value store and flushed to an SQLite file.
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

    public int Run(string[] args)
    {
        var saves = args.Length > 0 ? int.Parse(args[0]) : 500;
        var deck = new Deck();
        var text = JsonRecord.ToJson(deck);
        Console.WriteLine($"deck record: {text.Length} characters of JSON");

        var watch = Stopwatch.StartNew();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < saves; i++) text = JsonRecord.ToJson(deck);
        Report("ToJson (30-card deck)", watch.Elapsed, saves, GC.GetAllocatedBytesForCurrentThread() - allocated);

        watch.Restart();
        for (var i = 0; i < saves; i++) JsonRecord.FromJson<Deck>(text);
        Report("FromJson (30-card deck)", watch.Elapsed, saves, null);

        var folder = Path.Combine(Path.GetTempPath(), "racer-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new SqliteKeyValueStore(Path.Combine(folder, SqliteKeyValueStore.DefaultFileName));
            var keys = Enumerable.Range(0, 14).Select(k => $"record{k}").ToArray();
            store.GetString(keys[0]);
            watch.Restart();
            for (var i = 0; i < saves; i++)
            {
                foreach (var key in keys) store.SetString(key, text);
                if (!store.Flush()) return 1;
            }
            Report("14 texts written and flushed", watch.Elapsed, saves, null);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static void Report(string what, TimeSpan elapsed, int count, long? bytes)
    {
        var each = elapsed.TotalMilliseconds / count;
        var memory = bytes is { } b ? $", {b / count} bytes allocated each" : "";
        Console.WriteLine($"{what}: {each:0.000} ms each over {count}{memory}");
    }
}
