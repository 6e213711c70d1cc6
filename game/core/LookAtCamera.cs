using Racer.Platform.Rendering;

namespace Racer.Game.Core;

/// <summary>Turns its forward axis to the camera (the main camera when none is set): once, or every frame.</summary>
public sealed class LookAtCamera : Behaviour
{
    public Camera? lookAtCamera;
    public bool lookOnlyOnAwake;

    protected override void Start()
    {
        if (lookAtCamera == null) lookAtCamera = Camera.Main;
        if (lookOnlyOnAwake) LookCam();
    }

    protected override void Update()
    {
        if (!lookOnlyOnAwake) LookCam();
    }

    public void LookCam()
    {
        if (lookAtCamera != null) Transform.LookAt(lookAtCamera.Transform.Position);
    }
}
