using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>A box of <see cref="Size"/> about <see cref="Center"/>, in the object's own space (scaled and turned with it).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, Vector3.Abs(value));
    }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var c = Vector3.Transform(_center, t.LocalToWorldMatrix);
        return WorldShape.Box(c, t.Rotation, _size * AbsScale * 0.5f);
    }
}
