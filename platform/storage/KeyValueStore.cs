namespace Racer.Platform.Storage;

/// <summary>
/// The persistent key-value store: texts and whole numbers under text keys. Reads come from memory
/// once the store is loaded; writes and deletes are held in memory and reach the backing storage
/// only at <see cref="Flush"/>, all together. A store that cannot be read never throws from the
/// Try methods; <see cref="GetString"/>, <see cref="GetInt"/> and <see cref="HasKey"/> throw
/// <see cref="StoreReadException"/>, which callers that read many keys catch once.
/// <see cref="HoldFlushes"/> folds the flushes of one operation into one transaction.
/// Not thread-safe beyond a lock around each call; the game uses it from the main thread.
/// </summary>
public abstract class KeyValueStore : IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoredValue?> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _injectedFailures = new(StringComparer.Ordinal);
    // Keys flushed since an unreadable load: their values are known even though the rest is not.
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    private bool _loaded;
    private string? _loadError;
    private Exception? _loadException;
    private bool _disposed;
    private long _lastLoadAttemptMs;
    private int _holds;
    private bool _flushDue;

    /// <summary>Where the values live (a file path, or a description for stores in memory).</summary>
    public abstract string Location { get; }

    /// <summary>True when the last load failed; reads of keys without a pending write then fail.</summary>
    public bool IsUnreadable
    {
        get
        {
            lock (_gate)
            {
                EnsureLoaded();
                return _loadError != null;
            }
        }
    }

    /// <summary>How soon a flush may try again to read a store that could not be read (a lock can cost
    /// seconds a try); until it reads, flushes keep every change held and report false.</summary>
    public TimeSpan ReadRetryInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>True while writes or deletes wait for <see cref="Flush"/>.</summary>
    public bool HasPendingChanges
    {
        get
        {
            lock (_gate) return _pendingDeleteAll || _pending.Count > 0;
        }
    }

    public StoreReadStatus TryGetString(string key, out string value)
    {
        var status = TryRead(key, StoredKind.Text, out var stored, out _);
        value = status == StoreReadStatus.Found ? stored.Text! : "";
        return status;
    }

    public StoreReadStatus TryGetInt(string key, out int value)
    {
        var status = TryRead(key, StoredKind.Integer, out var stored, out _);
        value = status == StoreReadStatus.Found ? stored.Integer : 0;
        return status;
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    /// <exception cref="StoreReadException">The store could not be read.</exception>
    public string GetString(string key, string defaultValue = "")
    {
        var status = TryRead(key, StoredKind.Text, out var stored, out var failure);
        if (status == StoreReadStatus.Failed) throw failure!;
        return status == StoreReadStatus.Found ? stored.Text! : defaultValue;
    }

    /// <summary>The number under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    /// <exception cref="StoreReadException">The store could not be read.</exception>
    public int GetInt(string key, int defaultValue = 0)
    {
        var status = TryRead(key, StoredKind.Integer, out var stored, out var failure);
        if (status == StoreReadStatus.Failed) throw failure!;
        return status == StoreReadStatus.Found ? stored.Integer : defaultValue;
    }

    /// <summary>Whether a value of either kind is held under <paramref name="key"/>.</summary>
    /// <exception cref="StoreReadException">The store could not be read.</exception>
    public bool HasKey(string key)
    {
        var status = TryRead(key, null, out _, out var failure);
        if (status == StoreReadStatus.Failed) throw failure!;
        return status == StoreReadStatus.Found;
    }

    public void SetString(string key, string? value) => Write(key, StoredValue.OfText(value ?? ""));

    public void SetInt(string key, int value) => Write(key, StoredValue.OfInteger(value));

    public void DeleteKey(string key) => Write(key, null);

    /// <summary>Erases every key (at the next flush on disk; at once for reads).</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _pending.Clear();
            _pendingDeleteAll = true;
            _values.Clear();
            // Nothing stored is left to read, so an unreadable file no longer matters to reads.
            _known.Clear();
            _loaded = true;
            _loadError = null;
            _loadException = null;
        }
    }

    /// <summary>True while a <see cref="HoldFlushes"/> scope is open.</summary>
    public bool IsHoldingFlushes
    {
        get
        {
            lock (_gate) return _holds > 0;
        }
    }

    /// <summary>
    /// Holds every flush until the returned scope ends: a flush asked for meanwhile only notes that one
    /// is due, and the end of the outermost scope writes all held changes in one transaction (so a kill
    /// leaves the store as it was before the scope or as it is after it). Scopes nest; one that ends
    /// with no flush asked for writes nothing. Dispose the scope on the thread that opened it.
    /// </summary>
    public FlushHold HoldFlushes()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _holds++;
        }
        return new FlushHold(this);
    }

    /// <summary>
    /// Writes every held change to the backing storage in one transaction. On failure the
    /// changes stay held for the next flush, the error is logged with the store's location, and
    /// the result is false; it never throws. A store that could not be read is tried again first
    /// (see <see cref="ReadRetryInterval"/>), and nothing is written until it reads. Inside a
    /// <see cref="HoldFlushes"/> scope it only notes that a flush is due and reports true.
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_holds > 0)
            {
                _flushDue = true;
                return true;
            }
            return FlushHeld();
        }
    }

    // The flush itself; the caller holds the gate.
    private bool FlushHeld()
    {
        RetryUnreadableLoad();
        if (!_pendingDeleteAll && _pending.Count == 0) return true;
        if (_loadError != null)
        {
            Log.Debug($"The store {Location} still cannot be read; its changes are held.");
            return false;
        }
        if (!_pendingDeleteAll && _loaded)
        {
            DropUnchanged();
            if (_pending.Count == 0) return true;
        }
        var changes = new StoreChanges(_pendingDeleteAll, [.. _pending.Select(static p => (p.Key, p.Value))]);
        try
        {
            Persist(changes);
        }
        catch (Exception e)
        {
            Log.Error($"The store {Location} could not be written: {e.Message}");
            return false;
        }
        if (changes.DeleteAllFirst) _values.Clear();
        foreach (var (key, value) in changes.Entries)
        {
            if (value is { } v) _values[key] = v;
            else _values.Remove(key);
            if (_loadError != null) _known.Add(key);
        }
        _pending.Clear();
        _pendingDeleteAll = false;
        return true;
    }

    /// <summary>Test hook: every later read of <paramref name="key"/> fails as if the store were unreadable.</summary>
    public void FailReadsAt(string key)
    {
        lock (_gate) _injectedFailures.Add(key);
    }

    public void ClearReadFailures()
    {
        lock (_gate) _injectedFailures.Clear();
    }

    /// <summary>Drops what was read and reads the backing storage again at the next read; held changes stay.</summary>
    public void Reload()
    {
        lock (_gate)
        {
            _loaded = false;
            _loadError = null;
            _loadException = null;
            _values.Clear();
            _known.Clear();
        }
    }

    /// <summary>Flushes what is held (open <see cref="HoldFlushes"/> scopes included), then releases the backing storage.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _holds = 0;
            _flushDue = false;
            FlushHeld();
            _disposed = true;
            Close();
        }
        GC.SuppressFinalize(this);
    }

    // The end of one hold: the outermost writes what was held when a flush was asked for meanwhile.
    private bool Release()
    {
        lock (_gate)
        {
            if (_disposed || _holds == 0) return true;
            if (--_holds > 0 || !_flushDue) return true;
            _flushDue = false;
            return FlushHeld();
        }
    }

    /// <summary>One open <see cref="HoldFlushes"/> scope; ending it twice ends it once.</summary>
    public sealed class FlushHold : IDisposable
    {
        private KeyValueStore? _store;

        internal FlushHold(KeyValueStore store) => _store = store;

        /// <summary>After the end of the outermost scope: false when the held changes could not be written (they stay held).</summary>
        public bool Written { get; private set; } = true;

        public void Dispose()
        {
            if (_store is not { } store) return;
            _store = null;
            Written = store.Release();
        }
    }

    /// <summary>Reads every stored value into <paramref name="into"/>; throws when the storage cannot be read.</summary>
    protected abstract void Load(IDictionary<string, StoredValue> into);

    /// <summary>Applies the changes atomically; throws on failure, leaving the storage as it was.</summary>
    protected abstract void Persist(StoreChanges changes);

    protected virtual void Close()
    {
    }

    /// <summary>
    /// Called from <see cref="Persist"/> when the backing storage was replaced by an empty one
    /// (an unreadable file set aside): nothing read before counts, and nothing is unreadable any more.
    /// </summary>
    protected void StorageWasReset()
    {
        _values.Clear();
        _known.Clear();
        _loaded = true;
        _loadError = null;
        _loadException = null;
    }

    private StoreReadStatus TryRead(string key, StoredKind? kind, out StoredValue value, out StoreReadException? failure)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            value = default;
            failure = null;
            if (_injectedFailures.Contains(key))
            {
                failure = new StoreReadException(key, Location, "a read failure was injected at this key");
                return StoreReadStatus.Failed;
            }
            if (_pending.TryGetValue(key, out var pending))
            {
                if (pending is not { } p) return StoreReadStatus.Absent;
                value = p;
                return kind == null || p.Kind == kind ? StoreReadStatus.Found : StoreReadStatus.Absent;
            }
            EnsureLoaded();
            if (_loadError != null && !_known.Contains(key))
            {
                failure = new StoreReadException(key, Location, _loadError, _loadException);
                return StoreReadStatus.Failed;
            }
            if (!_values.TryGetValue(key, out value)) return StoreReadStatus.Absent;
            return kind == null || value.Kind == kind ? StoreReadStatus.Found : StoreReadStatus.Absent;
        }
    }

    private void Write(string key, StoredValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _pending[key] = value;
        }
    }

    // A write of the value already stored, or a delete of a key that is not stored, changes nothing on disk.
    private void DropUnchanged()
    {
        List<string>? same = null;
        foreach (var (key, value) in _pending)
        {
            var stored = _values.TryGetValue(key, out var current);
            if (value is { } v ? stored && current == v : !stored) (same ??= []).Add(key);
        }
        if (same == null) return;
        foreach (var key in same) _pending.Remove(key);
    }

    // A load that failed for a passing reason (a lock, a disk error) is tried again at each flush.
    private void RetryUnreadableLoad()
    {
        if (!_loaded || _loadError == null) return;
        if (Environment.TickCount64 - _lastLoadAttemptMs < ReadRetryInterval.TotalMilliseconds) return;
        _lastLoadAttemptMs = Environment.TickCount64;
        var read = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        try
        {
            Load(read);
        }
        catch (Exception e)
        {
            _loadError = e.Message;
            _loadException = e;
            return;
        }
        _loadError = null;
        _loadException = null;
        _known.Clear();
        _values.Clear();
        foreach (var (k, v) in read) _values[k] = v;
        Log.Info($"The store {Location} can be read again.");
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _lastLoadAttemptMs = Environment.TickCount64;
        var read = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        try
        {
            Load(read);
        }
        catch (Exception e)
        {
            _loadError = e.Message;
            _loadException = e;
            Log.Error($"The store {Location} could not be read: {e.Message}");
            return;
        }
        foreach (var (k, v) in read) _values[k] = v;
    }

    /// <summary>Held changes applied after a delete-all: a null value deletes its key.</summary>
    protected readonly record struct StoreChanges(bool DeleteAllFirst, IReadOnlyList<(string Key, StoredValue? Value)> Entries);

    protected enum StoredKind
    {
        Text = 1,
        Integer = 2,

        /// <summary>A stored row whose value cannot be read as its kind (a NULL, a number out of range): it
        /// answers <see cref="HasKey"/> but reads as neither kind. Never written.</summary>
        Unreadable = 99,
    }

    protected readonly record struct StoredValue(StoredKind Kind, string? Text, int Integer)
    {
        public static StoredValue OfText(string text) => new(StoredKind.Text, text, 0);

        public static StoredValue OfInteger(int value) => new(StoredKind.Integer, null, value);

        public static StoredValue OfUnreadable() => new(StoredKind.Unreadable, null, 0);
    }
}
