using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>
/// The race's camera rig: the main virtual camera (the object tagged "Main Virtual Camera") and the brain on
/// the main camera that shows it. A race scene that brings none gets one, placed as the race camera sits:
/// 6 m behind and 2.5 m above the runner, looking at its chest.
/// </summary>
public static class RaceCameraRig
{
    public static readonly Vector3 FollowOffset = new(0f, PlayerCamera.DEFAULT_HEIGHT, -PlayerCamera.DEFAULT_DISTANCE);
    public static readonly Vector3 LookOffset = new(0f, 1.2f, 0f);

    /// <summary>The scene's main virtual camera, made (with a brain on the main camera) when the scene has none.</summary>
    public static VirtualCamera Ensure()
    {
        var existing = GameObject.FindWithTag(PlayerCamera.MAIN_VIRTUAL_CAMERA_TAG)?.GetComponent<VirtualCamera>();
        var main = Camera.Main;
        if (main != null && main.GetComponent<CameraBrain>() == null) main.GameObject.AddComponent<CameraBrain>().DefaultBlend = CameraBlendDefinition.Cut;
        if (existing != null) return existing;
        var go = new GameObject("Main Virtual Camera") { Tag = PlayerCamera.MAIN_VIRTUAL_CAMERA_TAG };
        var v = go.AddComponent<VirtualCamera>();
        FrameFromBehind(v, main?.NearClip ?? 0.2f, main?.FarClip ?? 420f);
        return v;
    }

    /// <summary>Sets a virtual camera to sit behind and above its follow target and look at its chest, as the race camera does.</summary>
    public static void FrameFromBehind(VirtualCamera v, float nearClip = 0.2f, float farClip = 420f)
    {
        v.Body.FollowOffset = FollowOffset;
        v.Body.Damping = new Vector3(0.15f, 0.35f, 0.1f);
        v.Body.AngularDamping = 0.35f;
        v.Aim.TrackedObjectOffset = LookOffset;
        v.Aim.Damping = 0.1f;
        v.Lens.FieldOfView = PlayerCamera.DEFAULT_MAIN_CAMERA_FOV;
        v.Lens.NearClip = nearClip;
        v.Lens.FarClip = farClip;
    }
}
