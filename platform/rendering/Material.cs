namespace Racer.Platform.Rendering;

/// <summary>How a mesh is drawn.</summary>
public sealed class Material
{
    public Material(Color color)
    {
        Color = color;
    }

    public Color Color { get; set; }

    public Material Copy() => (Material)MemberwiseClone();
}
