/*
 * Tests small scene helpers against a freshly started engine: persistent singletons, rotating
 * objects, a disable timer, the core objects, and two scene loaders. Nothing moves until the test
 * steps the engine, so each one sets up its objects, runs a known number of frames and then looks
 * at the result. Tests that change scenes start from WithTwoScenes; the others need only a fresh
 * engine.
 */
using Racer.Game.Core;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

public sealed class SceneUtilityTests
{
    /// <summary>
    /// An empty subclass is enough, since the behaviour under test comes from the base class.
    /// </summary>
    private sealed class Flash : PersistantSingleton<Flash>;

    /// <summary>
    /// Boots scene A, so that loading index 1 is a real change of scene. The builders do nothing,
    /// which leaves only the objects a test makes itself.
    /// </summary>
    private static Engine WithTwoScenes()
    {
        var engine = Engine.StartFresh();
        engine.Scenes.Register(0, "A", _ => { });
        engine.Scenes.Register(1, "B", _ => { });
        engine.Scenes.Boot(0);
        return engine;
    }

    /// <summary>
    /// The singleton sits on a child, and its root must outlive the load too, or the child would go
    /// with it. The second copy loses its component and is renamed within the first step, and is
    /// gone after the load.
    /// </summary>
    [Fact]
    public void A_persistent_singleton_keeps_its_first_copy_across_scene_loads()
    {
        var engine = WithTwoScenes();
        var root = new GameObject("Menus");
        var child = new GameObject("Flash");
        child.Transform.SetParent(root.Transform);
        var first = child.AddComponent<Flash>();
        var later = new GameObject("Flash copy");
        later.AddComponent<Flash>();
        engine.Step(0.1);

        Assert.Equal("Flash copy(ToBeDeleted)", later.Name);
        Assert.Null(later.GetComponent<Flash>());
        engine.Scenes.Load(1);
        engine.Step(0.1);
        Assert.False(root.IsDestroyed);
        Assert.True(later.IsDestroyed);
        Assert.Same(first, Flash.Instance);
    }

    [Fact]
    public void A_persistent_singleton_is_made_when_none_exists()
    {
        Engine.StartFresh();
        // HasInstance has to be asked first, because reading Instance makes the object.
        Assert.False(Flash.HasInstance);
        Assert.Equal("Flash", Flash.Instance.GameObject.Name);
        Assert.Same(Flash.Instance, Flash.Instance);
    }

    [Fact]
    public void A_rotated_object_follows_the_pointer_sideways_about_the_camera_up_axis()
    {
        var engine = Engine.StartFresh();
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var hero = new GameObject("Hero").AddComponent<RotateObject>();
        var input = InputSystem.Current;
        // The first step only takes the pointer's starting place: the jump to (100, 50) must not
        // turn the object.
        input.InjectPointerPosition(new Vector2(100f, 50f));
        engine.Step(0.02);
        Assert.Equal(0f, EulerMath.Wrap360(hero.Transform.EulerAngles.Y), 3);

        // The pointer moves 20 to the right and 40 in Y. The yaw goes from 0 to -3 degrees, which
        // wraps to 357.
        input.InjectPointerPosition(new Vector2(120f, 90f));
        engine.Step(0.02);
        Assert.Equal(357f, EulerMath.Wrap360(hero.Transform.EulerAngles.Y), 3);
        // With the pointer at rest the angle stays, so the turn follows movement and not position.
        engine.Step(0.02);
        Assert.Equal(357f, EulerMath.Wrap360(hero.Transform.EulerAngles.Y), 3);
    }

    [Fact]
    public void A_rotator_turns_backwards_about_its_axis()
    {
        var engine = Engine.StartFresh();
        var spinner = new GameObject("Coin").AddComponent<Rotator>();
        engine.RunFrames(1, 0.1);
        // One frame of 0.1 seconds turns it by -20 degrees, wrapped to 340.
        Assert.Equal(340f, EulerMath.Wrap360(spinner.Transform.EulerAngles.Y), 3);
    }

    [Fact]
    public void A_disable_timer_deactivates_its_object_after_the_delay()
    {
        var engine = Engine.StartFresh();
        GameObject go;
        // The delay is set inside the construction scope, before any frame runs.
        using (GameObject.Construct())
        {
            go = new GameObject("Banner");
            go.AddComponent<DisableTimer>().disableDelay = 0.5f;
        }
        // Four frames make 0.4 seconds, short of the 0.5 delay, and six make 0.6, past it. The
        // check avoids 0.5 itself, where rounding could decide.
        engine.RunFrames(4, 0.1);
        Assert.True(go.ActiveSelf);
        engine.RunFrames(2, 0.1);
        Assert.False(go.GetActive());
    }

    [Fact]
    public void The_core_objects_are_made_once_and_survive_scene_loads()
    {
        var engine = WithTwoScenes();
        GameCoreBoot.CreatePersistentObjects();
        engine.Scenes.Load(1);
        engine.Step(0.1);

        Assert.NotNull(GameModeManager.Instance);
        Assert.NotNull(GameModeManager.Instance.getGameModeData(PlayMode.PlayTutorialSecondRace));
        Assert.NotNull(ReferencedAssetsManager.Instance);
        // 0x2A00 has bits 9, 11 and 13 set.
        Assert.Equal(0x2A00, MaskHandler.GetMaskGround());
    }
    [Fact]
    public void The_level_scene_is_built_on_top_of_the_open_scene_with_the_main_camera_switched_off()
    {
        var engine = WithTwoScenes();
        // The scene must be registered under the name the loader asks for. Its one object shows
        // later that the scene was really built.
        engine.Scenes.Register(2, LoadSceneAdditive.LEVEL_SCENE_NAME, _ => new GameObject("Level Ground"));
        var camera = new GameObject("Main Camera") { Tag = Racer.Platform.Rendering.Camera.MainCameraTag };
        camera.AddComponent<Racer.Platform.Rendering.Camera>();
        var loader = new GameObject("Loader").AddComponent<LoadSceneAdditive>();
        // The load is spread over frames, so its operation is checked only after eight of them.
        // Scene A stays active, and the loader is not destroyed.
        engine.RunFrames(8, 0.05f);

        Assert.True(loader.Operation!.IsDone);
        Assert.False(camera.ActiveSelf);
        Assert.False(loader.IsDestroyed);
        Assert.NotNull(GameObject.Find("Level Ground"));
        Assert.Equal("A", engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Both scenes load and are remembered in m_currentScene, but UnloadScene clears it only for
    /// the test map; after "B" it is still set. A name that was not registered gives null from
    /// LoadScene.
    /// </summary>
    [Theory]
    [InlineData(ReferencedAssetsManager.TEST_MAP_SCENE_NAME, true)]
    [InlineData("B", false)]
    public void The_developer_scene_is_remembered_once_loaded_and_only_the_test_map_is_let_go(string scene, bool forgotten)
    {
        var engine = WithTwoScenes();
        engine.Scenes.Register(3, ReferencedAssetsManager.TEST_MAP_SCENE_NAME, _ => { });
        var manager = new GameObject("Assets").AddComponent<ReferencedAssetsManager>();

        Assert.NotNull(manager.LoadScene(scene));
        engine.RunFrames(8, 0.05f);
        Assert.Equal(scene, manager.m_currentScene?.Name);

        manager.UnloadScene();
        Assert.Equal(forgotten, manager.m_currentScene == null);
        Assert.Null(manager.LoadScene("No Such Scene"));
    }
}
