using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Platform.Hosting;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Creatures;

/// <summary>
/// The cemetery's zombies and the woken skeletons coming at the story runner, in real windows, captured (to
/// $RACER_CAPTURE_DIR, else a "creature-quarry" folder in the temp folder) once one hunting the runner is near it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoryQuarryWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "creature-quarry");

    [WindowFact]
    public void The_cemeterys_zombies_come_at_the_story_runner() => Play(StoryEncounterScenes.Cemetery, "cemetery-zombies", 1280, 720);

    [WindowFact]
    public void The_woken_skeletons_come_at_the_story_runner() => Play(StoryEncounterScenes.SummonSkeletons, "woken-skeletons", 1280, 720, lookBack: true);

    [WindowFact]
    public void The_cemeterys_zombies_come_at_the_story_runner_in_a_4_3_window() => Play(StoryEncounterScenes.Cemetery, "cemetery-zombies", 1024, 768);

    /// <param name="lookBack">The skeletons wake behind the runner: the capture looks at the nearest from a few metres ahead of it, on its way to the runner.</param>
    private static void Play(int scene, string name, int width, int height, bool lookBack = false)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        engine.Time.MaximumDeltaTime = 1f / 60f;
        SharedRandom.Seed(scene);
        Prefs.Use(new MemoryKeyValueStore());
        GameManager.Instance.setMultiplayerMode(false);
        GameManager.Instance.setGameMode(GameMode.Story);
        StoryEncounterScenes.Register(engine.Scenes);
        engine.Scenes.Boot(scene);
        Directory.CreateDirectory(CaptureDirectory);
        var path = Path.Combine(CaptureDirectory, $"{name}-{width}x{height}.png");
        File.Delete(path);
        var tapped = false;
        float? near = null;
        void Step()
        {
            if (!tapped && GameManager.Instance.getGameState() == GameState.Menu)
            {
                tapped = true;
                HUDHandler.hudHandler?.startPlaying();
            }
            var runner = GameObject.FindWithTag("Player")?.Transform;
            if (runner == null) return;
            var hunters = EngineObject.FindObjectsOfType<Creature>().Where(c => c.player == runner
                && c.getCreatureState() is CreatureState.Walking or CreatureState.Running or CreatureState.Attacking).ToList();
            var eye = Camera.Main?.Transform;
            if (eye == null) return;
            if (lookBack && hunters.Count > 0)
            {
                if (runner.GetComponent<StoryCamera>() is { Enabled: true } follow) follow.Enabled = false;
                var nearest = hunters.MinBy(c => Vector3.Distance(c.Transform.Position, runner.Position))!;
                // From a few metres ahead of it on its way to the runner.
                var at = nearest.Transform.Position;
                var way = (runner.Position - at) with { Y = 0f };
                eye.Position = at + (way.LengthSquared() > 1e-4f ? Vector3.Normalize(way) : Vector3.UnitZ) * 6f + new Vector3(1.2f, 2.2f, 0f);
                eye.LookAt(at + Vector3.UnitY);
                near ??= GameTime.Time;
            }
            // One hunting the runner, near it and in the camera's view.
            else if (hunters.Any(c => Vector3.Distance(c.Transform.Position, runner.Position) < 9f
                && Vector3.Dot(eye.Forward, Vector3.Normalize(c.Transform.Position - eye.Position)) > 0.75f))
                near ??= GameTime.Time;
            // A moment after, so the capture shows them closing in.
            if (near == null || GameTime.Time - near < 0.6f) return;
            Screenshot.Capture(path);
            Application.Quit();
        }
        using (new PrivateDisplay(width, height))
        using (engine.AddPhaseHandler(EnginePhase.Draw, 300, Step))
        {
            Assert.Equal(0, ScriptedWindow.Host(engine, width, height));
        }
        Assert.True(File.Exists(path), $"no creature came near the runner in {name}");
    }
}
