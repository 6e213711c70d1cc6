using Racer.Platform.Storage;

namespace Racer.Game.Tests.Core;

/// <summary>A store in memory that records every flush: the keys it wrote, in order, and what the device held after it.</summary>
internal sealed class RecordingStore : KeyValueStore
{
    private readonly Dictionary<string, StoredValue> _flushed;

    // What the device held before the first flush and after each one.
    private readonly List<Dictionary<string, StoredValue>> _history = [];

    public RecordingStore()
        : this(new Dictionary<string, StoredValue>(StringComparer.Ordinal))
    {
    }

    private RecordingStore(Dictionary<string, StoredValue> flushed)
    {
        _flushed = flushed;
        _history.Add(new Dictionary<string, StoredValue>(flushed, StringComparer.Ordinal));
    }

    public override string Location => "<recording>";

    public List<List<string>> Flushes { get; } = [];

    /// <summary>What the store held on its device, as a launch after a kill would find it.</summary>
    public RecordingStore Restart() => new(new Dictionary<string, StoredValue>(_flushed, StringComparer.Ordinal));

    public string? Stored(string key) => _flushed.TryGetValue(key, out var v) ? v.Text : null;

    /// <summary>
    /// The states a kill inside one of the flushes after the first <paramref name="flushes"/> would leave that are
    /// neither the state before them nor the state after the last one: each names its flush and which of the keys
    /// those flushes changed it holds as before, as after, or as neither.
    /// Empty when the operation those flushes made reaches the device whole or not at all.
    /// </summary>
    public List<string> SplitsSince(int flushes)
    {
        var before = _history[flushes];
        var after = _history[^1];
        var splits = new List<string>();
        for (var k = flushes + 1; k < _history.Count - 1; k++)
        {
            var state = _history[k];
            if (Same(state, before) || Same(state, after)) continue;
            var keys = after.Keys.Union(before.Keys).Where(key => !Equal(before, after, key)).Order(StringComparer.Ordinal).ToList();
            string Those(Func<string, bool> which) => string.Join(" ", keys.Where(which));
            splits.Add($"after flush {k}: as before [{Those(key => Equal(state, before, key))}], as after [{Those(key => Equal(state, after, key))}], " +
                       $"neither [{Those(key => !Equal(state, before, key) && !Equal(state, after, key))}]");
        }
        return splits;
    }

    /// <summary>Whether the flushes after the first <paramref name="flushes"/> changed anything on the device.</summary>
    public bool ChangedSince(int flushes) => !Same(_history[flushes], _history[^1]);

    private static bool Same(Dictionary<string, StoredValue> a, Dictionary<string, StoredValue> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    private static bool Equal(Dictionary<string, StoredValue> a, Dictionary<string, StoredValue> b, string key) =>
        a.TryGetValue(key, out var x) ? b.TryGetValue(key, out var y) && x == y : !b.ContainsKey(key);

    /// <summary>Puts a text on the device, as an earlier run (or a damaged file) left it; read by the next start.</summary>
    public void Put(string key, string text) => _flushed[key] = _history[^1][key] = StoredValue.OfText(text);

    /// <summary>Puts a whole number, or with null a value that reads as neither kind (a NULL), as a damaged file may hold.</summary>
    public void PutNumber(string key, int? number) =>
        _flushed[key] = _history[^1][key] = number is { } n ? StoredValue.OfInteger(n) : StoredValue.OfUnreadable();

    /// <summary>What the device holds under a key: "text:…", "number:…", "null", or null when nothing is.</summary>
    public string? Raw(string key) => !_flushed.TryGetValue(key, out var v) ? null : v.Kind switch
    {
        StoredKind.Text => "text:" + v.Text,
        StoredKind.Integer => "number:" + v.Integer.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "null",
    };

    protected override void Load(IDictionary<string, StoredValue> into)
    {
        foreach (var (k, v) in _flushed) into[k] = v;
    }

    protected override void Persist(StoreChanges changes)
    {
        if (changes.DeleteAllFirst) _flushed.Clear();
        foreach (var (key, value) in changes.Entries)
        {
            if (value is { } v) _flushed[key] = v;
            else _flushed.Remove(key);
        }
        Flushes.Add([.. changes.Entries.Select(static e => e.Key)]);
        _history.Add(new Dictionary<string, StoredValue>(_flushed, StringComparer.Ordinal));
    }
}
