/*
 * Builds the creatures' objects in code and makes them findable by name. Install fetches the
 * service from the current engine, and its Attach ties each template name to a builder and
 * registers the track components, so a figure is only assembled when its template is asked for.
 * BuildZombie leans on Shared for materials, on Sound for clips and on Joint, by way of
 * DressZombie, to hang parts on the skeleton. The material cache belongs to the service instance,
 * so each engine has its own, while the three effect prefabs are static.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Rendering;

namespace Racer.Game.Creatures;

/// <summary>
/// The creatures' object templates for the current engine: the zombie boy and girl (procedural figures with their
/// clips and their groans from sound recipes), the coffin, and the zap's trail and scorch mark.
/// </summary>
public sealed class CreatureTemplates : IEngineService
{
    public const string ZOMBIE_BOY = "Creatures/Zombie Boy";
    public const string ZOMBIE_GIRL = "Creatures/Zombie Girl";
    public const string COFFIN = "Creatures/Coffin";
    public const string ZOMBIE_CLIPS = "Animation/Clips/Zombie";
    /// <summary>
    /// A prefix that Sound puts straight before the clip's name, so the closing slash must stay.
    /// </summary>
    public const string SOUND_FOLDER = "Audio/Creatures/";

    private static readonly Color Skin = new(0.45f, 0.62f, 0.38f);

    // One material per colour for every creature of the engine: their parts draw together, instanced.
    private readonly Dictionary<(Color, float, string), Material> materials = [];

    /// <summary>
    /// The names given here must match those that other code asks for. The builders are passed as
    /// delegates and don't run during registration.
    /// </summary>
    public void Attach(Engine engine)
    {
        Templates.Register(ZOMBIE_BOY, () => BuildZombie(girl: false));
        Templates.Register(ZOMBIE_GIRL, () => BuildZombie(girl: true));
        Templates.Register(COFFIN, BuildCoffin);
        PlacedCreatureTemplates.Register();
        Templates.Register(CreaturePlacements.TEMPLATE, CreaturePlacements.BuildHost);
        var components = TrackComponentRegistry.Current;
        components.Register<SkeletonController>();
        components.Register<GoblinController>();
        components.Register<WraithController>();
        components.Register<DemonController>();
        components.Register<Dragon>();
        components.Register<DroneHandler>();
        components.Register<Lightning>();
    }

    /// <summary>Makes sure the creatures' templates and track components can be found in the current engine, by the networking client too.</summary>
    public static void Install()
    {
        // The service is fetched for its effect alone, the registration done in Attach, which is
        // why the result is dropped.
        RunnerTemplates.Install();
        Engine.Current.GetService<CreatureTemplates>();
    }

    /// <summary>The engine's creature material of colour <paramref name="color"/>, glowing by <paramref name="glow"/>.</summary>
    public static Material Shared(Color color, float glow = 0f, string name = "")
    {
        // Colour, glow and name together form the key: the same colour under "body" and under
        // "skin" gives two materials, while two zombie boys asking for the same rags get one. As
        // the result is shared, changing it changes every creature that uses it.
        var cache = Engine.Current.GetService<CreatureTemplates>().materials;
        if (cache.TryGetValue((color, glow, name), out var m)) return m;
        // The emission is the colour scaled by the glow, so the default glow of 0 leaves the
        // material unlit by itself and 0.9 gives the zombies' eyes nearly their full colour.
        m = new Material(color) { EmissionColor = color * glow };
        if (name.Length > 0) m.Name = name;
        return cache[(color, glow, name)] = m;
    }

    /// <summary>The engine's see-through creature material of colour <paramref name="color"/> (its alpha), glowing by <paramref name="glow"/>: halos and flames.</summary>
    public static Material SharedGlow(Color color, float glow)
    {
        // The fixed name keeps these materials apart from opaque ones of equal colour and glow, so
        // turning the surface transparent doesn't reach them. A caller of Shared must therefore
        // not use the name "glow" for an opaque part.
        var m = Shared(color, glow, "glow");
        m.Surface = SurfaceMode.Transparent;
        return m;
    }

    /// <summary>
    /// Gives null and logs a warning when the clip can't be loaded as a data asset, so a creature
    /// is still built without that sound. Other exceptions pass through to the builder's caller.
    /// </summary>
    public static AudioClip? Sound(string name)
    {
        try
        {
            return AudioClip.Load(SOUND_FOLDER + name);
        }
        catch (DataAssetException e)
        {
            Log.Warn($"The creature sound {name} is missing: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Puts the body, sound source, network view and controller on the root, and the visible figure
    /// with its animation on a child. Everything is added and filled in within one Construct scope,
    /// which closes before the object is returned.
    /// </summary>
    public static GameObject BuildZombie(bool girl)
    {
        var go = new GameObject(girl ? "Zombie Girl" : "Zombie Boy") { Tag = "Zombie", Layer = MaskHandler.creatureLayer };
        using (GameObject.Construct())
        {
            go.AddComponent<NetworkView>();
            RunnerTemplates.AddUprightBody(go, 60f, 0.35f, 1.8f);
            RunnerTemplates.AddWorldSource(go, 3f, 40f);

            var rags = girl ? new Color(0.5f, 0.2f, 0.3f) : new Color(0.35f, 0.3f, 0.5f);
            var model = ModelBuilder.Humanoid(girl ? "zombieGirl" : "zombieBoy", Shared(rags, 0f, "body"), Shared(new Color(0.22f, 0.2f, 0.18f), 0f, "accent"),
                Shared(Skin, 0f, "skin"), girl ? 1.7f : 1.8f);
            // The figure gets its own layer, different from the creatureLayer of the root that
            // carries the body.
            model.Layer = MaskHandler.ignoreRaycastLayer;
            model.Transform.SetParent(go.Transform, false);
            DressZombie(model.Transform, girl);
            var player = model.AddComponent<AnimationPlayer>();
            player.ClipSet = AnimationClipSet.Load(ZOMBIE_CLIPS);
            // No clip starts by itself; the figure waits until code plays one.
            player.PlayAutomatically = false;
            RunnerTemplates.AddPose(model, 0.9f);
            var head = model.AddComponent<HeadLookAt>();
            head.MaxYaw = 60f;

            var zombie = go.AddComponent<ZombieController>();
            zombie.isGirl = girl;
            // The controller keeps direct references to parts made above, so the head component
            // must exist before this point.
            zombie.headLookAt = head;
            zombie.moanLow = Sound("ZombieMoanLow");
            zombie.moanHigh = Sound("ZombieMoanHigh");
            zombie.win = Sound("ZombieWin");
            zombie.knockbackSound = Sound("Knockback");
            zombie.movementSpeed = 1.4f;
            zombie.lightningTrail = LightningTrail;
            zombie.lightningDecal = Scorch;
            zombie.earthSpurt = EarthSpurt;
            // The stars hang on the root rather than on the model, so they don't move with the
            // figure's animated joints.
            zombie.confusedVFX = ConfusedStars(go.Transform);
        }
        return go;
    }

    /// <summary>Arms held out in front, rags and, for the girl, hair: a zombie reads as one from behind a runner.</summary>
    private static void DressZombie(Transform model, bool girl)
    {
        // A joint the model lacks is skipped, and that arm just keeps its pose.
        foreach (var joint in new[] { ModelBuilder.Joints.LeftUpperArm, ModelBuilder.Joints.RightUpperArm })
            if (Joint(model, joint) is { } arm) arm.LocalEulerAngles = new Vector3(-80f, 0f, 0f);
        // Eyes and hair are placed relative to the head, so without that joint the rest of the
        // dressing is left out.
        if (Joint(model, ModelBuilder.Joints.Head) is not { } head) return;
        var eyes = Shared(new Color(1f, 0.85f, 0.2f), 0.9f);
        // The side mirrors one position across the face: the eyes sit at x = -0.05 and x = 0.05.
        foreach (var side in new[] { -1f, 1f })
            ModelBuilder.Part(head, "Eye", PrimitiveShape.Sphere, new Vector3(side * 0.05f, 0.14f, 0.11f), new Vector3(0.04f, 0.04f, 0.02f), eyes);
        if (girl)
            ModelBuilder.Part(head, "Hair", PrimitiveShape.Box, new Vector3(0f, 0.12f, -0.06f), new Vector3(0.26f, 0.3f, 0.16f), Shared(new Color(0.15f, 0.1f, 0.08f)));
        else
            ModelBuilder.Part(head, "Tuft", PrimitiveShape.Box, new Vector3(0f, 0.24f, 0f), new Vector3(0.14f, 0.05f, 0.14f), Shared(new Color(0.25f, 0.2f, 0.15f)));
    }

    /// <summary>The joint (or part) named <paramref name="name"/> anywhere under <paramref name="root"/>.</summary>
    internal static Transform? Joint(Transform root, string name)
    {
        // Searches depth first, going through a child's whole subtree before its next sibling. The
        // root's own name isn't tested, and where names repeat the first one met wins.
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name) return child;
            if (Joint(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Sets three small spheres in a ring above the head and leaves them switched off until the
    /// zombie is confused.
    /// </summary>
    private static GameObject ConfusedStars(Transform parent)
    {
        var stars = new GameObject("Confused") { Layer = MaskHandler.ignoreRaycastLayer };
        stars.Transform.SetParent(parent, false);
        // At 2.05 the ring clears both figures, which are built 1.7 and 1.8 tall.
        stars.Transform.LocalPosition = new Vector3(0f, 2.05f, 0f);
        var gold = new Color(1f, 0.9f, 0.3f);
        for (var i = 0; i < 3; i++)
        {
            // A third of a turn per star: i = 1 gives 120 degrees, hence x = -0.125 and z of about
            // 0.217 on the radius of 0.25.
            var a = i * MathF.PI * 2f / 3f;
            ModelBuilder.Part(stars.Transform, "Star", PrimitiveShape.Sphere, new Vector3(MathF.Cos(a) * 0.25f, 0f, MathF.Sin(a) * 0.25f), new Vector3(0.08f), Shared(gold, 1f));
        }
        stars.SetActive(false);
        return stars;
    }

    /// <summary>The coffin: a dark box whose lid swings open when it is created beside a zombie.</summary>
    public static GameObject BuildCoffin()
    {
        var go = new GameObject("Coffin") { Layer = MaskHandler.ignoreRaycastLayer };
        using (GameObject.Construct())
        {
            go.AddComponent<NetworkView>();
            var wood = new Material(new Color(0.3f, 0.18f, 0.1f));
            ModelBuilder.Part(go.Transform, "Box", PrimitiveShape.Box, new Vector3(0f, 0.25f, 0f), new Vector3(0.8f, 0.5f, 2f), wood);
            // The hinge lies on the box's long edge, at x = -0.4 for a width of 0.8. The lid is
            // shifted back by 0.4 to lie centred over the box, so turning the hinge swings the lid
            // about that edge instead of its middle.
            var hinge = new GameObject("Lid Hinge");
            hinge.Transform.SetParent(go.Transform, false);
            hinge.Transform.LocalPosition = new Vector3(-0.4f, 0.52f, 0f);
            ModelBuilder.Part(hinge.Transform, "Lid", PrimitiveShape.Box, new Vector3(0.4f, 0f, 0f), new Vector3(0.84f, 0.06f, 2.04f), new Material(new Color(0.38f, 0.24f, 0.14f)));
            var animator = go.AddComponent<Animator>();
            animator.Controller = AnimatorController.Load("Animation/Controllers/Coffin");
            // The controller receives the hinge, not the board, since the hinge is the point to
            // turn about.
            go.AddComponent<CoffinController>().lid = hinge.Transform;
        }
        // The coffin removes itself once a zombie's lifespan has passed since it was built, so
        // nobody else has to clear it away.
        EngineObject.Destroy(go, ZombieController.ZOMBIE_LIFESPAN);
        return go;
    }

    /// <summary>The zap's bolt from the co-op lightning object down to the zombie.</summary>
    public static readonly Prefab LightningTrail = new("Lightning Trail", () =>
    {
        // Sets only the look, a bolt tapering from 0.25 to 0.08. The line's points are left to the
        // code that creates it.
        var go = new GameObject("Lightning Trail") { Layer = MaskHandler.ignoreRaycastLayer };
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = 0.25f;
        line.EndWidth = 0.08f;
        line.StartColor = new Color(0.7f, 0.85f, 1f);
        line.EndColor = new Color(0.4f, 0.6f, 1f);
        line.Material = new Material(new Color(0.7f, 0.85f, 1f)) { EmissionColor = new Color(0.6f, 0.8f, 1f) };
        return go;
    });

    /// <summary>The scorch mark a zap leaves on the ground.</summary>
    public static readonly Prefab Scorch = new("Lightning Decal", () =>
    {
        var go = new GameObject("Lightning Decal") { Layer = MaskHandler.ignoreRaycastLayer };
        // The alpha of 0.8 needs the transparent surface to show, and the cylinder is only 0.005
        // high so that it reads as a flat mark.
        var r = ModelBuilder.Part(go.Transform, "Mark", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.2f, 0.005f, 1.2f), new Material(new Color(0.05f, 0.05f, 0.06f, 0.8f)) { Surface = SurfaceMode.Transparent });
        r.ShadowCasting = ShadowCastingMode.Off;
        return go;
    });

    /// <summary>The clods of earth thrown up by a zombie burrowing up.</summary>
    public static readonly Prefab EarthSpurt = new("Earth Spurt", () =>
    {
        var go = new GameObject("Earth Spurt") { Layer = MaskHandler.ignoreRaycastLayer };
        // With a rate of 0 all the earth comes from the single burst of 24 at time 0. It doesn't
        // start on awake, so the creator has to play it.
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 1.2f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        ps.StartLifetime = new ParticleRange(0.6f, 1.2f);
        ps.StartSpeed = new ParticleRange(1.5f, 3.5f);
        ps.StartSize = new ParticleRange(0.08f, 0.2f);
        ps.StartColor = new Color(0.32f, 0.24f, 0.15f);
        ps.GravityModifier = 1f;
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        // Three seconds from creation outlast the longest particle life of 1.2 seconds, provided
        // play starts within the first 1.8.
        EngineObject.Destroy(go, 3f);
        return go;
    });
}
