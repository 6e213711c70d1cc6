/*
 * Turns a story tile's named marker node into a ready scene, building props from primitives in
 * code. The dress method picks one builder by the node's name; the builder attaches a sequence
 * component to the node's own object, hangs props under the node, and stores in the component's
 * fields whatever the scene must later move, show or play. Those fields are filled only after
 * AddComponent returns, so a component cannot count on them while it is being attached. Positions
 * are local to the node, so a scene moves with its tile. The builders share only the colours and
 * small helpers; Dragon is also public and returns an unparented dragon.
 */
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// Builds the scripted scenes of the later story tiles where a tile names them, with their props made from
/// primitives: the broken bridge and its dragon, the blizzard's refuge and its end, the dark cave, the dark mines,
/// the elvish mirror and the giant crystal.
/// </summary>
public static class StorySequencePieces
{
    /// <summary>
    /// Public so that other code can ask for the dragon's idle clip by the same name Dragon
    /// registers it under; the fly and attack names come from DragonController instead.
    /// </summary>
    public const string IDLE_CLIP = "G_Idle";

    private static readonly Color Scales = new(0.32f, 0.12f, 0.1f);
    private static readonly Color Belly = new(0.7f, 0.5f, 0.25f);
    /// <summary>
    /// Shared by the flying plank, the tower room's floor and the mine props; a change here
    /// recolours all three.
    /// </summary>
    private static readonly Color Wood = new(0.42f, 0.28f, 0.15f);
    /// <summary>
    /// The fourth number is alpha. It needs a material whose Surface is Transparent, which Dragon
    /// sets when it makes the wings.
    /// </summary>
    private static readonly Color Membrane = new(0.45f, 0.15f, 0.12f, 0.9f);

    /// <summary>Builds the piece <paramref name="node"/> names; false when it names none.</summary>
    public static bool dress(Transform node, GameObject tile)
    {
        // The match is exact, including case and spaces, so renaming a node in a tile silently
        // leaves it undressed. Nothing checks for an earlier dressing: call this once per node, or
        // the components and props are added a second time.
        switch (node.Name)
        {
            case "Broken Bridge":
                brokenBridge(node);
                return true;
            case "Fairyland Bridge":
                fairylandBridge(node);
                return true;
            case "Blizzard Refuge":
                blizzardRefuge(node);
                return true;
            case "Blizzard End":
                blizzardEnd(node);
                return true;
            case "Hell Cave":
                hellCave(node);
                return true;
            case "Dark Mines":
                darkMines(node);
                return true;
            case "Elvish Mirror":
                elvishMirror(node);
                return true;
            case "Giant Crystal":
                giantCrystal(node);
                return true;
            // An unknown name is an ordinary result, not an error: the node is left untouched and
            // the caller can try something else with it.
            default:
                return false;
        }
    }

    /// <summary>
    /// Makes an empty holder for props, colliders or components. The default layer keeps scenery
    /// out of ordinary raycasts; callers pass another layer where the object must count as level,
    /// obstacle or creature.
    /// </summary>
    private static GameObject child(Transform parent, string name, Vector3 position, int layer = MaskHandler.ignoreRaycastLayer)
    {
        var go = new GameObject(name) { Layer = layer };
        // Passing false keeps the local values rather than the world ones, so the new object takes
        // on the parent's placement and the position set next is measured from the parent.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        return go;
    }

    // ---------------------------------------------------------------- the bridges

    /// <summary>The paving stone the fairy's spell lays: a flat hexagonal slab that carries the runner.</summary>
    private static GameObject hexagon(Transform parent, Material stone)
    {
        // One slab is built for the whole bridge, and the rows carry only flags. Being on the
        // level layer and tagged Floor is what marks it as ground, unlike the holders that use the
        // default layer.
        var go = child(parent, "Hexagon", Vector3.Zero, MaskHandler.levelLayer);
        go.Tag = "Floor";
        ModelBuilder.Part(go.Transform, "Slab", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.12f, 0.25f, 1.12f), stone);
        // The collider sits on the unscaled holder, so its size is in real units. Its height of
        // 0.5 matches the slab, since a cylinder is two units tall at scale one and this one is
        // scaled by 0.25.
        go.AddComponent<BoxCollider>().Size = new Vector3(BrokenBridgeSequence.HEXAGON_SIZE, 0.5f, BrokenBridgeSequence.HEXAGON_SIZE);
        // Left inactive so that the pattern slab neither shows nor carries anyone at the node's
        // origin; whatever lays the stones has to activate them.
        go.SetActive(false);
        return go;
    }

    /// <summary>The middle four columns in every row; the outer ones in four rows of five, so the edges look worn.</summary>
    private static (bool Inner, bool Outer) row(int index) => (true, index % 5 != 4);

    private static void brokenBridge(Transform node)
    {
        // The component is attached first, then given its slab, one entry per row, and its dragon.
        // The entries are added in row order, so the position in the list is the row number.
        var bridge = node.GameObject.AddComponent<BrokenBridgeSequence>();
        bridge.hexagon = hexagon(node, new Material(new Color(0.62f, 0.6f, 0.55f)));
        for (var i = 0; i < BrokenBridgeSequence.NUMBER_OF_ROWS; i++)
        {
            // For example, rows 0 to 3 get all six lanes, row 4 gets only lanes 2 to 5, and row 5
            // is full again. Lanes 2 to 5 are therefore an unbroken path along the whole bridge.
            var (inner, outer) = row(i);
            bridge.hexagonsActivePerRow.Add(new BrokenBridgeSequence.HexagonRowData
            {
                lane1Active = outer, lane2Active = inner, lane3Active = inner, lane4Active = inner, lane5Active = inner, lane6Active = outer,
            });
        }
        // It waits with the tile (hidden while the tile is), not at the start of the level, until the scene places it.
        bridge.dragonController = Dragon();
        // Dragon returns an object with no parent, so it is attached here, keeping its local
        // values, and then placed at the spot BrokenBridgeSequence itself defines. Changing that
        // constant moves the dragon's starting place with it.
        bridge.dragonController.Transform.SetParent(node, false);
        bridge.dragonController.Transform.LocalPosition = BrokenBridgeSequence.DragonLocalPosition;
    }

    private static void fairylandBridge(Transform node)
    {
        var bridge = node.GameObject.AddComponent<FairylandBrokenBridgeSequence>();
        // The same slab as the broken bridge's, with an emissive violet stone so that it glows;
        // only the material differs.
        bridge.hexagon = hexagon(node, new Material(new Color(0.75f, 0.6f, 0.95f)) { EmissionColor = new Color(0.25f, 0.12f, 0.35f) });
        for (var i = 0; i < FairylandBrokenBridgeSequence.NUMBER_OF_ROWS; i++)
        {
            // Follows the same wear pattern as the broken bridge, so a change to row alters both.
            // The loop is written out again because each sequence has its own HexagonRowData type
            // and its own row count.
            var (inner, outer) = row(i);
            bridge.hexagonsActivePerRow.Add(new FairylandBrokenBridgeSequence.HexagonRowData
            {
                lane1Active = outer, lane2Active = inner, lane3Active = inner, lane4Active = inner, lane5Active = inner, lane6Active = outer,
            });
        }
    }

    // ---------------------------------------------------------------- the blizzard

    /// <summary>Snow falling over a wide box of sky.</summary>
    private static ParticleSystem snowfall(Transform parent, string name, Vector3 position, Vector3 box, float rate)
    {
        var go = child(parent, name, position);
        var snow = go.AddComponent<ParticleSystem>();
        snow.Shape.Type = ParticleShapeType.Box;
        snow.Shape.BoxSize = box;
        snow.StartLifetime = new ParticleRange(2.5f, 4f);
        snow.StartSpeed = new ParticleRange(3f, 6f);
        snow.StartSize = new ParticleRange(0.08f, 0.2f);
        snow.StartColor = new Color(0.95f, 0.97f, 1f, 0.9f);
        snow.GravityModifier = 0.4f;
        snow.RateOverTime = rate;
        // The longest lifetime is 4 seconds, so rate times 4 is the most that can be alive at
        // once: a rate of 220 gives 880. Raising the lifetime without raising this factor would
        // let the cap thin out the snow.
        snow.MaxParticles = (int)(rate * 4f);
        // The pitch of 90 degrees lays the box flat, so its thin third side becomes its height: a
        // box of 40 by 40 by 1 turns into a wide, shallow sheet of sky. Callers must give box
        // sizes with this turn in mind.
        go.Transform.LocalEulerAngles = new Vector3(90f, 0f, 20f);
        return snow;
    }

    private static void blizzardRefuge(Transform node)
    {
        var stone = new Material(new Color(0.55f, 0.56f, 0.6f));
        var snowWhite = new Material(new Color(0.78f, 0.82f, 0.88f));
        var window = new Material(new Color(0.9f, 0.8f, 0.5f)) { EmissionColor = new Color(0.8f, 0.6f, 0.3f) };
        // The sequence is filled in piece by piece as the props below are made. A new prop that
        // the scene has to control needs both a holder here and an assignment to a field of this
        // component.
        var refuge = node.GameObject.AddComponent<BlizzardRefugeSequence>();

        // The tower stands to the left, 7 units from the node's centre line, so its window and
        // door are placed on its positive X side, facing the road. The keep is scaled by 6 and
        // centred at 6, so it runs from 0 to 12, where the roof disc begins.
        var tower = child(node, "Refuge Tower", new Vector3(-7f, 0f, 4f), MaskHandler.levelLayer);
        ModelBuilder.Part(tower.Transform, "Keep", PrimitiveShape.Cylinder, new Vector3(0f, 6f, 0f), new Vector3(4.5f, 6f, 4.5f), stone);
        ModelBuilder.Part(tower.Transform, "Roof", PrimitiveShape.Cylinder, new Vector3(0f, 12.4f, 0f), new Vector3(5.2f, 0.4f, 5.2f), snowWhite);
        ModelBuilder.Part(tower.Transform, "Window", PrimitiveShape.Box, new Vector3(1.6f, 7f, -1.4f), new Vector3(0.8f, 1.3f, 0.2f), window, new Vector3(0f, -45f, 0f));
        ModelBuilder.Part(tower.Transform, "Door", PrimitiveShape.Box, new Vector3(2.2f, 1.2f, 0f), new Vector3(0.2f, 2.4f, 1.4f), new Material(new Color(0.3f, 0.2f, 0.12f)));

        var floor = child(node, "Snow Drift", new Vector3(0f, 0.02f, 2f));
        ModelBuilder.Part(floor.Transform, "Drift", PrimitiveShape.Box, Vector3.Zero, new Vector3(6.6f, 0.04f, 10f), snowWhite);
        // The sequence receives the holder, not the visible box, so hiding or moving it takes the
        // drift along.
        refuge.fakeFloor = floor;
        refuge.snowStorm = snowfall(node, "Snow Storm", new Vector3(0f, 14f, 10f), new Vector3(40f, 40f, 1f), 220f).GameObject;

        // The fallen tree across the road, which only the fairy's blast clears.
        var tree = child(node, "Fallen Tree", new Vector3(0f, 0f, 14f));
        var bark = new Material(new Color(0.3f, 0.24f, 0.2f));
        // The holder stays unrotated and only the visible cylinder is turned on its side. That is
        // why the collider is long in X: the trunk's scale of 4.2 gives a length of 8.4. The
        // height of 0.55 is half the thickness, so the trunk rests on the ground.
        var trunk = child(tree.Transform, "DeadTree", new Vector3(0f, 0.55f, 0f), MaskHandler.obstacleLayer);
        ModelBuilder.Part(trunk.Transform, "Trunk", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.1f, 4.2f, 1.1f), bark, new Vector3(0f, 0f, 90f));
        trunk.AddComponent<BoxCollider>().Size = new Vector3(8.4f, 1.1f, 1.1f);
        ModelBuilder.Part(tree.Transform, "Branch", PrimitiveShape.Box, new Vector3(2.2f, 1.4f, 0.2f), new Vector3(0.25f, 1.8f, 0.25f), bark, new Vector3(0f, 0f, -30f));
        // The parent of trunk, branch and blast is handed over, so switching it off removes the
        // obstacle and the picture together. The blast hangs under the same parent, so it would
        // vanish with it too.
        refuge.deadTreeOnThePath = tree;
        var blast = StoryProps.Burst(tree.Transform, "Holy Blast", new Color(1f, 0.92f, 0.55f), 90);
        blast.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        // A negative gravity modifier makes the sparks drift upwards instead of falling.
        blast.GravityModifier = -0.2f;
        refuge.holyBlast = blast;

        var debris = child(node, "Flying Debris", new Vector3(9f, 3.5f, 12f));
        ModelBuilder.Part(debris.Transform, "Plank", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.3f, 0.12f, 1.8f), new Material(Wood));
        debris.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.12f, 1.8f);
        var body = debris.AddComponent<Rigidbody>();
        // Kinematic, so the plank hangs in the air where it was put and physics does not pull it
        // down. It moves only when code moves it or clears this flag; the mass matters only after
        // the latter.
        body.IsKinematic = true;
        body.Mass = 6f;
        refuge.flyingDebris = debris;

        // Inside the tower: a room of its own, well below the level, seen through the tower's camera.
        var room = child(node, "Tower Room", new Vector3(0f, -80f, 0f));
        var wall = new Material(new Color(0.42f, 0.38f, 0.34f));
        ModelBuilder.Part(room.Transform, "Floor", PrimitiveShape.Box, new Vector3(0f, -0.1f, 0f), new Vector3(6f, 0.2f, 6f), new Material(Wood));
        ModelBuilder.Part(room.Transform, "Back Wall", PrimitiveShape.Box, new Vector3(0f, 2f, 3f), new Vector3(6f, 4f, 0.3f), wall);
        ModelBuilder.Part(room.Transform, "Left Wall", PrimitiveShape.Box, new Vector3(-3f, 2f, 0f), new Vector3(0.3f, 4f, 6f), wall);
        ModelBuilder.Part(room.Transform, "Right Wall", PrimitiveShape.Box, new Vector3(3f, 2f, 0f), new Vector3(0.3f, 4f, 6f), wall);
        // The wall has no opening; the window is a glowing panel. The wall's inner face is at 2.85
        // and the panel's front is at 2.815, so it stands just proud of the wall and is not buried
        // in it.
        ModelBuilder.Part(room.Transform, "Tower Window", PrimitiveShape.Box, new Vector3(1.4f, 2.3f, 2.84f), new Vector3(1.1f, 1.4f, 0.05f), new Material(new Color(0.85f, 0.9f, 1f)) { EmissionColor = new Color(0.7f, 0.75f, 0.85f) });
        var fairy = child(room.Transform, "Fairy Inside Tower", new Vector3(-0.8f, 1.4f, 1.2f));
        // Half a turn makes the fairy look towards negative Z, where the tower camera stands.
        fairy.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        fairyFigure(fairy.Transform);
        refuge.fairyInsideTower = fairy.Transform;
        // An empty marker with no figure: only its position and rotation matter, as the place
        // beside the window for the fairy.
        var byWindow = child(room.Transform, "Fairy By Window", new Vector3(1f, 1.5f, 2.2f));
        byWindow.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        refuge.fairyLocationByWindow = byWindow.Transform;
        // Reuses the snowfall set-up and then overrides speed, size, colour and gravity to turn
        // flakes into slow, hanging haze. The overrides must come after the call, which sets those
        // values itself.
        var fog = snowfall(room.Transform, "Fog By Window", new Vector3(1.4f, 2.3f, 2.6f), new Vector3(1f, 1.2f, 0.2f), 30f);
        fog.StartSpeed = new ParticleRange(0.1f, 0.3f);
        fog.StartSize = new ParticleRange(0.4f, 0.8f);
        fog.StartColor = new Color(0.9f, 0.93f, 1f, 0.35f);
        fog.GravityModifier = 0f;
        // The shared set-up does not hold back playing, so here the start is switched off and the
        // system is also stopped; the fog stays away until something plays it.
        fog.PlayOnAwake = false;
        fog.Stop();
        refuge.fogByWindow = fog;
        var cameraHolder = child(room.Transform, "Tower Camera", new Vector3(0.2f, 2f, -2.4f));
        cameraHolder.Transform.LocalEulerAngles = new Vector3(8f, 0f, 0f);
        var camera = cameraHolder.AddComponent<Camera>();
        camera.Depth = 5f;
        camera.FieldOfView = 55f;
        // The room has no ceiling or front wall, so a plain dark background fills whatever the
        // walls leave uncovered instead of the sky.
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.09f, 0.08f);
        // The whole holder is inactive, not just the camera component. Enabling the component
        // alone would show nothing; its object has to be activated for the tower view to appear.
        cameraHolder.SetActive(false);
        refuge.cutsceneCamera = camera;
    }

    /// <summary>A small fairy: a glowing body with two pale wings.</summary>
    private static void fairyFigure(Transform parent)
    {
        var glow = new Material(new Color(0.95f, 0.85f, 1f)) { EmissionColor = new Color(0.6f, 0.45f, 0.7f) };
        // The alpha of 0.6 in the wing colour needs the transparent surface mode to show.
        var wing = new Material(new Color(0.85f, 0.95f, 1f, 0.6f)) { Surface = SurfaceMode.Transparent };
        ModelBuilder.Part(parent, "Body", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.18f, 0.28f, 0.18f), glow);
        ModelBuilder.Part(parent, "Head", PrimitiveShape.Sphere, new Vector3(0f, 0.36f, 0f), new Vector3(0.16f), glow);
        ModelBuilder.Part(parent, "Wing Left", PrimitiveShape.Box, new Vector3(-0.2f, 0.15f, -0.08f), new Vector3(0.3f, 0.36f, 0.02f), wing, new Vector3(0f, 30f, 20f));
        ModelBuilder.Part(parent, "Wing Right", PrimitiveShape.Box, new Vector3(0.2f, 0.15f, -0.08f), new Vector3(0.3f, 0.36f, 0.02f), wing, new Vector3(0f, -30f, -20f));
    }

    private static void blizzardEnd(Transform node)
    {
        var end = node.GameObject.AddComponent<BlizzardEndSequence>();
        // The strike: a column of bright sparks dropping out of the sky over the ledge.
        var strike = StoryProps.Burst(node, "Thunder Strike", new Color(0.9f, 0.95f, 1f), 120);
        strike.Transform.LocalPosition = new Vector3(-4f, 9f, 12f);
        strike.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // The burst is reshaped into a column: with the pitch of 90 degrees the box's 16 unit side
        // stands upright. Centred at a height of 9, it reaches from 1 to 17 above the node.
        strike.Shape.Type = ParticleShapeType.Box;
        strike.Shape.BoxSize = new Vector3(0.6f, 0.6f, 16f);
        strike.StartSpeed = new ParticleRange(0.5f, 2f);
        strike.StartSize = new ParticleRange(0.5f, 1.1f);
        strike.StartLifetime = new ParticleRange(0.25f, 0.5f);
        // Without gravity the short-lived sparks keep the column's shape until they fade.
        strike.GravityModifier = 0f;
        end.thunderStrike = strike;
        end.thunderAudioSource = StorySounds.Source(node.GameObject, "ThunderClap");
        // When the clip cannot be loaded the list simply gets no entry from here, so code that
        // picks a thunder sound must cope with an empty list.
        if (StorySounds.Load("ThunderClap") is { } clap) end.thunderSounds.Add(clap);
        snowfall(node, "Snow", new Vector3(0f, 14f, 10f), new Vector3(30f, 30f, 1f), 60f);
    }

    // ---------------------------------------------------------------- the caves and the mines

    private static void hellCave(Transform node)
    {
        var sequence = node.GameObject.AddComponent<HellCaveSequence>();
        var echo = child(node, "Fairy Echo", new Vector3(0f, 3f, 12f));
        // The source is given no clip here and does not start by itself, so the line to speak must
        // be supplied before playing.
        var voice = echo.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        // The cave answers: the voice plays through a mixer of its own with a long echo.
        var cave = new AudioMixer("Cave Echo");
        cave.Master.AddEcho(wetDb: -3f, delay: 0.45f, decay: 0.55f);
        voice.OutputAudioMixerGroup = cave.Master;
        // The sequence gets the object that holds the voice, not the audio source, and reaches the
        // source through it.
        sequence.fairy_vo_with_echo = echo;
        var rock = new Material(new Color(0.28f, 0.24f, 0.22f));
        // Six spikes run diagonally from X -3, Z 8 to X 3, Z 25.5. The remainder by 3 varies their
        // vertical scale through 0.9, 1.1 and 1.3, so the sixth has 1.3.
        for (var i = 0; i < 6; i++)
            ModelBuilder.Part(node, "Stalactite", PrimitiveShape.Cylinder, new Vector3(-3f + 1.2f * i, 5.4f, 8f + 3.5f * i), new Vector3(0.4f, 0.9f + 0.2f * (i % 3), 0.4f), rock);
        var eyes = new Material(new Color(0.1f, 0f, 0f)) { EmissionColor = new Color(0.9f, 0.15f, 0.05f) };
        // The two eyes differ only in Z, by 0.3, so the pair sits side by side when seen from the
        // road rather than from straight ahead.
        ModelBuilder.Part(node, "Eyes Left", PrimitiveShape.Sphere, new Vector3(-3.7f, 2.2f, 20f), new Vector3(0.12f), eyes);
        ModelBuilder.Part(node, "Eyes Right", PrimitiveShape.Sphere, new Vector3(-3.7f, 2.2f, 20.3f), new Vector3(0.12f), eyes);
    }

    private static void darkMines(Transform node)
    {
        node.GameObject.AddComponent<DarkMinesSequence>();
        var wood = new Material(Wood);
        for (var i = 0; i < 4; i++)
        {
            // Gives frames at 14, 23, 32 and 41. In each, the posts are 5.6 tall and centred at
            // 2.8, so they stand at height 0, and the beam's underside at 5.525 overlaps their
            // tops and leaves no gap.
            var z = 14f + 9f * i;
            ModelBuilder.Part(node, "Prop Left", PrimitiveShape.Box, new Vector3(-3.6f, 2.8f, z), new Vector3(0.35f, 5.6f, 0.35f), wood);
            ModelBuilder.Part(node, "Prop Right", PrimitiveShape.Box, new Vector3(3.6f, 2.8f, z), new Vector3(0.35f, 5.6f, 0.35f), wood);
            ModelBuilder.Part(node, "Prop Beam", PrimitiveShape.Box, new Vector3(0f, 5.7f, z), new Vector3(7.6f, 0.35f, 0.35f), wood);
        }
        var cart = child(node, "Mine Cart", new Vector3(-5.4f, 0f, 4f));
        ModelBuilder.Part(cart.Transform, "Tub", PrimitiveShape.Box, new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 0.9f, 1.8f), new Material(new Color(0.35f, 0.33f, 0.3f)));
        ModelBuilder.Part(cart.Transform, "Ore", PrimitiveShape.Sphere, new Vector3(0f, 1.25f, 0f), new Vector3(1f, 0.4f, 1.5f), new Material(new Color(0.3f, 0.28f, 0.3f)));
    }

    private static void elvishMirror(Transform node)
    {
        var silver = new Material(new Color(0.78f, 0.8f, 0.86f)) { EmissionColor = new Color(0.1f, 0.12f, 0.16f) };
        ModelBuilder.Part(node, "Post Left", PrimitiveShape.Box, new Vector3(-0.85f, 1.5f, 0f), new Vector3(0.14f, 3f, 0.14f), silver);
        ModelBuilder.Part(node, "Post Right", PrimitiveShape.Box, new Vector3(0.85f, 1.5f, 0f), new Vector3(0.14f, 3f, 0.14f), silver);
        // Pitching the cylinder by 90 degrees turns its flat face forwards. The width of 1.84
        // matches the outer edges of the posts, 0.85 plus half of 0.14 on either side.
        ModelBuilder.Part(node, "Arch", PrimitiveShape.Cylinder, new Vector3(0f, 3f, 0f), new Vector3(1.84f, 0.08f, 0.3f), silver, new Vector3(90f, 0f, 0f));
        ModelBuilder.Part(node, "Back", PrimitiveShape.Box, new Vector3(0f, 1.6f, -0.06f), new Vector3(1.6f, 2.7f, 0.04f), new Material(new Color(0.12f, 0.14f, 0.2f)));

        // The far place the vision shows, lit and filmed well away from the level.
        var remote = child(node, "Remote Scene", new Vector3(0f, -150f, 0f));
        var ash = new Material(new Color(0.3f, 0.08f, 0.05f));
        // The lava's top is at 0.1 and the ground's at 0, so the stream shows above the ash
        // instead of being hidden in it.
        var lava = new Material(new Color(1f, 0.45f, 0.1f)) { EmissionColor = new Color(1f, 0.35f, 0.05f) };
        ModelBuilder.Part(remote.Transform, "Ground", PrimitiveShape.Box, new Vector3(0f, -0.5f, 20f), new Vector3(60f, 1f, 60f), ash);
        ModelBuilder.Part(remote.Transform, "Lava", PrimitiveShape.Box, new Vector3(0f, -0.3f, 18f), new Vector3(5f, 0.8f, 40f), lava);
        // Height and vertical scale use the same expression, so every spire's foot is at 0: the
        // even ones are centred at 5 and the odd ones at 7. The fourth, for example, stands at X
        // 4, Z 26 with a centre height of 7.
        for (var i = 0; i < 5; i++)
            ModelBuilder.Part(remote.Transform, "Spire", PrimitiveShape.Cylinder, new Vector3(-8f + 4f * i, 5f + i % 2 * 2f, 26f + 3f * (i % 3)), new Vector3(1.4f, 5f + i % 2 * 2f, 1.4f), new Material(new Color(0.12f, 0.05f, 0.06f)));
        var lens = child(remote.Transform, "Remote Camera", new Vector3(0f, 4f, 0f));
        lens.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        var camera = lens.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.35f, 0.1f, 0.08f);
        camera.Depth = -10f;
        // The camera draws into this texture rather than to the screen, and the glass below shows
        // the same texture. It must therefore be assigned before the glass material reads it.
        camera.TargetTexture = new RenderTexture(192, 320, withDepthTexture: true) { Name = "Mirror Vision" };
        // Turning off the whole place also stops its camera, so the vision is not drawn until the
        // scene is activated. Both the mirror and the sequence hold this object, so either can
        // switch it.
        remote.SetActive(false);

        // The name is MagicalMirror's own constant, which keeps the object and that class in step
        // if it changes.
        var surface = child(node, MagicalMirror.SURFACE_NAME, new Vector3(0f, 1.6f, 0f), MaskHandler.levelLayer);
        surface.Transform.LocalScale = new Vector3(1.5f, 2.6f, 0.02f);
        var glass = surface.AddComponent<MeshRenderer>();
        glass.Shape = PrimitiveShape.Box;
        glass.Material = new Material(Color.White) { Surface = SurfaceMode.Transparent, MainTexture = camera.TargetTexture };
        surface.AddComponent<BoxCollider>();
        var mirror = surface.AddComponent<MagicalMirror>();
        mirror.remoteScene = remote;
        // The burst is hung on the node, not on the glass, so it does not take on the glass's
        // squashed scale of 0.02 in depth.
        mirror.sparkle = StoryProps.Burst(node, "Sparkle", new Color(0.8f, 0.9f, 1f), 40);
        mirror.sparkle.Transform.LocalPosition = new Vector3(0f, 1.6f, 0.1f);
        StorySounds.Source(surface, "Sparkle");
        // The autopilot helper and the sequence go on the node while the mirror is on the glass,
        // so both are given the mirror explicitly.
        node.GameObject.AddComponent<StoryAutopilotMirror>().mirror = mirror;
        var sequence = node.GameObject.AddComponent<TasteOfHellSequence>();
        sequence.magicalMirror = mirror;
        sequence.remoteScene = remote;
    }

    private static void giantCrystal(Transform node)
    {
        var crystal = new Material(new Color(0.45f, 0.85f, 1f, 0.85f)) { Surface = SurfaceMode.Transparent, EmissionColor = new Color(0.15f, 0.45f, 0.6f) };
        var cluster = child(node, "Crystal", new Vector3(4.2f, 0f, 10f), MaskHandler.levelLayer);
        ModelBuilder.Part(cluster.Transform, "Spike", PrimitiveShape.Box, new Vector3(0f, 4f, 0f), new Vector3(1.6f, 8f, 1.6f), crystal, new Vector3(0f, 45f, -8f));
        ModelBuilder.Part(cluster.Transform, "Spike Left", PrimitiveShape.Box, new Vector3(-1.2f, 2.4f, 0.6f), new Vector3(1f, 5f, 1f), crystal, new Vector3(20f, 30f, 24f));
        ModelBuilder.Part(cluster.Transform, "Spike Right", PrimitiveShape.Box, new Vector3(1.2f, 2f, -0.5f), new Vector3(0.9f, 4f, 0.9f), crystal, new Vector3(-15f, 10f, -28f));
        // Offset towards negative X, from the cluster at 4.2 to 2.7, so the light falls from the
        // road's side of the crystal.
        var glow = child(cluster.Transform, "Crystal Light", new Vector3(-1.5f, 4f, 0f)).AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = new Color(0.5f, 0.85f, 1f);
        glow.Intensity = 1.6f;
        glow.Range = 18f;

        // Placed at Z -9 while the crystal is at Z 10, so the wraith begins on the far side of the
        // node from the crystal. It stays inactive until it is wanted.
        var wraith = child(node, "Sneaky Wraith", new Vector3(-1.5f, 1f, -9f), MaskHandler.creatureLayer);
        var shroud = new Material(new Color(0.2f, 0.24f, 0.3f, 0.75f)) { Surface = SurfaceMode.Transparent, EmissionColor = new Color(0.05f, 0.08f, 0.12f) };
        ModelBuilder.Part(wraith.Transform, "Shroud", PrimitiveShape.Capsule, new Vector3(0f, 0.1f, 0f), new Vector3(0.8f, 1.1f, 0.7f), shroud);
        ModelBuilder.Part(wraith.Transform, "Hood", PrimitiveShape.Sphere, new Vector3(0f, 1.05f, 0.05f), new Vector3(0.6f), shroud);
        var eyes = new Material(new Color(0.1f, 0.2f, 0.3f)) { EmissionColor = new Color(0.5f, 0.9f, 1f) };
        ModelBuilder.Part(wraith.Transform, "Eye Left", PrimitiveShape.Sphere, new Vector3(-0.1f, 1.08f, 0.28f), new Vector3(0.08f), eyes);
        ModelBuilder.Part(wraith.Transform, "Eye Right", PrimitiveShape.Sphere, new Vector3(0.1f, 1.08f, 0.28f), new Vector3(0.08f), eyes);
        ModelBuilder.Part(wraith.Transform, "Claw", PrimitiveShape.Box, new Vector3(0.45f, 0.6f, 0.35f), new Vector3(0.12f, 0.5f, 0.12f), shroud, new Vector3(-60f, 0f, 0f));
        var controller = new AnimatorController("Wraith");
        controller.AddState("Hover", new AnimationClip("Hover", 2f, true));
        // State and clip take their name from GiantCrystalSequence's constant, so the name the
        // sequence knows and the one registered here cannot differ.
        controller.AddState(GiantCrystalSequence.SNEAK_ATTACK, new AnimationClip(GiantCrystalSequence.SNEAK_ATTACK, 3f, true));
        wraith.AddComponent<Animator>().Controller = controller;
        wraith.SetActive(false);
        var sequence = node.GameObject.AddComponent<GiantCrystalSequence>();
        sequence.sneakyWraith = wraith.Transform;
    }

    /// <summary>The dragon: a long red body with spread wings, a flame at its mouth and a light for what it burns.</summary>
    public static DragonController Dragon()
    {
        // One angle shared by the flame, the burning volume and the spotlight. They must keep the
        // same pitch, or what is seen, what burns and what is lit would no longer line up.
        const float FIRE_PITCH = 45f;
        var go = new GameObject("Dragon") { Layer = MaskHandler.ignoreRaycastLayer };
        var scales = new Material(Scales);
        var belly = new Material(Belly);
        var wing = new Material(Membrane) { Surface = SurfaceMode.Transparent };
        var t = go.Transform;
        ModelBuilder.Part(t, "Body", PrimitiveShape.Capsule, new Vector3(0f, 0f, 0f), new Vector3(2.2f, 2f, 5f), scales, new Vector3(90f, 0f, 0f));
        ModelBuilder.Part(t, "Belly", PrimitiveShape.Capsule, new Vector3(0f, -0.5f, 0f), new Vector3(1.8f, 1.6f, 4.2f), belly, new Vector3(90f, 0f, 0f));
        ModelBuilder.Part(t, "Neck", PrimitiveShape.Capsule, new Vector3(0f, 0.9f, 3.4f), new Vector3(0.9f, 1.4f, 0.9f), scales, new Vector3(50f, 0f, 0f));
        var head = ModelBuilder.Part(t, "Head", PrimitiveShape.Box, new Vector3(0f, 1.7f, 4.8f), new Vector3(1f, 0.8f, 1.8f), scales).Transform;
        ModelBuilder.Part(t, "Horn Left", PrimitiveShape.Cylinder, new Vector3(-0.35f, 2.3f, 4.3f), new Vector3(0.15f, 0.45f, 0.15f), belly, new Vector3(-30f, 0f, 0f));
        ModelBuilder.Part(t, "Horn Right", PrimitiveShape.Cylinder, new Vector3(0.35f, 2.3f, 4.3f), new Vector3(0.15f, 0.45f, 0.15f), belly, new Vector3(-30f, 0f, 0f));
        var eye = new Material(new Color(0.1f, 0.05f, 0f)) { EmissionColor = new Color(1f, 0.8f, 0.1f) };
        ModelBuilder.Part(t, "Eye Left", PrimitiveShape.Sphere, new Vector3(-0.45f, 1.95f, 5.1f), new Vector3(0.2f), eye);
        ModelBuilder.Part(t, "Eye Right", PrimitiveShape.Sphere, new Vector3(0.45f, 1.95f, 5.1f), new Vector3(0.2f), eye);
        ModelBuilder.Part(t, "Tail", PrimitiveShape.Capsule, new Vector3(0f, 0.2f, -4.2f), new Vector3(0.7f, 2.6f, 0.7f), scales, new Vector3(100f, 0f, 0f));
        ModelBuilder.Part(t, "Tail Tip", PrimitiveShape.Box, new Vector3(0f, 0.4f, -6.6f), new Vector3(0.9f, 0.1f, 0.9f), scales, new Vector3(0f, 45f, 0f));
        ModelBuilder.Part(t, "Wing Left", PrimitiveShape.Box, new Vector3(-3.8f, 0.8f, 0.2f), new Vector3(6f, 0.12f, 3.4f), wing, new Vector3(0f, 0f, -12f));
        ModelBuilder.Part(t, "Wing Right", PrimitiveShape.Box, new Vector3(3.8f, 0.8f, 0.2f), new Vector3(6f, 0.12f, 3.4f), wing, new Vector3(0f, 0f, 12f));
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
            ModelBuilder.Part(t, "Leg", PrimitiveShape.Capsule, new Vector3(x, -1.2f, z), new Vector3(0.45f, 0.7f, 0.45f), scales);

        // The flame goes down ahead, where its light falls, and burns a wide strip of the road there.
        var fire = StoryProps.Flame(head, "Dragon Fire", new Vector3(0f, -0.1f, 0.9f), 2.2f);
        fire.Transform.LocalEulerAngles = new Vector3(FIRE_PITCH, 0f, 0f);
        // The burning volume hangs on the dragon's root, not on the head as the flame does. Its
        // position is the head's (0, 1.7, 4.8) plus the flame's offset (0, -0.1, 0.9), so moving
        // the head or the flame means changing this too.
        var burn = new GameObject("Flame") { Layer = MaskHandler.ignoreRaycastLayer };
        burn.Transform.SetParent(t, false);
        burn.Transform.LocalPosition = new Vector3(0f, 1.6f, 5.7f);
        burn.Transform.LocalEulerAngles = new Vector3(FIRE_PITCH, 0f, 0f);
        var volume = burn.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(5f, 4f, 14f);
        // Half the length of 14 pushes the box forwards so that it begins at the mouth. Pitched
        // down by 45 degrees, its axis ends about 9.9 units further ahead and 9.9 lower.
        volume.Center = new Vector3(0f, 0f, 7f);
        // Off from the start, so the dragon burns nothing until the volume handed to its
        // controller is enabled.
        volume.Enabled = false;
        burn.AddComponent<TrapFlame>();
        fire.PlayOnAwake = false;
        fire.Loop = false;
        fire.Duration = 1.6f;
        // A single breath of 1.6 seconds at 90 a second makes 144 particles, which fits under the
        // cap of 160; a longer or denser breath needs a higher cap.
        fire.RateOverTime = 90f;
        fire.MaxParticles = 160;
        fire.StartSpeed = new ParticleRange(12f, 18f);
        var spot = new GameObject("Dragon Fire Spotlight");
        spot.Transform.SetParent(head, false);
        spot.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        spot.Transform.LocalEulerAngles = new Vector3(FIRE_PITCH, 0f, 0f);
        var light = spot.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Color(1f, 0.55f, 0.2f);
        light.Intensity = 3f;
        light.Range = 40f;
        light.SpotAngle = 35f;
        // The light component is off while its object stays active. The controller is handed the
        // object, so lighting the road means enabling the component on it.
        light.Enabled = false;

        var clips = go.AddComponent<AnimationPlayer>();
        // No clip starts by itself; the caller or the controller has to ask for one by name.
        clips.PlayAutomatically = false;
        clips.AddClip(new AnimationClip(IDLE_CLIP, 2f, true));
        clips.AddClip(new AnimationClip(DragonController.FLY_CLIP, 1f, true));
        clips.AddClip(new AnimationClip(DragonController.ATTACK_CLIP, 2f, false));
        var controller = go.AddComponent<CharacterController>();
        // The height is exactly twice the radius, so the capsule is a ball around the body; wings,
        // neck and tail lie outside it.
        controller.Radius = 1.2f;
        controller.Height = 2.4f;
        var roar = go.AddComponent<AudioSource>();
        roar.PlayOnAwake = false;
        roar.Clip = StorySounds.Load("DragonRoar");
        var dragon = go.AddComponent<DragonController>();
        // The controller gets the flame and the spotlight as objects but the volume as a collider,
        // so each is switched in its own way. These fields are set last, once all three exist.
        dragon.dragonFire = fire.GameObject;
        dragon.dragonFireSpotlight = spot;
        dragon.dragonFireVolume = volume;
        return dragon;
    }
}
