using Racer.Game.Runner;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The story runner's camera: the main camera follows the runner from behind and above, its height
/// damped by <see cref="heightDamping"/>, its heading turning with the runner's; a locked camera stays
/// where it is (deaths, falls into rivers), and a shake jitters it for a while.
/// </summary>
public sealed class StoryCamera : Behaviour
{
    public const float DEFAULT_PITCH = 17f;
    public const float DEFAULT_DISTANCE = 7f;
    public const float DEFAULT_HEIGHT = 3.6f;
    public const float DEFAULT_HEIGHT_DAMPING = 3f;
    public const float ROTATION_DAMPING = 6f;

    public float pitch = DEFAULT_PITCH;
    public float distance = DEFAULT_DISTANCE;
    public float height = DEFAULT_HEIGHT;
    public float heightDamping = DEFAULT_HEIGHT_DAMPING;
    public float yRotationOffset;
    public bool isCameraLocked;

    private float shakeUntil;
    private float shakeStrength;
    private float heading;
    private float cameraHeight;
    private readonly RandomGenerator shakeRandom = new(7);

    private static Transform? CameraNode => Camera.Main?.Transform;

    protected override void Start() => positionCameraNow();

    public void lockCamera(bool locked) => isCameraLocked = locked;

    /// <summary>The cutscene shot playing, or null while the camera follows the runner.</summary>
    public CutsceneType? cutscene { get; private set; }

    /// <summary>
    /// Holds the camera on a scene's shot, placed from the runner where the cutscene starts: the opening looks back
    /// from ahead at the runner and the door behind it; the skeletons' shot looks over the runner's shoulder and
    /// down past the edge. Other cutscenes keep the follow camera.
    /// </summary>
    public void playCutscene(CutsceneType type)
    {
        var node = CameraNode;
        var (eye, target) = type switch
        {
            CutsceneType.OpeningSequence => (new Vector3(1.5f, 2.2f, 9f), new Vector3(0f, 1.6f, -2f)),
            CutsceneType.SummonSkeletons => (new Vector3(1.6f, 4.2f, -4f), new Vector3(0f, -7f, 12f)),
            _ => (Vector3.Zero, Vector3.Zero),
        };
        if (node == null || eye == Vector3.Zero) return;
        cutscene = type;
        node.Position = Transform.TransformPoint(eye);
        node.LookAt(Transform.TransformPoint(target));
    }

    /// <summary>Back to the follow camera from a cutscene.</summary>
    public void activateMainCamera() => cutscene = null;

    /// <summary>Back to the follow camera after a cutscene, placed behind the runner at once.</summary>
    public void reactivateMaincamera()
    {
        cutscene = null;
        positionCameraNow();
    }

    /// <summary>Jitters the camera with the given strength (metres) for <paramref name="duration"/> seconds.</summary>
    public void Shake(float strength, float duration)
    {
        shakeStrength = strength;
        shakeUntil = GameTime.Time + duration;
    }

    public void setCameraParameters(float pitchDegrees, float newDistance, float newHeight, float yawOffset)
    {
        pitch = pitchDegrees;
        distance = newDistance;
        height = newHeight;
        yRotationOffset = yawOffset;
    }

    public void resetCameraParameters()
    {
        setCameraParameters(DEFAULT_PITCH, DEFAULT_DISTANCE, DEFAULT_HEIGHT, 0f);
        heightDamping = DEFAULT_HEIGHT_DAMPING;
    }

    /// <summary>Puts the camera behind the runner at once, without damping.</summary>
    public void positionCameraNow()
    {
        heading = Transform.EulerAngles.Y + yRotationOffset;
        cameraHeight = Transform.Position.Y + height;
        Place();
    }

    protected override void LateUpdate()
    {
        if (isCameraLocked || cutscene != null || CameraNode == null) return;
        var dt = GameTime.DeltaTime;
        var target = Transform.EulerAngles.Y + yRotationOffset;
        heading += EulerMath.DeltaAngle(heading, target) * Math.Min(1f, ROTATION_DAMPING * dt);
        cameraHeight += (Transform.Position.Y + height - cameraHeight) * Math.Min(1f, heightDamping * dt);
        Place();
    }

    private void Place()
    {
        var node = CameraNode;
        if (node == null) return;
        var back = Vector3.Transform(new Vector3(0f, 0f, -distance), EulerMath.FromEuler(0f, heading, 0f));
        var position = Transform.Position + back;
        position.Y = cameraHeight;
        if (GameTime.Time < shakeUntil)
            position += new Vector3(shakeRandom.Range(-1f, 1f), shakeRandom.Range(-1f, 1f), 0f) * shakeStrength;
        node.Position = position;
        node.Rotation = EulerMath.FromEuler(pitch, heading, 0f);
    }
}
