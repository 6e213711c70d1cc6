using Raylib_cs;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Platform.Device;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests;

/// <summary>Window tests driven by a script of timed steps.</summary>
public static class ScriptedWindow
{
    /// <summary>
    /// A guard against a script that never ends, not a length: the steps wait in game time and the script quits
    /// the host after its last step, so a fast machine (hundreds of frames a second) needs many frames.
    /// </summary>
    public const int FrameGuard = 60_000;

    /// <summary>
    /// The game time each frame of a scripted window advances: a fixed step, so a drag or an animation the script
    /// waits on takes the same frames on a loaded machine as on a quiet one.
    /// </summary>
    public const double FrameStep = 1.0 / 30.0;

    /// <summary>Where a window test writes its captures: $RACER_CAPTURE_DIR, else a folder of that name in the temp folder.</summary>
    public static string CaptureDirectory(string fallback) =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), fallback);

    /// <summary>
    /// Runs the engine in a window of that shape until it quits (or <see cref="FrameGuard"/> frames) and returns the
    /// host's exit code. Each frame steps <see cref="FrameStep"/> of game time and is drawn as fast as the machine
    /// draws: the frame rate the game asks for (30 a second on the menus) paces a player's screen, and kept here it
    /// would make a scripted run last as long in real time as in game time.
    /// </summary>
    internal static int Host(Engine engine, int width = 1280, int height = 720)
    {
        // Just before the frame ends, where raylib waits out the rest of the frame rate's frame.
        using (engine.AddPhaseHandler(EnginePhase.Draw, int.MaxValue - 1, static () => Raylib.SetTargetFPS(0)))
            return new WindowHost(new HostOptions { MaxFrames = FrameGuard, FixedStep = FrameStep, Width = width, Height = height }).Run(engine);
    }

    /// <summary>Runs the engine in a window of that shape on a display of its own until the script quits; each drawn frame ends with <paramref name="captureIfAsked"/>.</summary>
    internal static void Run(Engine engine, int width, int height, Action captureIfAsked)
    {
        using (new PrivateDisplay(width, height))
        using (engine.AddPhaseHandler(EnginePhase.Draw, 300, captureIfAsked))
        {
            var code = Host(engine, width, height);
            Assert.Equal(0, code);
        }
    }

    /// <summary>
    /// The whole game booted from the title in a window engine, with fresh saves in a data folder of its own
    /// (named from <paramref name="dataPrefix"/>; <see cref="EndGame"/> removes it) and no network clock.
    /// </summary>
    internal static Engine BootGame(string dataPrefix, out string dataFolder)
    {
        dataFolder = Path.Combine(Path.GetTempPath(), dataPrefix + Guid.NewGuid().ToString("N"));
        Application.DataDirectory = dataFolder;
        var engine = Engine.StartFresh(hasWindow: true);
        Reachability.SetReachable(true);
        TimeManager.timeServerHost = "127.0.0.1";
        TimeManager.timeServerPort = 9;
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot(GameSceneCatalog.FirstScene);
        return engine;
    }

    /// <summary>Undoes <see cref="BootGame"/>: the reachability back to the device's, the data folder removed.</summary>
    internal static void EndGame(string dataFolder)
    {
        Reachability.SetReachable(null);
        try
        {
            Directory.Delete(dataFolder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A race in a window against its script: the script survives the scene load, captures to
    /// "<paramref name="folder"/>/WxH-name.png", and the run fails on the script's failure.
    /// </summary>
    internal static T PlayRace<T>(Runner.RaceFixture fixture, string folder, int width, int height, Action<T>? setUp = null) where T : RaceWindowScript, new()
    {
        Directory.CreateDirectory(folder);
        var script = new GameObject(typeof(T).Name).AddComponent<T>();
        EngineObject.DontDestroyOnLoad(script.GameObject);
        script.Fixture = fixture;
        script.Prefix = Path.Combine(folder, $"{width}x{height}-");
        setUp?.Invoke(script);
        Run(fixture.Engine, width, height, script.CaptureIfAsked);
        Assert.True(script.Failure == null, script.Failure);
        Assert.All(script.Shots, s => Assert.True(File.Exists(script.Prefix + s + ".png"), s));
        return script;
    }
}
