using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>
/// A capsule about <see cref="Center"/> along one of the object's own axes (<see cref="Direction"/>: 0 x, 1 y, 2 z).
/// <see cref="Height"/> is the whole length, caps included; it never gets shorter than the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set => SetShape(ref _height, MathF.Max(0f, value));
    }

    /// <summary>The axis of the capsule in the object's own space: 0 for x, 1 for y, 2 for z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var s = AbsScale;
        var c = Vector3.Transform(_center, t.LocalToWorldMatrix);
        var local = _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var axis = Vector3.Transform(local, t.Rotation);
        float along, across;
        switch (_direction)
        {
            case 0:
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                break;
            case 1:
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                break;
            default:
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                break;
        }
        var r = _radius * across;
        var half = MathF.Max(0f, _height * along * 0.5f - r);
        return WorldShape.Capsule(c - axis * half, c + axis * half, r);
    }
}
