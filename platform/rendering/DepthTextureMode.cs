namespace Racer.Platform.Rendering;

/// <summary>Extra images a camera keeps for its screen passes.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    /// <summary>The depth of every pixel ("_CameraDepthTexture" in passes).</summary>
    Depth = 1,
    /// <summary>Asked for by effects that want normals too; drawn as <see cref="Depth"/> here.</summary>
    DepthNormals = 2,
}
