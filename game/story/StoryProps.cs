/*
 * Builds story objects from primitives, colliders and particle systems in code, with no prefab
 * loaded here. Each method creates a fresh hierarchy with its own materials and returns the root
 * or the particle system, so nothing built is cached and changing one instance's material leaves
 * the others alone. Torch reuses Flame for its fire, while the other builders stand alone. Roots
 * of the key, torch and ghost are left unplaced and unparented, so the caller positions them;
 * Flame and Burst attach themselves to the parent they are given.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>The procedural looks of the story's pieces: the treasure key, the torch, the ghost, flames and splashes.</summary>
public static class StoryProps
{
    private static readonly Color Gold = new(1f, 0.8f, 0.25f);

    /// <summary>The treasure key: a golden ring and bit, turning, in a trigger the runner runs through.</summary>
    public static GameObject TreasureKey()
    {
        var go = new GameObject("Treasure Key") { Layer = MaskHandler.collectableLayer };
        // The glow is half the base colour, about (0.5, 0.4, 0.125), so changing Gold shifts both
        // together.
        var gold = new Material(Gold) { EmissionColor = Gold * 0.5f };
        // The visible parts hang on a separate holder so that the Rotator is attached to them and
        // not to the root carrying the trigger box.
        var holder = new GameObject("Key");
        holder.Transform.SetParent(go.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        ModelBuilder.Part(holder.Transform, "Ring", PrimitiveShape.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.45f, 0.06f, 0.45f), gold, new Vector3(90f, 0f, 0f));
        ModelBuilder.Part(holder.Transform, "Shaft", PrimitiveShape.Box, new Vector3(0f, -0.1f, 0f), new Vector3(0.1f, 0.7f, 0.08f), gold);
        ModelBuilder.Part(holder.Transform, "Bit", PrimitiveShape.Box, new Vector3(0.12f, -0.38f, 0f), new Vector3(0.2f, 0.12f, 0.08f), gold);
        holder.AddComponent<Rotator>();
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Matches the holder's height: with a size of 2 the box spans 0.2 to 2.2 above the root,
        // around a ring centred at 1.2 + 0.35 = 1.55.
        trigger.Center = new Vector3(0f, 1.2f, 0f);
        trigger.Size = new Vector3(1.4f, 2f, 1.2f);
        return go;
    }

    /// <summary>The torch: a handle, a flame ("Torch fire") and its warm point light ("Torch light"), on a body that falls when dropped.</summary>
    public static GameObject Torch()
    {
        var go = new GameObject("Torch");
        ModelBuilder.Part(go.Transform, "Handle", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.06f, 0.3f, 0.06f), new Material(new Color(0.4f, 0.25f, 0.12f)));
        var fire = Flame(go.Transform, "Torch fire", new Vector3(0f, 0.38f, 0f), 0.5f);
        fire.Transform.LocalScale = new Vector3(0.35f);
        var light = new GameObject("Torch light").AddComponent<Light>();
        light.Transform.SetParent(go.Transform, false);
        light.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.62f, 0.25f);
        light.Intensity = 2.2f;
        light.Range = 9f;
        var body = go.AddComponent<Rigidbody>();
        // Starts in the carried state: a kinematic body ignores gravity and the disabled box
        // touches nothing. Dropping it takes both changes, since a falling body without its box
        // would pass through the ground.
        body.IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 0.6f, 0.1f);
        box.Enabled = false;
        StorySounds.Source(go, "Fire");
        return go;
    }

    /// <summary>A flame: orange sparks rising from a small cone.</summary>
    public static ParticleSystem Flame(Transform parent, string name, Vector3 position, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        // Tips the emission cone from the local forward axis to straight up, so the sparks rise.
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var p = go.AddComponent<ParticleSystem>();
        p.StartLifetime = new ParticleRange(0.35f, 0.7f);
        p.StartSpeed = new ParticleRange(1.5f, 3f);
        // The size argument scales the sparks and the cone's radius but not speed or lifetime: 0.5
        // gives sparks of 0.25 to 0.5 from a radius of 0.15.
        p.StartSize = new ParticleRange(0.5f * size, size);
        p.StartColor = new Color(1f, 0.75f, 0.2f);
        p.StartColor2 = new Color(1f, 0.35f, 0.05f);
        // Alpha runs to 0 as the spark shrinks to 0.3 of its size, so it fades out instead of
        // popping.
        p.ColorOverLifetime = (new Color(1f, 0.8f, 0.3f, 1f), new Color(0.8f, 0.15f, 0.02f, 0f));
        p.SizeOverLifetime = (1f, 0.3f);
        p.RateOverTime = 40f;
        // Leaves headroom: 40 sparks a second living at most 0.7 s keep about 28 alive. Raising
        // the rate or lifetime far enough would make this cap thin the flame.
        p.MaxParticles = 80;
        p.Shape.Angle = 12f;
        p.Shape.Radius = 0.3f * size;
        return p;
    }

    /// <summary>A one-off splash of drops.</summary>
    public static ParticleSystem Burst(Transform parent, string name, Color color, int count)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var p = go.AddComponent<ParticleSystem>();
        // Nothing shows until the caller plays the system.
        p.PlayOnAwake = false;
        p.Loop = false;
        p.Duration = 0.5f;
        // With no steady emission and no looping, the single burst at time 0 is the only source of
        // drops. They live up to 1.1 s, longer than the 0.5 s duration, so the object must outlast
        // the duration for them to finish.
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, count));
        p.StartLifetime = new ParticleRange(0.6f, 1.1f);
        p.StartSpeed = new ParticleRange(3f, 6f);
        p.StartSize = new ParticleRange(0.15f, 0.35f);
        p.StartColor = color;
        p.GravityModifier = 1f;
        p.Shape.Angle = 30f;
        return p;
    }

    /// <summary>The graveyard ghost: a pale, see-through hooded shape with dark eyes.</summary>
    public static GameObject Ghost()
    {
        var go = new GameObject("Ghost") { Layer = MaskHandler.ignoreRaycastLayer };
        var pale = new Material(new Color(0.85f, 0.95f, 1f, 0.6f)) { Surface = SurfaceMode.Transparent, EmissionColor = new Color(0.35f, 0.5f, 0.6f) };
        var dark = new Material(new Color(0.05f, 0.05f, 0.1f));
        ModelBuilder.Part(go.Transform, "Shroud", PrimitiveShape.Capsule, new Vector3(0f, -0.2f, 0f), new Vector3(0.7f, 0.9f, 0.6f), pale);
        ModelBuilder.Part(go.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0f, 0.55f, 0f), new Vector3(0.55f), pale);
        // The eyes sit on the positive Z side of the head, which makes that the ghost's face when
        // it is turned.
        ModelBuilder.Part(go.Transform, "Eye Left", PrimitiveShape.Sphere, new Vector3(-0.1f, 0.6f, 0.24f), new Vector3(0.1f, 0.13f, 0.05f), dark);
        ModelBuilder.Part(go.Transform, "Eye Right", PrimitiveShape.Sphere, new Vector3(0.1f, 0.6f, 0.24f), new Vector3(0.1f, 0.13f, 0.05f), dark);
        // The sphere is centred on the root, between shroud and head, and as a trigger it reports
        // contact without blocking the runner.
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.6f;
        return go;
    }
}
