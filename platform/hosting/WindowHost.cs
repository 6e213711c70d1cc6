using Raylib_cs;
using Racer.Platform.Audio;
using Racer.Platform.Timing;

namespace Racer.Platform.Hosting;

/// <summary>Runs the engine in a resizable raylib window until it is closed or the game quits.</summary>
public sealed class WindowHost(HostOptions options)
{
    private bool _captureDone;
    private bool? _opened;

    /// <summary>
    /// Opens the window (once; <see cref="Run"/> opens it if this was not called), so a launch can open it while
    /// workers read its data. False (logged) when no window could be opened.
    /// </summary>
    public bool Open(Engine engine)
    {
        if (_opened is { } opened) return opened;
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
        return true;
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
