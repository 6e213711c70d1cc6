using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>A sphere about <see cref="Center"/> (in the object's own space); the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, MathF.Max(0f, value));
    }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var s = AbsScale;
        var c = Vector3.Transform(_center, t.LocalToWorldMatrix);
        return WorldShape.Sphere(c, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
