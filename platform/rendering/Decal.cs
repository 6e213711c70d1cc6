using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>
/// A mark on the ground: a flat <see cref="Size"/> rectangle on its object's local xz plane, just
/// above it, drawn after the opaque world. Its material's "_Cutoff" is how much of it shows, growing
/// from the centre (0: nothing, 1: all).
/// </summary>
public sealed class Decal : Renderer
{
    private const float Lift = 0.02f;

    public Decal()
    {
        Material = new Material(Shader.Decal) { Name = "Decal", Surface = SurfaceMode.Transparent, Cull = CullMode.Off, RenderQueue = RenderQueue.Transparent - 100 };
        ShadowCasting = ShadowCastingMode.Off;
    }

    public Vector2 Size { get; set; } = new(2f, 2f);

    public Color Color { get; set; } = Color.White;

    public override Bounds Bounds
    {
        get
        {
            var local = new Bounds(new Vector3(0f, Lift, 0f), new Vector3(Size.X, 0.02f, Size.Y));
            var m = Transform.LocalToWorldMatrix;
            return local.Transformed(in m);
        }
    }

    internal override void BuildQuads(QuadBatch batch, in ViewInfo view)
    {
        var m = Transform.LocalToWorldMatrix;
        var hx = Size.X / 2f;
        var hz = Size.Y / 2f;
        batch.Add(
            Vector3.Transform(new Vector3(-hx, Lift, -hz), m),
            Vector3.Transform(new Vector3(hx, Lift, -hz), m),
            Vector3.Transform(new Vector3(hx, Lift, hz), m),
            Vector3.Transform(new Vector3(-hx, Lift, hz), m),
            new Vector4(0f, 0f, 1f, 1f), Color);
    }
}
