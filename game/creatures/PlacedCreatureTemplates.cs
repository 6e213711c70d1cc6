/*
 * Builds the game objects of the creatures placed on tracks out of simple shapes, colliders and
 * components. Register files one builder per key, and the builder then returns a fresh root object
 * on each call. The four humanoids start from Figure, which supplies root, colliders, animator and
 * model; their builders then hang weapons and clothing on joints and fill the controller's fields
 * inside a Construct scope. The dragon and the drone are assembled by hand. Smaller things that a
 * creature needs, such as dragon pieces, the portal, the bolt and the fence, are handed over as
 * Prefab values that wrap a builder of their own.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Runner.Effects;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Creatures;

/// <summary>
/// The templates of the creatures placed on tracks: the skeleton, goblin, wraith and demon (procedural figures on a
/// character controller, with their animators and their sounds from recipes), the dragon and the drone with its shot.
/// </summary>
public static class PlacedCreatureTemplates
{
    /// <summary>
    /// These strings are the keys that Register uses. Anything that holds the text itself rather
    /// than the constant stops matching once the text is changed.
    /// </summary>
    public const string SKELETON = "Creatures/Skeleton";
    public const string GOBLIN = "Creatures/Goblin";
    public const string WRAITH = "Creatures/Wraith";
    public const string DEMON = "Creatures/Demon";
    public const string DRAGON = "Creatures/Dragon";
    public const string DRONE = "Creatures/Drone";

    /// <summary>
    /// Passes the builders as delegates and calls none of them itself, so it must run before a
    /// template is asked for by key.
    /// </summary>
    public static void Register()
    {
        Templates.Register(SKELETON, BuildSkeleton);
        Templates.Register(GOBLIN, BuildGoblin);
        Templates.Register(WRAITH, BuildWraith);
        Templates.Register(DEMON, BuildDemon);
        Templates.Register(DRAGON, BuildDragon);
        Templates.Register(DRONE, BuildDrone);
        // The key for the shot belongs to DroneHandler, not to the constants above, so both sides
        // read the same value.
        Templates.Register(DroneHandler.PROJECTILES_TEMPLATE, BuildDroneShot);
        CreatureMissileLooks.Register();
    }

    /// <summary>
    /// Trail and Portal don't go through here: they need a transparent Surface and an alpha below
    /// 1, so they make a Material of their own.
    /// </summary>
    private static Material Lit(Color c, float glow = 0f) => CreatureTemplates.Shared(c, glow);

    /// <summary>A humanoid on a character controller, on the creature layer, with its animator and an audio source.</summary>
    private static (GameObject Root, Transform Model) Figure(string name, string controller, Color body, Color accent, Color skin, float height)
    {
        var go = new GameObject(name) { Layer = MaskHandler.creatureLayer };
        var mover = go.AddComponent<CharacterController>();
        // Keeps the proportions of a 1.8 tall figure with radius 0.4: the goblin at 1.3 gets about
        // 0.29, the demon at 2.4 about 0.53. The centre at half the height puts the bottom of the
        // shape at the root's origin, so the root's position is where the feet stand.
        mover.Radius = 0.4f * height / 1.8f;
        mover.Height = height;
        mover.Center = new Vector3(0f, height / 2f, 0f);
        // Takes its radius and centre from the controller as they are now. These are plain values,
        // so a later change to the controller, like the one at the end of BuildWraith, doesn't
        // reach this collider.
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = mover.Radius;
        capsule.Height = height;
        capsule.Center = mover.Center;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MaxDistance = 50f;
        // The scale is 1 for a figure 2 units tall, so the goblin gets 0.65 and the demon 1.2. The
        // controller argument is only the last segment of the path.
        RunnerTemplates.AddPosedAnimator(go, "Animation/Controllers/" + controller).BodyScale = height / 2f;
        var model = ModelBuilder.Humanoid(name + " Model", Lit(body), Lit(accent), Lit(skin), height);
        // The visible model sits on a different layer from the root, which keeps the creature
        // layer together with the colliders. HeadLookAt goes on the model, not on the root.
        model.Layer = MaskHandler.ignoreRaycastLayer;
        model.Transform.SetParent(go.Transform, false);
        model.AddComponent<HeadLookAt>();
        return (go, model.Transform);
    }

    /// <summary>
    /// Gives null when the model has no such joint. The builders treat the right hand as required
    /// and use it with a null-forgiving mark, while head, chest, hips, legs and feet are optional
    /// and their parts are left out when missing.
    /// </summary>
    private static Transform? Joint(Transform model, string name) => CreatureTemplates.Joint(model, name);

    /// <summary>
    /// The offset and size go to the glowing box, while the trail object itself stays at the
    /// parent's origin. The trail is returned inactive, so the controller that receives it has to
    /// switch it on for a swing to show.
    /// </summary>
    private static GameObject Trail(Transform parent, Vector3 at, Vector3 size, Color color)
    {
        var trail = new GameObject("Weapon Trail") { Layer = MaskHandler.ignoreRaycastLayer };
        trail.Transform.SetParent(parent, false);
        var r = ModelBuilder.Part(trail.Transform, "Glow", PrimitiveShape.Box, at, size, new Material(color with { A = 0.5f }) { EmissionColor = color, Surface = SurfaceMode.Transparent });
        r.ShadowCasting = ShadowCastingMode.Off;
        trail.SetActive(false);
        return trail;
    }

    /// <summary>
    /// Fills the sound fields that the humanoid controllers share through PlacedCreature. Footsteps
    /// and the wraith's charge are set by the builders themselves.
    /// </summary>
    private static void Sounds(PlacedCreature c, string winSound)
    {
        c.ouch = CreatureTemplates.Sound("Ouch");
        c.win = CreatureTemplates.Sound(winSound);
        c.swoosh = CreatureTemplates.Sound("SwordSwoosh");
        c.knockbackSound = CreatureTemplates.Sound("Knockback");
    }

    public static GameObject BuildSkeleton()
    {
        var (go, model) = Figure("Skeleton", "Skeleton", new Color(0.85f, 0.83f, 0.75f), new Color(0.6f, 0.58f, 0.52f), new Color(0.92f, 0.9f, 0.82f), 1.8f);
        var hand = Joint(model, ModelBuilder.Joints.RightHand)!;
        // The blade is 0.8 long and centred 0.45 below the hand, so it runs from 0.05 to 0.85
        // below it. The trail further down uses the same centre and length but is 0.2 wide instead
        // of 0.06; move both together.
        ModelBuilder.Part(hand, "Sword", PrimitiveShape.Box, new Vector3(0f, -0.45f, 0f), new Vector3(0.06f, 0.8f, 0.02f), Lit(new Color(0.7f, 0.75f, 0.8f), 0.1f));
        if (Joint(model, ModelBuilder.Joints.Head) is { } head)
            foreach (var side in new[] { -1f, 1f })
                ModelBuilder.Part(head, "Eye", PrimitiveShape.Sphere, new Vector3(side * 0.05f, 0.13f, 0.1f), new Vector3(0.05f), Lit(new Color(0.3f, 0.9f, 1f), 1f));
        using (GameObject.Construct())
        {
            var c = go.AddComponent<SkeletonController>();
            c.rightHand = hand;
            c.weaponTrail = Trail(hand, new Vector3(0f, -0.45f, 0f), new Vector3(0.2f, 0.8f, 0.02f), new Color(0.5f, 0.9f, 1f));
            // Both feet share one clip, the same one that Sounds uses for the knockback.
            c.footstepLeftSound = c.footstepRightSound = CreatureTemplates.Sound("Knockback");
            c.missileTemplate = CreatureMissileLooks.Arrow;
            Sounds(c, "Win");
        }
        return go;
    }

    public static GameObject BuildGoblin()
    {
        var (go, model) = Figure("Goblin", "Goblin", new Color(0.45f, 0.3f, 0.15f), new Color(0.3f, 0.22f, 0.12f), new Color(0.4f, 0.65f, 0.25f), 1.3f);
        var hand = Joint(model, ModelBuilder.Joints.RightHand)!;
        // The 90 degree turn about X lays the length of the cylinder, which is its Y size, along
        // Z, so the spear points forward instead of hanging down.
        ModelBuilder.Part(hand, "Spear", PrimitiveShape.Cylinder, new Vector3(0f, -0.2f, 0.3f), new Vector3(0.04f, 0.7f, 0.04f), Lit(new Color(0.5f, 0.35f, 0.2f)), new Vector3(90f, 0f, 0f));
        var head = Joint(model, ModelBuilder.Joints.Head);
        using (GameObject.Construct())
        {
            var c = go.AddComponent<GoblinController>();
            if (head != null)
            {
                // The hat and, below, the cape are kept as game objects so that the controller can
                // handle each on its own. Without a head or chest joint the matching field keeps
                // its default, so code that reads it must allow for null.
                c.clothItem1 = ModelBuilder.Part(head, "Hat", PrimitiveShape.Cone, new Vector3(0f, 0.25f, 0f), new Vector3(0.22f, 0.2f, 0.22f), Lit(new Color(0.6f, 0.15f, 0.1f))).GameObject;
                // The side factor mirrors position and roll: for side 1 the ear sits at x 0.14 and
                // rolls by -70 degrees, for side -1 at x -0.14 and by 70, so both lean outward.
                foreach (var side in new[] { -1f, 1f })
                    ModelBuilder.Part(head, "Ear", PrimitiveShape.Cone, new Vector3(side * 0.14f, 0.12f, 0f), new Vector3(0.05f, 0.12f, 0.05f), Lit(new Color(0.4f, 0.65f, 0.25f)), new Vector3(0f, 0f, side * -70f));
            }
            if (Joint(model, ModelBuilder.Joints.Chest) is { } chest)
                c.clothItem2 = ModelBuilder.Part(chest, "Cape", PrimitiveShape.Box, new Vector3(0f, 0.05f, -0.13f), new Vector3(0.3f, 0.4f, 0.03f), Lit(new Color(0.2f, 0.3f, 0.5f))).GameObject;
            c.footstepLeftSound = c.footstepRightSound = CreatureTemplates.Sound("Knockback");
            c.boltTemplate = CreatureMissileLooks.CrossbowBolt;
            c.pushedObjectTemplate = Fence;
            Sounds(c, "Win");
        }
        return go;
    }

    public static GameObject BuildWraith()
    {
        var (go, model) = Figure("Wraith", "Wraith", new Color(0.12f, 0.1f, 0.16f), new Color(0.08f, 0.07f, 0.1f), new Color(0.55f, 0.6f, 0.7f), 2f);
        // Switching off the upper legs hides whatever hangs below them too. The robe takes their
        // place, which is why the wraith is given no footstep sounds.
        foreach (var leg in new[] { ModelBuilder.Joints.LeftUpperLeg, ModelBuilder.Joints.RightUpperLeg })
            Joint(model, leg)?.GameObject.SetActive(false);
        if (Joint(model, ModelBuilder.Joints.Hips) is { } hips)
            ModelBuilder.Part(hips, "Robe", PrimitiveShape.Cone, new Vector3(0f, -0.45f, 0f), new Vector3(0.6f, 0.55f, 0.6f), Lit(new Color(0.12f, 0.1f, 0.16f)), new Vector3(180f, 0f, 0f));
        if (Joint(model, ModelBuilder.Joints.Head) is { } head)
        {
            ModelBuilder.Part(head, "Hood", PrimitiveShape.Sphere, new Vector3(0f, 0.13f, -0.02f), new Vector3(0.3f, 0.32f, 0.3f), Lit(new Color(0.1f, 0.08f, 0.13f)));
            // The hood is 0.3 deep and centred at z -0.02, so its front lies near 0.13. The eyes
            // are set at 0.14, where the skeleton's are at 0.1, to show in front of it.
            foreach (var side in new[] { -1f, 1f })
                ModelBuilder.Part(head, "Eye", PrimitiveShape.Sphere, new Vector3(side * 0.05f, 0.13f, 0.14f), new Vector3(0.05f), Lit(new Color(1f, 0.2f, 0.2f), 1.5f));
        }
        var hand = Joint(model, ModelBuilder.Joints.RightHand)!;
        using (GameObject.Construct())
        {
            var c = go.AddComponent<WraithController>();
            var steel = Lit(new Color(0.6f, 0.62f, 0.66f), 0.1f);
            // The fields with LOD0 receive the blade and those with LOD1 the haft of the same
            // weapon, so they are not two levels of detail: hiding or showing a weapon means doing
            // it to both. Axe and scythe are both built on the one hand, each with its own trail.
            c.weaponAxeLOD0 = ModelBuilder.Part(hand, "Axe", PrimitiveShape.Box, new Vector3(0f, -0.5f, 0.12f), new Vector3(0.04f, 0.25f, 0.3f), steel).GameObject;
            c.weaponAxeLOD1 = ModelBuilder.Part(hand, "Axe Haft", PrimitiveShape.Cylinder, new Vector3(0f, -0.35f, 0f), new Vector3(0.04f, 0.4f, 0.04f), Lit(new Color(0.3f, 0.2f, 0.1f))).GameObject;
            c.weaponScytheLOD0 = ModelBuilder.Part(hand, "Scythe", PrimitiveShape.Box, new Vector3(0f, -0.9f, 0.25f), new Vector3(0.03f, 0.08f, 0.6f), steel).GameObject;
            c.weaponScytheLOD1 = ModelBuilder.Part(hand, "Scythe Haft", PrimitiveShape.Cylinder, new Vector3(0f, -0.5f, 0f), new Vector3(0.035f, 0.8f, 0.035f), Lit(new Color(0.2f, 0.15f, 0.1f))).GameObject;
            c.weaponTrailAxe = Trail(hand, new Vector3(0f, -0.5f, 0.1f), new Vector3(0.3f, 0.3f, 0.4f), new Color(1f, 0.3f, 0.3f));
            c.weaponTrailScythe = Trail(hand, new Vector3(0f, -0.9f, 0.2f), new Vector3(0.3f, 0.2f, 0.7f), new Color(1f, 0.3f, 0.3f));
            c.charge = CreatureTemplates.Sound("Charge");
            Sounds(c, "Win");
        }
        // Replaces the centre of 1 that Figure set. With a height of 2 the controller now spans
        // 0.2 to 2.2 above the root, while the capsule collider still spans 0 to 2.
        go.GetComponent<CharacterController>()!.Center = new Vector3(0f, 1.2f, 0f);
        return go;
    }

    public static GameObject BuildDemon()
    {
        var (go, model) = Figure("Demon", "Demon", new Color(0.55f, 0.08f, 0.05f), new Color(0.2f, 0.05f, 0.04f), new Color(0.7f, 0.12f, 0.08f), 2.4f);
        if (Joint(model, ModelBuilder.Joints.Head) is { } head)
            foreach (var side in new[] { -1f, 1f })
                ModelBuilder.Part(head, "Horn", PrimitiveShape.Cone, new Vector3(side * 0.12f, 0.32f, 0f), new Vector3(0.06f, 0.2f, 0.06f), Lit(new Color(0.9f, 0.85f, 0.7f)), new Vector3(0f, 0f, side * -20f));
        var hand = Joint(model, ModelBuilder.Joints.RightHand)!;
        var weapon = new GameObject("demon_weapon");
        // The blade hangs from the root, not from the hand, so it doesn't follow the joint as the
        // trail below does. No field receives it here, so code that needs it has to find it in the
        // hierarchy.
        weapon.Transform.SetParent(go.Transform, false);
        ModelBuilder.Part(weapon.Transform, "Blade", PrimitiveShape.Box, new Vector3(0.45f, 1.1f, 0.3f), new Vector3(0.08f, 1.2f, 0.05f), Lit(new Color(1f, 0.45f, 0.1f), 0.8f));
        using (GameObject.Construct())
        {
            var c = go.AddComponent<DemonController>();
            c.weaponTrail = Trail(hand, new Vector3(0f, -0.5f, 0f), new Vector3(0.3f, 1f, 0.05f), new Color(1f, 0.5f, 0.1f));
            c.footstepLeftSound = c.footstepRightSound = CreatureTemplates.Sound("Knockback");
            Sounds(c, "Win");
            // The demon's heavy steps kick up dust at each foot, on the same step events as its footfalls.
            var steps = go.AddComponent<CharacterStepsVFXTrigger>();
            // StepDust gives null when the foot joint is missing, so either effect may be absent.
            steps.leftFootstepRunVFX = StepDust(model, ModelBuilder.Joints.LeftFoot);
            steps.rightFootstepRunVFX = StepDust(model, ModelBuilder.Joints.RightFoot);
        }
        return go;
    }

    /// <summary>A puff of dust at a foot, played by a step.</summary>
    private static ParticleSystem? StepDust(Transform model, string foot) =>
        Joint(model, foot) is { } at ? RunnerEffectTemplates.Burst(at, "Step Dust", new Vector3(0f, -0.05f, 0f), new Color(0.55f, 0.45f, 0.35f, 0.7f), 8, 0.7f, 0.4f, speed: 1.4f) : null;

    /// <summary>The dragon of a tile: start and end points 30 apart along the tile, the two colliders and its pieces.</summary>
    public static GameObject BuildDragon()
    {
        var go = new GameObject("Dragon");
        var start = new GameObject("Start Point");
        start.Transform.SetParent(go.Transform, false);
        // The path runs along the dragon's local X from -12 to 12, which is 24 units, at a
        // constant height of 1.2.
        start.Transform.LocalPosition = new Vector3(-12f, 1.2f, 0f);
        var end = new GameObject("End Point");
        end.Transform.SetParent(go.Transform, false);
        end.Transform.LocalPosition = new Vector3(12f, 1.2f, 0f);
        // Body and head carry their colliders on objects of their own, apart from the visible
        // pieces. Both need the InstaKill tag and the obstacle layer; the controller gets the body
        // as a transform but the head as the collider itself.
        var body = new GameObject("Dragon Collider") { Tag = "InstaKill", Layer = MaskHandler.obstacleLayer };
        body.Transform.SetParent(go.Transform, false);
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 1.2f, 1f);
        var head = new GameObject("Dragon Head") { Tag = "InstaKill", Layer = MaskHandler.obstacleLayer };
        head.Transform.SetParent(go.Transform, false);
        var capsule = head.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.7f;
        capsule.Height = 2f;
        capsule.Direction = 2;
        var roar = new GameObject("Roar").AddComponent<AudioSource>();
        roar.Transform.SetParent(go.Transform, false);
        roar.PlayOnAwake = false;
        roar.SpatialBlend = 1f;
        using (GameObject.Construct())
        {
            var d = go.AddComponent<Dragon>();
            d.startPoint = start.Transform;
            d.endPoint = end.Transform;
            d.dragonCollider = body.Transform;
            d.dragonHeadCollider = capsule;
            // The segments shrink toward the tail: 1.5 for the front, 1.4 for the repeated part,
            // 1.1 for the back. The tail is turned about X so that its 1.6 length lies along Z,
            // like the length of the head.
            d.headTemplate = Piece("Dragon Head Piece", PrimitiveShape.Box, new Vector3(1.1f, 0.9f, 1.8f), new Color(0.15f, 0.5f, 0.3f), true);
            d.bodyFrontTemplate = Piece("Dragon Body Front", PrimitiveShape.Sphere, new Vector3(1.5f), new Color(0.15f, 0.55f, 0.3f), false);
            d.bodyRepeatTemplate = Piece("Dragon Body", PrimitiveShape.Sphere, new Vector3(1.4f), new Color(0.2f, 0.6f, 0.32f), false);
            d.bodyBackTemplate = Piece("Dragon Body Back", PrimitiveShape.Sphere, new Vector3(1.1f), new Color(0.2f, 0.6f, 0.32f), false);
            d.tailTemplate = Piece("Dragon Tail", PrimitiveShape.Cone, new Vector3(0.8f, 1.6f, 0.8f), new Color(0.25f, 0.65f, 0.35f), false, new Vector3(-90f, 0f, 0f));
            d.portalTemplate = Portal;
            d.roarSource = roar;
            // A missing sound is skipped, so the list never receives a null from here but may stay
            // empty.
            if (CreatureTemplates.Sound("Roar") is { } clip) d.roarClips.Add(clip);
        }
        return go;
    }

    /// <summary>
    /// The head flag only adds eyes and horns. The eyes are at positive z and the horns behind
    /// them, so a piece faces along +Z.
    /// </summary>
    private static Prefab Piece(string name, PrimitiveShape shape, Vector3 size, Color color, bool head, Vector3 euler = default) => new(name, () =>
    {
        var go = new GameObject(name) { Layer = MaskHandler.ignoreRaycastLayer };
        ModelBuilder.Part(go.Transform, "Shape", shape, Vector3.Zero, size, Lit(color, 0.15f), euler);
        if (head)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                ModelBuilder.Part(go.Transform, "Eye", PrimitiveShape.Sphere, new Vector3(side * 0.4f, 0.3f, 0.6f), new Vector3(0.2f), Lit(new Color(1f, 0.85f, 0.1f), 1.2f));
                ModelBuilder.Part(go.Transform, "Horn", PrimitiveShape.Cone, new Vector3(side * 0.35f, 0.6f, -0.4f), new Vector3(0.15f, 0.5f, 0.15f), Lit(new Color(0.9f, 0.85f, 0.7f)), new Vector3(-40f, 0f, 0f));
            }
        }
        return go;
    });

    private static readonly Prefab Portal = new("Dragon Portal", () =>
    {
        var go = new GameObject("Dragon Portal") { Layer = MaskHandler.ignoreRaycastLayer };
        var glow = new Color(0.6f, 0.2f, 1f);
        // The flat cylinder is turned by 90 degrees about X, so the disc stands upright and faces
        // along Z.
        ModelBuilder.Part(go.Transform, "Ring", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(3.2f, 0.05f, 3.2f), new Material(glow with { A = 0.7f }) { EmissionColor = glow, Surface = SurfaceMode.Transparent }, new Vector3(90f, 0f, 0f));
        return go;
    });

    public static GameObject BuildDrone()
    {
        var go = new GameObject("Drone") { Layer = MaskHandler.creatureLayer };
        var metal = Lit(new Color(0.3f, 0.32f, 0.36f));
        ModelBuilder.Part(go.Transform, "Hull", PrimitiveShape.Box, Vector3.Zero, new Vector3(1.2f, 0.35f, 0.8f), metal);
        ModelBuilder.Part(go.Transform, "Eye", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.42f), new Vector3(0.25f), Lit(new Color(1f, 0.2f, 0.1f), 1.5f));
        // The rotor centres lie at x 0.7, beyond the hull's half width of 0.6, and at height 0.22,
        // above its top at 0.175.
        foreach (var (x, z) in new[] { (-0.7f, -0.45f), (0.7f, -0.45f), (-0.7f, 0.45f), (0.7f, 0.45f) })
            ModelBuilder.Part(go.Transform, "Rotor", PrimitiveShape.Cylinder, new Vector3(x, 0.22f, z), new Vector3(0.5f, 0.02f, 0.5f), Lit(new Color(0.6f, 0.6f, 0.65f)));
        var detection = go.AddComponent<BoxCollider>();
        // A trigger reports overlaps without blocking anyone. Half its length of 30 is used as the
        // centre, so it covers z 0 to 30 ahead of the drone and nothing behind it; change size and
        // centre together.
        detection.IsTrigger = true;
        detection.Size = new Vector3(7f, 4f, 30f);
        detection.Center = new Vector3(0f, 0f, 15f);
        Transform Muzzle(string name, float x)
        {
            var m = new GameObject(name);
            m.Transform.SetParent(go.Transform, false);
            // At z 0.5 the muzzle is just ahead of the hull, whose front is at 0.4.
            m.Transform.LocalPosition = new Vector3(x, -0.1f, 0.5f);
            return m.Transform;
        }
        using (GameObject.Construct())
        {
            var d = go.AddComponent<DroneHandler>();
            d.spawnPositionLeft = Muzzle("Muzzle Left", -0.45f);
            d.spawnPositionRight = Muzzle("Muzzle Right", 0.45f);
            d.playersDetectionCollider = detection;
        }
        return go;
    }

    public static GameObject BuildDroneShot()
    {
        var go = new GameObject("Drone Projectiles");
        go.AddComponent<NetworkView>();
        // There is no Construct scope here, so the bolt template is set only after AddComponent
        // has returned. The network view is on this carrier, not added to each bolt by the Bolt
        // builder.
        go.AddComponent<DroneProjectiles>().projectileTemplate = Bolt;
        return go;
    }

    private static readonly Prefab Bolt = new("Drone Bolt", () =>
    {
        var go = new GameObject("Drone Bolt") { Layer = MaskHandler.weaponLayer };
        CreatureMissileLooks.DroneBolt(go);
        var body = go.AddComponent<Rigidbody>();
        // Without gravity the bolt doesn't drop in flight, and as a trigger it passes through what
        // it touches, leaving the hit to be handled in code.
        body.UseGravity = false;
        body.Mass = 1f;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        sphere.IsTrigger = true;
        go.AddComponent<DroneProjectile>();
        return go;
    });

    /// <summary>The fence a goblin pushes onto the track.</summary>
    private static readonly Prefab Fence = new("Fence", () =>
    {
        var go = new GameObject("Fence") { Tag = "Obstacle", Layer = MaskHandler.movableLayer };
        var wood = Lit(new Color(0.45f, 0.3f, 0.16f));
        // Three posts at x -0.8, 0 and 0.8; each is 1 high and centred at 0.5, so it stands on the
        // root's level.
        for (var i = -1; i <= 1; i++) ModelBuilder.Part(go.Transform, "Post", PrimitiveShape.Box, new Vector3(i * 0.8f, 0.5f, 0f), new Vector3(0.12f, 1f, 0.12f), wood);
        ModelBuilder.Part(go.Transform, "Rail", PrimitiveShape.Box, new Vector3(0f, 0.7f, 0f), new Vector3(1.8f, 0.12f, 0.06f), wood);
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 0.2f);
        var body = go.AddComponent<Rigidbody>();
        // A kinematic body is moved by code and ignores forces, so the mass matters only if
        // something turns this off.
        body.IsKinematic = true;
        body.Mass = 30f;
        return go;
    });
}
