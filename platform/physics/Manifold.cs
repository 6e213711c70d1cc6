using System.Numerics;
using System.Runtime.CompilerServices;

namespace Racer.Platform.Physics;

/// <summary>Up to four contact points between two shapes, with one normal pointing from B toward A.</summary>
internal struct Manifold
{
    public const int Capacity = 4;

    public Vector3 Normal;
    public int Count;
    public Points Point;
    public Floats Separation;

    /// <summary>The smallest separation (deepest point), or +infinity when empty.</summary>
    public readonly float MinSeparation
    {
        get
        {
            var m = float.PositiveInfinity;
            for (var i = 0; i < Count; i++) m = MathF.Min(m, Separation[i]);
            return m;
        }
    }

    public void Add(Vector3 point, float separation)
    {
        if (Count >= Capacity) return;
        Point[Count] = point;
        Separation[Count] = separation;
        Count++;
    }

    /// <summary>The same contact seen from the other shape.</summary>
    public readonly Manifold Flipped()
    {
        var m = this;
        m.Normal = -Normal;
        return m;
    }

    [InlineArray(Capacity)]
    public struct Points
    {
        private Vector3 _element;
    }

    [InlineArray(Capacity)]
    public struct Floats
    {
        private float _element;
    }
}
