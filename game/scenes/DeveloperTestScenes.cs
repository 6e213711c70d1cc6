/*
 * Builds small stand-alone scenes for trying out single features, mostly from primitive shapes
 * instead of game assets. Register ties each scene number to a builder, and the scene director
 * calls that builder when the scene is opened. The builders share SceneCamera, Shape, Floor and
 * Caption, then add the component under test and set its fields before starting anything that
 * reads them. Most return that component, which Register ignores but a direct caller can use. The
 * level preview depends on a second entry, Level, which is registered under the name its loader
 * uses.
 */
using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Game.TestScenes;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The developers' test scenes, reached only with <c>--scene N</c>: the card-effect preview, the
/// tutorial-event tester, the demonstration props, the shader comparison, the map list, the test
/// runner, the destruction and fireworks tests, the turn guide, the level preview, which lays the
/// scene named "Level" (a race map's track, without a race) over its own, and the audio meters.
/// </summary>
public static class DeveloperTestScenes
{
    /// <summary>
    /// These numbers are the registration keys and the values given to --scene, so they must stay
    /// distinct from one another.
    /// </summary>
    public const int CardEffectPreview = 50;
    public const int TutorialEventTester = 51;
    public const int DemoProps = 52;
    public const int CharacterShaders = 53;
    public const int MapList = 54;
    public const int TestRunner = 55;
    public const int Destruction = 56;
    public const int Fireworks = 57;
    public const int TurnGuide = 58;
    public const int LevelPreview = 59;
    public const int Level = 49;
    public const int AudioMeters = 48;

    /// <summary>
    /// Passes lambdas rather than built scenes, so the objects are created only when a lambda runs.
    /// The argument is ignored because the builders create their objects directly.
    /// </summary>
    public static void Register(Racer.Platform.Scenes.SceneDirector scenes)
    {
        scenes.Register(CardEffectPreview, "Card Effect Preview", _ => BuildCardEffectPreview());
        scenes.Register(TutorialEventTester, "Tutorial Event Tester", _ => BuildTutorialEventTester());
        scenes.Register(DemoProps, "Demo Props", _ => BuildDemoProps());
        scenes.Register(CharacterShaders, "Character Shaders", _ => BuildCharacterShaders());
        scenes.Register(MapList, "Map List", _ => BuildMapList());
        scenes.Register(TestRunner, "Test Runner", _ => BuildTestRunner());
        scenes.Register(Destruction, "Destruction Test", _ => BuildDestruction());
        scenes.Register(Fireworks, "Fireworks Test", _ => BuildFireworks());
        scenes.Register(TurnGuide, "Turn Guide", _ => BuildTurnGuide());
        scenes.Register(LevelPreview, "Level Preview", _ => BuildLevelPreview());
        // The name must be LoadSceneAdditive's own constant, as that is what links the level
        // preview to this scene.
        scenes.Register(Level, LoadSceneAdditive.LEVEL_SCENE_NAME, _ => BuildLevel());
        scenes.Register(AudioMeters, "Audio Meters", _ => BuildAudioMeters());
    }

    /// <summary>
    /// Also adds the scene's light, so a builder needs just this one call to have something
    /// visible. The camera is returned for callers that attach a follower or other components to
    /// it.
    /// </summary>
    private static Camera SceneCamera(Vector3 position, Vector3 lookAt, Color background)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        go.Transform.Position = position;
        // Must come after the position is set, since the direction is worked out from where the
        // camera stands.
        go.Transform.LookAt(lookAt);
        new GameObject("Sun").AddComponent<Light>().Intensity = 1.1f;
        return camera;
    }

    /// <summary>
    /// Makes a new material for each shape, so recolouring one leaves the others alone. The shape
    /// has no parent and stays at the origin until the caller places it.
    /// </summary>
    private static GameObject Shape(string name, PrimitiveShape shape, Color color, Vector3 scale)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = new Material(color);
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// Takes a text key, not the text itself. Sorting order 10 puts the caption above the map list
    /// and audio canvases, which use 5.
    /// </summary>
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
        // The lambda runs for each spawned piece and reads roadChunkLength at that moment. Taking
        // 0.4 off leaves a visible seam between pieces: a chunk length of 10 gives a box 9.6 long.
        preview.roadChunkToSpawn = new Prefab("Road Piece", () =>
        {
            var road = Shape("Road Piece", PrimitiveShape.Box, new Color(0.35f, 0.33f, 0.3f), new Vector3(6f, 0.2f, preview.roadChunkLength - 0.4f));
            var stripe = Shape("Stripe", PrimitiveShape.Box, new Color(0.95f, 0.9f, 0.6f), new Vector3(0.05f, 1.2f, 0.4f));
            // Passing false keeps the stripe's local scale, so it is multiplied by the road's:
            // 0.05 × 6 makes it 0.3 wide and 1.2 × 0.2 makes it 0.24 tall, just enough to stand
            // 0.02 proud of the road. Its length is 0.4 of the piece.
            stripe.Transform.SetParent(road.Transform, false);
            return road;
        });
        // The effect component is part of the prefab, so each spawned glow carries its own.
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
        // Changes the shared GameManager, so the tutorial play mode stays set after this method
        // returns. It is set before the tutorial race is built.
        GameManager.Instance.setPlayMode(PlayMode.PlayTutorialFirstRace);
        // May be null when there is no level data; the null is passed on to the tutorial builder.
        var map = LevelManager.Instance.getLevelData()?.getTutorialMap(TutorialMode.Phase_1);
        var director = TutorialRaceScene.Build(map);
        var tester = new GameObject("Tutorial Event Tester").AddComponent<TestTutoEvent>();
        tester.tutorialManger = director;

        // Placed 10 above the tutorial's own sorting order so that the event buttons are drawn
        // over it.
        var canvas = UiFactory.Canvas("Tutorial Events", TutorialRaceScene.SortingOrder + 10);
        // COUNT is left out so that it gets no button.
        var events = Enum.GetValues<TutorialEvent>().Where(e => e != TutorialEvent.COUNT).ToArray();
        for (var i = 0; i < events.Length; i++)
        {
            // This is the enum's value, not the position in the array, and the two can differ.
            // Being declared inside the loop, it gives each button's lambda its own copy.
            var index = (int)events[i];
            // Integer division fills columns of 20 from the top down. For i = 23 that is column 1,
            // row 3, which gives x = 730 and y = 292.
            var position = new Vector2(560 + i / 20 * 170, 430 - i % 20 * 46);
            var button = UiFactory.Button(canvas.Transform, events[i].ToString(), events[i].ToString(), position, new Vector2(160, 40), new Color(0.22f, 0.3f, 0.5f));
            // A smaller font so that long event names have a better chance of fitting a button 160
            // wide.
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
        // Each echo is a new sphere, smaller than the ball (0.4 against 0.6) and mostly
        // transparent, so the trail reads as fading copies.
        echo.echo = new Prefab("Echo", () => Shape("Echo", PrimitiveShape.Sphere, new Color(1f, 0.7f, 0.2f, 0.35f), new Vector3(0.4f)));

        var gun = Shape("Gun", PrimitiveShape.Box, new Color(0.5f, 0.55f, 0.6f), new Vector3(0.6f, 0.6f, 1.2f));
        gun.Transform.Position = new Vector3(-5f, -3f, 0f);
        // A quarter turn about Y swings the gun's long Z side round to positive X, so from x = -5
        // it points across the view.
        gun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var fire = gun.AddComponent<BulletFire>();
        // Each shot builds a new sphere with its own movement and destroy components, so bullets
        // do not share state.
        fire.bullet = new Prefab("Bullet", () =>
        {
            var b = Shape("Bullet", PrimitiveShape.Sphere, new Color(1f, 0.3f, 0.3f), new Vector3(0.25f));
            b.AddComponent<BulletScript>().speed = 8f;
            b.AddComponent<BulletDestroy>();
            return b;
        });
        Caption("TEST_SCENE_DEMO_PROPS");
    }

    private static GameObject Floor(Color color)
    {
        var floor = Shape("Floor", PrimitiveShape.Box, color, new Vector3(30f, 0.2f, 30f));
        // The box is 0.2 thick, so lowering its centre by 0.1 puts the top surface at exactly y =
        // 0, the height the other objects are placed against.
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        return floor;
    }

    /// <summary>Two sets of three stand-in characters, one lit plainly and one glowing, with a wall behind them.</summary>
    public static CharacterShadersTestScene BuildCharacterShaders()
    {
        var camera = SceneCamera(new Vector3(0f, 1.6f, -4f), new Vector3(0f, 1f, 0f), new Color(0.2f, 0.22f, 0.28f));
        Floor(new Color(0.3f, 0.32f, 0.36f));
        var test = new GameObject("Character Shaders").AddComponent<CharacterShadersTestScene>();
        test.freeLook = camera;
        Color[] looks = [new(0.85f, 0.45f, 0.35f), new(0.35f, 0.6f, 0.9f), new(0.5f, 0.8f, 0.4f)];
        for (var i = 0; i < looks.Length; i++)
        {
            // The spot is an empty parent at floor level. Both versions of a character hang from
            // it at the same place, so turning the spot turns them together.
            var spot = new GameObject($"Character {i + 1}").Transform;
            // Subtracting 1 centres the row of three: x is -2.5, 0 and 2.5. A fourth look would
            // need a different offset to stay centred.
            spot.Position = new Vector3((i - 1) * 2.5f, 0f, 0f);
            test.characters.Add(spot);
            var original = Shape("Original", PrimitiveShape.Capsule, looks[i], new Vector3(0.8f, 1f, 0.8f));
            original.Transform.SetParent(spot, false);
            original.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var glowing = Shape("New", PrimitiveShape.Capsule, looks[i], new Vector3(0.8f, 1f, 0.8f));
            // Replaces the material that Shape assigned with one that also emits 60% of the base
            // colour, for example 0.85 red gives 0.51. The base colour stays the same, so the glow
            // is the only difference.
            glowing.GetComponent<MeshRenderer>()!.Material = new Material(looks[i]) { EmissionColor = looks[i] * 0.6f };
            glowing.Transform.SetParent(spot, false);
            glowing.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            // The three lists grow together, so index i refers to the same character in all of
            // them.
            test.originalCharacters.Add(original);
            test.newCharacters.Add(glowing);
        }
        // A drag of the pointer turns the characters; a fourth one dissolves over the first seconds.
        foreach (var spot in test.characters) spot.GameObject.AddComponent<RotateObject>();
        // Created after the loops and not added to the test's lists, so it neither turns with the
        // drag nor belongs to either set.
        var dissolving = Shape("Dissolving", PrimitiveShape.Capsule, new Color(0.8f, 0.75f, 0.5f), new Vector3(0.8f, 1f, 0.8f));
        dissolving.Transform.Position = new Vector3(4.5f, 1f, 0f);
        dissolving.AddComponent<Dissolve>().noiseStrength = 0.4f;
        test.wall = Shape("Wall", PrimitiveShape.Box, new Color(0.55f, 0.5f, 0.45f), new Vector3(12f, 5f, 0.3f));
        // Half the height of 5 puts the base on the floor, and z = 2 is beyond the characters as
        // seen from the camera at z = -4.
        test.wall.Transform.Position = new Vector3(0f, 2.5f, 2f);
        Caption("TEST_SCENE_CHARACTER_SHADERS");
        return test;
    }

    /// <summary>The race maps by their editor names, one button each.</summary>
    public static TestLevelData BuildMapList()
    {
        SceneCamera(new Vector3(0f, 2f, -6f), Vector3.Zero, new Color(0.14f, 0.16f, 0.24f));
        var list = new GameObject("Map List").AddComponent<TestLevelData>();
        // Fills the list only when it is empty, so entries that are already present are not added
        // again.
        if (list.entries.Count == 0) list.Fill();
        var canvas = UiFactory.Canvas("Maps", 5);
        for (var i = 0; i < list.entries.Count; i++)
        {
            // A copy for the lambda: capturing i itself would make each button report the loop's
            // final value.
            var index = i;
            // Columns of 16, filled downwards. For i = 17 that is column 1, row 1, which gives x =
            // -320 and y = 328; the lowest row sits at -400.
            var position = new Vector2(-660 + i / 16 * 340, 380 - i % 16 * 52);
            var button = UiFactory.Button(canvas.Transform, list.entries[i], list.entries[i], position, new Vector2(320, 44), new Color(0.22f, 0.3f, 0.5f));
            button.OnClick.AddPersistentListener(() => list.OnMapChosen(index));
        }
        Caption("TEST_SCENE_MAP_LIST");
        return list;
    }

    /// <summary>A runner stand-in on a floor, moved by the arrow keys, with the camera following it.</summary>
    public static TestPlayerControl BuildTestRunner()
    {
        var camera = SceneCamera(new Vector3(0f, 3f, -6f), new Vector3(0f, 1f, 0f), new Color(0.45f, 0.62f, 0.82f));
        Floor(new Color(0.35f, 0.45f, 0.3f));
        var runner = Shape("Test Runner", PrimitiveShape.Capsule, new Color(0.85f, 0.4f, 0.3f), Vector3.One);
        runner.Transform.Position = new Vector3(0f, 1f, 0f);
        // The runner is already in position when the camera is told to follow it.
        camera.GameObject.AddComponent<CameraFollow>().target = runner.Transform;
        camera.GameObject.AddComponent<Racer.Game.Presentation.FPS_Cap>();
        Caption("TEST_SCENE_TEST_RUNNER");
        return runner.AddComponent<TestPlayerControl>();
    }

    /// <summary>A block of 27 pieces that breaks apart at its corner once the scene runs and reassembles after its delay.</summary>
    public static TestDesctuctible BuildDestruction()
    {
        SceneCamera(new Vector3(3f, 3f, -6f), new Vector3(0f, 1f, 0f), new Color(0.2f, 0.2f, 0.26f));
        Floor(new Color(0.3f, 0.3f, 0.32f));
        var block = new GameObject("Fractured Block");
        for (var x = -1; x <= 1; x++)
            for (var y = 0; y <= 2; y++)
                for (var z = -1; z <= 1; z++)
                {
                    // Pieces of 0.48 on a 0.5 grid leave gaps of 0.02, so the block looks
                    // fractured before it breaks. The red and blue shift by 0.1 per step in x and
                    // z to tell neighbours apart.
                    var piece = Shape("Piece", PrimitiveShape.Box, new Color(0.7f + 0.1f * x, 0.55f, 0.4f + 0.1f * z), new Vector3(0.48f));
                    piece.Transform.SetParent(block.Transform, false);
                    // This is a world position, which matches the local one only because the block
                    // stands at the origin. Heights are 0.25, 0.75 and 1.25, so the lowest layer
                    // rests just above the floor.
                    piece.Transform.Position = new Vector3(x * 0.5f, 0.25f + y * 0.5f, z * 0.5f);
                }
        var hit = new GameObject("Hit Position").Transform;
        // Lies just outside the near lower corner piece, 0.15 from its centre. With the radius of
        // 1.6 set below, the opposite corner's centre, about 1.8 away, is out of reach.
        hit.Position = new Vector3(-0.6f, 0.3f, -0.6f);
        var test = block.AddComponent<TestDesctuctible>();
        test.fracturedObject = block;
        test.hitPositionTransform = hit;
        test.hitRadius = 1.6f;
        test.hitForce = 1.2f;
        // The test reads no key: the scene breaks the block itself, a second in.
        test.Invoke(nameof(TestDesctuctible.Explode), 1f);
        Caption("TEST_SCENE_DESTRUCTION");
        return test;
    }

    /// <summary>A tune playing with its level shown as the 8 × 5 grid and its waveform drawn as it plays.</summary>
    public static AudioSpectrumVisualizer BuildAudioMeters()
    {
        SceneCamera(new Vector3(0f, 1f, -10f), Vector3.Zero, new Color(0.05f, 0.06f, 0.1f));
        var canvas = UiFactory.Canvas("Audio Meters", 5);
        MenuCanvasFit.On(canvas);
        var clip = AudioClip.Load("Audio/Music/Sting1");

        var wave = UiFactory.Rect(canvas.Transform, "Waveform", new Vector2(0f, 220f), new Vector2(1500f, 300f));
        wave.GameObject.AddComponent<RawImage>().RaycastTarget = false;
        var source = wave.GameObject.AddComponent<AudioSource>();
        // Playback is left to playClip below, once the waveform has been given its clip.
        source.PlayOnAwake = false;
        source.Loop = true;
        var waveform = wave.GameObject.AddComponent<AudioWaveFormVisualizer>();
        waveform.waveformColor = new Color(0.3f, 0.9f, 0.5f);
        // Must come before playClip, which takes no clip of its own.
        waveform.initialize(clip);
        waveform.playClip();

        // The 8 and 5 are the grid's columns and rows, at 90 by 60 a cell. They have to agree with
        // AudioGrid's constants, which drive the loop below.
        var cells = UiFactory.Rect(canvas.Transform, "Level Grid", new Vector2(0f, -200f), new Vector2(8 * 90f, 5 * 60f));
        for (var i = 0; i < AudioGrid.NUMBER_COLUMNS * AudioGrid.NUMBER_ROWS; i++)
        {
            // The cells are created row by row, from the bottom up. With 8 columns, i = 10 is
            // column 2, row 1, at x = -135 and y = -60.
            var (column, row) = (i % AudioGrid.NUMBER_COLUMNS, i / AudioGrid.NUMBER_COLUMNS);
            var at = new Vector2(-315f + 90f * column, -120f + 60f * row);
            UiFactory.Image(cells.Transform, $"Cell {column},{row}", at, new Vector2(80f, 50f), Color.Grey, UiSprites.Panel).RaycastTarget = false;
        }
        // Added after the cells, so they are already children of the transform it is given.
        var grid = cells.GameObject.AddComponent<AudioGrid>();
        grid.grid = cells.Transform;
        var meter = wave.GameObject.AddComponent<AudioSpectrumVisualizer>();
        meter.outputSource = AudioSpectrumVisualizer.OutputSource.AudioSource;
        // The meter reads the same source that plays the waveform's clip, so the grid and the
        // drawn wave show the same sound.
        meter.setAudioSource(source);
        meter.grid = grid;
        // The link goes both ways: the meter knows its grid and the grid knows its meter, so both
        // assignments are needed.
        grid.visualizer = meter;
        Caption("TEST_SCENE_AUDIO_METERS");
        return meter;
    }

    /// <summary>A launcher with its firework burst, started once as the scene opens.</summary>
    public static TestFireworksWithSpacebar BuildFireworks()
    {
        SceneCamera(new Vector3(0f, 3f, -10f), new Vector3(0f, 3f, 0f), new Color(0.04f, 0.05f, 0.12f));
        var launcher = Shape("Launcher", PrimitiveShape.Box, new Color(0.4f, 0.3f, 0.25f), new Vector3(0.5f, 0.8f, 0.5f));
        var burst = new GameObject("Burst").AddComponent<ParticleSystem>();
        burst.Transform.SetParent(launcher.Transform, false);
        // The launcher's scale applies to this offset: 6 × 0.8 puts the burst 4.8 above the
        // launcher's centre.
        burst.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        var test = launcher.AddComponent<TestFireworksWithSpacebar>();
        test.ve = burst;
        // Sent last, because the burst must already be assigned when the event arrives.
        test.SendEvent(TestFireworksWithSpacebar.START_FIREWORKS);
        Caption("TEST_SCENE_FIREWORKS");
        return test;
    }

    /// <summary>A tile entrance and a test point with the guide's lines drawn as thin blue bars.</summary>
    public static TurnDistanceFromTileEntranceTester BuildTurnGuide()
    {
        SceneCamera(new Vector3(0f, 12f, -8f), new Vector3(0f, 0f, 4f), new Color(0.16f, 0.2f, 0.26f));
        Floor(new Color(0.3f, 0.34f, 0.3f));
        var entrance = new GameObject("Entrance").Transform;
        var point = new GameObject("Test Position").Transform;
        // With the entrance unrotated at the origin, the point is 3 to its right and 8 ahead.
        point.Position = new Vector3(3f, 0f, 8f);
        var guide = entrance.GameObject.AddComponent<TurnDistanceFromTileEntranceTester>();
        guide.entrance = entrance;
        guide.testPosition = point;
        guide.right = true;
        // The lines are read once, after the guide's fields are set, so moving the point later
        // does not move these bars.
        foreach (var (from, to) in guide.Lines())
        {
            var length = Vector3.Distance(from, to);
            // A line with almost no length has no direction for LookAt to use, so it gets no bar.
            if (length < 1e-3f) continue;
            var bar = Shape("Guide Line", PrimitiveShape.Box, new Color(0.3f, 0.5f, 1f), new Vector3(0.06f, 0.06f, length));
            // The bar is centred on the midpoint and its Z size is the full length, so it reaches
            // both ends. The lift of 0.05, repeated in the LookAt target to keep the bar parallel
            // to its line, holds a floor-level bar 0.02 clear of the floor.
            bar.Transform.Position = (from + to) / 2f + Vector3.UnitY * 0.05f;
            bar.Transform.LookAt(to + Vector3.UnitY * 0.05f);
        }
        Caption("TEST_SCENE_TURN_GUIDE");
        return guide;
    }

    /// <summary>A camera that gives way to the "Level" scene, laid over this one as soon as the scene starts.</summary>
    public static LoadSceneAdditive BuildLevelPreview()
    {
        SceneCamera(new Vector3(0f, 2f, -6f), Vector3.Zero, new Color(0.1f, 0.12f, 0.18f));
        Caption("TEST_SCENE_LEVEL_PREVIEW");
        // The loader brings in the scene registered as Level, so what it shows comes from
        // BuildLevel.
        return new GameObject("Level Loader").AddComponent<LoadSceneAdditive>();
    }

    /// <summary>The track of the chosen race map (the first playable one when none is chosen), with its camera at the start.</summary>
    public static void BuildLevel()
    {
        // Falls back to loading the data directly when the manager has none, so the lookup below
        // has an object to work on.
        var levels = LevelManager.Instance.getLevelData() ?? LevelData.LoadOrEmpty();
        // A selected circuit wins. Otherwise the first track in the sorted solo list is used, and
        // a missing or empty list gives null.
        var map = LevelManager.Instance.getSelectedCircuit() ?? levels.getSortedRaceTrackList(PlayMode.PlayAlone)?.FirstOrDefault();
        // With no map at all the scene is left empty instead of failing.
        if (map != null) RaceScenes.Build(map.circuitInfo.mapName);
    }
}
