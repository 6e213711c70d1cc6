using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Platform.Physics;

/// <summary>
/// Lets pointers reach 3D objects: on a camera's object, it casts a ray from the camera through the
/// window point into the physics world and hands the nearest collider's object to the event system,
/// which asks it after the canvases (UI in front still wins). It takes part while it is enabled.
/// Triggers are hit too, so a model can carry a trigger volume that only pointers use.
/// </summary>
public sealed class PhysicsRaycaster : Behaviour, IPointerRaycaster
{
    private EventSystem? _events;

    /// <summary>The layers a pointer can hit; by default all but "Ignore Raycast".</summary>
    public int EventMask { get; set; } = Physics.DefaultRaycastLayers;

    public float MaxDistance { get; set; } = 1000f;

    /// <summary>The camera to cast from; by default the one on this object.</summary>
    public Camera? EventCamera { get; set; }

    protected override void OnEnable()
    {
        _events = EventSystem.Current;
        _events.AddRaycaster(this);
    }

    protected override void OnDisable()
    {
        _events?.RemoveRaycaster(this);
        _events = null;
    }

    public bool Raycast(Vector2 screenPosition, out RaycastResult hit)
    {
        hit = default;
        var camera = EventCamera ?? GetComponent<Camera>();
        if (camera == null || !camera.IsActiveAndEnabled) return false;
        var viewport = camera.ScreenToViewportPoint(new Vector3(screenPosition, 0f));
        if (viewport.X is < 0f or > 1f || viewport.Y is < 0f or > 1f) return false;
        var ray = camera.ScreenPointToRay(screenPosition);
        if (!Physics.Raycast(ray, out var h, MaxDistance, EventMask & camera.CullingMask, includeTriggers: true)) return false;
        hit = new RaycastResult(h.GameObject, null, null, screenPosition, h.Point, h.Distance);
        return true;
    }
}
