using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>
/// Drives the camera on its object from the virtual cameras: each frame, after the late updates,
/// the live virtual camera (highest priority, then the one enabled last, among those on a layer
/// the camera draws) gives its pose and lens. When another one takes over, the brain blends from
/// the pose it showed to the new camera's by <see cref="DefaultBlend"/> (or a custom blend for that
/// pair). With no virtual camera enabled it leaves the camera alone.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private readonly List<(string? From, string? To, CameraBlendDefinition Blend)> _customBlends = [];
    private VirtualCamera? _active;
    private VirtualCamera? _outgoing;
    private CameraState _blendFrom;
    private float _blendTime;
    private float _blendElapsed;
    private CameraBlendDefinition _blend = CameraBlendDefinition.Cut;

    public CameraBlendDefinition DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Step with unscaled time (the rig keeps moving while the game is paused).</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The virtual camera shown (or blended to).</summary>
    public VirtualCamera? ActiveVirtualCamera => _active;

    public bool IsBlending => _blendTime > 0f && _blendElapsed < _blendTime;

    /// <summary>0..1 of the way through the running blend; 1 when none runs.</summary>
    public float BlendProgress => IsBlending ? _blendElapsed / _blendTime : 1f;

    /// <summary>The pose given to the camera last frame.</summary>
    public CameraState Output { get; private set; }

    /// <summary>Raised when the live virtual camera changes (new, previous).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? CameraActivated;

    /// <summary>Uses <paramref name="blend"/> from the camera named <paramref name="from"/> to the one named <paramref name="to"/> (null: any).</summary>
    public void SetCustomBlend(string? from, string? to, CameraBlendDefinition blend)
    {
        _customBlends.RemoveAll(b => b.From == from && b.To == to);
        _customBlends.Add((from, to, blend));
    }

    internal bool Shows(VirtualCamera v) => ReferenceEquals(v, _active) || (IsBlending && ReferenceEquals(v, _outgoing));

    internal void Step(List<VirtualCamera> cameras, float scaledDelta, float unscaledDelta)
    {
        var dt = IgnoreTimeScale ? unscaledDelta : scaledDelta;
        var cam = GetComponent<Camera>();
        var mask = cam?.CullingMask ?? ~0;
        VirtualCamera? best = null;
        foreach (var v in cameras)
        {
            if (((mask >> v.GameObject.Layer) & 1) == 0) continue;
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnableOrder > best.EnableOrder)) best = v;
        }
        if (!ReferenceEquals(best, _active)) Switch(best);
        if (_active == null) return;

        if (IsBlending)
        {
            _blendElapsed += dt;
            if (_outgoing != null && _outgoing.IsActiveAndEnabled) _blendFrom = _outgoing.State;
            var w = _blend.Evaluate(_blendElapsed / _blendTime);
            Output = _blendElapsed >= _blendTime ? _active.State : CameraState.Lerp(in _blendFrom, _active.State, w);
            if (_blendElapsed >= _blendTime)
            {
                _blendTime = 0f;
                _outgoing = null;
            }
        }
        else
        {
            Output = _active.State;
        }
        Apply(cam);
    }

    internal void ShiftBlend(VirtualCamera v, System.Numerics.Vector3 delta)
    {
        // A blend from a frozen pose follows a warp of the camera it comes from or goes to.
        if (IsBlending && (ReferenceEquals(v, _active) || ReferenceEquals(v, _outgoing)) && (_outgoing == null || !_outgoing.IsActiveAndEnabled))
            _blendFrom = _blendFrom with { Position = _blendFrom.Position + delta };
    }

    private void Switch(VirtualCamera? next)
    {
        var previous = _active;
        _active = next;
        if (next != null && previous != null)
        {
            var blend = FindBlend(previous, next);
            if (!blend.IsCut)
            {
                // From whatever was shown: mid-blend, from the blended pose.
                _blendFrom = Output;
                _outgoing = IsBlending ? null : previous;
                _blend = blend;
                _blendTime = blend.Time;
                _blendElapsed = 0f;
            }
            else
            {
                _blendTime = 0f;
                _outgoing = null;
            }
        }
        else
        {
            _blendTime = 0f;
            _outgoing = null;
        }
        CameraActivated?.Invoke(next, previous);
    }

    private CameraBlendDefinition FindBlend(VirtualCamera from, VirtualCamera to)
    {
        CameraBlendDefinition? anyTo = null, anyFrom = null;
        foreach (var (f, t, b) in _customBlends)
        {
            if (f == from.Name && t == to.Name) return b;
            if (f == null && t == to.Name) anyFrom ??= b;
            if (f == from.Name && t == null) anyTo ??= b;
        }
        return anyFrom ?? anyTo ?? DefaultBlend;
    }

    private void Apply(Camera? cam)
    {
        var s = Output;
        Transform.SetPositionAndRotation(s.Position, s.Rotation);
        if (cam == null) return;
        cam.FieldOfView = s.FieldOfView;
        cam.OrthographicSize = s.OrthographicSize;
        cam.NearClip = s.NearClip;
        cam.FarClip = s.FarClip;
    }

    internal override void LiveEnable() => CameraRigSystem.Current.Add(this);

    internal override void LiveDisable() => CameraRigSystem.Current.Remove(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        _active = null;
        _outgoing = null;
        _blendTime = 0f;
    }
}
