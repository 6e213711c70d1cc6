using System.Numerics;
using System.Runtime.CompilerServices;

namespace Racer.Platform.Objects;

/// <summary>
/// The framework's vector operations that fuse multiply-adds where the processor can, kept out of line on purpose:
/// the precompiled build leaves out some of the methods that take one of them in (the transform's directions among
/// them), and those are then compiled unoptimised at run time instead. Each returns exactly what the framework's own does.
/// </summary>
public static class VectorMath
{
    /// <summary><paramref name="value"/> turned by <paramref name="rotation"/>, as <see cref="Vector3.Transform(Vector3, Quaternion)"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Vector3 Rotate(Quaternion rotation, Vector3 value) => Vector3.Transform(value, rotation);
}
