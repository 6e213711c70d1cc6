using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>A marked place where the level photographs the runner passing by (or where a scene asks for the picture).</summary>
public sealed class TakePictureTrigger : Behaviour
{
    public delegate void TakePictureNow(Camera? pictureCamera, float flashLightIntensity);

    public static event TakePictureNow? takePictureNowTrigger
    {
        add => _takePictureNowTrigger.Add(value);
        remove => _takePictureNowTrigger.Remove(value);
    }

    private static readonly EngineEvent<TakePictureNow> _takePictureNowTrigger = new();

    public Camera? pictureCamera;
    public bool useTrigger = true;
    public float flashLightIntensity = 1.2f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (useTrigger && other.CompareTag("Player")) takePicture();
    }

    public void takePicture() => _takePictureNowTrigger.Handlers?.Invoke(pictureCamera, flashLightIntensity);
}
