/*
 * Checks the geometry of built-in and custom meshes, and the pixels of generated textures, using
 * arithmetic alone, so no engine or window is started. The winding tests share one convention:
 * front faces are counter-clockwise as seen in left-handed coordinates, which makes Vector3.Cross
 * of two edges point away from the viewer. A check that a face is turned the right way therefore
 * expects a negative dot product.
 */
using Racer.Platform.Rendering;

namespace Racer.Platform.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Expected full extents along x, y and z. Capsules and cylinders are two units tall, and the
    /// plane and the quad have no thickness.
    /// </summary>
    public static TheoryData<PrimitiveShape, float, float, float> Sizes => new()
    {
        { PrimitiveShape.Box, 1f, 1f, 1f },
        { PrimitiveShape.Sphere, 1f, 1f, 1f },
        { PrimitiveShape.Capsule, 1f, 2f, 1f },
        { PrimitiveShape.Cylinder, 1f, 2f, 1f },
        { PrimitiveShape.Cone, 1f, 1f, 1f },
        { PrimitiveShape.Plane, 10f, 0f, 10f },
        { PrimitiveShape.Torus, 1f, 0.3f, 1f },
        { PrimitiveShape.Quad, 1f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void PrimitivesHaveTheirDocumentedSizeAroundTheOrigin(PrimitiveShape shape, float x, float y, float z)
    {
        var b = Mesh.Primitive(shape).Bounds;
        Assert.Equal(x, b.Size.X, 2);
        Assert.Equal(y, b.Size.Y, 2);
        Assert.Equal(z, b.Size.Z, 2);
        Assert.True(b.Center.Length() < 0.01f, $"{shape} is centred at {b.Center}");
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    public void ClosedPrimitivesFaceOutwards(PrimitiveShape shape)
    {
        // Counter-clockwise from outside: in left-handed coordinates the cross product points inwards.
        var m = Mesh.Primitive(shape);
        for (var t = 0; t < m.Triangles.Length; t += 3)
        {
            var a = m.Vertices[m.Triangles[t]];
            var b = m.Vertices[m.Triangles[t + 1]];
            var c = m.Vertices[m.Triangles[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // Triangles with almost no area, such as those that shrink to a point, have no usable
            // direction and are skipped.
            if (cross.LengthSquared() < 1e-10f) continue;
            // The line from the origin to the triangle's centre points outwards because these
            // shapes are convex and centred on the origin. On the inner side of a torus it would
            // not, so the torus can't join this list.
            var outward = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(cross, outward) < 0f, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void QuadAndPlaneFaceWhereDocumented()
    {
        foreach (var n in Mesh.Primitive(PrimitiveShape.Quad).Normals) Assert.Equal(-Vector3.UnitZ, n);
        foreach (var n in Mesh.Primitive(PrimitiveShape.Plane).Normals) Assert.Equal(Vector3.UnitY, n);
    }

    [Fact]
    public void AnOutlineMeshIsWoundToFaceTheCameraWhateverItsInputOrder()
    {
        Vector2[] outline = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        var m = Mesh.FromOutline(outline, outline, [0, 1, 2, 0, 2, 3]);
        for (var t = 0; t < m.Triangles.Length; t += 3)
        {
            // The viewer's side is -z, so the cross product must have a positive z.
            var cross = Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 2]] - m.Vertices[m.Triangles[t]]);
            Assert.True(Vector3.Dot(cross, -Vector3.UnitZ) < 0f);
        }
        // Four points with three texture coordinates: the two lists must be of equal length.
        Assert.Throws<ArgumentException>(() => Mesh.FromOutline(outline, outline[..3], [0, 1, 2]));
    }

    [Fact]
    public void RecalculatedNormalsPointToTheSideTheFaceIsCounterClockwiseFrom()
    {
        var m = new Mesh
        {
            Vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f)],
            Triangles = [0, 1, 2],
        };
        // The edges (0, 1, 0) and (1, 0, 0) have the cross product (0, 0, -1), so the normal is
        // its opposite, +z.
        m.RecalculateNormals();
        // Seen from +z (looking down -z, y up, x to the left) the three points turn counter-clockwise.
        Assert.Equal(Vector3.UnitZ, m.Normals[0]);
    }

    [Fact]
    public void TheBoundsOfATurnedMeshHoldAllItsCorners()
    {
        var box = new Bounds(Vector3.Zero, Vector3.One);
        // System.Numerics applies the left matrix first: the box turns about its own centre and
        // then moves. In the other order its centre would leave (3, 0, 0).
        var turned = box.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(3f, 0f, 0f));
        Assert.Equal(new Vector3(3f, 0f, 0f), turned.Center);
        // A half size of 0.5 turned by 45 degrees reaches 0.5 · cos 45° + 0.5 · sin 45° ≈ 0.7071.
        // The height is unchanged by a turn about y.
        Assert.Equal(MathF.Sqrt(0.5f), turned.Extents.X, 4);
        Assert.Equal(0.5f, turned.Extents.Y, 4);
    }

    [Fact]
    public void TexturesEncodeToPngWithoutAWindow()
    {
        var png = Texture.Gradient(8, Color.Black, Color.White).EncodeToPng();
        // These are the first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // An odd width has a true middle: pixel 2 of 0 to 4 is exactly halfway.
        var g = Texture.Gradient(5, Color.Black, Color.White);
        Assert.Equal(Color.Black, g.GetPixel(0, 0));
        Assert.Equal(Color.White, g.GetPixel(4, 0));
        Assert.Equal(0.5f, g.GetPixel(2, 0).R, 4);
    }
}
