using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>
/// Base of the physics colliders: a shape on its object's transform that takes part in contacts, trigger
/// volumes and queries while it is enabled and its object is active. A collider belongs to the nearest
/// rigid body on its object or above it, if any; without one it is static (it may still be moved by its
/// transform). The shape follows the transform's world position, rotation and scale.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private float _friction = 0.5f;
    private float _bounciness;

    // Engine-side state, owned by the physics world.
    internal PhysicsWorld? World;
    internal PhysicsWorld? Home;
    internal WorldShape Shape;
    internal Bounds ShapeBounds;
    internal int SeenVersion = int.MinValue;
    internal bool ShapeDirty = true;
    internal bool MovedSinceStep;
    internal Rigidbody? Body;
    internal Transform? BodyParentSeen;
    internal int BodyEpochSeen = -1;
    internal int LayerSeen = -1;
    internal bool InGrid;
    internal bool InBigList;
    internal SpatialGrid.CellIndex CellMin;
    internal SpatialGrid.CellIndex CellMax;
    internal int QueryStamp;
    internal int Ignores;

    /// <summary>A trigger volume reports overlaps and stops nothing. Switching takes effect at the next physics step.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Friction against other solids, 0 to 1 (the two colliders' values are averaged).</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How much of the approach speed a contact gives back, 0 to 1 (the larger of the two counts).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (World != null)
            {
                World.Refresh(this);
                return Body;
            }
            return HasGameObject ? GameObject.GetComponentInParent<Rigidbody>() : null;
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds => CurrentShape().Bounds;

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(CurrentShape(), position);

    /// <summary>The point of the collider's bounds nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>A ray against this collider alone (enabled or not). A ray that starts inside does not hit it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero) return false;
        if (!ShapeMath.Raycast(CurrentShape(), ray.Origin, ray.Direction, maxDistance, out var t, out var n)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    /// <summary>The shape in world space for the transform's current pose.</summary>
    internal abstract WorldShape BuildShape();

    internal void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (World != null) World.ShapesChanged = true;
    }

    /// <summary>Stores a shape setting and marks the world shape for a rebuild.</summary>
    private protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        MarkShapeDirty();
    }

    internal WorldShape CurrentShape()
    {
        if (World != null)
        {
            World.Refresh(this);
            return Shape;
        }
        return BuildShape();
    }

    /// <summary>Scale of the transform with signs dropped.</summary>
    internal Vector3 AbsScale => Vector3.Abs(Transform.LossyScale);

    internal override void LiveEnable() => CurrentEngine.GetService<PhysicsWorld>().Register(this);

    internal override void LiveDisable() => World?.Unregister(this);

    internal override void LiveDestroy()
    {
        if (Ignores > 0) Home?.ForgetIgnores(this);
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        World = null;
        Home = null;
        Shape = default;
        ShapeBounds = default;
        SeenVersion = int.MinValue;
        ShapeDirty = true;
        MovedSinceStep = false;
        Body = null;
        BodyParentSeen = null;
        BodyEpochSeen = -1;
        LayerSeen = -1;
        InGrid = false;
        InBigList = false;
        QueryStamp = 0;
        Ignores = 0;
    }
}
