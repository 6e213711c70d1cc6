using Racer.Platform.Storage;

namespace Racer.Game.Tests.Core;

/// <summary>A store in memory that records every flush: the keys it wrote, in order.</summary>
internal sealed class RecordingStore : KeyValueStore
{
    private readonly Dictionary<string, StoredValue> _flushed;

    public RecordingStore()
        : this(new Dictionary<string, StoredValue>(StringComparer.Ordinal))
    {
    }

    private RecordingStore(Dictionary<string, StoredValue> flushed)
    {
        _flushed = flushed;
    }

    public override string Location => "<recording>";

    public List<List<string>> Flushes { get; } = [];

    /// <summary>What the store held on its device, as a launch after a kill would find it.</summary>
    public RecordingStore Restart() => new(new Dictionary<string, StoredValue>(_flushed, StringComparer.Ordinal));

    public string? Stored(string key) => _flushed.TryGetValue(key, out var v) ? v.Text : null;

    /// <summary>Puts a text on the device, as an earlier run (or a damaged file) left it; read by the next start.</summary>
    public void Put(string key, string text) => _flushed[key] = StoredValue.OfText(text);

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
    }
}
