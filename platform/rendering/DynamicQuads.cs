using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>
/// A few GPU meshes reused to draw quads built each frame. Draws rotate through them so a buffer
/// is not rewritten while the renderer may still read it.
/// </summary>
internal sealed unsafe class DynamicQuads : IDisposable
{
    public const int Capacity = 2048;
    private const int RingSize = 6;

    private readonly Raylib_cs.Mesh[] _ring = new Raylib_cs.Mesh[RingSize];
    private int _next;

    // Each buffer is made on first use (most screens draw no quads, or a few hundred).
    private static Raylib_cs.Mesh Make()
    {
        var m = new Raylib_cs.Mesh { VertexCount = Capacity * 4, TriangleCount = Capacity * 2 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(Capacity * 4 * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(Capacity * 4 * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(Capacity * 4 * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(Capacity * 6 * sizeof(ushort)));
        for (var q = 0; q < Capacity; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            m.Indices[i] = v;
            m.Indices[i + 1] = (ushort)(v + 1);
            m.Indices[i + 2] = (ushort)(v + 2);
            m.Indices[i + 3] = v;
            m.Indices[i + 4] = (ushort)(v + 2);
            m.Indices[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    /// <summary>Draws the batch's quads with a bound program, in chunks of <see cref="Capacity"/>; returns the draw calls made.</summary>
    public int Draw(QuadBatch batch, ShaderProgram program)
    {
        var draws = 0;
        var positions = batch.Positions;
        var uvs = batch.Uvs;
        var colors = batch.Colors;
        for (var start = 0; start < batch.QuadCount; start += Capacity)
        {
            var quads = Math.Min(Capacity, batch.QuadCount - start);
            if (_ring[_next].Vertices == null) _ring[_next] = Make();
            var m = _ring[_next];
            _next = (_next + 1) % RingSize;
            var v0 = start * 4;
            var verts = quads * 4;
            for (var i = 0; i < verts; i++)
            {
                var p = positions[v0 + i];
                m.Vertices[i * 3] = p.X;
                m.Vertices[i * 3 + 1] = p.Y;
                m.Vertices[i * 3 + 2] = p.Z;
                var uv = uvs[v0 + i];
                m.TexCoords[i * 2] = uv.X;
                m.TexCoords[i * 2 + 1] = uv.Y;
                ((uint*)m.Colors)[i] = colors[v0 + i];
            }
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, verts * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, verts * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 3, m.Colors, verts * 4, 0);
            var part = m;
            part.TriangleCount = quads * 2;
            Raylib.DrawMesh(part, program.RlMaterial, System.Numerics.Matrix4x4.Identity);
            draws++;
        }
        return draws;
    }

    public void Dispose()
    {
        if (!Screen.HasLiveWindow) return;
        foreach (var m in _ring)
        {
            if (m.Vertices != null) Raylib.UnloadMesh(m);
        }
    }
}
