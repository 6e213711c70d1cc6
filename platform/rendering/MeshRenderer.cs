namespace Racer.Platform.Rendering;

/// <summary>Draws a mesh (a built-in shape unless <see cref="Mesh"/> is set) with its materials at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>The mesh drawn: the one set, else the built-in mesh of <see cref="Shape"/>.</summary>
    public Mesh Mesh
    {
        get => _mesh ?? Mesh.Primitive(Shape);
        set => _mesh = value;
    }

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            return Mesh.Bounds.Transformed(in m);
        }
    }
}
