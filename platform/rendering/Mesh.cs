using System.Numerics;
using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>
/// Triangles in an object's local space: positions, normals, texture coordinates, optional vertex
/// colours. A front face is wound counter-clockwise as seen from the front.
/// The data lives in memory; it is uploaded when first drawn with a window, and again after
/// <see cref="MarkModified"/>. At most 65535 vertices.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private static readonly Lazy<Mesh>[] Primitives = Enum.GetValues<PrimitiveShape>()
        .Select(s => new Lazy<Mesh>(() => MeshFactory.Create(s), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    private static int _nextSortId;

    private Raylib_cs.Mesh _gpu;
    private int _gpuGeneration = -1;
    private bool _dirty = true;

    public Mesh(string name = "Mesh")
    {
        Name = name;
        SortId = Interlocked.Increment(ref _nextSortId) & 0xFFFF;
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] Uv { get; set; } = [];

    public Color[]? Colors { get; set; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get; set; } = [];

    public Bounds Bounds { get; set; }

    public int VertexCount => Vertices.Length;

    internal int SortId { get; }

    /// <summary>The shared built-in mesh of a shape (do not change it).</summary>
    public static Mesh Primitive(PrimitiveShape shape) => Primitives[(int)shape].Value;

    /// <summary>A flat rectangle for a sprite: <paramref name="width"/> x <paramref name="height"/> in the xy plane, facing -z,
    /// with its pivot (0..1 of the size, from the bottom-left) at the origin and the texture's <paramref name="uvRect"/> on it.</summary>
    public static Mesh FromRect(float width, float height, Vector2 pivot, ViewportRect uvRect, string name = "Sprite")
    {
        var x0 = -pivot.X * width;
        var y0 = -pivot.Y * height;
        var m = new Mesh(name)
        {
            Vertices = [new(x0, y0, 0f), new(x0 + width, y0, 0f), new(x0 + width, y0 + height, 0f), new(x0, y0 + height, 0f)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv =
            [
                new(uvRect.X, uvRect.Y), new(uvRect.X + uvRect.Width, uvRect.Y),
                new(uvRect.X + uvRect.Width, uvRect.Y + uvRect.Height), new(uvRect.X, uvRect.Y + uvRect.Height),
            ],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A flat mesh from an outline already cut into triangles (a sprite's), in the xy plane facing -z.</summary>
    public static Mesh FromOutline(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, string name = "Sprite")
    {
        if (uvs.Length != vertices.Length) throw new ArgumentException("One texture coordinate per vertex is needed.", nameof(uvs));
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in threes.", nameof(triangles));
        var m = new Mesh(name)
        {
            Vertices = new Vector3[vertices.Length],
            Normals = new Vector3[vertices.Length],
            Uv = uvs.ToArray(),
            Triangles = triangles.ToArray(),
        };
        for (var i = 0; i < vertices.Length; i++)
        {
            m.Vertices[i] = new Vector3(vertices[i], 0f);
            m.Normals[i] = -Vector3.UnitZ;
        }
        MeshFactory.FixWinding(m);
        m.RecalculateBounds();
        return m;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (front faces counter-clockwise).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (var t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            // In left-handed coordinates a counter-clockwise face's normal is the negated cross product.
            var face = -Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkModified();
    }

    /// <summary>Uploads the data again at the next draw.</summary>
    public void MarkModified() => _dirty = true;

    // Dropped without a word: the buffers go at the drawing thread's next frame.
    ~Mesh()
    {
        if (_gpu.VaoId != 0) GpuGarbage.Add(_gpuGeneration, _gpu);
    }

    internal unsafe Raylib_cs.Mesh Gpu
    {
        get
        {
            if (_gpuGeneration == GpuContext.Generation && !_dirty) return _gpu;
            if (_gpuGeneration == GpuContext.Generation && _gpu.VaoId != 0)
            {
                Raylib.UnloadMesh(_gpu);
                GpuCounts.Meshes--;
            }
            _gpu = Upload();
            GpuCounts.Meshes++;
            _gpuGeneration = GpuContext.Generation;
            _dirty = false;
            return _gpu;
        }
    }

    private unsafe Raylib_cs.Mesh Upload()
    {
        var count = Vertices.Length;
        if (count > MaxVertices) throw new InvalidOperationException($"Mesh '{Name}' has {count} vertices; at most {MaxVertices} can be drawn.");
        var mesh = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = Triangles.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        for (var i = 0; i < count; i++)
        {
            var v = Vertices[i];
            mesh.Vertices[i * 3] = v.X;
            mesh.Vertices[i * 3 + 1] = v.Y;
            mesh.Vertices[i * 3 + 2] = v.Z;
            var n = i < Normals.Length ? Normals[i] : Vector3.UnitY;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            var uv = i < Uv.Length ? Uv[i] : Vector2.Zero;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (Colors is { Length: > 0 } colors)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
            for (var i = 0; i < count; i++)
            {
                var c = (i < colors.Length ? colors[i] : Color.White).ToRaylib();
                mesh.Colors[i * 4] = c.R;
                mesh.Colors[i * 4 + 1] = c.G;
                mesh.Colors[i * 4 + 2] = c.B;
                mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(Triangles.Length * sizeof(ushort)));
        for (var i = 0; i < Triangles.Length; i++) mesh.Indices[i] = (ushort)Triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public override string ToString() => Name;
}
