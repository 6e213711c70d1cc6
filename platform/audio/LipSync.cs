using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Audio;

/// <summary>
/// Moves a hero's mouth with the voice it speaks. Given a clip it plays it on its audio source and, each
/// frame after <c>LateUpdate</c>'s other work, reads the clip's loudness where the source is playing
/// (its RMS envelope, so pitch changes stay in step) into <see cref="MouthOpen"/> (0 to 1), smoothed.
/// The open value stretches the part named <see cref="MouthPartName"/> (found below this object)
/// vertically from a thin line to its full height; without a mouth part it gives the part named
/// <see cref="HeadPartName"/> a small nod.
/// </summary>
public sealed class LipSync : Behaviour
{
    private Transform? _mouth;
    private Transform? _head;
    private Vector3 _restScale;
    private Quaternion _restRotation;
    private bool _bound;
    private AudioClip? _clip;

    /// <summary>The source the voice plays on; by default the one on this object.</summary>
    public AudioSource? Source { get; set; }

    public string MouthPartName { get; set; } = "Mouth";

    public string HeadPartName { get; set; } = "Head";

    /// <summary>Openness per unit of RMS (a voice peaking near full scale has an RMS around 0.2 to 0.3).</summary>
    public float Sensitivity { get; set; } = 4f;

    /// <summary>Seconds the mouth takes to follow the voice.</summary>
    public float Smoothing { get; set; } = 0.05f;

    /// <summary>The mouth's height when closed, as a share of its full height.</summary>
    public float ClosedScale { get; set; } = 0.15f;

    public float MouthOpen { get; private set; }

    public AudioClip? CurrentClip => _clip;

    public bool IsPlaying => _clip != null && ResolveSource() is { IsPlaying: true } s && ReferenceEquals(s.Clip, _clip);

    /// <summary>Plays the clip once on the source and follows it.</summary>
    public void Play(AudioClip clip)
    {
        var source = ResolveSource();
        if (source == null)
        {
            Log.Warn($"Lip-sync on '{Name}' has no audio source to speak through.");
            return;
        }
        _clip = clip;
        source.Clip = clip;
        source.Loop = false;
        source.Play();
    }

    public void Stop()
    {
        var source = ResolveSource();
        if (source != null && ReferenceEquals(source.Clip, _clip)) source.Stop();
        _clip = null;
    }

    /// <summary>Finds the parts again (after the model changed).</summary>
    public void Rebind()
    {
        Restore();
        _bound = false;
    }

    protected override void LateUpdate()
    {
        Bind();
        var target = 0f;
        var source = ResolveSource();
        if (_clip != null && source != null && source.IsPlaying && ReferenceEquals(source.Clip, _clip))
        {
            var env = _clip.Envelope;
            var index = (int)(source.Time / AudioClip.EnvelopeStep);
            var level = index >= 0 && index < env.Length ? env[index] : 0f;
            target = Math.Clamp(level * Sensitivity, 0f, 1f);
        }
        var dt = Timing.Engine.Current.Time.FrameDeltaTime;
        var k = Smoothing <= 0f ? 1f : 1f - MathF.Exp(-dt / Smoothing);
        MouthOpen += (target - MouthOpen) * k;
        if (MouthOpen < 1e-3f) MouthOpen = target < 1e-3f ? 0f : MouthOpen;
        Apply();
    }

    protected override void OnDisable()
    {
        MouthOpen = 0f;
        Restore();
    }

    protected override void OnCloned()
    {
        _bound = false;
        _mouth = null;
        _head = null;
        _clip = null;
    }

    private AudioSource? ResolveSource() => Source ?? GetComponent<AudioSource>();

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _mouth = FindPart(Transform, MouthPartName);
        _head = _mouth == null ? FindPart(Transform, HeadPartName) : null;
        if (_mouth != null) _restScale = _mouth.LocalScale;
        if (_head != null) _restRotation = _head.LocalRotation;
    }

    private void Apply()
    {
        if (_mouth is { IsDestroyed: false })
            _mouth.LocalScale = _restScale with { Y = _restScale.Y * (ClosedScale + (1f - ClosedScale) * MouthOpen) };
        else if (_head is { IsDestroyed: false })
            _head.LocalRotation = _restRotation * EulerMath.FromEuler(-8f * MouthOpen, 0f, 0f);
    }

    private void Restore()
    {
        if (!_bound) return;
        if (_mouth is { IsDestroyed: false }) _mouth.LocalScale = _restScale;
        if (_head is { IsDestroyed: false }) _head.LocalRotation = _restRotation;
    }

    internal static Transform? FindPart(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root;
        var queue = new Queue<Transform>(root.Children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.GameObject.Name == name) return t;
            foreach (var c in t.Children) queue.Enqueue(c);
        }
        return null;
    }
}
