using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>Draws a primitive mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Material Material { get; set; } = new(Color.White);

    internal override void LiveEnable() => RenderSystem.Current.Add(this);

    internal override void LiveDisable() => RenderSystem.Current.Remove(this);
}
