using Racer.Game.Core;
using Racer.Game.Runner.Effects;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>
/// The runner's object templates for the current engine: the person runner, the bot runner, the decoy, the
/// power pick-up and every hero skin ("Heroes/&lt;Hero&gt;/&lt;Skin&gt;", a procedural figure in the skin's
/// colours). Installing them also lets the networking client create objects from any registered template.
/// </summary>
public sealed class RunnerTemplates : IEngineService
{
    public const string PERSON_RUNNER = TemplateNames.PersonRunner;
    public const string BOT_RUNNER = TemplateNames.BotRunner;
    public const string DECOY_RUNNER = TemplateNames.DecoyRunner;
    public const string POWER_BOOST_COLLECTABLE = "Power Boost Collectable";
    public const string SKIN_FOLDER = TemplateNames.SkinFolder;
    public const string DEFAULT_SKIN = SKIN_FOLDER + "Calum/Default";
    public const string ANIMATOR_CONTROLLER = "Animation/Controllers/Runner";
    public const string ZIPLINE_HANDLE = "Zipline Handle";
    public const string CUTSCENE_CAMERA = "Cutscene Camera";

    /// <summary>
    /// The card caster every runner carries, a <see cref="PlayerSpellState"/> of the card layer, which names it
    /// once as the game loads (see <see cref="UseSpellCaster{T}"/>); not part of any race.
    /// Process-wide: set once by the card layer's module initializer, the same for every engine, and never reset.
    /// </summary>
    private static Func<GameObject, PlayerSpellState>? _spellCaster;

    /// <summary>Every runner built from now on carries a <typeparamref name="T"/> as its card caster.</summary>
    public static void UseSpellCaster<T>() where T : PlayerSpellState, new() => _spellCaster = static go => go.AddComponent<T>();

    /// <summary>Parts the layers above add to every runner as its template is built (its voice).</summary>
    public Action<GameObject>? RunnerParts { get; set; }

    public void Attach(Engine engine)
    {
        Templates.Register(PERSON_RUNNER, () => BuildRunner(bot: false));
        Templates.Register(BOT_RUNNER, () => BuildRunner(bot: true));
        Templates.Register(DECOY_RUNNER, () => BuildRunner(bot: true));
        Templates.Register(POWER_BOOST_COLLECTABLE, BuildPowerBoost);
        Templates.AddSource(FindSkin);
    }

    /// <summary>Makes sure the runner's templates can be found in the current engine, by the networking client too.</summary>
    public static void Install()
    {
        Engine.Current.GetService<RunnerTemplates>();
        var client = Network.Client;
        client.TemplateResolver ??= Templates.Find;
    }

    /// <summary>
    /// The animator with <paramref name="controller"/> and the procedural pose that moves the figure's joints,
    /// scaled to the runner's height: what every figure of a runner (in a race, a menu or a story) animates with.
    /// </summary>
    public static ProceduralPose AddPosedAnimator(GameObject go, string controller)
    {
        go.AddComponent<Animator>().Controller = AnimatorController.Load(controller);
        return AddPose(go, RunnerSettings.Current.figureHeight / 2f);
    }

    /// <summary>The procedural pose that moves the joints of a figure made by <see cref="ModelBuilder.Humanoid"/> (a runner's or a creature's).</summary>
    public static ProceduralPose AddPose(GameObject go, float bodyScale)
    {
        var pose = go.AddComponent<ProceduralPose>();
        pose.SetPartName(BodyPart.Body, ModelBuilder.Joints.Hips);
        pose.SetPartName(BodyPart.Torso, ModelBuilder.Joints.Chest);
        pose.SetPartName(BodyPart.Head, ModelBuilder.Joints.Head);
        pose.SetPartName(BodyPart.LeftArm, ModelBuilder.Joints.LeftUpperArm);
        pose.SetPartName(BodyPart.RightArm, ModelBuilder.Joints.RightUpperArm);
        pose.SetPartName(BodyPart.LeftLeg, ModelBuilder.Joints.LeftUpperLeg);
        pose.SetPartName(BodyPart.RightLeg, ModelBuilder.Joints.RightUpperLeg);
        pose.BodyScale = bodyScale;
        return pose;
    }

    /// <summary>An upright body that does not tip over, on a capsule of <paramref name="radius"/> and <paramref name="height"/> standing on the object's origin.</summary>
    public static Rigidbody AddUprightBody(GameObject go, float mass, float radius, float height)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height / 2f, 0f);
        capsule.Friction = 0f;
        return body;
    }

    /// <summary>A sound source heard in the world, fading linearly from <paramref name="minDistance"/> to silence at <paramref name="maxDistance"/>.</summary>
    public static AudioSource AddWorldSource(GameObject go, float minDistance, float maxDistance)
    {
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.RolloffMode = AudioRolloffMode.Linear;
        return source;
    }

    /// <summary>A runner: the figure is its skin, which the master adds; the template holds the body, the parts and the handle.</summary>
    public static GameObject BuildRunner(bool bot)
    {
        var settings = RunnerSettings.Current;
        var go = new GameObject(bot ? "Bot Runner" : "Runner") { Tag = "Player", Layer = MaskHandler.playerLayer };
        go.AddComponent<NetworkView>();
        var control = go.AddComponent<PlayerControl>();
        if (bot) go.AddComponent<PlayerAI>();
        AddUprightBody(go, 70f, settings.capsuleRadius, settings.capsuleHeight).UseGravity = false;
        AddPosedAnimator(go, ANIMATOR_CONTROLLER);
        go.AddComponent<PlayerRun>();
        go.AddComponent<PlayerPower>();
        var health = go.AddComponent<PlayerHealth>();
        go.AddComponent<PlayerInput>();
        go.AddComponent<PlayerInputRPC>();
        go.AddComponent<PlayerCollisions>();
        AddWorldSource(go, 4f, 60f);
        go.AddComponent<PlayerSounds>();
        go.AddComponent<PlayerIK>();
        go.AddComponent<PlayerRagdoll>();
        _spellCaster?.Invoke(go);
        go.AddComponent<PlayerRace>();
        var visuals = go.AddComponent<PlayerVisuals>();
        var camera = go.AddComponent<PlayerCamera>();
        RunnerEffectTemplates.AddTo(go, visuals);
        visuals.healBodyVFX = OnBodyMaterialData.Load(RunnerEffectTemplates.HEAL_BODY);
        visuals.energizerBodyVFX = OnBodyMaterialData.Load(RunnerEffectTemplates.ENERGIZER_BODY);

        var handle = new GameObject(ZIPLINE_HANDLE) { Layer = MaskHandler.ignoreRaycastLayer };
        handle.Transform.SetParent(go.Transform, false);
        handle.Transform.LocalPosition = settings.ziplinePlayerOffset;
        var grip = ModelBuilder.Part(handle.Transform, "Grip", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.5f, 0.04f, 0.05f), new Material(new Color(0.35f, 0.35f, 0.4f)), new Vector3(0f, 0f, 90f));
        grip.Enabled = false;
        control.ziplineAttachPoint = handle.Transform;
        control.ziplinePlayerOffset = settings.ziplinePlayerOffset;

        var shadow = new GameObject("Shadow") { Layer = MaskHandler.ignoreRaycastLayer };
        shadow.Transform.SetParent(go.Transform, false);
        var disc = ModelBuilder.Part(shadow.Transform, "Disc", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.8f, 0.005f, 0.8f), new Material(new Color(0f, 0f, 0f, 0.35f)) { Surface = SurfaceMode.Transparent });
        disc.ShadowCasting = ShadowCastingMode.Off;
        disc.ReceiveShadows = false;
        visuals.shadowCaster = shadow;

        health.miniHealthBar = MiniHealthBar.Build(go.Transform, "Mini Health Bar", settings.figureHeight + 0.45f, new Color(0.2f, 0.9f, 0.3f), armor: false);
        health.miniArmorBar = MiniHealthBar.Build(go.Transform, "Mini Armor Bar", settings.figureHeight + 0.6f, new Color(0.3f, 0.7f, 1f), armor: true);

        var cutscene = new GameObject(CUTSCENE_CAMERA);
        cutscene.Transform.SetParent(go.Transform, false);
        cutscene.Transform.LocalPosition = new Vector3(-4f, 3.5f, -3.5f);
        cutscene.Transform.LocalEulerAngles = new Vector3(15f, 40f, 0f);
        var vcam = cutscene.AddComponent<VirtualCamera>();
        vcam.Priority = 20;
        vcam.Lens.FieldOfView = PlayerCamera.DEFAULT_CUTSCENE_FOV + 15f;
        vcam.Lens.FarClip = 420f;
        vcam.Lens.NearClip = 0.2f;
        vcam.Enabled = false;
        cutscene.SetActive(false);
        camera.cutsceneCameraTransform = cutscene.Transform;
        Engine.Current.GetService<RunnerTemplates>().RunnerParts?.Invoke(go);
        return go;
    }

    private static Prefab? FindSkin(string path)
    {
        if (!path.StartsWith(SKIN_FOLDER, StringComparison.Ordinal) || !RunnerSkins.Current.Has(path)) return null;
        return new Prefab(path, () => BuildSkin(path));
    }

    /// <summary>A hero skin: the humanoid figure in the skin's colours, with its description and network view.</summary>
    public static GameObject BuildSkin(string skinTemplateName)
    {
        var look = RunnerSkins.Current.Find(skinTemplateName);
        var height = RunnerSettings.Current.figureHeight;
        var go = BuildFigure(skinTemplateName);
        go.Layer = MaskHandler.ignoreRaycastLayer;
        go.AddComponent<NetworkView>();
        var info = go.AddComponent<PlayerSkinInfo>();
        info.animatorAvatar = go.Transform;
        info.pelvisTr = go.Transform.Find(ModelBuilder.Joints.Hips);
        info.ragdollRigidBodyParent = info.pelvisTr;
        info.hasOmniToolAnimation = look?.hasOmniToolAnimation ?? true;
        info.runMesh = go.Transform.Find(ModelBuilder.Joints.Hips)?.GetComponentInChildren<MeshRenderer>()?.Mesh;
        AddRagdollPart(go.Transform, ModelBuilder.Joints.Chest, new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.62f, 0.24f), height);
        AddRagdollPart(go.Transform, ModelBuilder.Joints.LeftUpperLeg, new Vector3(0f, -0.42f, 0f), new Vector3(0.14f, 0.84f, 0.14f), height);
        AddRagdollPart(go.Transform, ModelBuilder.Joints.RightUpperLeg, new Vector3(0f, -0.42f, 0f), new Vector3(0.14f, 0.84f, 0.14f), height);
        info.onBodyMaterialHandler = go.AddComponent<OnBodyMaterialHandler>();
        go.AddComponent<OnSkinCreated>();
        return go;
    }

    /// <summary>The skin's bare humanoid figure in its colours (the menus dress it their own way).</summary>
    public static GameObject BuildFigure(string skinTemplateName)
    {
        var look = RunnerSkins.Current.Find(skinTemplateName);
        var body = new Material(look?.Body ?? new Color(0.2f, 0.45f, 0.85f)) { Name = "body" };
        var accent = new Material(look?.Accent ?? new Color(0.15f, 0.15f, 0.2f)) { Name = "accent" };
        var skin = new Material(look?.Skin ?? new Color(0.95f, 0.75f, 0.6f)) { Name = "skin" };
        return ModelBuilder.Humanoid(skinTemplateName, body, accent, skin, RunnerSettings.Current.figureHeight);
    }

    /// <summary>A loose body of the skin's ragdoll on joint <paramref name="joint"/>: still and touching nothing until the ragdoll goes on.</summary>
    private static void AddRagdollPart(Transform skin, string joint, Vector3 center, Vector3 size, float height)
    {
        var part = Descendant(skin, joint);
        if (part == null) return;
        var k = height / 1.8f;
        var box = part.GameObject.AddComponent<BoxCollider>();
        box.Center = center * k;
        box.Size = size * k;
        var body = part.GameObject.AddComponent<Rigidbody>();
        body.Mass = 10f;
        body.IsKinematic = true;
        body.DetectCollisions = false;
    }

    private static Transform? Descendant(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The power pick-up: a spinning glowing gem over a ring, a trigger on the collectable layer.</summary>
    public static GameObject BuildPowerBoost()
    {
        var go = new GameObject(POWER_BOOST_COLLECTABLE) { Layer = MaskHandler.collectableLayer };
        go.AddComponent<NetworkView>();
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.8f;
        sphere.IsTrigger = true;
        var glow = new Color(0.2f, 0.85f, 1f);
        ModelBuilder.Part(go.Transform, "Gem", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.45f, 0.7f, 0.45f), new Material(glow) { EmissionColor = glow * 0.8f });
        ModelBuilder.Part(go.Transform, "Ring", PrimitiveShape.Cylinder, new Vector3(0f, -0.45f, 0f), new Vector3(0.9f, 0.02f, 0.9f), new Material(new Color(1f, 0.9f, 0.3f)) { EmissionColor = new Color(0.6f, 0.5f, 0.1f) });
        go.AddComponent<PowerBoostCollectable>().bouncingArrowTemplate = BouncingArrow;
        return go;
    }

    /// <summary>The tutorial's arrow over a pick-up: a golden cone pointing down at it.</summary>
    public static readonly Prefab BouncingArrow = new("Bouncing Arrow", () =>
    {
        var go = new GameObject("Bouncing Arrow") { Layer = MaskHandler.ignoreRaycastLayer };
        var gold = new Color(1f, 0.85f, 0.2f);
        ModelBuilder.Part(go.Transform, "Tip", PrimitiveShape.Cone, new Vector3(0f, 0.35f, 0f), new Vector3(0.35f, 0.45f, 0.35f), new Material(gold) { EmissionColor = gold * 0.6f }, new Vector3(180f, 0f, 0f));
        return go;
    });
}
