using System.Runtime.InteropServices;

namespace Racer.Platform.Hosting;

/// <summary>
/// The C heap's settings for a process that draws: the software renderer fills and frees megabytes of native
/// memory every frame, and the C library's defaults hand freed memory back to the system at once, so each
/// frame faults it in again page by page. Kept in the process instead, a frame reuses it.
/// </summary>
public static class NativeHeap
{
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    /// <summary>Keeps up to 128 MB freed at the heap's top, takes blocks under 32 MB from the heap, grows it 16 MB at a time (glibc; elsewhere nothing).</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, 32 << 20);
            MallOpt(TrimThreshold, 128 << 20);
            MallOpt(TopPad, 16 << 20);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: its own defaults stand.
        }
    }
}
