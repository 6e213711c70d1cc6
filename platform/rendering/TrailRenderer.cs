using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>
/// A ribbon behind a moving object: it leaves a point each time the object has moved
/// <see cref="MinVertexDistance"/>, and points older than <see cref="Time"/> seconds fade away.
/// Width and colour run from <see cref="StartWidth"/>/<see cref="StartColor"/> at the object to the ends at the oldest point.
/// </summary>
public sealed class TrailRenderer : Renderer, IFrameSimulated
{
    private Vector3[] _points = new Vector3[32];
    private float[] _ages = new float[32];
    private Vector3[] _strip = new Vector3[33];
    private int _count;

    public TrailRenderer()
    {
        Material = new Material(Shader.Particles) { Name = "Trail", Surface = SurfaceMode.Transparent, Cull = CullMode.Off };
        ShadowCasting = ShadowCastingMode.Off;
    }

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 1f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no new points are left (the old ones still fade).</summary>
    public bool Emitting { get; set; } = true;

    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Points left behind (the object's own position not counted).</summary>
    public int PositionCount => _count;

    public Vector3 GetPosition(int index) => _points[index];

    public void Clear() => _count = 0;

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (var i = 0; i < _count; i++) b.Encapsulate(_points[i]);
            return b with { Extents = b.Extents + new Vector3(MathF.Max(StartWidth, EndWidth) * WidthMultiplier) };
        }
    }

    void IFrameSimulated.Simulate(float deltaTime, float unscaledDeltaTime, bool looks)
    {
        var keep = 0;
        for (var i = 0; i < _count; i++)
        {
            _ages[i] += deltaTime;
            if (_ages[i] >= Time) continue;
            _points[keep] = _points[i];
            _ages[keep] = _ages[i];
            keep++;
        }
        _count = keep;
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_count - 1], pos) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
            Array.Resize(ref _ages, _count * 2);
        }
        _points[_count] = pos;
        _ages[_count] = 0f;
        _count++;
    }

    internal override void BuildQuads(QuadBatch batch, in ViewInfo view)
    {
        // Newest first: the strip starts at the object and runs back to the oldest point.
        var n = _count + 1;
        if (_strip.Length < n) _strip = new Vector3[n * 2];
        _strip[0] = Transform.Position;
        for (var i = 0; i < _count; i++) _strip[i + 1] = _points[_count - 1 - i];
        var start = _count > 0 && Vector3.DistanceSquared(_strip[0], _strip[1]) < 1e-10f ? 1 : 0;
        StripBuilder.Build(batch, in view, _strip.AsSpan(start, n - start), false, StartWidth * WidthMultiplier, EndWidth * WidthMultiplier, StartColor, EndColor);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _points = (Vector3[])_points.Clone();
        _ages = (float[])_ages.Clone();
        _strip = new Vector3[_strip.Length];
        _count = 0;
    }
}
