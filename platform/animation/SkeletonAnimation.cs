using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Platform.Animation;

/// <summary>
/// The 2D skeletal animation stand-in, for UI and world objects alike. It plays named animations of its
/// <see cref="SkeletonData"/> on tracks and draws them as motion of its own Transform: scale, a turn about
/// <see cref="RotationAxis"/> and small moves (in units of <see cref="OffsetScale"/>), applied on top of
/// whatever else moves the object. It exposes <see cref="Tint"/> (colour × motion, grey when
/// <see cref="Grayscale"/> is set) and the slots' attachments for the image or renderer on the same
/// object to read. It initialises itself the first time its state is used, or through
/// <see cref="Initialize"/>; <see cref="Clear"/> forgets state and skeleton.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    private SkeletonData? _data;
    private Skeleton? _skeleton;
    private SkeletonAnimationState? _state;
    private Applied _applied;

    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value)) return;
            Clear();
            _data = value;
        }
    }

    /// <summary>True once initialised with skeleton data.</summary>
    public bool IsValid => _skeleton != null;

    /// <summary>Played looping on track 0 when it initialises, when set.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; } = true;

    /// <summary>The grey look (locked emotes, drag copies); the normal look when false.</summary>
    public bool Grayscale { get; set; }

    /// <summary>The material to draw with, handed through for the renderer or image.</summary>
    public Material? Material { get; set; }

    /// <summary>The skeleton's own colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour to draw with now: <see cref="Color"/> times the motion's colour, grey when <see cref="Grayscale"/>.</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>The motion now (scale factors, turn in degrees, move in offset units).</summary>
    public SkeletonPose Pose { get; private set; } = SkeletonPose.Setup;

    public float TimeScale { get; set; } = 1f;

    public bool UnscaledTime { get; set; }

    /// <summary>Stops time without losing state.</summary>
    public bool Freeze { get; set; }

    /// <summary>Whether the motion is written to the Transform; off, it is only exposed through <see cref="Pose"/>.</summary>
    public bool AnimateTransform { get; set; } = true;

    /// <summary>Local units per unit of the motion's moves (about the object's size: 1 for world objects, its height in pixels for UI).</summary>
    public float OffsetScale { get; set; } = 1f;

    public Vector3 RotationAxis { get; set; } = Vector3.UnitZ;

    public SkeletonAnimationState AnimationState
    {
        get
        {
            Initialize();
            return _state ?? throw new InvalidOperationException($"'{(HasGameObject ? GameObject.Name : "?")}' has no skeleton data.");
        }
    }

    public Skeleton Skeleton
    {
        get
        {
            Initialize();
            return _skeleton ?? throw new InvalidOperationException($"'{(HasGameObject ? GameObject.Name : "?")}' has no skeleton data.");
        }
    }

    public bool HasAnimation(string name) => _data?.FindAnimation(name) != null;

    /// <summary>The animation's duration in seconds, or 0 when the data lacks it.</summary>
    public float GetDuration(string name) => _data?.FindAnimation(name)?.Duration ?? 0f;

    /// <summary>Makes the skeleton and its state from the data; with <paramref name="overwrite"/> it starts over even when already made.</summary>
    public void Initialize(bool overwrite = false)
    {
        if (_skeleton != null && !overwrite) return;
        if (_skeleton != null) Clear();
        if (_data == null) return;
        _skeleton = new Skeleton(_data);
        _state = new SkeletonAnimationState(_data);
        if (StartingAnimation != null && _data.FindAnimation(StartingAnimation) != null)
            _state.SetAnimation(0, StartingAnimation, StartingLoop);
    }

    /// <summary>Drops the skeleton and its tracks (no listeners are called) and takes the motion off the Transform.</summary>
    public void Clear()
    {
        _skeleton = null;
        _state = null;
        Pose = SkeletonPose.Setup;
        Tint = Grayscale ? Grey(Color) : Color;
        if (HasGameObject && !IsDestroyed) Write(SkeletonPose.Setup);
    }

    internal override void LiveEnable() => AnimationSystem.Current.Add(this);

    internal override void LiveDisable() => AnimationSystem.Current.Remove(this);

    protected override void OnCloned()
    {
        _skeleton = null;
        _state = null;
        _applied = default;
    }

    internal float DeltaFor(Timing.EngineClock clock) => UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;

    internal void Tick(float dt)
    {
        if (_state == null) return;
        if (!Freeze) _state.Step(dt * TimeScale);
        if (_state == null) return;
        var pose = _state.Evaluate();
        Pose = pose;
        var tint = Color * pose.Tint;
        Tint = Grayscale ? Grey(tint) : tint;
        Write(pose);
    }

    private static Color Grey(Color c)
    {
        var l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color(l, l, l, c.A);
    }

    /// <summary>Puts the motion on the Transform, replacing last frame's unless something else has set the value since.</summary>
    private void Write(in SkeletonPose pose)
    {
        if (!AnimateTransform) return;
        var t = Transform;
        var a = _applied;
        var pos = t.LocalPosition;
        var basePos = a.Valid && pos == a.WrittenPosition ? pos - a.Offset : pos;
        var scale = t.LocalScale;
        var baseScale = a.Valid && scale == a.WrittenScale ? Divide(scale, a.Scale) : scale;
        var rot = t.LocalRotation;
        var baseRot = a.Valid && MathF.Abs(Quaternion.Dot(rot, a.WrittenRotation)) > 0.999999f
            ? Quaternion.Normalize(rot * Quaternion.Inverse(a.Rotation))
            : rot;

        var offset = pose.Offset * OffsetScale;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(RotationAxis), pose.Rotation * MathF.PI / 180f);
        var s = new Vector3(Safe(pose.Scale.X), Safe(pose.Scale.Y), Safe(pose.Scale.Z));
        t.LocalPosition = basePos + offset;
        t.LocalScale = baseScale * s;
        t.LocalRotation = baseRot * turn;
        _applied = new Applied(true, t.LocalPosition, t.LocalScale, t.LocalRotation, offset, s, turn);
    }

    private static float Safe(float f) => MathF.Abs(f) < 1e-3f ? MathF.CopySign(1e-3f, f == 0f ? 1f : f) : f;

    private static Vector3 Divide(Vector3 a, Vector3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    private readonly record struct Applied(bool Valid, Vector3 WrittenPosition, Vector3 WrittenScale, Quaternion WrittenRotation,
        Vector3 Offset, Vector3 Scale, Quaternion Rotation);
}
