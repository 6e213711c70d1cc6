using System.Runtime.InteropServices;

namespace Racer.Platform.Hosting;

/// <summary>
/// Whether a window can be opened at all. raylib does not stop when its window system fails to start: it goes on to
/// draw through an unloaded graphics driver and the process dies, so the window host asks the display first. The
/// check's connection stays open until it is disposed: an X server that saw its last client leave resets, and a
/// window opened during the reset fails, so the window is opened while the check still holds the display.
/// </summary>
public sealed class DisplayCheck : IDisposable
{
    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    private IntPtr _display;

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public string? Problem { get; }

    private DisplayCheck(IntPtr display, string? problem)
    {
        _display = display;
        Problem = problem;
    }

    /// <summary>Reaches the display the window would open on, and holds it until disposed.</summary>
    public static DisplayCheck Reach()
    {
        // Only the X11 desktop needs a display server to be reached first; elsewhere the window system is the device's own.
        if (!OperatingSystem.IsLinux()) return new DisplayCheck(IntPtr.Zero, null);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return new DisplayCheck(IntPtr.Zero, "DISPLAY is not set");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero
                ? new DisplayCheck(IntPtr.Zero, $"the display {name} cannot be opened")
                : new DisplayCheck(display, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayCheck(IntPtr.Zero, "the X11 library (libX11.so.6) is missing");
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
