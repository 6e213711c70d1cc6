using Racer.Platform.Mathematics;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// Makes a beam of segments crackle like lightning: every few hundredths of a second the joints between the
/// segments jump to new places off the beam's line, each segment spanning its two joints. The beam runs along
/// the local forward axis from 0 to <see cref="length"/>; its ends stay put.
/// </summary>
public sealed class ArcFlicker : Behaviour
{
    public const float INTERVAL = 0.05f;

    public float length = 1f;
    public float jitter = 0.3f;

    /// <summary>The beam's layers (a core and its glow), each a row of segments in order along the beam.</summary>
    public readonly List<Transform[]> layers = [];

    /// <summary>Each layer's segment thickness.</summary>
    public readonly List<float> widths = [];

    private Vector3[] _joints = [];
    private float _clock = float.MaxValue;

    protected override void Update()
    {
        _clock += GameTime.DeltaTime;
        if (_clock < INTERVAL) return;
        _clock = 0f;
        Crackle();
    }

    /// <summary>New joints, and every segment laid between its two.</summary>
    public void Crackle()
    {
        if (layers.Count == 0) return;
        var n = layers[0].Length;
        if (_joints.Length != n + 1) _joints = new Vector3[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var along = length * i / n;
            var off = i == 0 || i == n ? Vector2.Zero : new Vector2(LocalRandom.Range(-jitter, jitter), LocalRandom.Range(-jitter, jitter));
            _joints[i] = new Vector3(off.X, off.Y, along);
        }
        for (var l = 0; l < layers.Count; l++)
        {
            var segments = layers[l];
            var w = widths[l];
            for (var i = 0; i < segments.Length && i < n; i++)
            {
                var a = _joints[i];
                var b = _joints[i + 1];
                var t = segments[i];
                t.LocalPosition = (a + b) * 0.5f;
                t.LocalRotation = EulerMath.LookRotation(Vector3.Normalize(b - a), Vector3.UnitY);
                t.LocalScale = new Vector3(w, w, Vector3.Distance(a, b) * 1.08f);
            }
        }
    }
}
