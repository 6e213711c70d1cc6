using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>
/// The one place where simulation coordinates meet raylib's. The game's space is left-handed
/// (y up, heading 0 along +z, heading 90 along +x); OpenGL's eye space is right-handed and looks
/// down -z. Every world-space value (positions, normals, lights, fog) stays in game coordinates,
/// shaders included: only the view matrix mirrors z. The mirror keeps screen x and y, so a front
/// face is one seen counter-clockwise on screen, as OpenGL wants.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The view matrix handed to raylib: game world to a right-handed eye space looking down -z.</summary>
    public static Matrix4x4 ToGlView(Matrix4x4 gameView) => gameView * MirrorZ;

    /// <summary>A row-vector matrix of System.Numerics in the element order raylib's <c>Matrix</c> parameters expect.</summary>
    public static Matrix4x4 ToRaylibMatrix(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
