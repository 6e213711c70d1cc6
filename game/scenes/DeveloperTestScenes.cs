using Racer.Game.Core;
using Racer.Game.TestScenes;
using Racer.Game.Track;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The developers' test scenes, reached only with <c>--scene N</c>: the card-effect preview, the
/// tutorial-event tester and the demonstration props.
/// </summary>
public static class DeveloperTestScenes
{
    public const int CardEffectPreview = 50;
    public const int TutorialEventTester = 51;
    public const int DemoProps = 52;

    public static void Register(Racer.Platform.Scenes.SceneDirector scenes)
    {
        scenes.Register(CardEffectPreview, "Card Effect Preview", _ => BuildCardEffectPreview());
        scenes.Register(TutorialEventTester, "Tutorial Event Tester", _ => BuildTutorialEventTester());
        scenes.Register(DemoProps, "Demo Props", _ => BuildDemoProps());
    }

    private static Camera SceneCamera(Vector3 position, Vector3 lookAt, Color background)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        new GameObject("Sun").AddComponent<Light>().Intensity = 1.1f;
        return camera;
    }

    private static GameObject Shape(string name, PrimitiveShape shape, Color color, Vector3 scale)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = new Material(color);
        go.Transform.LocalScale = scale;
        return go;
    }

    private static void Caption(string key)
    {
        var canvas = UiFactory.Canvas("Test Scene Caption", 10);
        var text = UiFactory.Text(canvas.Transform, "Caption", MenuLayout.Text(key), new Vector2(0, 470), new Vector2(1800, 70), 36);
        text.Color = Color.White;
    }

    /// <summary>A runner stand-in on an endless road; F1 plays Sprint's look, F2 slides.</summary>
    public static VFX_TestScene BuildCardEffectPreview()
    {
        var camera = SceneCamera(new Vector3(0f, 3f, -6f), new Vector3(0f, 1f, 0f), new Color(0.45f, 0.62f, 0.82f));
        var runner = Shape("Runner", PrimitiveShape.Capsule, new Color(0.85f, 0.4f, 0.3f), Vector3.One);
        runner.Tag = "Player";
        runner.Transform.Position = new Vector3(0f, 1f, 0f);
        var follow = camera.GameObject.AddComponent<CameraFollow>();
        follow.target = runner.Transform;

        var preview = new GameObject("Card Effect Preview").AddComponent<VFX_TestScene>();
        preview.roadChunkToSpawn = new Prefab("Road Piece", () =>
        {
            var road = Shape("Road Piece", PrimitiveShape.Box, new Color(0.35f, 0.33f, 0.3f), new Vector3(6f, 0.2f, preview.roadChunkLength - 0.4f));
            var stripe = Shape("Stripe", PrimitiveShape.Box, new Color(0.95f, 0.9f, 0.6f), new Vector3(0.05f, 1.2f, 0.4f));
            stripe.Transform.SetParent(road.Transform, false);
            return road;
        });
        preview.vfxToSpawn = new Prefab("Sprint Look", () =>
        {
            var glow = Shape("Sprint Look", PrimitiveShape.Sphere, new Color(0.5f, 0.9f, 1f, 0.5f), new Vector3(1.6f));
            glow.AddComponent<Racer.Game.Runner.Effects.VFX_Sprint>();
            return glow;
        });
        Caption("TEST_SCENE_CARD_EFFECTS");
        return preview;
    }

    /// <summary>The tutorial race's director, robot and hand over an empty stage, with a button per tutorial event.</summary>
    public static TestTutoEvent BuildTutorialEventTester()
    {
        SceneCamera(new Vector3(0f, 2f, -6f), Vector3.Zero, new Color(0.16f, 0.2f, 0.3f));
        GameManager.Instance.setPlayMode(PlayMode.PlayTutorialFirstRace);
        var map = LevelManager.Instance.getLevelData()?.getTutorialMap(TutorialMode.Phase_1);
        var director = TutorialRaceScene.Build(map);
        var tester = new GameObject("Tutorial Event Tester").AddComponent<TestTutoEvent>();
        tester.tutorialManger = director;

        var canvas = UiFactory.Canvas("Tutorial Events", TutorialRaceScene.SortingOrder + 10);
        var events = Enum.GetValues<TutorialEvent>().Where(e => e != TutorialEvent.COUNT).ToArray();
        for (var i = 0; i < events.Length; i++)
        {
            var index = (int)events[i];
            var position = new Vector2(560 + i / 20 * 170, 430 - i % 20 * 46);
            var button = UiFactory.Button(canvas.Transform, events[i].ToString(), events[i].ToString(), position, new Vector2(160, 40), new Color(0.22f, 0.3f, 0.5f));
            if (button.GetComponentInChildren<Text>() is { } label) label.FontSize = 16;
            button.OnClick.AddPersistentListener(() => tester.OnEventChosen(index));
        }
        return tester;
    }

    /// <summary>A ball that follows the cursor and leaves echoes, and a gun that fires a bullet on Space.</summary>
    public static void BuildDemoProps()
    {
        SceneCamera(new Vector3(0f, 0f, -10f), Vector3.Zero, new Color(0.1f, 0.1f, 0.16f));
        var ball = Shape("Cursor Ball", PrimitiveShape.Sphere, new Color(1f, 0.7f, 0.2f), new Vector3(0.6f));
        ball.AddComponent<SC_FollowCursor_02>();
        var echo = ball.AddComponent<SC_EchoEffect_01>();
        echo.startTimeBtwSpawns = 0.05f;
        echo.echo = new Prefab("Echo", () => Shape("Echo", PrimitiveShape.Sphere, new Color(1f, 0.7f, 0.2f, 0.35f), new Vector3(0.4f)));

        var gun = Shape("Gun", PrimitiveShape.Box, new Color(0.5f, 0.55f, 0.6f), new Vector3(0.6f, 0.6f, 1.2f));
        gun.Transform.Position = new Vector3(-5f, -3f, 0f);
        gun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var fire = gun.AddComponent<BulletFire>();
        fire.bullet = new Prefab("Bullet", () =>
        {
            var b = Shape("Bullet", PrimitiveShape.Sphere, new Color(1f, 0.3f, 0.3f), new Vector3(0.25f));
            b.AddComponent<BulletScript>().speed = 8f;
            b.AddComponent<BulletDestroy>();
            return b;
        });
        Caption("TEST_SCENE_DEMO_PROPS");
    }
}
