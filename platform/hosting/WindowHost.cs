using Raylib_cs;
using Racer.Platform.Audio;
using Racer.Platform.Timing;

namespace Racer.Platform.Hosting;

/// <summary>Runs the engine in a resizable raylib window until it is closed or the game quits.</summary>
public sealed class WindowHost(HostOptions options)
{
    /// <summary>The smallest window the game's screens are laid out for.</summary>
    public const int MinWidth = 480;
    public const int MinHeight = 400;

    private bool _captureDone;
    private bool? _opened;

    /// <summary>
    /// Opens the window (once; <see cref="Run"/> opens it if this was not called), so a launch can open it while
    /// workers read its data. False (logged) when no window could be opened.
    /// </summary>
    public bool Open(Engine engine)
    {
        if (_opened is { } opened) return opened;
        using var display = DisplayCheck.Reach();
        if (display.Problem is { } problem)
        {
            Log.Error($"The window could not be opened: {problem} (on a machine without a desktop, try xvfb-run).");
            _opened = false;
            return false;
        }
        RaylibLog.Route();
        engine.GetService<AudioSystem>().MixWhenSilent = false;
        var flags = ConfigFlags.ResizableWindow;
        if (engine.Time.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        NativeHeap.KeepFreedMemory();
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        _opened = Raylib.IsWindowReady();
        if (_opened != true)
        {
            Log.Error("The window could not be opened (is there a display? try xvfb-run).");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.FitScreen) FitScreen();
        return true;
    }

    /// <summary>
    /// The size of the first window on a screen of that size: the one asked for when the screen holds it, else the
    /// largest of the same shape the screen holds, else (when that shape would be smaller than the smallest window
    /// the screens are laid out for) the whole screen.
    /// </summary>
    public static (int Width, int Height) FirstSize(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        var scale = Math.Min((double)screenWidth / width, (double)screenHeight / height);
        var w = Math.Min(screenWidth, (int)Math.Round(width * scale, MidpointRounding.AwayFromZero));
        var h = Math.Min(screenHeight, (int)Math.Round(height * scale, MidpointRounding.AwayFromZero));
        return w >= MinWidth && h >= MinHeight ? (w, h) : (screenWidth, screenHeight);
    }

    private void FitScreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(monitor), sh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = FirstSize(options.Width, options.Height, sw, sh);
        if (sw >= MinWidth && sh >= MinHeight) Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if ((w, h) == (options.Width, options.Height)) return;
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + (sw - w) / 2, (int)at.Y + (sh - h) / 2);
        Log.Info($"The window opens at {w}x{h} to fit the {sw}x{sh} screen.");
    }

    /// <summary>Runs until quit, the window closes or the frame limit; returns the process exit code.</summary>
    public int Run(Engine engine)
    {
        if (!Open(engine)) return 3;
        var exitCode = 0;
        var frames = 0;
        var appliedTarget = int.MinValue;
        using (engine.AddPhaseHandler(EnginePhase.Draw, int.MinValue, BeginFrame))
        using (engine.AddPhaseHandler(EnginePhase.Draw, int.MaxValue, () => EndFrame(engine, frames + 1)))
        {
            while (!engine.QuitRequested && (options.MaxFrames is not { } max || frames < max))
            {
                if (Raylib.WindowShouldClose() && engine.ShouldCloseOnRequest()) break;
                var target = engine.Time.TargetFrameRate;
                if (target != appliedTarget)
                {
                    Raylib.SetTargetFPS(Math.Max(0, target));
                    appliedTarget = target;
                }
                engine.SetPaused(Raylib.IsWindowMinimized());
                engine.Step(options.FixedStep ?? Raylib.GetFrameTime());
                frames++;
            }
        }
        if (options.ScreenshotPath != null && !_captureDone)
        {
            Log.Error($"No frame was captured to {options.ScreenshotPath}.");
            exitCode = 4;
        }
        engine.Shutdown();
        Raylib.CloseWindow();
        return exitCode;
    }

    private static void BeginFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    private void EndFrame(Engine engine, int frameNumber)
    {
        var last = engine.QuitRequested || (options.MaxFrames is { } max && frameNumber >= max);
        if (last && options.ScreenshotPath != null && !_captureDone)
        {
            _captureDone = Screenshot.Capture(options.ScreenshotPath);
        }
        Raylib.EndDrawing();
    }
}
