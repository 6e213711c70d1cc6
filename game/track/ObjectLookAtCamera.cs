using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>Turns along the view line from the main camera through the object, after every frame.</summary>
public sealed class ObjectLookAtCamera : Behaviour
{
    public Transform? mainCamera;

    protected override void Start() => mainCamera = Camera.Main?.Transform;

    protected override void LateUpdate()
    {
        if (mainCamera == null) return;
        var along = Transform.Position - mainCamera.Position;
        if (along.LengthSquared() > 1e-8f) Transform.LookAt(Transform.Position + along);
    }
}
