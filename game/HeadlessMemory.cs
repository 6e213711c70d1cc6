using System.Runtime;

namespace Racer.Game;

/// <summary>How a headless launch asks the garbage collector to wait.</summary>
public static class HeadlessMemory
{
    /// <summary>What a headless launch may allocate before the collector runs again: a few bot races' worth.</summary>
    public const long UncollectedBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Asks the collector to run no collection until <see cref="UncollectedBytes"/> more are allocated; true when it
    /// agreed. The collector ends the wait by itself once they are.
    /// </summary>
    public static bool SpareCollections()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return true;
        try
        {
            return GC.TryStartNoGCRegion(UncollectedBytes);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return false;
        }
    }
}
