namespace Racer.Platform.Storage;

/// <summary>The outcome of reading one key of a <see cref="KeyValueStore"/>.</summary>
public enum StoreReadStatus
{
    /// <summary>The key holds a value of the asked kind.</summary>
    Found,

    /// <summary>The key is absent, or holds a value of the other kind.</summary>
    Absent,

    /// <summary>The store could not be read (locked, corrupt, unreadable, or a failure injected by a test).</summary>
    Failed,
}
