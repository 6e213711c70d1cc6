/*
 * Holds the points of a line and turns them into quads on demand. Callers edit the points through
 * the position members; Bounds and BuildQuads then read them, both applying the object's matrix
 * only when UseWorldSpace is off. BuildQuads writes world positions into a scratch buffer and
 * passes them to StripBuilder, so the stored points are not changed by drawing.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>A ribbon through a list of points, facing the camera, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];
    /// <summary>
    /// Scratch space for BuildQuads. It only grows, so it can be longer than the point list and
    /// must be sliced to the current count.
    /// </summary>
    private Vector3[] _world = [];

    public LineRenderer()
    {
        Material = new Material(Shader.Particles) { Name = "Line", Surface = SurfaceMode.Transparent, Cull = CullMode.Off };
        ShadowCasting = ShadowCastingMode.Off;
    }

    /// <summary>Points are world positions; otherwise they are in this object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            // Resizing keeps the points that still fit and fills new slots with zero vectors, so
            // growing from 2 to 4 adds two points at the origin.
            if (value != _positions.Length) Array.Resize(ref _positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces all points (the count follows the span).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // The count is set first because CopyTo throws when its target is shorter than the source.
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public int GetPositions(Span<Vector3> into)
    {
        // Copies only what fits and returns that number, so a span of 3 given 5 points receives
        // the first 3.
        var n = Math.Min(into.Length, _positions.Length);
        _positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    public override Bounds Bounds
    {
        get
        {
            // Without points the loop below would leave min and max at their inverted starting
            // values, so an empty box at the object is returned instead.
            if (_positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var m = Transform.LocalToWorldMatrix;
            foreach (var p in _positions)
            {
                var w = UseWorldSpace ? p : Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            // The points have no thickness, so the box grows by the larger end width on each side:
            // widths 0.1 and 0.3 with multiplier 2 give 0.6.
            var pad = new Vector3(MathF.Max(StartWidth, EndWidth) * WidthMultiplier);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    internal override void BuildQuads(QuadBatch batch, in ViewInfo view)
    {
        var n = _positions.Length;
        if (_world.Length < n) _world = new Vector3[n];
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < n; i++) _world[i] = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
        StripBuilder.Build(batch, in view, _world.AsSpan(0, n), Loop, StartWidth * WidthMultiplier, EndWidth * WidthMultiplier, StartColor, EndColor);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // Gives the clone its own points, so that moving a point on one line leaves the other
        // alone. The scratch buffer is dropped for the same reason and allocated again at the next
        // draw.
        _positions = (Vector3[])_positions.Clone();
        _world = [];
    }
}
