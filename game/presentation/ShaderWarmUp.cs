using Racer.Platform.Rendering;

namespace Racer.Game.Presentation;

/// <summary>Compiles the listed shader sets as soon as it is made, in order, so no effect stalls the frame it first shows in.</summary>
public sealed class ShaderWarmUp : Behaviour
{
    public List<ShaderVariantCollection>? shaderVariantCollections;

    protected override void Awake()
    {
        if (shaderVariantCollections == null) return;
        foreach (var set in shaderVariantCollections) set?.WarmUp();
    }

    /// <summary>What a race draws with beyond the scenery: particles, decals and the two speed-and-fog passes.</summary>
    public static ShaderVariantCollection RaceShaders()
    {
        var set = new ShaderVariantCollection { Name = "Race" };
        set.Shaders.AddRange([Shader.Standard, Shader.Unlit, Shader.Particles, Shader.Decal]);
        foreach (var name in new[] { Shader.SpeedBlurName, Shader.ColorFogName })
            if (Shader.Find(name) is { } s) set.Shaders.Add(s);
        return set;
    }
}
