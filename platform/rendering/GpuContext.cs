namespace Racer.Platform.Rendering;

/// <summary>
/// Counts the graphics contexts of the process. A mesh or texture uploaded under an earlier
/// context (a window since closed, as in tests that open several) uploads again.
/// </summary>
internal static class GpuContext
{
    private static int _generation;

    public static int Generation => _generation;

    /// <summary>Called when an engine first draws into a fresh window.</summary>
    public static void Begin() => Interlocked.Increment(ref _generation);
}
