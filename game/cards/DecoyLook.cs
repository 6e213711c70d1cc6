using Racer.Game.Runner;
using Racer.Game.Runner.Effects;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards;

/// <summary>
/// What marks a decoy on every client: a shimmer of particles rising around it, as dense as the decoy shows
/// (150 a second at its fullest), and a ghostly head over its skin's head whose mouth follows the loudness of
/// the lines the decoy speaks. The head waits for the skin, which reaches the other clients after the runner.
/// </summary>
public sealed class DecoyLook : Behaviour
{
    public const float PARTICLES_AT_FULL = 150f;
    public const string MOUTH = "Mouth";
    public const string HEAD = "Decoy Head";

    private static readonly Color Shimmer = new(0.4f, 0.6f, 1f, 0.9f);
    private static readonly Color Ghost = new(0.35f, 0.55f, 1f, 0.55f);

    private PlayerVisuals? _visuals;
    private Material? _shell;

    public ParticleSystem? particles;

    /// <summary>The head's lip-sync, once the skin is on.</summary>
    public LipSync? lipSync { get; private set; }

    /// <summary>Puts the look on a decoy runner (once).</summary>
    public static DecoyLook AddTo(GameObject decoy) => decoy.GetComponent<DecoyLook>() ?? decoy.AddComponent<DecoyLook>();

    protected override void Awake()
    {
        _visuals = GetComponent<PlayerVisuals>();
        particles = RunnerEffectTemplates.Particles(Transform, "Decoy Particles", Vector3.Zero, p =>
        {
            p.Loop = true;
            p.PlayOnAwake = true;
            p.RateOverTime = 0f;
            p.StartLifetime = new ParticleRange(0.5f, 0.9f);
            p.StartSpeed = new ParticleRange(0.6f, 1.4f);
            p.StartSize = new ParticleRange(0.12f, 0.24f);
            p.StartColor = Shimmer;
            p.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Shape.Type = ParticleShapeType.Sphere;
            p.Shape.Radius = 0.5f;
            p.Material.Surface = SurfaceMode.Additive;
        });
        particles.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        particles.Play();
    }

    protected override void Update()
    {
        var amount = _visuals?.DecoyAmount ?? 1f;
        if (particles != null) particles.RateOverTimeMultiplier = amount * PARTICLES_AT_FULL;
        if (lipSync == null) TryBuildHead();
        if (_shell != null) _shell.Color = Ghost with { A = Ghost.A * amount };
    }

    private void TryBuildHead()
    {
        if (_visuals?.GetPlayerSkin() is not { } skin || Find(skin.Transform, ModelBuilder.Joints.Head) is not { } head) return;
        var k = RunnerSettings.Current.figureHeight / 1.8f;
        var go = new GameObject(HEAD) { Layer = head.GameObject.Layer };
        go.Transform.SetParent(head, false);
        _shell = new Material(Ghost) { EmissionColor = Ghost * 2f, Surface = SurfaceMode.Additive };
        ModelBuilder.Part(go.Transform, "Shell", PrimitiveShape.Sphere, new Vector3(0f, 0.11f * k, 0f), new Vector3(0.27f, 0.3f, 0.28f) * k, _shell);
        ModelBuilder.Part(go.Transform, MOUTH, PrimitiveShape.Box, new Vector3(0f, 0.05f * k, 0.115f * k), new Vector3(0.09f, 0.055f, 0.03f) * k,
            new Material(new Color(0.1f, 0.12f, 0.3f)) { EmissionColor = new Color(0.3f, 0.5f, 1f) * 0.6f });
        var lips = go.AddComponent<LipSync>();
        lips.MouthPartName = MOUTH;
        lipSync = lips;
        GetComponent<IRunnerVoice>()?.setLipSyncComponent(lips);
    }

    private static Transform? Find(Transform root, string name)
    {
        if (root.Name == name) return root;
        for (var i = 0; i < root.ChildCount; i++)
            if (Find(root.GetChild(i), name) is { } found) return found;
        return null;
    }
}
