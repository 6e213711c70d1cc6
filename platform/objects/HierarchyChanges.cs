namespace Racer.Platform.Objects;

/// <summary>
/// Counts changes to the shape of the object tree (a parent, a sibling order, an activation, a component added,
/// removed, enabled or disabled), so a system that walks the tree can tell that nothing in it changed since it last did.
/// Only ever grows; compare it with the value read last time.
/// </summary>
internal static class HierarchyChanges
{
    public static int Version { get; private set; }

    public static void Mark() => Version++;
}
