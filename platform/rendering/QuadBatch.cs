using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>Camera-built quads of one effect renderer (particles, lines, trails, text), in world space.</summary>
internal sealed class QuadBatch
{
    private Vector3[] _positions = new Vector3[256];
    private Vector2[] _uvs = new Vector2[256];
    private uint[] _colors = new uint[256];

    public int QuadCount { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, QuadCount * 4);

    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, QuadCount * 4);

    /// <summary>RGBA bytes, red in the lowest byte.</summary>
    public ReadOnlySpan<uint> Colors => _colors.AsSpan(0, QuadCount * 4);

    public void Clear() => QuadCount = 0;

    /// <summary>Adds a quad with corners bottom-left, bottom-right, top-right, top-left and texture rect (u0, v0, u1, v1).</summary>
    public void Add(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector4 uv, Color color) => Add(bl, br, tr, tl, uv, color, color);

    /// <summary>As <see cref="Add(Vector3, Vector3, Vector3, Vector3, Vector4, Color)"/> with one colour at the left edge and another at the right.</summary>
    public void Add(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector4 uv, Color left, Color right)
    {
        var i = QuadCount * 4;
        if (i + 4 > _positions.Length)
        {
            var n = _positions.Length * 2;
            Array.Resize(ref _positions, n);
            Array.Resize(ref _uvs, n);
            Array.Resize(ref _colors, n);
        }
        _positions[i] = bl;
        _positions[i + 1] = br;
        _positions[i + 2] = tr;
        _positions[i + 3] = tl;
        _uvs[i] = new Vector2(uv.X, uv.Y);
        _uvs[i + 1] = new Vector2(uv.Z, uv.Y);
        _uvs[i + 2] = new Vector2(uv.Z, uv.W);
        _uvs[i + 3] = new Vector2(uv.X, uv.W);
        var l = Pack(left);
        var r = Pack(right);
        _colors[i] = l;
        _colors[i + 1] = r;
        _colors[i + 2] = r;
        _colors[i + 3] = l;
        QuadCount++;
    }

    private static uint Pack(Color c)
    {
        var b = c.ToRaylib();
        return b.R | ((uint)b.G << 8) | ((uint)b.B << 16) | ((uint)b.A << 24);
    }
}
