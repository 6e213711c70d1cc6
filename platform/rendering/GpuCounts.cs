namespace Racer.Platform.Rendering;

/// <summary>How many meshes, textures and render textures are on the GPU now (figures for the memory benchmark).</summary>
internal static class GpuCounts
{
    public static int Meshes;
    public static int Textures;
    public static int RenderTextures;
}
