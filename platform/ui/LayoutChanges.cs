namespace Racer.Platform.Ui;

/// <summary>
/// Counts changes to what the UI's layout pass reads: a rectangle's anchors, pivot, size or position, the settings
/// of layout groups, elements and fitters, and what a graphic's preferred size comes from (a text, a sprite). The
/// canvas system lays the UI out again only when it (or the object tree) changed. Only ever grows.
/// </summary>
internal static class LayoutChanges
{
    private static int _version;

    // Engines on several threads (tests side by side) all count here: no increment may be lost.
    public static int Version => Volatile.Read(ref _version);

    public static void Mark() => Interlocked.Increment(ref _version);

    /// <summary>A layout input's setter: stores the value and counts a change when it differs.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Mark();
    }
}
