/*
 * Steps a uint state that the caller owns and passes by ref, turning it into fractions and
 * unit-sphere vectors.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>The effects' own random numbers (xorshift), so cosmetic effects never draw from the game's shared generator.</summary>
internal static class ParticleRandom
{
    public static uint Seed(long instanceId)
    {
        var s = (uint)(instanceId * 2654435761L) ^ 0x9E3779B9u;
        // Xorshift cannot leave a zero state and would yield only zeros.
        return s == 0 ? 1u : s;
    }

    public static float Next01(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        // The 24 kept bits fit a float exactly, so the result stays below 1.
        return (s >> 8) * (1f / 16777216f);
    }

    public static Vector3 InsideSphere(ref uint s)
    {
        while (true)
        {
            var v = new Vector3(Next01(ref s) * 2f - 1f, Next01(ref s) * 2f - 1f, Next01(ref s) * 2f - 1f);
            // Redrawing points from the cube's corners keeps the density even.
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public static Vector3 OnSphere(ref uint s)
    {
        var v = InsideSphere(ref s);
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
    }
}
