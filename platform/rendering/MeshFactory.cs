/*
 * Generates the vertices, normals, texture coordinates and triangles of the built-in shapes.
 * Create hands an empty Builder to one shape method, turns the result into a Mesh, then fixes the
 * winding and computes the bounds. Because FixWinding settles the triangle order from the normals,
 * shape methods may list corners either way round but must supply outward normals. Round shapes
 * repeat their first column of vertices at the end, so that the texture coordinate can reach 1
 * there instead of jumping back to 0.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>Builds the built-in primitive meshes (sizes in <see cref="PrimitiveShape"/>), kept low in triangles for software rendering.</summary>
internal static class MeshFactory
{
    private const int Slices = 20;
    /// <summary>
    /// Must stay even: Sphere takes Rings / 2 as the equator row when it splits a capsule.
    /// </summary>
    private const int Rings = 12;

    public static Mesh Create(PrimitiveShape shape)
    {
        var b = new Builder();
        switch (shape)
        {
            case PrimitiveShape.Box: Box(b); break;
            case PrimitiveShape.Sphere: Sphere(b, 0.5f, 0f, 0f); break;
            case PrimitiveShape.Capsule: Sphere(b, 0.5f, 0.5f, 0.5f); break;
            case PrimitiveShape.Cylinder: Cylinder(b); break;
            case PrimitiveShape.Cone: Cone(b); break;
            case PrimitiveShape.Plane: Plane(b); break;
            case PrimitiveShape.Torus: Torus(b); break;
            // Any value not listed above also ends up as a quad.
            default: Quad(b); break;
        }
        var mesh = b.ToMesh(shape.ToString());
        FixWinding(mesh);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Orders each triangle so it is front-facing towards its vertices' normals: counter-clockwise
    /// seen from there, which in left-handed coordinates is a cross product pointing away.
    /// </summary>
    public static void FixWinding(Mesh m)
    {
        // Works in place on the mesh's own index array and needs a normal for each vertex that a
        // triangle uses.
        var v = m.Vertices;
        var n = m.Normals;
        var t = m.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Only the sign of the dot product matters, so the three normals are summed without
            // averaging.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            // Swapping two corners reverses the triangle. For the quad's corners 0, 1, 2 the cross
            // product is (0, 0, 1) and the normals sum to (0, 0, -3); the dot product is -3, so
            // the order stays. Zero-area triangles give 0 and are left alone.
            if (Vector3.Dot(cross, normal) > 0f) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
    }

    /// <summary>
    /// Gives each face four vertices of its own, 24 in all, because shared corners could not carry
    /// a separate flat normal per face.
    /// </summary>
    private static void Box(Builder b)
    {
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // The up vector must not be parallel to the normal, or the cross product below would
            // be zero and the face would collapse; the top and bottom faces therefore use Z.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var o = b.Count;
            b.Add(n * 0.5f - right * 0.5f - up * 0.5f, n, new Vector2(0f, 0f));
            b.Add(n * 0.5f + right * 0.5f - up * 0.5f, n, new Vector2(1f, 0f));
            b.Add(n * 0.5f + right * 0.5f + up * 0.5f, n, new Vector2(1f, 1f));
            b.Add(n * 0.5f - right * 0.5f + up * 0.5f, n, new Vector2(0f, 1f));
            b.Quad(o, o + 1, o + 2, o + 3);
        }
    }

    /// <summary>A sphere of <paramref name="r"/>, its upper half lifted by <paramref name="lift"/> and its lower half lowered by <paramref name="drop"/> (a capsule).</summary>
    private static void Sphere(Builder b, float r, float lift, float drop)
    {
        // A capsule needs one more band than a sphere: 13 instead of 12, hence 14 rows of
        // vertices.
        var rings = lift > 0f ? Rings + 1 : Rings;
        var o = b.Count;
        for (var i = 0; i <= rings; i++)
        {
            // With a capsule the equator ring is doubled so the straight part gets its own band.
            var k = lift > 0f ? (i <= Rings / 2 ? i : i - 1) : i;
            var lat = MathF.PI * k / Rings - MathF.PI / 2f;
            var y = MathF.Sin(lat) * r + (lift > 0f ? (i <= Rings / 2 ? -drop : lift) : 0f);
            var ringR = MathF.Cos(lat) * r;
            for (var j = 0; j <= Slices; j++)
            {
                var lon = 2f * MathF.PI * j / Slices;
                // The normal ignores lift and drop, so it stays horizontal along the capsule's
                // wall.
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                b.Add(new Vector3(ringR * MathF.Sin(lon), y, ringR * MathF.Cos(lon)), n, new Vector2((float)j / Slices, (float)i / rings));
            }
        }
        b.Grid(o, rings, Slices);
    }

    private static void Cylinder(Builder b)
    {
        var o = b.Count;
        for (var i = 0; i <= 1; i++)
        {
            for (var j = 0; j <= Slices; j++)
            {
                var lon = 2f * MathF.PI * j / Slices;
                var n = new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
                b.Add(new Vector3(n.X * 0.5f, i == 0 ? -1f : 1f, n.Z * 0.5f), n, new Vector2((float)j / Slices, i));
            }
        }
        b.Grid(o, 1, Slices);
        // The caps add their own rim vertices with vertical normals, so the edge between side and
        // cap stays sharp in the lighting.
        Disc(b, 1f, Vector3.UnitY);
        Disc(b, -1f, -Vector3.UnitY);
    }

    private static void Cone(Builder b)
    {
        // The side runs 0.5 outwards while falling 1, so its direction is (0.5, -1); (1, 0.5) is
        // perpendicular to it, as 0.5 - 0.5 = 0. Here X is the outward part and Y the upward part
        // of the normal.
        var slope = new Vector2(1f, 0.5f);
        slope = Vector2.Normalize(slope);
        var o = b.Count;
        for (var j = 0; j <= Slices; j++)
        {
            // The tip is repeated for each slice, turned by half a slice, so each side triangle
            // has a tip normal that points along its own middle.
            var lon = 2f * MathF.PI * (j + 0.5f) / Slices;
            var dir = new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
            var n = dir * slope.X + Vector3.UnitY * slope.Y;
            b.Add(new Vector3(0f, 0.5f, 0f), n, new Vector2((j + 0.5f) / Slices, 1f));
        }
        var baseIndex = b.Count;
        for (var j = 0; j <= Slices; j++)
        {
            var lon = 2f * MathF.PI * j / Slices;
            var dir = new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
            b.Add(dir * 0.5f - Vector3.UnitY * 0.5f, dir * slope.X + Vector3.UnitY * slope.Y, new Vector2((float)j / Slices, 0f));
        }
        for (var j = 0; j < Slices; j++) b.Tri(o + j, baseIndex + j, baseIndex + j + 1);
        Disc(b, -0.5f, -Vector3.UnitY);
    }

    private static void Disc(Builder b, float y, Vector3 n)
    {
        // Must be read before the centre is added, as it becomes the centre's index; the rim
        // starts at c + 1.
        var c = b.Count;
        b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= Slices; j++)
        {
            var lon = 2f * MathF.PI * j / Slices;
            // Maps the rim to a circle of radius 0.5 around (0.5, 0.5), so the cap shows a round
            // cut-out of the texture.
            b.Add(new Vector3(MathF.Sin(lon) * 0.5f, y, MathF.Cos(lon) * 0.5f), n, new Vector2(0.5f + MathF.Sin(lon) * 0.5f, 0.5f + MathF.Cos(lon) * 0.5f));
        }
        for (var j = 0; j < Slices; j++) b.Tri(c, c + 1 + j, c + 2 + j);
    }

    private static void Plane(Builder b)
    {
        const int cells = 2;
        var o = b.Count;
        for (var i = 0; i <= cells; i++)
        {
            for (var j = 0; j <= cells; j++)
            {
                var u = (float)j / cells;
                var v = (float)i / cells;
                // Spans -5 to 5 on x and z; with two cells, u = 0.5 lands on x = 0.
                b.Add(new Vector3(-5f + 10f * u, 0f, -5f + 10f * v), Vector3.UnitY, new Vector2(u, v));
            }
        }
        b.Grid(o, cells, cells);
    }

    private static void Torus(Builder b)
    {
        const float major = 0.35f;
        const float minor = 0.15f;
        const int tube = 12;
        var o = b.Count;
        for (var i = 0; i <= Slices; i++)
        {
            var a = 2f * MathF.PI * i / Slices;
            var centre = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            for (var j = 0; j <= tube; j++)
            {
                var t = 2f * MathF.PI * j / tube;
                // The angle t runs around the tube: 0 points away from the ring's centre and a
                // quarter turn points up. With these radii the torus reaches 0.5 outwards and
                // leaves a hole of radius 0.2.
                var n = centre * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.Add(centre * major + n * minor, n, new Vector2((float)i / Slices, (float)j / tube));
            }
        }
        b.Grid(o, Slices, tube);
    }

    private static void Quad(Builder b)
    {
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 0f));
        b.Add(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 0f));
        b.Add(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 1f));
        b.Add(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 1f));
        // Uses fixed indices, so this shape must be the first thing added to the builder.
        b.Quad(0, 1, 2, 3);
    }

    /// <summary>
    /// Collects vertices in three parallel lists, where one index refers to the same vertex in
    /// each. Shape methods note Count before adding, then build triangles relative to that start.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector3> _n = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _t = [];

        public int Count => _v.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            // Normalizing a zero vector would give NaN components, so such a normal becomes
            // straight up.
            _n.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(uv);
        }

        public void Tri(int a, int b, int c)
        {
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        /// <summary>Quads between rows of (<paramref name="cols"/> + 1) vertices starting at <paramref name="start"/>.</summary>
        public void Grid(int start, int rows, int cols)
        {
            for (var i = 0; i < rows; i++)
            {
                for (var j = 0; j < cols; j++)
                {
                    // Here a is a corner in row i and c the vertex at the same column one row on.
                    // With start 0, 20 columns, i = 1 and j = 2, a is 23 and c is 44, giving the
                    // quad 23, 24, 45, 44. Rows must have been added in order, each with cols + 1
                    // vertices.
                    var a = start + i * (cols + 1) + j;
                    var c = a + cols + 1;
                    Quad(a, a + 1, c + 1, c);
                }
            }
        }

        public Mesh ToMesh(string name) => new(name)
        {
            Vertices = [.. _v],
            Normals = [.. _n],
            Uv = [.. _uv],
            Triangles = [.. _t],
        };
    }
}
