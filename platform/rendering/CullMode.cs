namespace Racer.Platform.Rendering;

/// <summary>Which faces of a mesh are skipped.</summary>
public enum CullMode
{
    /// <summary>Faces turned away from the camera are skipped (closed meshes).</summary>
    Back,
    /// <summary>Both sides are drawn (planes, sprites, decals).</summary>
    Off,
}
