namespace Racer.Platform.Rendering;

/// <summary>A named set of shaders to compile ahead of use, so the frame that first draws with one does not stall.</summary>
public sealed class ShaderVariantCollection
{
    public string Name { get; set; } = "";

    public List<Shader> Shaders { get; } = [];

    /// <summary>Asks for every shader of the set to be compiled at the next drawn frame (at once when one is drawing).</summary>
    public void WarmUp()
    {
        foreach (var s in Shaders)
            if (s != null) RenderSystem.Current.RequestWarmUp(s);
    }
}
