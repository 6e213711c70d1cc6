using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>A 3x3 matrix by rows, for world inverse inertia.</summary>
internal readonly struct Mat3(Vector3 row0, Vector3 row1, Vector3 row2)
{
    public readonly Vector3 Row0 = row0;
    public readonly Vector3 Row1 = row1;
    public readonly Vector3 Row2 = row2;

    public static Mat3 Zero => default;

    public Vector3 Times(Vector3 v) => new(Vector3.Dot(Row0, v), Vector3.Dot(Row1, v), Vector3.Dot(Row2, v));

    /// <summary>R · diag(d) · Rᵀ for the rotation <paramref name="q"/>, with the rows and columns of locked world axes cleared.</summary>
    public static Mat3 RotatedDiagonal(Quaternion q, Vector3 d, Vector3 unlocked)
    {
        var c0 = Vector3.Transform(Vector3.UnitX, q);
        var c1 = Vector3.Transform(Vector3.UnitY, q);
        var c2 = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 Row(float a0, float a1, float a2) => c0 * (d.X * a0) + c1 * (d.Y * a1) + c2 * (d.Z * a2);
        var r0 = Row(c0.X, c1.X, c2.X) * unlocked * unlocked.X;
        var r1 = Row(c0.Y, c1.Y, c2.Y) * unlocked * unlocked.Y;
        var r2 = Row(c0.Z, c1.Z, c2.Z) * unlocked * unlocked.Z;
        return new Mat3(r0, r1, r2);
    }
}
