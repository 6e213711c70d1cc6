using Raylib_cs;
using Racer.Platform.Timing;

namespace Racer.Platform.Rendering;

/// <summary>
/// The window's size in pixels. Headless runs have a virtual screen (1280 x 720 unless set), so
/// layouts, camera conversions and swipe thresholds work the same without a window.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Width => HasLiveWindow ? Raylib.GetScreenWidth() : State.Width;

    public static int Height => HasLiveWindow ? Raylib.GetScreenHeight() : State.Height;

    public static float AspectRatio => Height == 0 ? 0f : (float)Width / Height;

    /// <summary>Sets the virtual screen of a headless engine (tests, bot runs).</summary>
    public static void SetHeadlessSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A screen needs a positive size.");
        State.Width = width;
        State.Height = height;
    }

    internal static bool HasLiveWindow => Engine.HasCurrent && Engine.Current.HasWindow && Raylib.IsWindowReady();

    private static ScreenState State => Engine.Current.GetService<ScreenState>();

    private sealed class ScreenState : IEngineService
    {
        public int Width = DefaultWidth;
        public int Height = DefaultHeight;

        public void Attach(Engine engine)
        {
        }
    }
}
