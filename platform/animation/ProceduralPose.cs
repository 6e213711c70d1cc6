using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Animation;

/// <summary>
/// Moves the parts of a model made of child objects (named "Body", "Torso", "Head", "LeftArm", "RightArm",
/// "LeftLeg", "RightLeg" by default, found anywhere below the object or below the animator's avatar) by
/// the clips its animator or clip player plays on the same object, blending cross-fades by weight.
/// Parts it cannot find are skipped; without a "Body" the body's turn goes to the torso. It runs after
/// the animators each frame and writes each part's pose from its rest pose, taken when it binds.
/// </summary>
public sealed class ProceduralPose : Behaviour
{
    private static readonly string[] DefaultNames = ["Body", "Torso", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg"];

    private readonly string[] _names = [.. DefaultNames];
    private Part[] _parts = new Part[DefaultNames.Length];
    private List<PoseSample> _samples = [];
    private bool _bound;

    /// <summary>What plays the clips; by default the <see cref="Animator"/> on this object, else its <see cref="AnimationPlayer"/>.</summary>
    public IPoseSource? Source { get; set; }

    /// <summary>Scales every angle and move (0 holds the rest pose).</summary>
    public float Amplitude { get; set; } = 1f;

    /// <summary>Model units per unit of the poses' moves (the poses assume a figure about 2 units tall).</summary>
    public float BodyScale { get; set; } = 1f;

    /// <summary>A float parameter of the source that leans the body sideways (−1 left … 1 right), or null.</summary>
    public string? LeanParameter { get; set; } = "Leaning";

    /// <summary>Degrees of sideways lean at a lean parameter of 1.</summary>
    public float LeanDegrees { get; set; } = 35f;

    /// <summary>The pose written last frame (before scaling), for tests and debugging views.</summary>
    public BodyPose CurrentPose { get; private set; }

    public void SetPartName(BodyPart part, string name)
    {
        _names[(int)part] = name;
        Rebind();
    }

    public Transform? GetPart(BodyPart part)
    {
        EnsureBound();
        return _parts[(int)part].Transform;
    }

    /// <summary>Puts the parts back to rest and finds them again (after a skin change).</summary>
    public void Rebind()
    {
        if (_bound) RestoreRest();
        _bound = false;
    }

    internal override void LiveEnable() => AnimationSystem.Current.Add(this);

    internal override void LiveDisable() => AnimationSystem.Current.Remove(this);

    protected override void OnCloned()
    {
        _parts = new Part[DefaultNames.Length];
        _samples = [];
        _bound = false;
        Source = null;
    }

    internal void Apply()
    {
        var source = Source ?? (IPoseSource?)GetComponent<Animator>() ?? GetComponent<AnimationPlayer>();
        if (source == null) return;
        EnsureBound();
        _samples.Clear();
        source.CollectPose(_samples);
        if (_samples.Count == 0) return;
        var pose = new BodyPose();
        var total = 0f;
        foreach (var s in _samples)
        {
            if (s.Weight <= 0f) continue;
            pose.Add(PoseLibrary.Evaluate(s.Clip.PoseKind, s.Phase), s.Weight);
            total += s.Weight;
        }
        if (total <= 0f) return;
        if (MathF.Abs(total - 1f) > 1e-4f) pose.Scale(1f / total);
        if (LeanParameter != null)
        {
            var lean = Math.Clamp(source.GetPoseParameter(LeanParameter), -1f, 1f);
            pose[BodyPart.Body] += new Vector3(0f, 0f, -lean * LeanDegrees);
        }
        CurrentPose = pose;
        Write(pose);
    }

    private void Write(BodyPose pose)
    {
        var k = Amplitude;
        if (_parts[(int)BodyPart.Body].Transform == null)
            pose[BodyPart.Torso] += pose[BodyPart.Body];
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part.Transform == null || part.Transform.IsDestroyed) continue;
            part.Transform.LocalRotation = part.RestRotation * EulerMath.FromEuler(pose[(BodyPart)i] * k);
            if (i == (int)BodyPart.Body) part.Transform.LocalPosition = part.RestPosition + pose.BodyOffset * (k * BodyScale);
        }
    }

    private void EnsureBound()
    {
        if (_bound) return;
        _bound = true;
        var root = PartFinder.RootFor(this, GetComponent<Animator>()?.Avatar);
        for (var i = 0; i < _parts.Length; i++)
        {
            var t = PartFinder.Find(root, _names[i]);
            if (t == null && i == (int)BodyPart.Body) t = PartFinder.Find(root, "Hips");
            _parts[i] = t == null ? default : new Part(t, t.LocalRotation, t.LocalPosition);
        }
    }

    private void RestoreRest()
    {
        foreach (var p in _parts)
        {
            if (p.Transform == null || p.Transform.IsDestroyed) continue;
            p.Transform.LocalRotation = p.RestRotation;
            p.Transform.LocalPosition = p.RestPosition;
        }
    }

    private readonly record struct Part(Transform? Transform, Quaternion RestRotation, Vector3 RestPosition);
}
