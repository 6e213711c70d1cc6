/*
 * Builds the matrices behind Camera.ProjectionMatrix, which expect points already mirrored to look
 * down -z.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>OpenGL projections (right-handed eye space looking down -z, clip depth -w..w) in row-vector form.</summary>
internal static class CameraMath
{
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        // Dividing by 360 halves the angle while converting to radians: 90 degrees gives tan 45,
        // so f is 1.
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// Depth maps linearly: z = -near gives -1, z = -far gives 1.
    /// </summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far) => new(
        1f / (halfHeight * aspect), 0f, 0f, 0f,
        0f, 1f / halfHeight, 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);
}
