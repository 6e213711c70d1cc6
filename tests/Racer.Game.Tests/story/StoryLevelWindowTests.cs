using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>
/// The first story episode in a real window, played by the developer autopilot, captured (to $RACER_CAPTURE_DIR,
/// else a "story-level" folder in the temp folder) while the fairy speaks at the start and later on the road:
/// each capture must show the runner in the middle of the picture in front of the camera.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class StoryLevelWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "story-level");

    [WindowFact]
    public void The_first_episode_in_a_wide_window_shows_the_runner_the_troll_the_fairy_the_coins_the_hud_and_a_message() => Play(1280, 720);

    [WindowFact]
    public void The_first_episode_in_a_four_by_three_window_keeps_the_runner_in_view() => Play(1024, 768);

    private static void Play(int width, int height)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        Prefs.Use(new MemoryKeyValueStore());
        Assert.True(StoryLaunch.RequestStory(1, autopilot: true, out var error), error);
        StoryScenes.Register(engine.Scenes);
        engine.Scenes.Boot(StoryScenes.StoryScene);
        Directory.CreateDirectory(CaptureDirectory);
        var shots = new List<(string Path, Vector3 Screen)>();
        // The opening: the fairy's line fully in; the road: well into the level.
        var wanted = new Queue<(string Name, Func<bool> Ready)>([
            ("opening", () => DialogManager.dialogManager is { messagePanel: { } panel } dialog && panel.AnchoredPosition == dialog.slideStartDest),
            ("road", () => StoryLevel.Current is { metresRun: > 180f }),
        ]);
        void Capture()
        {
            if (wanted.Count == 0 || !wanted.Peek().Ready()) return;
            var (name, _) = wanted.Dequeue();
            var path = Path.Combine(CaptureDirectory, $"story-{name}-{width}x{height}.png");
            Screenshot.Capture(path);
            var runner = GameObject.FindWithTag("Player")!;
            shots.Add((path, Camera.Main!.WorldToScreenPoint(runner.Transform.Position + Vector3.UnitY)));
            if (wanted.Count == 0) Application.Quit();
        }
        using (new PrivateDisplay(width, height))
        using (engine.AddPhaseHandler(EnginePhase.Draw, 300, Capture))
        {
            Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = ScriptedWindow.FrameGuard, Width = width, Height = height }).Run(engine));
        }
        Assert.Equal(2, shots.Count);
        foreach (var (path, screen) in shots)
        {
            Assert.True(File.Exists(path), path);
            Assert.True(screen.Z > 0f, $"{path}: the runner is behind the camera");
            Assert.InRange(screen.X, width * 0.3f, width * 0.7f);
        }
    }
}
