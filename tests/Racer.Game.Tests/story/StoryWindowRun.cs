using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Platform.Hosting;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>
/// A story episode played by the developer autopilot in a real window, captured at a script of wanted moments.
/// Every frame steps <see cref="FrameStep"/> of game time, so the run plays the same way each time;
/// the world is drawn only in the frames that capture (in the others the main camera culls everything and draws to a
/// corner), since
/// software drawing is what such a run spends its time on.
/// </summary>
internal static class StoryWindowRun
{
    /// <summary>The game time a frame steps.</summary>
    public const double FrameStep = ScriptedWindow.FrameStep;

    public readonly record struct Shot(string Name, string Path, Vector3 RunnerOnScreen);

    /// <summary>
    /// Plays <paramref name="episode"/> until every moment of <paramref name="script"/> (checked once a frame, in order)
    /// has come and been captured to <paramref name="directory"/> as "{prefix}{name}-{width}x{height}.png";
    /// <paramref name="everyFrame"/> runs first each frame. Returns the shots, in the order taken.
    /// </summary>
    public static List<Shot> Play(int episode, int width, int height, string directory, string prefix,
        IEnumerable<(string Name, Func<bool> Ready)> script, Action? everyFrame = null)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        engine.Time.MaximumDeltaTime = (float)FrameStep;
        SharedRandom.Seed(episode);
        Prefs.Use(new MemoryKeyValueStore());
        Assert.True(StoryLaunch.RequestStory(episode, autopilot: true, out var error), error);
        StoryScenes.Register(engine.Scenes);
        engine.Scenes.Boot(StoryScenes.StoryScene);
        Directory.CreateDirectory(directory);
        var wanted = new Queue<(string Name, Func<bool> Ready)>(script);
        var shots = new List<Shot>();
        string? due = null;
        Camera? culled = null;
        var view = ViewportRect.Full;
        // The game always sees the camera whole (a tap is cast against its view and culling mask); only the drawing
        // skips the world and shrinks the camera's full-screen passes to a corner.
        void Uncull()
        {
            if (culled != null && !culled.GameObject.IsDestroyed)
            {
                culled.CullingMask = ~0;
                culled.Rect = view;
            }
            culled = null;
        }
        void Decide()
        {
            everyFrame?.Invoke();
            due = wanted.Count > 0 && wanted.Peek().Ready() ? wanted.Dequeue().Name : null;
            if (due != null || Camera.Main is not { } main) return;
            culled = main;
            view = main.Rect;
            main.CullingMask = 0;
            main.Rect = new ViewportRect(0f, 0f, 0.02f, 0.02f);
        }
        void Capture()
        {
            if (due == null) return;
            var path = System.IO.Path.Combine(directory, $"{prefix}{due}-{width}x{height}.png");
            Screenshot.Capture(path);
            var runner = GameObject.FindWithTag("Player");
            var screen = runner != null && Camera.Main is { } cam ? cam.WorldToScreenPoint(runner.Transform.Position + Vector3.UnitY) : Vector3.Zero;
            shots.Add(new Shot(due, path, screen));
            due = null;
            if (wanted.Count == 0) Application.Quit();
        }
        using (new PrivateDisplay(width, height))
        using (engine.AddPhaseHandler(EnginePhase.FrameStart, int.MinValue, Uncull))
        using (engine.AddPhaseHandler(EnginePhase.AfterLateUpdate, int.MaxValue, Decide))
        using (engine.AddPhaseHandler(EnginePhase.Draw, 300, Capture))
        {
            Assert.Equal(0, ScriptedWindow.Host(engine, width, height));
        }
        Assert.True(wanted.Count == 0, $"not reached: {string.Join(", ", wanted.Select(w => w.Name))}");
        foreach (var shot in shots) Assert.True(File.Exists(shot.Path), shot.Path);
        return shots;
    }
}
