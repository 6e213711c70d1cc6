using Racer.Platform.Timing;
using Raylib_cs;

namespace Racer.Platform.Input;

/// <summary>
/// The window's size in pixels. Headless runs have a virtual screen (1280 x 720 unless set),
/// so layouts and swipe thresholds work the same without a window.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Width => Engine.Current.HasWindow && Raylib.IsWindowReady() ? Raylib.GetScreenWidth() : State.Width;

    public static int Height => Engine.Current.HasWindow && Raylib.IsWindowReady() ? Raylib.GetScreenHeight() : State.Height;

    public static float AspectRatio => Height == 0 ? 0f : (float)Width / Height;

    /// <summary>Sets the virtual screen of a headless engine (tests, bot runs).</summary>
    public static void SetHeadlessSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A screen needs a positive size.");
        State.Width = width;
        State.Height = height;
    }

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
