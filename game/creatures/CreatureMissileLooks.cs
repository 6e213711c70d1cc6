using Racer.Game.Core;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Creatures;

/// <summary>
/// The missiles of the placed creatures and the drone, built to be read at race speed from the chase camera: each
/// is larger than life, carries a glowing tip and leaves a trail of sparks in the air behind it.
/// </summary>
public static class CreatureMissileLooks
{
    public const string ARROW = "Creatures/Arrow";
    public const string CROSSBOW_BOLT = "Creatures/Crossbow Bolt";
    public const string FIRE_BOLT = "Creatures/Fire Bolt";

    private static Material Lit(Color c, float glow = 0f) => CreatureTemplates.Shared(c, glow);

    /// <summary>The skeleton's arrow: a long shaft with a bright glowing head and pale fletching, a blue-white trail.</summary>
    public static readonly Prefab Arrow = new("Arrow", () =>
    {
        var go = Missile("Arrow", 0.15f);
        ModelBuilder.Part(go.Transform, "Shaft", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.08f, 0.6f, 0.08f), Lit(new Color(0.6f, 0.42f, 0.22f)), new Vector3(90f, 0f, 0f));
        Head(go.Transform, new Vector3(0f, 0f, 0.66f), new Color(0.7f, 0.92f, 1f));
        foreach (var angle in new[] { 0f, 90f })
            ModelBuilder.Part(go.Transform, "Fletching", PrimitiveShape.Box, new Vector3(0f, 0f, -0.5f), new Vector3(0.3f, 0.02f, 0.25f), Lit(new Color(0.95f, 0.95f, 0.9f)), new Vector3(0f, 0f, angle));
        Trail(go.Transform, new Vector3(0f, 0f, -0.55f), new Color(0.7f, 0.9f, 1f, 0.85f), 0.3f);
        return go;
    });

    /// <summary>The goblin's bolt: short and thick, with a glowing green head and a green trail.</summary>
    public static readonly Prefab CrossbowBolt = new("Crossbow Bolt", () =>
    {
        var go = Missile("Crossbow Bolt", 0.15f);
        ModelBuilder.Part(go.Transform, "Shaft", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.1f, 0.4f, 0.1f), Lit(new Color(0.45f, 0.3f, 0.15f)), new Vector3(90f, 0f, 0f));
        Head(go.Transform, new Vector3(0f, 0f, 0.46f), new Color(0.6f, 1f, 0.3f));
        Trail(go.Transform, new Vector3(0f, 0f, -0.4f), new Color(0.6f, 1f, 0.35f, 0.85f), 0.3f);
        return go;
    });

    /// <summary>The skeleton's fire bolt: a glowing ball with a flickering core, an ember trail and its own light.</summary>
    public static readonly Prefab FireBolt = new("Fire Bolt", () =>
    {
        var go = Missile("Fire Bolt", 0.3f);
        var flame = new Color(1f, 0.45f, 0.1f);
        ModelBuilder.Part(go.Transform, "Flame", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.7f), CreatureTemplates.SharedGlow(flame with { A = 0.6f }, 1.5f)).ShadowCasting = ShadowCastingMode.Off;
        ModelBuilder.Part(go.Transform, "Core", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.32f), Lit(new Color(1f, 0.9f, 0.5f), 2f)).ShadowCasting = ShadowCastingMode.Off;
        Trail(go.Transform, Vector3.Zero, new Color(1f, 0.5f, 0.1f, 0.9f), 0.45f);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = flame;
        light.Range = 6f;
        light.Intensity = 2f;
        return go;
    });

    /// <summary>The drone's shot: a red energy slug with a white-hot core and a red trail.</summary>
    public static GameObject DroneBolt(GameObject go)
    {
        var red = new Color(1f, 0.2f, 0.1f);
        ModelBuilder.Part(go.Transform, "Glow", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.4f, 0.7f, 0.4f), CreatureTemplates.SharedGlow(red with { A = 0.65f }, 1.6f), new Vector3(90f, 0f, 0f)).ShadowCasting = ShadowCastingMode.Off;
        ModelBuilder.Part(go.Transform, "Core", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.16f, 0.5f, 0.16f), Lit(new Color(1f, 0.9f, 0.8f), 2f), new Vector3(90f, 0f, 0f)).ShadowCasting = ShadowCastingMode.Off;
        Trail(go.Transform, new Vector3(0f, 0f, -0.4f), new Color(1f, 0.25f, 0.1f, 0.85f), 0.3f);
        return go;
    }

    /// <summary>A missile's head: a bright point inside a soft halo, seen from afar.</summary>
    private static void Head(Transform parent, Vector3 at, Color color)
    {
        ModelBuilder.Part(parent, "Head", PrimitiveShape.Cone, at, new Vector3(0.16f, 0.22f, 0.16f), Lit(color, 2f), new Vector3(90f, 0f, 0f)).ShadowCasting = ShadowCastingMode.Off;
        ModelBuilder.Part(parent, "Halo", PrimitiveShape.Sphere, at, new Vector3(0.5f), CreatureTemplates.SharedGlow(color with { A = 0.35f }, 1.2f)).ShadowCasting = ShadowCastingMode.Off;
    }

    public static void Register()
    {
        Templates.Register(ARROW, Arrow);
        Templates.Register(CROSSBOW_BOLT, CrossbowBolt);
        Templates.Register(FIRE_BOLT, FireBolt);
    }

    /// <summary>A missile held still (kinematic, no gravity) until it is shot, with a trigger that finds what it strikes.</summary>
    private static GameObject Missile(string name, float radius)
    {
        var go = new GameObject(name) { Layer = MaskHandler.weaponLayer };
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        go.AddComponent<CreatureMissile>().radius = radius;
        return go;
    }

    /// <summary>Sparks left in the air where the missile passed; they fade within 0.6 s.</summary>
    private static void Trail(Transform parent, Vector3 at, Color color, float size)
    {
        var trail = new GameObject("Trail") { Layer = MaskHandler.ignoreRaycastLayer };
        trail.Transform.SetParent(parent, false);
        trail.Transform.LocalPosition = at;
        var ps = trail.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.RateOverTime = 0f;
        ps.RateOverDistance = 16f;
        ps.StartLifetime = new ParticleRange(0.4f, 0.6f);
        ps.StartSpeed = new ParticleRange(0f, 0.3f);
        ps.StartSize = new ParticleRange(size * 0.7f, size);
        ps.StartColor = color;
        ps.SizeOverLifetime = (1f, 0.2f);
        ps.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.MaxParticles = 80;
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.02f;
    }
}
