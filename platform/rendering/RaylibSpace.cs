using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>
/// The one place where simulation coordinates meet raylib's: the game's z axis (heading 0,
/// forward) is mirrored, so the game's left-handed space draws the right way round.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Vector3 FromRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix of the game (row-vector convention) as the matrix raylib multiplies by.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => Mirror * world * Mirror;
}
