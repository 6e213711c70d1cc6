namespace Racer.Platform.Objects;

/// <summary>
/// Counts changes to the shape of the object tree (a parent, a sibling order, an activation, a component added,
/// removed, enabled or disabled), so a system that walks the tree can tell that nothing in it changed since it last did.
/// Only ever grows; compare it with the value read last time.
/// </summary>
internal static class HierarchyChanges
{
    private static int _version;

    // Engines on several threads (tests side by side) all count here: no increment may be lost.
    public static int Version => Volatile.Read(ref _version);

    public static void Mark() => Interlocked.Increment(ref _version);
}
