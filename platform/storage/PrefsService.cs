using Racer.Platform.Hosting;
using Racer.Platform.Timing;

namespace Racer.Platform.Storage;

/// <summary>Holds the key-value store of one engine; the store is opened on first use and flushed and closed at shutdown.</summary>
public sealed class PrefsService : IEngineService, IDisposable
{
    private KeyValueStore? _store;

    public KeyValueStore Store => _store ??= new SqliteKeyValueStore(Path.Combine(Application.DataDirectory, SqliteKeyValueStore.DefaultFileName));

    public void Attach(Engine engine)
    {
    }

    /// <summary>Replaces the store (tests hand in a <see cref="MemoryKeyValueStore"/>); the previous one is disposed.</summary>
    public void Use(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (ReferenceEquals(store, _store)) return;
        _store?.Dispose();
        _store = store;
    }

    public void Dispose()
    {
        _store?.Dispose();
        _store = null;
    }
}
