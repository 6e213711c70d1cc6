using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.TestScenes;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Tutorial;

/// <summary>The developers' test scenes, each started by its index as <c>--scene N</c> does.</summary>
[Collection(GameCollection.Name)]
public sealed class TestScenesTests
{
    private const double Frame = 1.0 / 30.0;

    private static Engine Boot(int index)
    {
        var engine = Players.Start();
        Players.Load();
        DeveloperTestScenes.Register(engine.Scenes);
        engine.Scenes.Boot(index);
        engine.RunFrames(3, Frame);
        return engine;
    }

    [Theory]
    [InlineData(DeveloperTestScenes.CardEffectPreview)]
    [InlineData(DeveloperTestScenes.TutorialEventTester)]
    [InlineData(DeveloperTestScenes.DemoProps)]
    public void Each_test_scene_starts_and_runs_without_an_error(int index)
    {
        using var log = new LogCapture();
        var engine = Boot(index);
        engine.RunSeconds(2, Frame);
        Assert.Equal(index, engine.Scenes.ActiveScene.BuildIndex);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_card_preview_plays_a_visual_with_no_runner_to_own_it_and_it_goes_after_the_cards_time_while_the_road_keeps_up()
    {
        var engine = Boot(DeveloperTestScenes.CardEffectPreview);
        var preview = EngineObject.FindObjectOfType<VFX_TestScene>()!;
        preview.PlayCard();
        var shown = preview._objectSpawned!;
        Assert.Same(preview.character, shown.Transform.Parent);
        engine.RunSeconds(preview.duration + 0.2, Frame);
        Assert.True(shown.IsDestroyed);

        // The runner outruns the first pieces: the road is laid ahead and the oldest pieces go.
        engine.RunSeconds(10, Frame);
        Assert.Equal(preview.baseRoadChunkAmount, preview._roadChunks.Count);
        Assert.True(preview._roadChunks.Last().Transform.Position.Z > preview.character!.Position.Z);
    }

    [Fact]
    public void The_gun_fires_its_twenty_bullets_then_nothing_until_one_comes_back()
    {
        var engine = Boot(DeveloperTestScenes.DemoProps);
        var gun = EngineObject.FindObjectOfType<BulletFire>()!;
        var fired = Enumerable.Range(0, gun.pooledAmount + 1).Select(_ => gun.Fire()).ToList();
        Assert.All(fired.Take(gun.pooledAmount), Assert.NotNull);
        Assert.Null(fired[^1]);
        engine.RunSeconds(2.1, Frame);
        Assert.NotNull(gun.Fire());
    }

    [Fact]
    public void The_tutorial_event_tester_sends_a_chosen_event_to_the_director_and_ignores_the_end_marker()
    {
        var engine = Boot(DeveloperTestScenes.TutorialEventTester);
        var tester = EngineObject.FindObjectOfType<TestTutoEvent>()!;
        var director = tester.tutorialManger!;
        Assert.Contains(nameof(TutorialEvent.COUNT), tester.enumEventEntries);
        tester.OnEventChosen((int)TutorialEvent.COUNT);
        tester.OnEventChosen((int)TutorialEvent.Spawn_bot);
        tester.OnEventChosen((int)TutorialEvent.Jump);
        engine.RunFrames(1, Frame);
        Assert.Equal(MenuLayout.Text("TUTORIAL_JUMP"), director.instructionText!.Value);
        Assert.True(director.instructionText.GameObject.ActiveInHierarchy);
    }
}
