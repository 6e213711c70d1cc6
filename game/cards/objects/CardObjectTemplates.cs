/*
 * Builds the visible and physical side of the card objects in code: primitives, materials,
 * colliders, particles and sounds, put on a game object together with the component that drives
 * the card. RegisterAll must run before a card can be looked up by name, as it gives Templates one
 * builder per card name. A builder fills the fields its controller needs and returns the object;
 * what happens afterwards is the controller's work. The public effect methods are called directly:
 * they make short-lived objects that schedule their own removal, except Arc, which returns its
 * object to the caller. Glow, Light, Sound, Trail, Sparkles and Passing are the shared pieces
 * under both groups.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Runner.Effects;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The looks of the card objects, made of primitives, emissive materials and particles, each readable from the
/// chase camera at race speed, and the short-lived effects they leave (blasts, puffs, bolts, scorch marks).
/// </summary>
public static class CardObjectTemplates
{
    /// <summary>
    /// The alpha of these tints matters where the material is see-through, so the ice, the stasis
    /// shell, the field and the rift portal ask Glow for a transparent surface.
    /// </summary>
    private static readonly Color Ice = new(0.65f, 0.9f, 1f, 0.7f);
    private static readonly Color StasisBlue = new(0.55f, 0.45f, 1f, 0.45f);
    private static readonly Color Fire = new(1f, 0.45f, 0.1f, 0.85f);
    private static readonly Color FieldBlue = new(0.35f, 0.75f, 1f, 0.4f);
    private static readonly Color Metal = new(0.35f, 0.37f, 0.42f);
    private static readonly Color Warning = new(1f, 0.2f, 0.15f);
    private static readonly Color Electric = new(0.6f, 0.9f, 1f);
    private static readonly Color Rift = new(0.6f, 0.3f, 1f);

    /// <summary>
    /// Hands over builders as delegates, not finished objects. The key is the same constant the
    /// builder uses as the object's name, so the two must be kept equal. Lightning, Zappomatic and
    /// shockwave have no body of their own and share Root; their looks come from effects such as
    /// Bolt, Arc and Ring.
    /// </summary>
    public static void RegisterAll()
    {
        Templates.Register(CardServices.FREEZE, BuildFreeze);
        Templates.Register(CardServices.STASIS, BuildStasis);
        Templates.Register(CardServices.SENTRY, BuildSentry);
        Templates.Register(CardServices.SENTRY_MISSILE, BuildProjectile);
        Templates.Register(CardServices.LIGHTNING, () => Root<LightningController>(CardServices.LIGHTNING, MaskHandler.ignoreRaycastLayer));
        Templates.Register(CardServices.ZAPPOMATIC, () => Root<Zappomatic>(CardServices.ZAPPOMATIC, MaskHandler.ignoreRaycastLayer));
        Templates.Register(CardServices.FIREWALL, BuildFirewall);
        Templates.Register(CardServices.FORCE_FIELD, BuildForceField);
        Templates.Register(CardServices.TRIP_MINE, BuildTripMine);
        Templates.Register(CardServices.GRENADE, BuildGrenade);
        Templates.Register(CardServices.HOMING_MISSILE, BuildMissile);
        Templates.Register(CardServices.SMOKE_BOMB, BuildSmokeBomb);
        Templates.Register(CardServices.SHOCKWAVE, () => Root<Shockwave>(CardServices.SHOCKWAVE, MaskHandler.ignoreRaycastLayer));
        Templates.Register(CardServices.QUANTUM_RIFT, BuildRift);
    }

    /// <summary>
    /// A card object with no mesh, collider or sound: a network view and the card's component only.
    /// The view goes on before the component, the order the other builders here keep as well.
    /// </summary>
    private static GameObject Root<T>(string name, int layer) where T : CardSpawnedObject, new()
    {
        var go = new GameObject(name) { Layer = layer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// Emission is the base colour multiplied by a strength, so Warning (1, 0.2, 0.15) at 1.5 emits
    /// (1.5, 0.3, 0.225). Without the transparent flag the surface is opaque. Each call makes a new
    /// material, so tinting or fading one object's part does not touch another's.
    /// </summary>
    private static Material Glow(Color color, float emission = 0.8f, bool transparent = false) =>
        new(color) { EmissionColor = color * emission, Surface = transparent ? SurfaceMode.Transparent : SurfaceMode.Opaque };

    /// <summary>
    /// Adds a fully positional source that stays silent until something calls Play on it. Blast
    /// does so itself; the card builders leave it to the card's component.
    /// </summary>
    private static AudioSource Sound(GameObject go, string clip, bool loop = false)
    {
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.SpatialBlend = 1f;
        source.Clip = AudioClip.Load(clip);
        return source;
    }

    private static GameObject BuildFreeze()
    {
        // The destructible layer is what lets the held player tap the block: the ray in
        // CardHoldObject.Update tests only the destructible mask. On another layer the taps would
        // miss.
        var go = new GameObject(CardServices.FREEZE) { Layer = MaskHandler.destructibleLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        // The collider must sit on the root and not on a child, because a tap counts only if the
        // hit collider's game object is the card object itself. It may be a trigger since that ray
        // includes triggers, and as a trigger it does not push runners away.
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.6f, 2.4f, 1.6f);
        // Half the height as centre puts the box from 0 to 2.4 above the pivot, so the object is
        // placed by its foot on the ground.
        trigger.Center = new Vector3(0f, 1.2f, 0f);
        trigger.IsTrigger = true;
        // The block and its shards hang under one child that the controller receives, so it can
        // handle them together, while the trigger on the root and the frost patch stay outside it.
        var ice = new GameObject("Ice") { Layer = go.Layer };
        ice.Transform.SetParent(go.Transform, false);
        ModelBuilder.Part(ice.Transform, "Block", PrimitiveShape.Box, new Vector3(0f, 1.1f, 0f), new Vector3(1.4f, 2.2f, 1.4f), Glow(Ice, 0.35f, true));
        var freeze = go.AddComponent<FreezeController>();
        freeze.ice = ice;
        for (var i = 0; i < 6; i++)
        {
            // Six steps of 60 degrees close the circle. The height repeats every three shards
            // (0.5, 1.1, 1.7), so shards 0 and 3, which face each other, are both at 0.5.
            var a = i * MathF.PI / 3f;
            var shard = ModelBuilder.Part(ice.Transform, "Shard " + i, PrimitiveShape.Box, new Vector3(MathF.Cos(a) * 0.75f, 0.5f + i % 3 * 0.6f, MathF.Sin(a) * 0.75f),
                new Vector3(0.35f, 0.5f, 0.2f), Glow(Ice, 0.5f, true), new Vector3(15f * i, 60f * i, 20f)).GameObject;
            freeze.iceShardsList.Add(shard);
        }
        // Kept in its own field and not in iceShardsList, so code that walks the list does not
        // reach it. Its lower side, at 2.15, sinks slightly into the block, whose top is at 2.2,
        // which leaves no gap.
        freeze.topmostIceShard = ModelBuilder.Part(ice.Transform, "Top Shard", PrimitiveShape.Box, new Vector3(0f, 2.35f, 0f), new Vector3(0.6f, 0.4f, 0.6f), Glow(Ice, 0.6f, true), new Vector3(0f, 45f, 0f)).GameObject;
        // Lifted a little so the thin disc does not lie level with the road surface and flicker
        // against it.
        var patch = ModelBuilder.Part(go.Transform, "Frost Patch", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(3f, 0.02f, 3f), Glow(new Color(0.85f, 0.95f, 1f, 0.6f), 0.3f, true));
        freeze.iceGroundDecal = patch.GameObject;
        Sound(go, "Audio/Effects/Freeze");
        return go;
    }

    private static GameObject BuildStasis()
    {
        var go = new GameObject(CardServices.STASIS) { Layer = MaskHandler.destructibleLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        // Tapped in the same way as the ice, so it too needs a trigger on the root in the
        // destructible layer. The radius of 1.6 is half the shell's size of 3.2 below: change both
        // together, or taps will no longer match what the player sees. Unlike the ice, the sphere
        // is centred on the pivot.
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 1.6f;
        sphere.IsTrigger = true;
        var stasis = go.AddComponent<StasisController>();
        var look = new GameObject("Sphere") { Layer = go.Layer };
        look.Transform.SetParent(go.Transform, false);
        ModelBuilder.Part(look.Transform, "Shell", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(3.2f), Glow(StasisBlue, 0.6f, true));
        ModelBuilder.Part(look.Transform, "Ring", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(3.6f, 0.05f, 3.6f), Glow(new Color(0.8f, 0.7f, 1f), 1f));
        stasis.sphere = look;
        // A rate of 0 selects the one-shot form of Sparkles: nothing plays at the start, and each
        // play throws 16 sparks.
        stasis.tapParticleSystem = Sparkles(look.Transform, new Color(0.8f, 0.7f, 1f), 0f);
        Sound(go, "Audio/Effects/Zap");
        return go;
    }

    private static GameObject BuildSentry()
    {
        var go = new GameObject(CardServices.SENTRY) { Layer = MaskHandler.destructibleLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        // Wider than the body, which is only 0.6 across, so the small drone is easier to hit than
        // its mesh suggests.
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        collider.IsTrigger = true;
        go.AddComponent<ObjectHealth>();
        var sentry = go.AddComponent<SentryController>();
        // The body's renderer is handed over along with the two state materials set below, so the
        // controller can recolour the body alone; barrel, eye and rotor are not passed to it.
        sentry.sentryRenderer = ModelBuilder.Part(go.Transform, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f), new Material(Metal));
        // A cylinder stands along Y, so a quarter turn about X lays it along Z, the forward axis,
        // and makes it point where the sentry faces.
        ModelBuilder.Part(go.Transform, "Barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.45f), new Vector3(0.12f, 0.3f, 0.12f), new Material(Metal), new Vector3(90f, 0f, 0f));
        ModelBuilder.Part(go.Transform, "Eye", PrimitiveShape.Sphere, new Vector3(0f, 0.08f, 0.27f), new Vector3(0.18f), Glow(Warning, 1.2f));
        ModelBuilder.Part(go.Transform, "Rotor", PrimitiveShape.Cylinder, new Vector3(0f, 0.32f, 0f), new Vector3(0.9f, 0.02f, 0.12f), new Material(Metal));
        // One source serves all three moods: it starts with the happy clip, and the list below
        // pairs each emotion with the clip to use for it.
        sentry.audioSource = Sound(go, "Audio/Effects/SentryHappy");
        sentry.sentrySoundList =
        [
            new() { emotion = SentryController.Emotion.Happy, clip = AudioClip.Load("Audio/Effects/SentryHappy") },
            new() { emotion = SentryController.Emotion.Hurt, clip = AudioClip.Load("Audio/Effects/SentryHurt") },
            new() { emotion = SentryController.Emotion.Sad, clip = AudioClip.Load("Audio/Effects/SentrySad") },
        ];
        sentry.onFunctioning = Glow(new Color(0.3f, 0.8f, 0.4f), 0.4f);
        sentry.onDestroy = Glow(new Color(0.6f, 0.15f, 0.1f), 0.4f);
        return go;
    }

    private static GameObject BuildProjectile()
    {
        var go = new GameObject(CardServices.SENTRY_MISSILE) { Layer = MaskHandler.weaponLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        // Kinematic and without gravity, so the physics step does not push or drop the bolt and
        // its movement has to come from code. The body is still needed for it to take part in
        // collisions while it moves.
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        body.Mass = 1f;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = 0.2f;
        go.AddComponent<MultiplayerProjectile>();
        ModelBuilder.Part(go.Transform, "Bolt", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.25f, 0.25f, 0.6f), Glow(new Color(1f, 0.7f, 0.2f), 1.5f));
        Trail(go.Transform, new Color(1f, 0.6f, 0.2f, 0.8f));
        return go;
    }

    private static GameObject BuildFirewall()
    {
        var go = new GameObject(CardServices.FIREWALL) { Layer = MaskHandler.ignoreRaycastLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        // Spans 3.5 to each side and from the ground up to 3, slightly beyond the visible panels,
        // which end at 3.4 on either side.
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(7f, 3f, 0.8f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.IsTrigger = true;
        // Everything visible goes under this child, which the Firewall component receives below,
        // while the trigger stays on the card object. Changing the look through the child
        // therefore leaves the trigger alone.
        var root = new GameObject("Root") { Layer = go.Layer };
        root.Transform.SetParent(go.Transform, false);
        // Three panels 2.2 wide set 2.3 apart, which leaves seams of 0.1 between them.
        for (var i = -1; i <= 1; i++)
            ModelBuilder.Part(root.Transform, "Wall " + i, PrimitiveShape.Box, new Vector3(i * 2.3f, 1.1f, 0f), new Vector3(2.2f, 2.2f, 0.1f), Glow(new Color(1f, 0.3f, 0.05f, 0.55f), 1.2f, true));
        // Eleven flames 0.64 apart run from -3.2 to 3.2.
        for (var i = 0; i < 11; i++)
        {
            var x = -3.2f + i * 0.64f;
            // Mixes the heights without random numbers, so the wall looks the same on every
            // client: i * 7 % 5 gives 0, 2, 4, 1, 3 and repeats, hence 1.6, 2.3, 3.0, 1.95, 2.65.
            // Half the height is the cone's centre, so its foot stays on the ground.
            var h = 1.6f + (i * 7 % 5) * 0.35f;
            ModelBuilder.Part(root.Transform, "Flame " + i, PrimitiveShape.Cone, new Vector3(x, h * 0.5f, 0f), new Vector3(0.55f, h, 0.4f), Glow(i % 2 == 0 ? new Color(1f, 0.35f, 0.05f, 0.85f) : new Color(1f, 0.6f, 0.1f, 0.8f), 0.9f, true));
        }
        RunnerEffectTemplates.Particles(root.Transform, "Flames", Vector3.Zero, p =>
        {
            p.RateOverTime = 60f;
            p.StartLifetime = new ParticleRange(0.5f, 0.9f);
            p.StartSpeed = new ParticleRange(1.5f, 3f);
            p.StartSize = new ParticleRange(0.3f, 0.6f);
            p.StartColor = new Color(1f, 0.6f, 0.15f, 0.9f);
            p.ColorOverLifetime = (Color.White, new Color(1f, 0.2f, 0f, 0f));
            p.Shape.Type = ParticleShapeType.Box;
            p.Shape.Scale = new Vector3(7f, 0.2f, 0.4f);
        });
        go.AddComponent<Firewall>().root = root;
        Sound(go, "Audio/Effects/Collision");
        return go;
    }

    private static GameObject BuildForceField()
    {
        var go = new GameObject(CardServices.FORCE_FIELD) { Layer = MaskHandler.destructibleLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        // No centre is set, so the box lies around the pivot, 0.5 above and below it. Unlike the
        // fire wall, the field must be placed by its middle and not by its foot.
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(7f, 1f, 0.5f);
        go.AddComponent<ObjectHealth>();
        // What a runner suffers on hitting the field is set as obstacle data here, a stumble and
        // 20 damage, and not in the ForceField component.
        var obstacle = go.AddComponent<ObstacleInfo>();
        obstacle._playerStumbles = true;
        obstacle._damagesOnCollision = 20;
        var field = go.AddComponent<ForceField>();
        // Holds the glowing wall and its effect component. The pylons are attached to the root
        // instead, so they do not depend on the state of this child.
        var active = new GameObject("Active") { Layer = go.Layer };
        active.Transform.SetParent(go.Transform, false);
        field._activeForceField = ModelBuilder.Part(active.Transform, "Field", PrimitiveShape.Box, Vector3.Zero, new Vector3(7f, 1f, 0.1f), Glow(FieldBlue, 0.9f, true));
        // The step of 2 skips 0, so there are just two pylons, at -3.6 and 3.6. They cover the
        // field's edges at 3.5.
        for (var i = -1; i <= 1; i += 2)
            ModelBuilder.Part(go.Transform, "Pylon " + i, PrimitiveShape.Cylinder, new Vector3(i * 3.6f, 0f, 0f), new Vector3(0.3f, 0.55f, 0.3f), new Material(Metal));
        field._activeVFX = active;
        var wall = active.AddComponent<VFX_ForceField>();
        wall.forceField = field._activeForceField;
        // Tied to the card's own activation time, so the wall's growth keeps pace if that constant
        // changes.
        wall.wallScaleDuration = ForceField.TIME_TO_ACTIVATION;
        wall.fadeOutWallDuration = 0.6f;
        wall.hitParticles = ForceFieldSparks;
        field._wallVFX = wall;
        Sound(go, "Audio/Effects/Collision");
        return go;
    }

    /// <summary>The sparks where something hits a force field's wall.</summary>
    private static readonly Prefab ForceFieldSparks = new("Force Field Sparks", static () =>
    {
        var go = new GameObject("Force Field Sparks") { Layer = MaskHandler.ignoreRaycastLayer };
        // Plays by itself when a copy appears, so whoever spawns the prefab need not find the
        // particle system and start it.
        RunnerEffectTemplates.Burst(go.Transform, "Sparks", Vector3.Zero, new Color(0.5f, 0.85f, 1f), 14, 0.5f, 0.22f, speed: 3f).PlayOnAwake = true;
        return go;
    });

    private static GameObject BuildTripMine()
    {
        var go = new GameObject(CardServices.TRIP_MINE) { Layer = MaskHandler.ignoreRaycastLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.8f, 1.2f, 1.8f);
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.IsTrigger = true;
        go.AddComponent<TripMine>();
        // Both renderers start switched off, so a fresh mine is invisible. Nothing in this class
        // turns them on; that is up to the mine's own code, and parts added here should start
        // hidden too.
        ModelBuilder.Part(go.Transform, "Sci-fi Mine base", PrimitiveShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.1f, 0.9f), new Material(Metal)).Enabled = false;
        ModelBuilder.Part(go.Transform, "Sci-fi Mine leg", PrimitiveShape.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.35f, 0.2f, 0.35f), Glow(Warning, 1.5f)).Enabled = false;
        Sound(go, "Audio/Effects/Bell");
        return go;
    }

    private static GameObject BuildGrenade()
    {
        var go = new GameObject(CardServices.GRENADE) { Layer = MaskHandler.ignoreRaycastLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        // No collider or rigidbody is added, so neither contact nor physics drives the grenade:
        // its flight and its end must come from the component. As with the mine, its parts start
        // hidden.
        go.AddComponent<Grenade>();
        ModelBuilder.Part(go.Transform, "Shell", PrimitiveShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.45f, 0.55f, 0.45f), new Material(new Color(0.25f, 0.4f, 0.2f))).Enabled = false;
        ModelBuilder.Part(go.Transform, "Fuse", PrimitiveShape.Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(0.15f), Glow(Warning, 2f)).Enabled = false;
        Sound(go, "Audio/Effects/Zap");
        return go;
    }

    private static GameObject BuildMissile()
    {
        var go = new GameObject(CardServices.HOMING_MISSILE) { Layer = MaskHandler.weaponLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        // Moved by code and not by forces, as the sentry's bolt is; the frozen rotation also keeps
        // physics from turning it.
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 1.4f;
        // Axis 2 is Z, so the capsule lies along the flight direction like the body cylinder,
        // which is turned by 90 degrees for the same reason.
        c.Direction = 2;
        go.AddComponent<HomingMissile>();
        ModelBuilder.Part(go.Transform, "Body", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.35f, 0.6f, 0.35f), new Material(new Color(0.85f, 0.85f, 0.9f)), new Vector3(90f, 0f, 0f));
        ModelBuilder.Part(go.Transform, "Nose", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.6f), new Vector3(0.35f), Glow(Warning, 1f));
        // The missile leaves no trail at first, unlike the sentry's bolt; the trail has to be
        // started explicitly.
        Trail(go.Transform, new Color(1f, 0.75f, 0.4f, 0.9f)).PlayOnAwake = false;
        return go;
    }

    private static GameObject BuildSmokeBomb()
    {
        var go = new GameObject(CardServices.SMOKE_BOMB) { Layer = MaskHandler.ignoreRaycastLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        var bomb = go.AddComponent<SmokeBomb>();
        ModelBuilder.Part(go.Transform, "Can", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.25f, 0.3f), new Material(new Color(0.3f, 0.3f, 0.3f)));
        // The cloud has its own child, passed to the component, so it can be handled apart from
        // the can.
        var smoke = new GameObject("Smoke") { Layer = MaskHandler.ignoreRaycastLayer };
        smoke.Transform.SetParent(go.Transform, false);
        RunnerEffectTemplates.Particles(smoke.Transform, "Cloud", new Vector3(0f, 1f, 0f), p =>
        {
            p.RateOverTime = 25f;
            // Above what the emitter can reach: 25 a second living at most 3.5 s is about 88 at
            // once. Raising the rate or the lifetime far enough makes this cap thin the cloud.
            p.MaxParticles = 120;
            p.StartLifetime = new ParticleRange(2.5f, 3.5f);
            p.StartSpeed = new ParticleRange(0.3f, 0.9f);
            p.StartSize = new ParticleRange(2.2f, 3.6f);
            p.StartColor = new Color(0.75f, 0.75f, 0.78f, 0.75f);
            p.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
            p.SizeOverLifetime = (0.6f, 1.4f);
            // Puffs already released stay where they are if the can moves.
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Shape.Type = ParticleShapeType.Box;
            p.Shape.Scale = new Vector3(7f, 1.5f, 4f);
        });
        bomb.smoke = smoke;
        return go;
    }

    private static GameObject BuildRift()
    {
        var go = new GameObject(CardServices.QUANTUM_RIFT) { Layer = MaskHandler.ignoreRaycastLayer, Tag = "CardObject" };
        go.AddComponent<NetworkView>();
        var rift = go.AddComponent<QuantumRift>();
        ModelBuilder.Part(go.Transform, "Portal", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2.4f, 0.05f, 2.4f), Glow(Rift, 1.4f, true));
        // Set slightly lower and narrower than the portal, so the dark centre shows through the
        // transparent disc without sharing its surface.
        ModelBuilder.Part(go.Transform, "Core", PrimitiveShape.Cylinder, new Vector3(0f, -0.03f, 0f), new Vector3(1.6f, 0.05f, 1.6f), Glow(new Color(0.1f, 0f, 0.2f), 0.2f));
        var rock = ModelBuilder.Part(go.Transform, "Rock", PrimitiveShape.Sphere, new Vector3(0f, -0.4f, 0f), new Vector3(0.8f, 0.7f, 0.9f), Glow(new Color(0.45f, 0.35f, 0.55f), 0.2f));
        // Only the rock's transform is handed over, so the component can move it independently of
        // the portal.
        rift.rock = rock.Transform;
        Sparkles(go.Transform, Rift, 30f);
        return go;
    }

    // ---------------------------------------------------------------- the passing effects

    private static ParticleSystem Trail(Transform parent, Color color) =>
        RunnerEffectTemplates.Particles(parent, "Trail", new Vector3(0f, 0f, -0.4f), p =>
        {
            // With lifetimes of 0.25 to 0.45 s this keeps some 10 to 18 particles alive. World
            // space is what makes it a trail: in local space the particles would travel along with
            // the projectile.
            p.RateOverTime = 40f;
            p.StartLifetime = new ParticleRange(0.25f, 0.45f);
            p.StartSpeed = 0.2f;
            p.StartSize = new ParticleRange(0.2f, 0.35f);
            p.StartColor = color;
            p.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
            p.SimulationSpace = ParticleSimulationSpace.World;
        });

    /// <summary>
    /// The rate picks one of two forms. Above 0 it loops and starts by itself, as on the rift; at 0
    /// or below it waits to be played and then gives a single burst of 16, as on the stasis sphere.
    /// </summary>
    private static ParticleSystem Sparkles(Transform parent, Color color, float rate) =>
        RunnerEffectTemplates.Particles(parent, "Sparkles", Vector3.Zero, p =>
        {
            p.RateOverTime = rate;
            p.PlayOnAwake = rate > 0f;
            if (rate <= 0f) p.Bursts.Add(new ParticleBurst(0f, 16));
            p.Loop = rate > 0f;
            p.Duration = 0.5f;
            p.StartLifetime = new ParticleRange(0.4f, 0.8f);
            p.StartSpeed = new ParticleRange(0.8f, 2f);
            p.StartSize = new ParticleRange(0.08f, 0.18f);
            p.StartColor = color;
            p.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
            p.Shape.Type = ParticleShapeType.Sphere;
            p.Shape.Radius = 1.2f;
        });

    /// <summary>
    /// Creates a free-standing effect object in world space and schedules its removal at once, so
    /// callers need no clean-up. The lifetime must outlast the effect's longest part, or that part
    /// is cut off.
    /// </summary>
    private static GameObject Passing(string name, Vector3 at, float lifetime)
    {
        var go = new GameObject(name) { Layer = MaskHandler.ignoreRaycastLayer };
        go.Transform.Position = at;
        EngineObject.Destroy(go, lifetime);
        return go;
    }

    /// <summary>A burst of sparks (a hit, a break, a sentry's end).</summary>
    public static void Puff(Vector3 at, Color color, int count)
    {
        // All sparks start at time 0 and live at most 0.9 s, so 1.5 s is enough. Raise it if the
        // particle lifetime grows.
        var go = Passing("Card Puff", at, 1.5f);
        RunnerEffectTemplates.Particles(go.Transform, "Sparks", Vector3.Zero, p =>
        {
            p.Loop = false;
            p.Duration = 0.3f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, count));
            p.StartLifetime = new ParticleRange(0.4f, 0.9f);
            p.StartSpeed = new ParticleRange(2f, 5f);
            p.StartSize = new ParticleRange(0.1f, 0.25f);
            p.StartColor = color;
            p.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Shape.Type = ParticleShapeType.Sphere;
            p.Shape.Radius = 0.3f;
        });
    }

    /// <summary>An explosion: a flash ball that grows and fades, with sparks; gone after 3 s.</summary>
    public static void Blast(Vector3 at, float radius, Color color)
    {
        var go = Passing("Card Blast", at, 3f);
        var ball = ModelBuilder.Part(go.Transform, "Fireball", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.5f), Glow(color, 2f, true));
        // The size is capped for the eye only: a radius of 3 gives 3.6, while 6 and anything
        // larger give 7.2. No damage is dealt here, so the true range of an explosion is the
        // caller's matter.
        go.AddComponent<ExpandAndFade>().Begin(ball.Transform, MathF.Min(radius, 6f) * 1.2f, 0.45f);
        // The source sits on the blast object, so the 3 s lifetime also limits the sound; the ball
        // itself is done after 0.45 s.
        Sound(go, "Audio/Effects/Explosion").Play();
        Puff(at, color, 40);
    }

    /// <summary>Added light: a glow that brightens what lies behind it and reads at any distance.</summary>
    private static Material Light(Color color, float emission) => new(color) { EmissionColor = color * emission, Surface = SurfaceMode.Additive };

    /// <summary>
    /// Each segment covers about 12.9 degrees of the circle. More of them round the ring but add
    /// that many objects to every shockwave.
    /// </summary>
    public const int RING_SEGMENTS = 28;

    /// <summary>A wall of light running out along the ground to <paramref name="radius"/>, with sparks thrown up at its centre.</summary>
    public static void Ring(Transform parent, float radius, Color color)
    {
        // Only the position is taken from the parent, so the ring stays where it was released
        // while the runner moves on.
        var go = Passing("Shockwave Effect", parent.Position + new Vector3(0f, 0.05f, 0f), 1.2f);
        var ring = new GameObject("Ring") { Layer = go.Layer };
        ring.Transform.SetParent(go.Transform, false);
        // One material for the whole ring, also passed to ShockwaveRing, so a single change
        // affects all segments together. Alpha is forced to 1 on a copy, which makes a translucent
        // card colour start at full strength.
        var material = Light(color with { A = 1f }, 1.2f);
        var segments = new Transform[RING_SEGMENTS];
        // Position and size are placeholders: the segments all start at the centre, and laying
        // them out is left to ShockwaveRing.
        for (var i = 0; i < segments.Length; i++)
            segments[i] = ModelBuilder.Part(ring.Transform, "Segment " + i, PrimitiveShape.Box, Vector3.Zero, Vector3.One, material).Transform;
        // The wave runs for 0.6 s, half the object's 1.2 s, so it ends before the removal.
        var wave = ring.AddComponent<ShockwaveRing>();
        (wave.radius, wave.duration, wave.material, wave.segments) = (radius, 0.6f, material, segments);
        Puff(go.Transform.Position + new Vector3(0f, 0.5f, 0f), color with { A = 1f }, 30);
    }

    /// <summary>A lightning bolt coming down onto a point of <paramref name="parent"/>.</summary>
    public static void Bolt(Transform parent, Vector3 local)
    {
        // Attached to the parent, so the bolt follows its target during its 0.6 s, unlike the
        // blast and the ring.
        var go = new GameObject("Lightning Bolt") { Layer = MaskHandler.ignoreRaycastLayer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        // Pieces 2.7 long at a spacing of 2.5 overlap a little, so no gaps show. Alternating the
        // side and the tilt makes the zigzag, which reaches a little over 10 units up.
        for (var i = 0; i < 4; i++)
            ModelBuilder.Part(go.Transform, "Segment " + i, PrimitiveShape.Box, new Vector3((i % 2 == 0 ? 0.25f : -0.25f), 1.5f + i * 2.5f, 0f), new Vector3(0.12f, 2.7f, 0.12f), Glow(Electric, 3f), new Vector3(0f, 0f, i % 2 == 0 ? 10f : -10f));
        EngineObject.Destroy(go, 0.6f);
        // Read after parenting, so this is the world position Puff needs. The sparks are a
        // separate object and outlive the bolt.
        Puff(go.Transform.Position + Vector3.UnitY, Electric, 20);
    }

    /// <summary>A runner's body lit for a moment (struck by lightning, burnt).</summary>
    public static void Flash(Transform runner, Color color)
    {
        var go = new GameObject("Body Flash") { Layer = MaskHandler.ignoreRaycastLayer };
        go.Transform.SetParent(runner, false);
        // Alpha is set to 0.5 whatever the caller passes, so the runner stays visible inside the
        // capsule, whose centre is 1 above the runner's origin. The fade takes 0.5 s and finishes
        // just before the removal at 0.6 s.
        var glow = ModelBuilder.Part(go.Transform, "Glow", PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 1f, 0.9f), Glow(color with { A = 0.5f }, 2f, true));
        go.AddComponent<ExpandAndFade>().Begin(glow.Transform, 1.1f, 0.5f);
        EngineObject.Destroy(go, 0.6f);
    }

    /// <summary>Flames on a runner that ran through a fire wall.</summary>
    public static void Burn(Transform runner)
    {
        // A child of the runner, so the flames go along with it. They are emitted for 1 s and the
        // last live up to 0.6 s more, which fits within the 2 s before removal.
        var go = new GameObject("Burn") { Layer = MaskHandler.ignoreRaycastLayer };
        go.Transform.SetParent(runner, false);
        RunnerEffectTemplates.Particles(go.Transform, "Flames", new Vector3(0f, 0.8f, 0f), p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.RateOverTime = 40f;
            p.StartLifetime = new ParticleRange(0.3f, 0.6f);
            p.StartSpeed = new ParticleRange(1f, 2f);
            p.StartSize = new ParticleRange(0.2f, 0.4f);
            p.StartColor = Fire;
            p.ColorOverLifetime = (Color.White, new Color(1f, 0.2f, 0f, 0f));
            p.Shape.Type = ParticleShapeType.Sphere;
            p.Shape.Radius = 0.4f;
        });
        EngineObject.Destroy(go, 2f);
    }

    /// <summary>A dark patch where a grenade went off.</summary>
    public static void Scorch(Vector3 at, float lifetime)
    {
        var go = Passing("Burnt Ground", at, lifetime);
        // Uses a plain material and not Glow, because an emissive patch would shine where it
        // should look dark. Transparency must therefore be set here for the alpha of 0.8 to show.
        ModelBuilder.Part(go.Transform, "Patch", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2.5f, 0.01f, 2.5f), new Material(new Color(0.08f, 0.06f, 0.05f, 0.8f)) { Surface = SurfaceMode.Transparent });
    }

    /// <summary>
    /// Ten segments give ArcFlicker eleven joints, of which the nine inner ones jump. Both layers
    /// use this count, as Crackle takes its joints from the first layer and ignores segments beyond
    /// that number in the others.
    /// </summary>
    public const int ARC_SEGMENTS = 10;

    /// <summary>
    /// One arc of the Zappomatic, long <see cref="Zappomatic.MAIN_ARC_VFX_LENGTH"/> (or the chain's length) at scale 1
    /// along its forward axis: a crackling white core in a wide blue glow, both added light; the preview is fainter.
    /// </summary>
    public static ZappomaticArc Arc(bool preview, bool main)
    {
        // No removal is scheduled for an arc: it lasts until the caller, or the component
        // returned, gets rid of it.
        var go = new GameObject(preview ? "Preview Arc" : main ? "Attack Arc" : "Chain Arc") { Layer = MaskHandler.ignoreRaycastLayer };
        var length = main ? Zappomatic.MAIN_ARC_VFX_LENGTH : Zappomatic.CHAINED_ARC_VFX_LENGTH;
        var flicker = go.AddComponent<ArcFlicker>();
        flicker.length = length;
        // The furthest a joint may leave the line on each of X and Y, so a diagonal jump can be
        // about 1.4 times as far.
        flicker.jitter = preview ? 0.35f : 0.6f;
        var core = Light(preview ? new Color(0.75f, 0.95f, 1f, 0.55f) : new Color(0.92f, 0.98f, 1f), preview ? 1.5f : 3f);
        var glow = Light(new Color(0.2f, 0.55f, 1f, preview ? 0.3f : 0.6f), 1.2f);
        // Layers and widths are matched by index in Crackle, so both lists must grow together; a
        // layer without a width would make it fail. Core and glow share the same joints, which
        // keeps the glow wrapped around the core.
        foreach (var (material, width) in new[] { (core, preview ? 0.15f : 0.25f), (glow, preview ? 0.55f : 1f) })
        {
            var segments = new Transform[ARC_SEGMENTS];
            for (var i = 0; i < segments.Length; i++)
                segments[i] = ModelBuilder.Part(go.Transform, "Beam " + i, PrimitiveShape.Box, Vector3.Zero, Vector3.One, material).Transform;
            flicker.layers.Add(segments);
            flicker.widths.Add(width);
        }
        // Lays the segments out now, since until then they are unit boxes piled up at the origin.
        // It must follow the length, the jitter and the filled layers: with no layers Crackle
        // returns without doing anything.
        flicker.Crackle();
        return go.AddComponent<ZappomaticArc>();
    }
}
