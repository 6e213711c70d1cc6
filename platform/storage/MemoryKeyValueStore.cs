namespace Racer.Platform.Storage;

/// <summary>
/// A key-value store held in memory, for tests. What was flushed survives <see cref="Restart"/>;
/// what was only written does not, as with a store on disk after the game is killed.
/// </summary>
public sealed class MemoryKeyValueStore : KeyValueStore
{
    private readonly Dictionary<string, StoredValue> _flushed;
    private readonly string _name;

    public MemoryKeyValueStore(string name = "memory")
        : this(name, new Dictionary<string, StoredValue>(StringComparer.Ordinal))
    {
    }

    private MemoryKeyValueStore(string name, Dictionary<string, StoredValue> flushed)
    {
        _name = name;
        _flushed = flushed;
    }

    public override string Location => $"<{_name}>";

    /// <summary>When set, the next flushes fail with this reason (tests of a full or read-only disk).</summary>
    public string? FailFlushes { get; set; }

    /// <summary>A new store over what this one has flushed, dropping held changes and injected failures.</summary>
    public MemoryKeyValueStore Restart() => new(_name, new Dictionary<string, StoredValue>(_flushed, StringComparer.Ordinal));

    protected override void Load(IDictionary<string, StoredValue> into)
    {
        foreach (var (k, v) in _flushed) into[k] = v;
    }

    protected override void Persist(StoreChanges changes)
    {
        if (FailFlushes is { } reason) throw new IOException(reason);
        if (changes.DeleteAllFirst) _flushed.Clear();
        foreach (var (key, value) in changes.Entries)
        {
            if (value is { } v) _flushed[key] = v;
            else _flushed.Remove(key);
        }
    }
}
