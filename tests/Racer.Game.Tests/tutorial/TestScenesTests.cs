/*
 * Boots the developers' test scenes one at a time and checks what each scene's main component does
 * as frames run. Most tests go through Boot, which starts an engine, registers the scenes and
 * opens one by index; the test then finds the component by type, calls its methods or injects
 * keys, advances the engine and reads the component's fields. The turn guide needs no scene: its
 * test builds two transforms by hand and reads the lines the guide returns. Time moves only when a
 * test runs frames, so each wait is an exact number of steps of Frame.
 */
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.TestScenes;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Tutorial;

/// <summary>The developers' test scenes, each started by its index as <c>--scene N</c> does.</summary>
public sealed class TestScenesTests
{
    /// <summary>
    /// Step in seconds handed to each run of the engine; a wait of two seconds is about sixty
    /// frames.
    /// </summary>
    private const double Frame = 1.0 / 30.0;

    /// <summary>
    /// The scenes have to be registered before Boot(index), which picks one of them by number. The
    /// three frames let the scene come up before a test looks for its objects.
    /// </summary>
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
    [InlineData(DeveloperTestScenes.CharacterShaders)]
    [InlineData(DeveloperTestScenes.MapList)]
    [InlineData(DeveloperTestScenes.TestRunner)]
    [InlineData(DeveloperTestScenes.Destruction)]
    [InlineData(DeveloperTestScenes.Fireworks)]
    [InlineData(DeveloperTestScenes.TurnGuide)]
    public void Each_test_scene_starts_and_runs_without_an_error(int index)
    {
        // Opened before the scene boots, so that a line logged while it loads fails the test just
        // as one logged in the two seconds after does.
        using var log = new LogCapture();
        var engine = Boot(index);
        engine.RunSeconds(2, Frame);
        // Still the same index after two seconds: the scene has not handed over to another one.
        Assert.Equal(index, engine.Scenes.ActiveScene.BuildIndex);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_card_preview_plays_a_visual_with_no_runner_to_own_it_and_it_goes_after_the_cards_time_while_the_road_keeps_up()
    {
        var engine = Boot(DeveloperTestScenes.CardEffectPreview);
        var preview = EngineObject.FindObjectOfType<VFX_TestScene>()!;
        preview.PlayCard();
        // The reference is kept because the visual is asked about again after its time is over,
        // when only IsDestroyed is of interest.
        var shown = preview._objectSpawned!;
        Assert.Same(preview.character, shown.Transform.Parent);
        // The extra 0.2 s is six frames of slack past the card's duration.
        engine.RunSeconds(preview.duration + 0.2, Frame);
        Assert.True(shown.IsDestroyed);

        // The runner outruns the first pieces: the road is laid ahead and the oldest pieces go.
        engine.RunSeconds(10, Frame);
        // The count equals the starting amount even after ten seconds of running, so each new
        // piece must have been matched by the removal of an old one.
        Assert.Equal(preview.baseRoadChunkAmount, preview._roadChunks.Count);
        Assert.True(preview._roadChunks.Last().Transform.Position.Z > preview.character!.Position.Z);
    }

    [Fact]
    public void The_gun_fires_its_twenty_bullets_then_nothing_until_one_comes_back()
    {
        var engine = Boot(DeveloperTestScenes.DemoProps);
        var gun = EngineObject.FindObjectOfType<BulletFire>()!;
        // One shot more than the pool holds. ToList makes the calls happen here and once only;
        // left lazy, the two assertions below would each fire the gun again.
        var fired = Enumerable.Range(0, gun.pooledAmount + 1).Select(_ => gun.Fire()).ToList();
        Assert.All(fired.Take(gun.pooledAmount), Assert.NotNull);
        Assert.Null(fired[^1]);
        // No frame has run since the first shot, so the bullets are all still out; 2.1 s, or 63
        // frames, is long enough for at least one to return to the pool.
        engine.RunSeconds(2.1, Frame);
        Assert.NotNull(gun.Fire());
    }

    [Fact]
    public void The_tutorial_event_tester_sends_a_chosen_event_to_the_director_and_ignores_the_end_marker()
    {
        var engine = Boot(DeveloperTestScenes.TutorialEventTester);
        var tester = EngineObject.FindObjectOfType<TestTutoEvent>()!;
        var director = tester.tutorialManger!;
        // The end marker is listed among the entries like a real event, so it can be chosen and
        // has to be ignored on the way to the director.
        Assert.Contains(nameof(TutorialEvent.COUNT), tester.enumEventEntries);
        tester.OnEventChosen((int)TutorialEvent.COUNT);
        tester.OnEventChosen((int)TutorialEvent.Spawn_bot);
        // Jump is sent last on purpose: its text on the director shows that neither the end marker
        // nor the bot event before it stopped later choices from getting through.
        tester.OnEventChosen((int)TutorialEvent.Jump);
        engine.RunFrames(1, Frame);
        Assert.Equal(MenuLayout.Text("TUTORIAL_JUMP"), director.instructionText!.Value);
        Assert.True(director.instructionText.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_shader_comparison_switches_sets_on_space_and_the_camera_visits_the_next_character_on_enter()
    {
        var engine = Boot(DeveloperTestScenes.CharacterShaders);
        var test = EngineObject.FindObjectOfType<CharacterShadersTestScene>()!;
        // The starting state is checked first, since the check after the key press would prove
        // nothing if the new set were already showing.
        Assert.True(test.originalCharacters.All(c => c.ActiveSelf) && test.newCharacters.All(c => !c.ActiveSelf));
        var input = Racer.Platform.Input.InputSystem.Current;
        // Both keys go in before any frame runs, so the two actions are handled within the same
        // three frames and must not get in each other's way.
        input.InjectKeyPress(Racer.Platform.Input.Key.Space);
        input.InjectKeyPress(Racer.Platform.Input.Key.Enter);
        engine.RunFrames(3, Frame);
        Assert.True(test.originalCharacters.All(c => !c.ActiveSelf) && test.newCharacters.All(c => c.ActiveSelf));
        Assert.Equal(1, test.currentSelectedCh);
        // One press moves the selection from the first character to index 1, and the camera has to
        // stand at that character's X to three decimals.
        Assert.Equal(test.characters[1].Position.X, test.freeLook!.Transform.Position.X, 3);
    }

    [Fact]
    public void The_map_list_names_every_race_map_and_refuses_a_choice_beyond_it()
    {
        Boot(DeveloperTestScenes.MapList);
        var list = EngineObject.FindObjectOfType<TestLevelData>()!;
        // Compared as sequences: the entries must follow the order of the level data, since a
        // choice is an index into them.
        Assert.Equal(Racer.Game.Core.LevelManager.Instance.getLevelData()!.MultiplayerList.Select(m => m.editorMapName), list.entries);
        // Both sides are sorted because the order in which the search returns buttons does not
        // matter here, only that there is one for each entry.
        Assert.Equal(list.entries.Order(), EngineObject.FindObjectsOfType<Racer.Platform.Ui.Button>().Select(b => b.GameObject.Name).Order());
        // The last valid index comes first, then one past the end and one before the start.
        // m_index is read after the refusals to show that they left the accepted choice in place.
        Assert.True(list.OnMapChosen(list.entries.Count - 1));
        Assert.False(list.OnMapChosen(list.entries.Count));
        Assert.False(list.OnMapChosen(-1));
        Assert.Equal(list.entries.Count - 1, list.m_index);
    }

    [Fact]
    public void The_test_runner_moves_with_the_arrows_and_the_broken_block_comes_back_after_its_delay()
    {
        var engine = Boot(DeveloperTestScenes.TestRunner);
        var runner = EngineObject.FindObjectOfType<TestPlayerControl>()!;
        var start = runner.Transform.Position;
        var input = Racer.Platform.Input.InputSystem.Current;
        // The key stays down until it is released below, so the runner moves for the whole second.
        input.InjectKeyDown(Racer.Platform.Input.Key.UpArrow);
        engine.RunSeconds(1, Frame);
        input.InjectKeyUp(Racer.Platform.Input.Key.UpArrow);
        engine.RunFrames(2, Frame);
        // A fifth either way allows for starting, stopping and whole frames: a speed of 10 would
        // accept 8 to 12 units along Z.
        Assert.InRange(runner.Transform.Position.Z - start.Z, runner.speed * 0.8f, runner.speed * 1.2f);
        Assert.Equal(start.X, runner.Transform.Position.X, 3);

        // The second half starts over with a new engine and the destruction scene; nothing from
        // the runner's scene is used after this.
        engine = Boot(DeveloperTestScenes.Destruction);
        var block = EngineObject.FindObjectOfType<TestDesctuctible>()!;
        // ToList takes the positions now. A lazy query would read the pieces again at each
        // comparison and only ever compare them with themselves.
        var rest = block.fracturedObject!.Transform.Children.Select(c => c.Position).ToList();
        engine.RunSeconds(1.2, Frame);
        Assert.True(block.IsExploded);
        Assert.NotEqual(rest, block.fracturedObject.Transform.Children.Select(c => c.Position).ToList());
        // The block broke somewhere within the 1.2 s already run, so a full resetDelay counted
        // from here ends after the reset is due.
        engine.RunSeconds(block.resetDelay, Frame);
        Assert.False(block.IsExploded);
        Assert.Equal(rest, block.fracturedObject.Transform.Children.Select(c => c.Position).ToList());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_turn_guide_draws_the_path_its_side_and_the_lines_two_units_either_side(bool right)
    {
        // A bare engine is enough, because Lines works from the two transforms and the side and no
        // frame has to run.
        Fresh.Start();
        var entrance = new GameObject("Entrance").Transform;
        var point = new GameObject("Point").Transform;
        point.Position = new Vector3(0f, 0f, 10f);
        var guide = entrance.GameObject.AddComponent<TurnDistanceFromTileEntranceTester>();
        (guide.entrance, guide.testPosition, guide.right) = (entrance, point, right);
        var lines = guide.Lines();
        var side = right ? 1f : -1f;
        // The order counts too: the path, the side marker, the line on the chosen side, then the
        // one opposite. For a right turn side is 1, so the marker ends at X 1 and the lines run at
        // X 2 and then X -2, from Z 0 to Z 10; for a left turn the signs swap.
        Assert.Equal([(Vector3.Zero, point.Position), (Vector3.Zero, new Vector3(side, 0f, 0f)),
            (new Vector3(2f * side, 0f, 0f), new Vector3(2f * side, 0f, 10f)), (new Vector3(-2f * side, 0f, 0f), new Vector3(-2f * side, 0f, 10f))], lines);
    }
}
