/*
 * Builds five playable story encounters, numbered 60 to 64, for a scene director that is handed
 * one builder per number. A builder first calls Level, which prepares the shared story state
 * through StoryScenes and sets up the road, lamps, HUD, runner and fairy in the colours of one
 * Look. It then adds the encounter's own pieces under the returned world transform and finishes
 * with scenery scattered beside the road. Apart from the opening, a scene places a mark at
 * TRIGGER_Z that ties a GameEvent to that point of the runner's way. Distances run along +z from
 * the origin, so queen, marks and road end depend on one another.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Scenes;

/// <summary>
/// Developer scenes of the story's scripted encounters, reached with <c>--scene N</c>: a story level of one long
/// straight road in the encounter's own surroundings, with the HUD, the runner, the fairy, the Dark Queen and
/// the encounter's holders and trigger volumes. Tap-to-play (or Enter) starts the run; the encounter fires a
/// few metres on. The opening begins at its door and waits for tap-to-play itself.
/// </summary>
public static class StoryEncounterScenes
{
    /// <summary>
    /// The number is the key a scene is registered under, so it must differ from the other four
    /// here and from StoryScenes.StoryScene, which is 40.
    /// </summary>
    public const int Opening = 60;
    public const int Kraken = 61;
    public const int Cemetery = 62;
    public const int SummonSkeletons = 63;
    public const int StormBringer = 64;

    /// <summary>Where the runner enters each encounter's trigger, and where it then stands after the slow-down, about 19 m on.</summary>
    public const float TRIGGER_Z = 16f;

    /// <summary>
    /// The runner comes to rest at about 16 + 19 = 35, so a queen at 44 stands some 9 m in front of
    /// it.
    /// </summary>
    public const float QUEEN_Z = 44f;
    /// <summary>
    /// The road starts 6 m behind the origin, so a length of 320 ends at z = 314, past the stop
    /// marks at 250.
    /// </summary>
    public const float ROAD_LENGTH = 320f;

    /// <summary>The top of the valley below the summon-skeletons edge, and how far past the edge its sleeping skeletons lie.</summary>
    public const float VALLEY_Y = -8.75f;
    public const float SLEEPERS_AHEAD = 28f;

    /// <summary>
    /// Registering builds nothing yet: the lambdas run the builders when the director calls them,
    /// and ignore the argument they are given.
    /// </summary>
    public static void Register(SceneDirector scenes)
    {
        scenes.Register(Opening, "Story Opening", _ => BuildOpening());
        scenes.Register(Kraken, "Story Kraken", _ => BuildKraken());
        scenes.Register(Cemetery, "Story Cemetery", _ => BuildCemetery());
        scenes.Register(SummonSkeletons, "Story Summon Skeletons", _ => BuildSummonSkeletons());
        scenes.Register(StormBringer, "Story Storm Bringer", _ => BuildStormBringer());
    }

    /// <summary>
    /// Sky becomes the camera's clear colour, Sun the sun's intensity and Ambient a flat light;
    /// LampLight colours both the glowing lamp spheres and their point lights.
    /// </summary>
    private sealed record Look(Color Sky, Color Ground, Color Road, Color Ambient, float Sun, Color LampLight);

    private static readonly Look Night = new(new Color(0.08f, 0.09f, 0.16f), new Color(0.2f, 0.24f, 0.18f), new Color(0.36f, 0.33f, 0.3f), new Color(0.22f, 0.24f, 0.34f), 0.55f, new Color(1f, 0.75f, 0.4f));
    private static readonly Look Shore = new(new Color(0.42f, 0.55f, 0.7f), new Color(0.78f, 0.7f, 0.5f), new Color(0.55f, 0.5f, 0.42f), new Color(0.3f, 0.33f, 0.4f), 1.1f, new Color(1f, 0.85f, 0.6f));
    private static readonly Look Graveyard = new(new Color(0.14f, 0.13f, 0.2f), new Color(0.18f, 0.22f, 0.16f), new Color(0.3f, 0.29f, 0.28f), new Color(0.28f, 0.28f, 0.36f), 0.6f, new Color(0.7f, 0.9f, 0.7f));
    private static readonly Look Jungle = new(new Color(0.5f, 0.68f, 0.6f), new Color(0.18f, 0.4f, 0.16f), new Color(0.45f, 0.35f, 0.22f), new Color(0.28f, 0.34f, 0.28f), 1.1f, new Color(1f, 0.8f, 0.45f));
    private static readonly Look Snow = new(new Color(0.66f, 0.72f, 0.8f), new Color(0.9f, 0.92f, 0.96f), new Color(0.75f, 0.77f, 0.82f), new Color(0.38f, 0.42f, 0.5f), 1f, new Color(0.8f, 0.9f, 1f));

    /// <summary>The story level's pieces on a straight road of <paramref name="type"/>, heading +z from the origin.</summary>
    private static (PlayerController Runner, Transform World, GameEventManager Director) Level(Look look, TileType type = TileType.Straight, float roadLength = ROAD_LENGTH)
    {
        // This comes first because it installs the templates from which BuildRunner later takes
        // the runner's skin and animator.
        StoryScenes.PrepareLevel();
        var (camera, sun) = StoryScenes.BuildCameraAndSun();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = look.Sky;
        sun.Intensity = look.Sun;
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = look.Ambient;
        RenderSettings.AmbientSkyColor = look.Ambient;

        var world = new GameObject("Encounter").Transform;
        var tile = new GameObject("Road Tile");
        tile.Transform.SetParent(world, false);
        // The box is 0.5 thick and centred at -0.25, so its top is at y = 0, where the runner
        // stands. Its middle at roadLength / 2 - 6 makes it run from z = -6 to roadLength - 6;
        // BuildSummonSkeletons relies on that to end the road at its edge.
        var road = ModelBuilder.Part(tile.Transform, "Road", PrimitiveShape.Box, new Vector3(0f, -0.25f, roadLength / 2f - 6f), new Vector3(5f, 0.5f, roadLength), new Material(look.Road));
        road.GameObject.Layer = MaskHandler.levelLayer;
        road.GameObject.AddComponent<BoxCollider>();
        // The ground's top lies at -0.05, 5 cm under the road's, so the two surfaces do not
        // flicker through each other where they overlap.
        var ground = ModelBuilder.Part(tile.Transform, "Ground", PrimitiveShape.Box, new Vector3(0f, -0.3f, roadLength / 2f - 6f), new Vector3(40f, 0.5f, roadLength), new Material(look.Ground));
        ground.GameObject.Layer = MaskHandler.levelLayer;
        ground.GameObject.AddComponent<BoxCollider>();
        var entrance = new GameObject("Entrance") { Tag = "Entrance", Layer = MaskHandler.ignoreRaycastLayer };
        entrance.Transform.SetParent(tile.Transform, false);
        entrance.Transform.LocalPosition = new Vector3(0f, 1f, -1f);
        // The gate reaches from z = -3 to 1, so the runner, put at z = 0.6 by BuildRunner, starts
        // inside it.
        var gate = entrance.AddComponent<BoxCollider>();
        gate.IsTrigger = true;
        gate.Size = new Vector3(6f, 3f, 4f);
        entrance.AddComponent<Entrance>();
        tile.AddComponent<SegmentInfo>().tileType = type;
        // Lamps along the road: the Dark Queen darkens them as she comes.
        for (var z = 8f; z < roadLength - 8f; z += 14f)
        {
            // Truncating z / 14 numbers the lamps: 8 gives 0 and the left side, 22 gives 1 and the
            // right, 36 gives 2 and the left again. At 3.4 from the middle they clear the road's
            // half width of 2.5.
            var side = ((int)(z / 14f) % 2 == 0) ? -3.4f : 3.4f;
            ModelBuilder.Part(world, "Lamp Post", PrimitiveShape.Cylinder, new Vector3(side, 1.6f, z), new Vector3(0.14f, 1.6f, 0.14f), new Material(new Color(0.15f, 0.15f, 0.17f)));
            ModelBuilder.Part(world, "Lamp", PrimitiveShape.Sphere, new Vector3(side, 3.3f, z), new Vector3(0.4f), new Material(look.LampLight) { EmissionColor = look.LampLight });
            var lamp = new GameObject("Lamp Light");
            lamp.Transform.SetParent(world, false);
            lamp.Transform.LocalPosition = new Vector3(side, 3.1f, z);
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = look.LampLight;
            light.Range = 9f;
            light.Intensity = 1.4f;
        }

        var hud = StoryScenes.BuildHud();
        StoryScenes.BuildPowerUps(hud);
        // It wakes with the rest of the scene: until then it is not yet the level's director, so the builders hold on to it.
        var director = new GameObject("Game Event Manager").AddComponent<GameEventManager>();
        // An encounter has no troll: unlike StoryScenes.Build, this leaves the runner's
        // trollController unset.
        var runner = StoryScenes.BuildRunner();
        runner.fairyController = StoryScenes.BuildFairy();
        var level = new GameObject("Story Level").AddComponent<StoryLevel>();
        level.saveMePanel = hud.saveMeCanvas;
        return (runner, world, director);
    }

    /// <summary>
    /// The Dark Queen's place on the right of the road ahead of where the runner will stand, facing it. In the
    /// director's encounters she waits out of sight until she arrives; the sequences hide her themselves.
    /// </summary>
    private static DarkQueenController Queen(Transform world, bool hidden = false)
    {
        var queen = StoryEncounterPieces.darkQueen(world, new Vector3(2.2f, 0f, QUEEN_Z));
        // A turn of 180 would look straight back along the road; the further 20 turns her from the
        // roadside towards its middle.
        queen.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
        if (hidden) queen.Disappear();
        return queen;
    }

    /// <summary>
    /// Puts count pieces beside the road, left and right in turn, between minZ and maxZ. Their
    /// centres keep 4.5 to 16 m from the middle, outside the lamps at 3.4 and within the ground's
    /// half width of 20.
    /// </summary>
    private static void Scatter(Transform world, string name, int count, float minZ, float maxZ, Func<Transform, Vector3, GameObject> build)
    {
        // The seed comes from the arguments, so a scene has the same layout at each start: 14
        // trees from z = 4 give 14 * 31 + 4 = 438. Changing the count or minZ reshuffles the whole
        // layout.
        var random = new RandomGenerator(count * 31 + (int)minZ);
        for (var i = 0; i < count; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * random.Range(4.5f, 16f), 0f, random.Range(minZ, maxZ));
            // The name given here replaces the one the piece builder chose, which lets Tree also
            // serve as the jungle's palms.
            build(world, at).Name = name;
        }
    }

    // ---------------------------------------------------------------- the scenes

    public static void BuildOpening()
    {
        // The opening differs from the other scenes: its tile is of the Opening type, and neither
        // a queen nor a mark is placed here.
        var (_, world, director) = Level(Night, TileType.Opening);
        StoryEncounterPieces.opening(world, new Vector3(0f, 0f, -1.2f));
        var lightning = new GameObject("Lightning");
        lightning.Transform.LocalEulerAngles = new Vector3(60f, 20f, 0f);
        var flash = lightning.AddComponent<Light>();
        flash.Intensity = 0.2f;
        var storm = lightning.AddComponent<Lightning>();
        storm.minInterval = 1.5f;
        storm.maxInterval = 4f;
        // The storm is handed to the director that Level returned, which is why this builder,
        // unlike the others, keeps that value.
        director.lightning = storm;
        Scatter(world, "Tree", 14, 4f, 120f, Tree);
    }

    public static void BuildKraken()
    {
        var (_, world, _) = Level(Shore);
        var water = new Material(new Color(0.12f, 0.35f, 0.55f, 0.9f)) { Surface = SurfaceMode.Transparent, EmissionColor = new Color(0.02f, 0.08f, 0.14f) };
        // The seas run from 14 to 54 m out on either side, and their tops at 0.05 lie above the
        // ground's -0.05. They therefore cover the ground's outer 6 m, and rocks scattered beyond
        // 14 m stand in water.
        ModelBuilder.Part(world, "Sea Left", PrimitiveShape.Box, new Vector3(-34f, -0.05f, ROAD_LENGTH / 2f), new Vector3(40f, 0.2f, ROAD_LENGTH), water);
        ModelBuilder.Part(world, "Sea Right", PrimitiveShape.Box, new Vector3(34f, -0.05f, ROAD_LENGTH / 2f), new Vector3(40f, 0.2f, ROAD_LENGTH), water);
        var queen = Queen(world, hidden: true);
        // The mist is put where the queen stands, so she must be placed first. The kraken piece
        // has to come with its poisonMist set, as the ! does not check it.
        StoryEncounterPieces.kraken(world).Kraken.poisonMist!.Transform.Position = queen.Transform.Position;
        StoryEncounterPieces.mark(world, GameEvent.Start_Kraken, new Vector3(0f, 0f, TRIGGER_Z));
        StoryEncounterPieces.mark(world, GameEvent.Stop_Kraken, new Vector3(0f, 0f, 250f));
        Scatter(world, "Rock", 16, 10f, 200f, Rock);
    }

    public static void BuildCemetery()
    {
        var (_, world, _) = Level(Graveyard);
        CreatureTemplates.Install();
        new GameObject("Zombie Manager").AddComponent<ZombieManager>();
        var queen = Queen(world, hidden: true);
        // The four places lie off both sides of the road, 5.5 to 6.5 m from its middle, and 8 to
        // 20 m beyond the queen at 44.
        var (cemetery, _) = StoryEncounterPieces.cemetery(world, [new Vector3(-5.5f, 0f, 52f), new Vector3(5.5f, 0f, 55f), new Vector3(-6f, 0f, 60f), new Vector3(6.5f, 0f, 64f)]);
        cemetery.poisonMist!.Transform.Position = queen.Transform.Position;
        StoryEncounterPieces.mark(world, GameEvent.Start_Cemetery_Sequence, new Vector3(0f, 0f, TRIGGER_Z));
        StoryEncounterPieces.mark(world, GameEvent.Stop_Cemetery_Sequence, new Vector3(0f, 0f, 250f));
        Scatter(world, "Headstone", 24, 6f, 160f, Headstone);
    }

    public static void BuildSummonSkeletons()
    {
        // The road ends at the edge the runner walks to; the portal waits on the ground below.
        var edge = TRIGGER_Z + SummonSkeletonsSequence.SLOW_DOWN_DISTANCE + 7.55f + 0.8f;
        // Level takes 6 off the length for the stretch behind the origin, so adding 6 puts the far
        // end of road and ground exactly at the edge.
        var (_, world, _) = Level(Jungle, roadLength: edge + 6f);
        CreatureTemplates.Install();
        // The valley is 180 long and centred 90 past the edge, so it begins right below it. The
        // road strip laid on it further down reaches -8.74, 1 cm above the valley's top, and so
        // stays visible.
        var below = ModelBuilder.Part(world, "Valley", PrimitiveShape.Box, new Vector3(0f, VALLEY_Y - 0.25f, edge + 90f), new Vector3(40f, 0.5f, 180f), new Material(new Color(0.14f, 0.3f, 0.12f)));
        below.GameObject.Layer = MaskHandler.levelLayer;
        below.GameObject.AddComponent<BoxCollider>();
        var portal = new Material(new Color(0.5f, 0.2f, 0.9f)) { EmissionColor = new Color(0.5f, 0.25f, 0.9f) };
        ModelBuilder.Part(world, "Portal", PrimitiveShape.Cylinder, new Vector3(0f, -8.7f, edge + 14f), new Vector3(5f, 0.1f, 5f), portal);
        var queen = Queen(world);
        // Queen puts her at QUEEN_Z; here she has to stand 2.5 m before the edge instead, so her
        // place is overwritten and moves with SLOW_DOWN_DISTANCE.
        queen.Transform.LocalPosition = new Vector3(2.2f, 0f, edge - 2.5f);
        var sequence = new GameObject("Summon Skeletons").AddComponent<SummonSkeletonsSequence>();
        sequence.lightningStrike = StoryEncounterPieces.lightningStrike(world, new Vector3(-1.8f, 0.2f, edge - 3f));
        StoryEncounterPieces.mark(world, GameEvent.Summon_Skeletons_Sequence, new Vector3(0f, 0f, TRIGGER_Z));
        // The dead lie on the road below, ahead of where the runner comes down: they wake as it lands and walk at it.
        ModelBuilder.Part(world, "Valley Road", PrimitiveShape.Box, new Vector3(0f, -8.745f, edge + 90f), new Vector3(5f, 0.01f, 180f), new Material(Jungle.Road));
        // The second number is a distance past the edge. Where sleepingSkeleton returns null the
        // turn is skipped; a skeleton that was made is turned 180 to point back towards the
        // runner.
        foreach (var (x, z) in new[] { (-1.3f, SLEEPERS_AHEAD), (1.3f, SLEEPERS_AHEAD + 2f), (0f, SLEEPERS_AHEAD + 5f) })
            if (StoryEncounterPieces.sleepingSkeleton(world, new Vector3(x, VALLEY_Y, edge + z)) is { } sleeper)
                sleeper.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Scatter(world, "Palm", 12, 4f, edge - 2f, Tree);
    }

    public static void BuildStormBringer()
    {
        var (_, world, _) = Level(Snow);
        Queen(world);
        var sequence = new GameObject("Storm Bringer").AddComponent<BlizzardStormBringerSequence>();
        sequence.lightningStrike = StoryEncounterPieces.lightningStrike(world, new Vector3(-1.5f, 0.2f, QUEEN_Z - 3f));
        var picture = new GameObject("Storm Picture");
        picture.Transform.SetParent(world, false);
        picture.Transform.LocalPosition = new Vector3(4f, 3f, QUEEN_Z + 6f);
        // LookAt works from the present position, so it follows the placement. From z = 50, behind
        // the queen, the camera looks back to z = 38, with her and the runner's stopping place
        // near 35 before it.
        picture.Transform.LookAt(new Vector3(0f, 1.2f, QUEEN_Z - 6f));
        var pictureCamera = picture.AddComponent<Camera>();
        pictureCamera.FieldOfView = 45f;
        pictureCamera.Enabled = false;
        var take = picture.AddComponent<TakePictureTrigger>();
        take.useTrigger = false;
        take.pictureCamera = pictureCamera;
        sequence.takePictureTrigger = take;
        StoryEncounterPieces.mark(world, GameEvent.Blizzard_Dark_Queen_Calls_Storm, new Vector3(0f, 0f, TRIGGER_Z));
        Scatter(world, "Pine", 22, 4f, 200f, Pine);
    }

    // ---------------------------------------------------------------- scenery

    private static GameObject Tree(Transform world, Vector3 at)
    {
        var go = new GameObject("Tree");
        go.Transform.SetParent(world, false);
        go.Transform.LocalPosition = at;
        ModelBuilder.Part(go.Transform, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.5f, 2f, 0.5f), new Material(new Color(0.3f, 0.2f, 0.12f)));
        ModelBuilder.Part(go.Transform, "Crown", PrimitiveShape.Sphere, new Vector3(0f, 4.6f, 0f), new Vector3(3f, 2.4f, 3f), new Material(new Color(0.16f, 0.38f, 0.15f)));
        return go;
    }

    private static GameObject Pine(Transform world, Vector3 at)
    {
        var go = new GameObject("Pine");
        go.Transform.SetParent(world, false);
        go.Transform.LocalPosition = at;
        ModelBuilder.Part(go.Transform, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 0.8f, 0.35f), new Material(new Color(0.3f, 0.2f, 0.12f)));
        var needles = new Material(new Color(0.14f, 0.3f, 0.22f));
        // Three boughs narrow as they rise: centres at 2.2, 3.4 and 4.6 with widths 2.6, 1.9 and
        // 1.2. They are 1.4 tall and 1.2 apart, so they overlap by 0.2 and leave no gap.
        for (var i = 0; i < 3; i++)
            ModelBuilder.Part(go.Transform, "Boughs", PrimitiveShape.Sphere, new Vector3(0f, 2.2f + 1.2f * i, 0f), new Vector3(2.6f - 0.7f * i, 1.4f, 2.6f - 0.7f * i), needles);
        ModelBuilder.Part(go.Transform, "Snow Cap", PrimitiveShape.Sphere, new Vector3(0f, 5f, 0f), new Vector3(0.9f, 0.5f, 0.9f), new Material(new Color(0.95f, 0.96f, 1f)));
        return go;
    }

    private static GameObject Rock(Transform world, Vector3 at)
    {
        var go = new GameObject("Rock");
        go.Transform.SetParent(world, false);
        go.Transform.LocalPosition = at;
        // The sphere is 1.3 tall and centred at 0.4, so its lowest 0.25 is sunk in the ground.
        ModelBuilder.Part(go.Transform, "Stone", PrimitiveShape.Sphere, new Vector3(0f, 0.4f, 0f), new Vector3(2.2f, 1.3f, 1.8f), new Material(new Color(0.45f, 0.43f, 0.4f)));
        return go;
    }

    private static GameObject Headstone(Transform world, Vector3 at)
    {
        var go = new GameObject("Headstone");
        go.Transform.SetParent(world, false);
        go.Transform.LocalPosition = at;
        // The sign of x turns a stone towards the road from either side. The lean in degrees comes
        // from its place instead of a further random draw: z = 20 gives 20 % 7 - 3 = 3, and z = 8
        // gives -2. With z positive it stays from -3 to below 4.
        go.Transform.LocalEulerAngles = new Vector3(0f, at.X < 0 ? 80f : -80f, (at.Z % 7f) - 3f);
        ModelBuilder.Part(go.Transform, "Stone", PrimitiveShape.Box, new Vector3(0f, 0.6f, 0f), new Vector3(0.75f, 1.2f, 0.2f), new Material(new Color(0.48f, 0.48f, 0.5f)));
        ModelBuilder.Part(go.Transform, "Cross", PrimitiveShape.Box, new Vector3(0f, 1.45f, 0f), new Vector3(0.45f, 0.12f, 0.12f), new Material(new Color(0.48f, 0.48f, 0.5f)));
        return go;
    }
}
