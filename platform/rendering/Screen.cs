using Raylib_cs;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Rendering;

/// <summary>
/// The size of the screen in pixels: the window's when there is one, else a size set for headless
/// runs and tests (1280 x 720 until set).
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static int _headlessWidth = DefaultWidth;
    private static int _headlessHeight = DefaultHeight;

    static Screen()
    {
        StaticState.Register(() =>
        {
            _headlessWidth = DefaultWidth;
            _headlessHeight = DefaultHeight;
        });
    }

    public static int Width => HasLiveWindow ? Raylib.GetScreenWidth() : _headlessWidth;

    public static int Height => HasLiveWindow ? Raylib.GetScreenHeight() : _headlessHeight;

    /// <summary>Sets the size reported without a window (tests, headless runs).</summary>
    public static void SetHeadlessSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        _headlessWidth = width;
        _headlessHeight = height;
    }

    internal static bool HasLiveWindow => Engine.HasCurrent && Engine.Current.HasWindow && Raylib.IsWindowReady();
}
