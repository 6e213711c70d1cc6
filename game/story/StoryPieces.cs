/*
 * Turns named marker nodes on a tile into working story pieces. A call to dress compares the
 * node's name with a fixed list and hands the node to one builder, which adds shapes, colliders,
 * sounds and behaviour components to the node or to children made under it. The builders share
 * small helpers (child, trigger, clips, legs, animal) and keep no state between calls, so all they
 * know comes from the node, its tile and its parent. Positions are local to the node, with y = 0
 * as its ground. Call dress once per node, because a second call would add the parts and
 * components again.
 */
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// Builds the story's pieces at the places a story tile names: treasure keys, the five traps, the waking tree,
/// the chicken, the cow and the coach, tumbling rocks, the falling rock, the special fall, the ghost, the picture
/// mark and the level-start scenes. The looks are made here from primitives; the places come from the tile data.
/// </summary>
public static class StoryPieces
{
    private static readonly Color Stone = new(0.45f, 0.43f, 0.4f);
    private static readonly Color Wood = new(0.42f, 0.28f, 0.15f);
    private static readonly Color Iron = new(0.35f, 0.36f, 0.4f);
    /// <summary>
    /// The alpha of 0.85 needs a material whose surface is transparent, which the vortex sets when
    /// it uses this colour.
    /// </summary>
    private static readonly Color Water = new(0.15f, 0.4f, 0.75f, 0.85f);

    /// <summary>Builds the piece <paramref name="node"/> names; false when it names none.</summary>
    public static bool dress(Transform node, GameObject tile)
    {
        // The whole name has to match, including case and spaces: "Cow" is built, while "cow" or
        // "Cow 2" falls to the default, which returns false and leaves the node untouched.
        switch (node.Name)
        {
            // Both names build the same key. The builder reads the name again to decide whether
            // the tutorial plays.
            case "Treasure Key":
            case "Treasure Key Tutorial":
                treasureKey(node, tile);
                return true;
            case "Fire Streams":
                fireStreams(node);
                return true;
            case "Flame Trap":
                flame(node);
                return true;
            case "Pendulum Trap":
                pendulum(node);
                return true;
            case "Spike Trap":
                spikes(node);
                return true;
            case "Vortex Trap":
                vortex(node);
                return true;
            case "Waking Tree":
                tree(node);
                return true;
            case "Chicken":
                chicken(node);
                return true;
            case "Cow":
                cow(node);
                return true;
            case "Coach":
                coach(node);
                return true;
            case "Tumbling Rocks":
                rocks(node);
                return true;
            case "Falling Rock":
                fallingRock(node);
                return true;
            case "Special Fall":
                // The trigger helper returns the node's own object, so the behaviour sits beside
                // the collider whose touches it is to receive.
                trigger(node, new Vector3(7f, 3f, 6f)).AddComponent<TriggerSpecialFall>();
                return true;
            case "Ghost":
                ghost(node);
                return true;
            case "Picture Mark":
                pictureMark(node);
                return true;
            case "Cemetery Gate":
                cemeteryGate(node);
                return true;
            case "Caves Arrival":
                cavesArrival(node);
                return true;
            case "Hell Arrival":
                held(node, node.GameObject.AddComponent<HellArrivalStartSequence>());
                return true;
            case "Story Gate":
                storyGate(node);
                return true;
            case "Zombie Hands Start":
                node.GameObject.AddComponent<ZombieHandsMark>();
                return true;
            default:
                return false;
        }
    }

    /// <summary>A key's identifier: the theme, the episode, the tile's type and the place's name, so it is the same every run.</summary>
    public static string keyId(Transform node, GameObject tile)
    {
        // Without a level generator the theme part is "STORY", and a tile without segment info
        // gives its object name instead of a type. The episode index counts from 0, so one is
        // added. For example, index 0, a tile named "Bridge 2" and a node "Treasure Key" give
        // STORY_E1_BRIDGE_2_TREASURE_KEY when neither theme nor type is there. Two keys with the
        // same node name on tiles of one type in one episode share an identifier.
        var theme = GenerateLevel.Instance?.currentTheme.ToString() ?? "STORY";
        var type = tile.GetComponent<SegmentInfo>()?.tileType.ToString() ?? tile.Name;
        var episode = LevelManager.Instance.getCurrentEpisodeNumber() + 1;
        // Spaces become underscores and letters upper case by invariant rules, so the result does
        // not depend on the player's language settings. Changing this format, or renaming a node,
        // changes the identifier of an existing key.
        return $"{theme}_E{episode}_{type}_{node.Name}".Replace(' ', '_').ToUpperInvariant();
    }

    /// <summary>
    /// Makes the node itself the key: the handler, its identifier and its pickup sound all go on
    /// the node's object.
    /// </summary>
    private static void treasureKey(Transform node, GameObject tile)
    {
        var handler = node.GameObject.AddComponent<TreasureKeyHandler>();
        handler.treasureKeyID = keyId(node, tile);
        handler.playKeyTutorial = node.Name.EndsWith("Tutorial", StringComparison.Ordinal);
        // The chest is a sibling of the key, so the path starts from the parent. A key without a
        // parent gets no lid.
        handler.associatedChestLid = node.Parent?.Find("Chest/Lid");
        StorySounds.Source(node.GameObject, "KeyPickup");
    }

    /// <summary>
    /// Makes an empty child at a position local to its parent. It starts on the parent's layer, so
    /// a builder that needs another layer sets it after this call, and one that changes the
    /// parent's layer first passes the new one on.
    /// </summary>
    private static GameObject child(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>
    /// Adds a trigger box to the node and returns the node's object, so that a behaviour can be
    /// chained on.
    /// </summary>
    private static GameObject trigger(Transform node, Vector3 size, Vector3 center = default)
    {
        var box = node.GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        // With no centre given, the box is raised by half its height to stand on the ground: a
        // size of (7, 3, 6) gets the centre (0, 1.5, 0) and reaches from y = 0 to y = 3. An
        // explicit zero vector equals the default and is raised too, so it cannot centre a box on
        // the node.
        box.Center = center == default ? new Vector3(0f, size.Y / 2f, 0f) : center;
        return node.GameObject;
    }

    /// <summary>
    /// Builds one flame and one deadly volume per lane and hands each pair to the trap, which holds
    /// them as left, centre and right.
    /// </summary>
    private static void fireStreams(Transform node)
    {
        var trap = node.GameObject.AddComponent<TrapFireStreams>();
        ModelBuilder.Part(node, "Grate", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(4.2f, 0.04f, 1.4f), new Material(Iron));
        // The outer streams stand at minus and plus the runner's lane limit, so they follow the
        // lanes if that limit changes.
        foreach (var (lane, x) in new[] { (TrapFireStreams.Location.Left, -PlayerController.laneLimit), (TrapFireStreams.Location.Center, 0f), (TrapFireStreams.Location.Right, PlayerController.laneLimit) })
        {
            var fire = StoryProps.Flame(node, lane + " Fire", new Vector3(x, 0.05f, 0f), 0.9f);
            // Every stream starts out: its flame emits nothing here and its collider object is
            // made inactive below, so look and danger begin in step.
            fire.EmissionEnabled = false;
            StorySounds.Source(fire.GameObject, "Fire");
            // The height comes from the trap's own hidden position, which is why the trap
            // component is added before this loop.
            var burning = child(node, lane + " Fire Collider", new Vector3(x, trap.hiddenPosition, 0f));
            // Replaces the layer that the child took over from the node, which keeps the volume
            // out of default raycasts.
            burning.Layer = MaskHandler.ignoreRaycastLayer;
            var box = burning.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.1f, 1.6f, 1.2f);
            burning.AddComponent<TrapFireStreamsTrigger>();
            burning.SetActive(false);
            // Flame and collider are stored together so that a lane cannot end up with another
            // lane's collider. The default branch is the right lane, so a fourth lane in the list
            // would overwrite it.
            switch (lane)
            {
                case TrapFireStreams.Location.Left: (trap.leftFire, trap.leftCollider) = (fire, burning); break;
                case TrapFireStreams.Location.Center: (trap.centerFire, trap.centerCollider) = (fire, burning); break;
                default: (trap.rightFire, trap.rightCollider) = (fire, burning); break;
            }
        }
    }

    /// <summary>
    /// A brazier that burns from the start: unlike the fire streams, its flame is left emitting,
    /// its trigger stays active and its looping sound plays on awake.
    /// </summary>
    private static void flame(Transform node)
    {
        ModelBuilder.Part(node, "Brazier", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.9f, 0.2f, 0.9f), new Material(Iron));
        StoryProps.Flame(node, "Flame", new Vector3(0f, 0.45f, 0f), 1.1f);
        trigger(node, new Vector3(1f, 1.6f, 1f)).AddComponent<TrapFlame>();
        StorySounds.Source(node.GameObject, "Fire", loop: true).PlayOnAwake = true;
    }

    /// <summary>
    /// The frame stands still on the node, while the rod and blade hang under a pivot at beam
    /// height, so turning the pivot swings both together.
    /// </summary>
    private static void pendulum(Transform node)
    {
        var frame = new Material(Wood);
        ModelBuilder.Part(node, "Post Left", PrimitiveShape.Box, new Vector3(-3.6f, 3.5f, 0f), new Vector3(0.4f, 7f, 0.4f), frame);
        ModelBuilder.Part(node, "Post Right", PrimitiveShape.Box, new Vector3(3.6f, 3.5f, 0f), new Vector3(0.4f, 7f, 0.4f), frame);
        ModelBuilder.Part(node, "Beam", PrimitiveShape.Box, new Vector3(0f, 7f, 0f), new Vector3(7.6f, 0.4f, 0.4f), frame);
        var pivot = child(node, "Pivot", new Vector3(0f, 7f, 0f));
        ModelBuilder.Part(pivot.Transform, "Rod", PrimitiveShape.Box, new Vector3(0f, -2.6f, 0f), new Vector3(0.12f, 5.2f, 0.12f), new Material(Iron));
        // The blade's centre is 5.6 below the pivot at height 7, so it hangs 1.4 above the ground.
        // Its box is 1.2 high and covers heights 0.8 to 2.0 at rest. Changing the pivot height or
        // this drop moves the gap under the blade.
        var blade = child(pivot.Transform, "Pendulum", new Vector3(0f, -5.6f, 0f));
        blade.Layer = MaskHandler.obstacleLayer;
        ModelBuilder.Part(blade.Transform, "Blade", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.6f, 0.08f, 1.6f), new Material(new Color(0.75f, 0.76f, 0.8f)), new Vector3(90f, 0f, 0f));
        // This box is solid, not a trigger, and lies on the obstacle layer.
        var box = blade.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.5f, 1.2f, 0.3f);
        var trap = pivot.AddComponent<TrapPendulum>();
        // The trap sits on the pivot but the audio source is on the node, so the trap has to be
        // told where its sound is.
        trap.soundSource = node.GameObject;
        StorySounds.Source(node.GameObject, "Whoosh");
    }

    private static void spikes(Transform node)
    {
        ModelBuilder.Part(node, "Plate", PrimitiveShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(4f, 0.06f, 1.6f), new Material(Iron));
        var steel = new Material(new Color(0.8f, 0.8f, 0.85f));
        // Two rows of five spikes: x runs from -1.6 to 1.6 in steps of 0.8, and z is -0.35 or
        // 0.35, which keeps them all inside the 4 by 1.4 trigger below.
        for (var i = 0; i < 5; i++)
            for (var j = 0; j < 2; j++)
                ModelBuilder.Part(node, $"Spike {i}{j}", PrimitiveShape.Cylinder, new Vector3(-1.6f + 0.8f * i, 0.18f, -0.35f + 0.7f * j), new Vector3(0.12f, 0.18f, 0.12f), steel);
        trigger(node, new Vector3(4f, 0.8f, 1.4f)).AddComponent<TrapSpikes>();
        node.GameObject.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("open", 0.5f));
        StorySounds.Source(node.GameObject, "Clank");
    }

    /// <summary>
    /// Lays a dark eye 0.01 above the water disc so that the two surfaces do not coincide, and adds
    /// a narrower trigger with the splash it needs.
    /// </summary>
    private static void vortex(Transform node)
    {
        ModelBuilder.Part(node, "Water", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(3f, 0.02f, 3f), new Material(Water) { Surface = SurfaceMode.Transparent, EmissionColor = new Color(0.05f, 0.15f, 0.3f) });
        ModelBuilder.Part(node, "Eye", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.9f, 0.02f, 0.9f), new Material(new Color(0.05f, 0.12f, 0.3f)));
        node.GameObject.AddComponent<Rotator>();
        var trap = trigger(node, new Vector3(2.4f, 1f, 2.4f)).AddComponent<TrapVortex>();
        trap.waterSplash = StoryProps.Burst(node, "Water Splash", new Color(0.7f, 0.85f, 1f), 40);
        StorySounds.Source(node.GameObject, "Splash");
    }

    /// <summary>
    /// Gives an object an animation player with clips made from a name, a length in seconds and a
    /// loop flag. Automatic play is off, so no clip runs until code asks for it by name; a name
    /// changed here must change there too.
    /// </summary>
    private static AnimationPlayer clips(GameObject go, params (string Name, float Length, bool Loop)[] all)
    {
        var player = go.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        foreach (var (name, length, loop) in all) player.AddClip(new AnimationClip(name, length, loop));
        return player;
    }

    /// <summary>
    /// Builds the sleeping tree on the node, and the volume that wakes it as a separate object
    /// beside it.
    /// </summary>
    private static void tree(Transform node)
    {
        var bark = new Material(new Color(0.3f, 0.2f, 0.12f));
        var leaves = new Material(new Color(0.2f, 0.42f, 0.18f));
        ModelBuilder.Part(node, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.8f, 2f, 0.8f), bark);
        ModelBuilder.Part(node, "Crown", PrimitiveShape.Sphere, new Vector3(0f, 4.8f, 0f), new Vector3(3.4f, 2.8f, 3.4f), leaves);
        // The branch points towards the middle of the tile: a tree at x = -5 gets it at +1.3, one
        // at x = 5 at -1.3. A tree at exactly x = 0 counts as standing on the right.
        ModelBuilder.Part(node, "Branch", PrimitiveShape.Box, new Vector3(node.LocalPosition.X < 0 ? 1.3f : -1.3f, 3f, 0f), new Vector3(2.2f, 0.3f, 0.3f), bark);
        var dark = new Material(new Color(0.05f, 0.05f, 0.02f)) { EmissionColor = new Color(0.9f, 0.7f, 0.1f) };
        ModelBuilder.Part(node, "Eye Left", PrimitiveShape.Sphere, new Vector3(-0.2f, 3f, -0.42f), new Vector3(0.16f), dark);
        ModelBuilder.Part(node, "Eye Right", PrimitiveShape.Sphere, new Vector3(0.2f, 3f, -0.42f), new Vector3(0.16f), dark);
        string[] names = ["WakeUpLeft", "WakeUpRight", "AwakeLookLeft", "AwakeLookRight", "HitLowLeft", "HitLowRight", "VictoryLeft", "VictoryRight"];
        // The two AwakeLook clips last 2 seconds and loop, as the tree can hold that pose; the
        // other six last 1 second and play once.
        clips(node.GameObject, [.. names.Select(n => (n, n.StartsWith("AwakeLook", StringComparison.Ordinal) ? 2f : 1f, n.StartsWith("AwakeLook", StringComparison.Ordinal)))]);
        var leafFall = StoryProps.Burst(node, "Falling Leaves", new Color(0.35f, 0.55f, 0.2f), 30);
        // Lifts the burst from the ground into the crown, whose centre is at 4.8.
        leafFall.Transform.LocalPosition = new Vector3(0f, 4.5f, 0f);
        var tree = node.GameObject.AddComponent<TreeController>();
        tree.fallingLeaves = leafFall;
        tree.wakeUp1 = tree.wakeUp2 = StorySounds.Load("Creak");
        StorySounds.Source(node.GameObject, "Creak");
        // The volume across the road that wakes it, some way before it.
        var wake = child(node.Parent!, "Tree Trigger", new Vector3(0f, 0f, node.LocalPosition.Z - 22f));
        // The volume hangs under the tree's parent, which must exist, at x = 0 and 22 units before
        // the tree: a tree at z = 30 is woken at z = 8. Its position is worked out once, so moving
        // the tree later leaves it behind.
        wake.Layer = MaskHandler.ignoreRaycastLayer;
        trigger(wake.Transform, new Vector3(8f, 3f, 1f)).AddComponent<TriggerTree>().treeToTrigger = node.GameObject;
    }

    /// <summary>
    /// Builds two colliders with different jobs: a solid body on the node that the runner can hit,
    /// and a larger trigger on a child that notices the runner coming.
    /// </summary>
    private static void chicken(Transform node)
    {
        var white = new Material(new Color(0.95f, 0.93f, 0.88f));
        var red = new Material(new Color(0.85f, 0.15f, 0.1f));
        ModelBuilder.Part(node, "Body", PrimitiveShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.35f, 0.5f), white);
        ModelBuilder.Part(node, "Head", PrimitiveShape.Sphere, new Vector3(0f, 0.6f, 0.2f), new Vector3(0.2f), white);
        ModelBuilder.Part(node, "Comb", PrimitiveShape.Box, new Vector3(0f, 0.72f, 0.2f), new Vector3(0.04f, 0.1f, 0.12f), red);
        ModelBuilder.Part(node, "Beak", PrimitiveShape.Box, new Vector3(0f, 0.6f, 0.32f), new Vector3(0.06f, 0.05f, 0.1f), new Material(new Color(1f, 0.7f, 0.1f)));
        clips(node.GameObject, (ChickenController.PANIC_CLIP, 1f, true), (ChickenController.SPAWN_CLIP, 0.8f, false));
        StorySounds.Source(node.GameObject, "Cluck");
        // The bird itself: the runner stumbles over it, or kicks it away in a slide.
        node.GameObject.Tag = "Chicken";
        node.GameObject.Layer = MaskHandler.obstacleLayer;
        var body = node.GameObject.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.35f, 0.05f);
        body.Size = new Vector3(0.45f, 0.7f, 0.6f);
        var rb = node.GameObject.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        // Physics may push the bird about but not tip it over.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var sense = child(node, ChickenController.TRIGGER_NAME, Vector3.Zero);
        // The child took over the obstacle layer set on the bird above, so it must be moved off
        // it; otherwise the large volume would count as an obstacle.
        sense.Layer = MaskHandler.ignoreRaycastLayer;
        // The centre is given because the volume lies mostly in front of the bird: 8 long around z
        // = -3, it covers z from -7 to 1, and y from 0 to 2. The controller sits on this child,
        // not on the bird.
        trigger(sense.Transform, new Vector3(6f, 2f, 8f), new Vector3(0f, 1f, -3f)).AddComponent<ChickenController>();
    }

    /// <summary>
    /// Builds a four-legged body from boxes. Offsets and box sizes are multiplied by the same size,
    /// so the parts keep touching at any scale.
    /// </summary>
    private static GameObject animal(Transform parent, string name, Vector3 position, Color hide, float size)
    {
        var go = child(parent, name, position);
        var m = new Material(hide);
        ModelBuilder.Part(go.Transform, "Body", PrimitiveShape.Box, new Vector3(0f, 1f * size, 0f), new Vector3(0.8f, 0.8f, 1.8f) * size, m);
        ModelBuilder.Part(go.Transform, "Head", PrimitiveShape.Box, new Vector3(0f, 1.3f * size, 1.1f * size), new Vector3(0.45f, 0.45f, 0.6f) * size, m);
        legs(go.Transform, m, size);
        return go;
    }

    private static void cow(Transform node)
    {
        var cow = node.GameObject;
        var hide = new Material(new Color(0.9f, 0.88f, 0.82f));
        ModelBuilder.Part(node, "Body", PrimitiveShape.Box, new Vector3(0f, 1f, 0f), new Vector3(0.8f, 0.8f, 1.8f), hide);
        ModelBuilder.Part(node, "Head", PrimitiveShape.Box, new Vector3(0f, 1.3f, 1.1f), new Vector3(0.45f, 0.45f, 0.6f), hide);
        // The patch is centred just outside the body's side at x = 0.4, so it shows on the hide
        // instead of vanishing inside it.
        ModelBuilder.Part(node, "Patch", PrimitiveShape.Box, new Vector3(0.41f, 1.05f, 0.2f), new Vector3(0.02f, 0.4f, 0.6f), new Material(new Color(0.1f, 0.1f, 0.1f)));
        legs(node, hide, 1f);
        var body = cow.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 1f, 0f);
        body.Size = new Vector3(0.9f, 1.6f, 2.2f);
        clips(cow, ("idle", 2f, true), ("walk", 1f, true), ("hit", 0.6f, false));
        StorySounds.Source(cow, "Rumble");
        cow.AddComponent<SimpleController>();
    }

    /// <summary>
    /// Each leg is 0.6 high around 0.3, so its foot is at 0 and its top meets the body's underside
    /// (1 - 0.4 = 0.6). All three values scale with size.
    /// </summary>
    private static void legs(Transform parent, Material m, float size)
    {
        foreach (var (x, z) in new[] { (-0.3f, -0.7f), (0.3f, -0.7f), (-0.3f, 0.7f), (0.3f, 0.7f) })
            ModelBuilder.Part(parent, "Leg", PrimitiveShape.Box, new Vector3(x * size, 0.3f * size, z * size), new Vector3(0.18f, 0.6f, 0.18f) * size, m);
    }

    /// <summary>
    /// Builds cab, wheels, two horses and a driver as children, each animated by its own player,
    /// then hands the horses and driver to the controller on the node.
    /// </summary>
    private static void coach(Transform node)
    {
        var wood = new Material(Wood);
        ModelBuilder.Part(node, "Cab", PrimitiveShape.Box, new Vector3(0f, 1.6f, -1.5f), new Vector3(1.8f, 1.6f, 2.6f), wood);
        ModelBuilder.Part(node, "Roof", PrimitiveShape.Box, new Vector3(0f, 2.5f, -1.5f), new Vector3(2f, 0.15f, 2.8f), new Material(new Color(0.25f, 0.12f, 0.1f)));
        foreach (var (x, z) in new[] { (-1f, -2.5f), (1f, -2.5f), (-1f, -0.5f), (1f, -0.5f) })
            ModelBuilder.Part(node, "Wheel", PrimitiveShape.Cylinder, new Vector3(x, 0.55f, z), new Vector3(1.1f, 0.08f, 1.1f), new Material(Iron), new Vector3(0f, 0f, 90f));
        var left = animal(node, "Left Horse", new Vector3(-0.6f, 0f, 1.6f), new Color(0.4f, 0.25f, 0.15f), 1.1f);
        var right = animal(node, "Right Horse", new Vector3(0.6f, 0f, 1.6f), new Color(0.3f, 0.2f, 0.12f), 1.1f);
        clips(left, ("run", 0.6f, true));
        // The right horse also has an idle clip, which the left one lacks, so code that plays it
        // must address the right horse.
        clips(right, ("run", 0.6f, true), ("idle_01", 2f, true));
        var driver = child(node, "Coach Driver", new Vector3(0f, 2.7f, -0.4f));
        ModelBuilder.Part(driver.Transform, "Driver", PrimitiveShape.Capsule, new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Material(new Color(0.2f, 0.2f, 0.35f)));
        clips(driver, ("CoachDriverDriving", 1f, true), ("CoachDriverRunOverPlayer", 1.2f, false), ("CoachDriverIdle", 2f, true));
        clips(node.GameObject, ("idle", 2f, true), ("walk", 1f, true), ("hit", 0.6f, false));
        var coach = node.GameObject.AddComponent<CoachController>();
        (coach.leftHorse, coach.rightHorse, coach.coachDriver) = (left, right, driver);
        coach.walkSpeed = 6f;
        coach.applyGravity = false;
        StorySounds.Source(node.GameObject, "Rumble");
    }

    /// <summary>
    /// Sets four rocks in a row across the road.
    /// </summary>
    private static void rocks(Transform node)
    {
        var stone = new Material(Stone);
        for (var i = 0; i < 4; i++)
        {
            // For i = 0 to 3, x is -1.5, -0.5, 0.5 and 1.5, and the height alternates between 1
            // and 1.6. The looks differ as well: 0.9, 1.05, 1.2 and again 0.9.
            var rock = child(node, "Rock " + (i + 1), new Vector3(-1.5f + i, 1f + 0.6f * (i % 2), 0f));
            ModelBuilder.Part(rock.Transform, "Stone", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.9f + 0.15f * (i % 3)), stone);
            rock.AddComponent<SphereCollider>().Radius = 0.45f;
            var body = rock.AddComponent<Rigidbody>();
            // Kinematic bodies ignore gravity, so the rocks keep their places in the air until
            // this flag is cleared.
            body.IsKinematic = true;
            body.Mass = 40f;
        }
        var push = node.GameObject.AddComponent<PushRigidBodies>();
        push.activationtype = PushRigidBodies.ActivationType.PlayerDistance;
        push.distanceMultiplier = 1.6f;
        StorySounds.Source(node.GameObject, "Rumble");
    }

    /// <summary>
    /// The sphere, its collider and its body are all on the node, so the node itself moves with the
    /// rock. The radius of 0.6 is half the look's size of 1.2; change them together.
    /// </summary>
    private static void fallingRock(Transform node)
    {
        ModelBuilder.Part(node, "Stone", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(1.2f), new Material(Stone));
        node.GameObject.AddComponent<SphereCollider>().Radius = 0.6f;
        node.GameObject.AddComponent<Rigidbody>().Mass = 60f;
        node.GameObject.AddComponent<FallingRock>();
    }

    /// <summary>
    /// The ghost is an object of its own under the node, so its scale and movement leave the marker
    /// alone. It starts at speck size, and its audio source stays silent until something plays it.
    /// </summary>
    private static void ghost(Transform node)
    {
        var ghost = StoryProps.Ghost();
        ghost.Transform.SetParent(node, false);
        ghost.Transform.LocalScale = new Vector3(GhostController.SPECK_SCALE);
        ghost.AddComponent<AudioSource>().PlayOnAwake = false;
        var controller = ghost.AddComponent<GhostController>();
        controller.appearSound = StorySounds.Load("Whoosh");
    }

    /// <summary>
    /// Places a second camera ahead of the mark, and a trigger across the road that is given that
    /// camera.
    /// </summary>
    private static void pictureMark(Transform node)
    {
        var cameraHolder = child(node, "Picture Camera", new Vector3(3.5f, 2.2f, 12f));
        // The camera stands 12 ahead and 3.5 to the side, so a yaw of 200 degrees, 20 past a half
        // turn, looks back across the mark, tilted 8 degrees down.
        cameraHolder.Transform.LocalEulerAngles = new Vector3(8f, 200f, 0f);
        var camera = cameraHolder.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        // A disabled camera renders nothing, so the game's view is not affected until this one is
        // switched on.
        camera.Enabled = false;
        ModelBuilder.Part(node, "Camera Post", PrimitiveShape.Box, new Vector3(3.5f, 1.1f, 12f), new Vector3(0.12f, 2.2f, 0.12f), new Material(Iron));
        var mark = trigger(node, new Vector3(8f, 3f, 1f)).AddComponent<TakePictureTrigger>();
        mark.pictureCamera = camera;
    }

    /// <summary>The gate a runner waits at: stone towers and an iron portcullis that the gate's animator lifts, with its rattle.</summary>
    private static void storyGate(Transform node)
    {
        var stone = new Material(Stone);
        ModelBuilder.Part(node, "Tower Left", PrimitiveShape.Box, new Vector3(-4.4f, 3.2f, 0f), new Vector3(1.8f, 6.4f, 1.8f), stone);
        ModelBuilder.Part(node, "Tower Right", PrimitiveShape.Box, new Vector3(4.4f, 3.2f, 0f), new Vector3(1.8f, 6.4f, 1.8f), stone);
        ModelBuilder.Part(node, "Lintel", PrimitiveShape.Box, new Vector3(0f, 6.9f, 0f), new Vector3(10.6f, 1.2f, 1.8f), stone);
        // Bars, rails and the blocking box all belong to this child, so lifting it clears the way
        // as one piece while the towers stay. The towers' inner faces are at 3.5 on either side,
        // which is why the rails and the box are 7 wide.
        var gate = child(node, "Portcullis", new Vector3(0f, 0f, 0f));
        gate.Layer = MaskHandler.obstacleLayer;
        var iron = new Material(Iron);
        for (var i = 0; i < 9; i++)
            ModelBuilder.Part(gate.Transform, "Bar", PrimitiveShape.Box, new Vector3(-3.2f + 0.8f * i, 2.9f, 0f), new Vector3(0.12f, 5.8f, 0.12f), iron);
        for (var i = 0; i < 4; i++)
            ModelBuilder.Part(gate.Transform, "Rail", PrimitiveShape.Box, new Vector3(0f, 0.8f + 1.5f * i, 0f), new Vector3(7f, 0.12f, 0.14f), iron);
        var bars = gate.AddComponent<BoxCollider>();
        bars.Center = new Vector3(0f, 2.9f, 0f);
        bars.Size = new Vector3(7f, 5.8f, 0.3f);
        var animator = node.GameObject.AddComponent<Animator>();
        animator.Controller = AnimatorController.Load(GATE_CONTROLLER);
        node.GameObject.AddComponent<PortcullisLift>().portcullis = gate.Transform;
        StorySounds.Source(node.GameObject, "Clank");
        // The scene component comes last, after the animator, lift and sound are on the node, and
        // is then handed to an arrival stop if the node lies under one.
        held(node, node.GameObject.AddComponent<GateController>());
    }

    /// <summary>A level-start scene placed under an arrival stop waits for the runner to stand there.</summary>
    private static void held(Transform node, LevelStartScene scene) => node.GameObject.GetComponentInParent<ArrivalStop>()?.hold(scene);

    public const string GATE_CONTROLLER = "Animation/Controllers/StoryGate";

    private static void cemeteryGate(Transform node)
    {
        var iron = new Material(new Color(0.12f, 0.12f, 0.14f));
        ModelBuilder.Part(node, "Pillar Left", PrimitiveShape.Box, new Vector3(-3.8f, 2f, 0f), new Vector3(0.8f, 4f, 0.8f), new Material(Stone));
        ModelBuilder.Part(node, "Pillar Right", PrimitiveShape.Box, new Vector3(3.8f, 2f, 0f), new Vector3(0.8f, 4f, 0.8f), new Material(Stone));
        foreach (var (side, x) in new[] { ("Left", -3.4f), ("Right", 3.4f) })
        {
            // Each leaf's origin is at the inner face of its pillar (3.8 - 0.4 = 3.4), so turning
            // the leaf swings it like a door on a hinge.
            var hinge = child(node, "Leaf " + side, new Vector3(x, 0f, 0f));
            // Bars run from the hinge towards the middle, hence the opposite signs. The offsets go
            // from 0.25 to 2.95, which puts the left leaf's bars between x = -3.15 and -0.45, and
            // the right leaf's mirrored.
            for (var i = 0; i < 7; i++)
                ModelBuilder.Part(hinge.Transform, "Bar", PrimitiveShape.Box, new Vector3((side == "Left" ? 1f : -1f) * (0.25f + 0.45f * i), 1.6f, 0f), new Vector3(0.08f, 3.2f, 0.08f), iron);
            ModelBuilder.Part(hinge.Transform, "Rail", PrimitiveShape.Box, new Vector3((side == "Left" ? 1f : -1f) * 1.6f, 2.6f, 0f), new Vector3(3.3f, 0.1f, 0.1f), iron);
        }
        clips(node.GameObject, (CemeteryGateController.OPEN_CLIP, 3f, false), (CemeteryGateController.SWAY_CLIP, 2f, true));
        StorySounds.Source(node.GameObject, "Creak");
        node.GameObject.AddComponent<CemeteryGateSwing>();
        node.GameObject.AddComponent<CemeteryGateController>();
    }

    private static void cavesArrival(Transform node)
    {
        var skull = child(node, "Skull", new Vector3(1.2f, 3.2f, 6f));
        var bone = new Material(new Color(0.9f, 0.87f, 0.78f));
        ModelBuilder.Part(skull.Transform, "Cranium", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.7f, 0.6f, 0.75f), bone);
        ModelBuilder.Part(skull.Transform, "Eye Left", PrimitiveShape.Sphere, new Vector3(-0.15f, 0f, 0.33f), new Vector3(0.18f), new Material(Color.Black));
        ModelBuilder.Part(skull.Transform, "Eye Right", PrimitiveShape.Sphere, new Vector3(0.15f, 0f, 0.33f), new Vector3(0.18f), new Material(Color.Black));
        skull.AddComponent<SphereCollider>().Radius = 0.35f;
        var body = skull.AddComponent<Rigidbody>();
        // Keeps the skull hanging 3.2 above the ground, as gravity does not move a kinematic body.
        // The start sequence receives this body, not just the object, so it can act on its physics
        // directly.
        body.IsKinematic = true;
        body.Mass = 1f;
        node.GameObject.AddComponent<CavesArrivalStartSequence>().skull = body;
    }
}
