using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>
/// The camera of a runner. Only one copy on a client drives the view: the local person's runner, a spectated
/// runner, or in the bot-against-bot mode the bot that drives the camera; every other copy switches this
/// off. The scene's main virtual camera follows and looks at a target the runner carries (so the view can
/// stop following at a death); the component shakes it, plays the zipline shot on the runner's cutscene
/// camera, places the main camera behind the runner after a respawn and greys the screen while cloaked.
/// </summary>
public sealed class PlayerCamera : Behaviour
{
    public const float DEFAULT_CAMERA_X_ROT = -7f;
    public const float DEFAULT_MAIN_CAMERA_FOV = 58f;
    public const float DEFAULT_CUTSCENE_FOV = 37f;
    public const float DEFAULT_DISTANCE = 6f;
    public const float DEFAULT_HEIGHT = 2.5f;
    public const float DEFAULT_HEIGHT_DAMPING = 3f;
    public const float DEFAULT_Y_ROTATION_OFFSET = 0f;
    public const string MAIN_VIRTUAL_CAMERA_TAG = "Main Virtual Camera";
    public const string DEATH_TARGET_NAME = "Death dummy VC target";

    public enum CameraState
    {
        Normal = 0,
        Locked = 1,
        Cutscene = 2,
    }

    public Transform? mainCameraTransform;
    public Camera? mainCamera;
    public Transform? cutsceneCameraTransform;
    public float cameraXrotation = DEFAULT_CAMERA_X_ROT;
    public float distance = DEFAULT_DISTANCE;
    public float height = DEFAULT_HEIGHT;
    public float heightDamping = DEFAULT_HEIGHT_DAMPING;
    public bool isCameraLocked = true;
    public bool isBeingSpectated;
    public bool isBeingControlledByBot;
    public CameraState cameraState = CameraState.Cutscene;
    public Transform? cameraTarget;
    public float yRotationOffset = DEFAULT_Y_ROTATION_OFFSET;
    public VirtualCamera? cmvc;
    public bool isShaking;
    public float shakeStopTimer;
    public float colorSaturationValue;

    private PlayerControl? playerControl;
    private GameObject? _deathDummyTarget;
    private VirtualCamera? cutsceneVirtualCamera;

    /// <summary>The follow target the main virtual camera watches.</summary>
    public Transform? FollowTarget => _deathDummyTarget?.Transform;

    protected override void Awake()
    {
        playerControl = GetComponent<PlayerControl>();
        if (GameManager.Instance.getPlayMode() != PlayMode.PlayBotAgainstBot) SetUp();
    }

    private void SetUp()
    {
        if (_deathDummyTarget == null)
        {
            _deathDummyTarget = new GameObject(DEATH_TARGET_NAME);
            _deathDummyTarget.Transform.SetParent(Transform, false);
        }
        mainCamera = Camera.Main;
        mainCameraTransform = mainCamera?.Transform;
        cameraTarget = Transform;
        if (isAllowed())
        {
            cmvc = RaceCameraRig.Ensure();
            cmvc.Follow = _deathDummyTarget.Transform;
            cmvc.LookAt = _deathDummyTarget.Transform;
            cmvc.PreviousStateIsValid = false;
        }
        Enabled = isAllowed();
    }

    protected override void Start()
    {
        if (GameManager.Instance.getPlayMode() == PlayMode.PlayBotAgainstBot) SetUp();
        colorSaturationValue = RaceSession.Current.ScreenEffects?.GetColorSaturationValue() ?? 0f;
    }

    public bool isAllowed()
    {
        if (playerControl == null) return false;
        if (playerControl.isLocalHuman || isBeingSpectated) return true;
        return GameManager.Instance.getPlayMode() == PlayMode.PlayBotAgainstBot && isBeingControlledByBot;
    }

    protected override void Update()
    {
        if (isShaking && GameTime.Time > shakeStopTimer) stopShaking();
    }

    public void Shake(CameraShakeStrength cameraShakeStrength, float duration)
    {
        if (!isAllowed()) return;
        var (amplitude, frequency) = cameraShakeStrength switch
        {
            CameraShakeStrength.Low => (0.2f, 0.6f),
            CameraShakeStrength.Medium => (0.3f, 0.8f),
            CameraShakeStrength.High => (0.4f, 0.9f),
            _ => (0f, 0f),
        };
        startShaking(amplitude, frequency, duration);
    }

    public void startShaking(float amplitudeGain, float frequencyGain, float duration)
    {
        if (cmvc != null)
        {
            cmvc.Noise.AmplitudeGain = amplitudeGain;
            cmvc.Noise.FrequencyGain = frequencyGain;
        }
        shakeStopTimer = GameTime.Time + duration;
        isShaking = true;
    }

    public void stopShaking()
    {
        if (cmvc != null)
        {
            cmvc.Noise.AmplitudeGain = 0f;
            cmvc.Noise.FrequencyGain = 0f;
        }
        isShaking = false;
    }

    public void lockCamera(bool isCameraLocked)
    {
        if (!isAllowed()) return;
        this.isCameraLocked = isCameraLocked;
        if (cmvc != null) cmvc.Enabled = !isCameraLocked;
    }

    public void DeathStopFollowing()
    {
        if (!isAllowed() || _deathDummyTarget == null) return;
        _deathDummyTarget.Transform.SetParent(null, true);
    }

    public void ResetTarget()
    {
        if (!isAllowed() || _deathDummyTarget == null) return;
        _deathDummyTarget.Transform.SetParent(Transform, false);
        _deathDummyTarget.Transform.LocalPosition = Vector3.Zero;
        _deathDummyTarget.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The main virtual camera follows and looks at this runner again (a co-operative resurrection).</summary>
    public void followRunnerAgain()
    {
        if (!isAllowed()) return;
        ResetTarget();
        cmvc ??= RaceCameraRig.Ensure();
        cmvc.Follow = FollowTarget;
        cmvc.LookAt = FollowTarget;
    }

    public void OnPlayerSynced(Vector3 _movement)
    {
        if (!isAllowed() || cmvc == null || FollowTarget == null) return;
        cmvc.OnTargetObjectWarped(FollowTarget, _movement);
    }

    public void setCameraParameters(float cameraXrotation, float distance, float height, float yRotationOffset)
    {
        if (!isAllowed()) return;
        this.cameraXrotation = cameraXrotation;
        this.distance = distance;
        this.height = height;
        this.yRotationOffset = yRotationOffset;
    }

    private readonly HashSet<object> _speedBlurOwners = [];

    /// <summary>The speed blur is on while any speed card's look asks for it.</summary>
    public bool IsSpeedBlurOn => _speedBlurOwners.Count > 0;

    /// <summary>
    /// Turns the speed blur on or off for one owner (a speed card's look): it stays on while any owner holds it,
    /// so the first of two overlapping speed cards to end leaves it on.
    /// </summary>
    public void ControlMotionBlur(object owner, bool on)
    {
        var was = IsSpeedBlurOn;
        if (on) _speedBlurOwners.Add(owner);
        else _speedBlurOwners.Remove(owner);
        if (was != IsSpeedBlurOn) RaceSession.Current.ScreenEffects?.ControlMotionBlur(IsSpeedBlurOn);
    }

    public void resetCameraParameters()
    {
        if (!isAllowed()) return;
        cameraXrotation = DEFAULT_CAMERA_X_ROT;
        if (mainCamera != null) mainCamera.FieldOfView = DEFAULT_MAIN_CAMERA_FOV;
        yRotationOffset = DEFAULT_Y_ROTATION_OFFSET;
        distance = DEFAULT_DISTANCE;
        height = DEFAULT_HEIGHT;
    }

    public void resetCutsceneCameraParameters()
    {
        if (!isAllowed() || cutsceneCameraTransform == null) return;
        cutsceneCameraTransform.LocalPosition = new Vector3(0f, 3.5f, 6f);
        cutsceneCameraTransform.LocalEulerAngles = new Vector3(17f, 180f, 0f);
        if (CutsceneVirtualCamera is { } v) v.Lens.FieldOfView = DEFAULT_CUTSCENE_FOV;
    }

    public void setRotationOffset(float angle)
    {
        if (isAllowed()) yRotationOffset = angle;
    }

    public void resetRotationOffset()
    {
        if (isAllowed()) yRotationOffset = 0f;
    }

    private VirtualCamera? CutsceneVirtualCamera =>
        cutsceneVirtualCamera ??= cutsceneCameraTransform?.GameObject.GetComponent<VirtualCamera>();

    public void activateMainCamera()
    {
        if (!isAllowed()) return;
        cameraState = CameraState.Normal;
        cutsceneCameraTransform?.GameObject.SetActive(false);
    }

    public void reactivateMaincamera()
    {
        if (!isAllowed()) return;
        cameraState = CameraState.Normal;
        if (CutsceneVirtualCamera is { } v) v.Enabled = false;
        cutsceneCameraTransform?.GameObject.SetActive(false);
    }

    /// <summary>Puts the main camera behind the target at once: <see cref="distance"/> back, <see cref="height"/> up, pitched at <see cref="cameraXrotation"/>.</summary>
    public void positionCameraNow()
    {
        if (!isAllowed() || mainCameraTransform == null || cameraTarget == null) return;
        var yaw = EulerMath.ToEuler(cameraTarget.Rotation).Y + yRotationOffset;
        var forward = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0f, yaw, 0f));
        var p = cameraTarget.Position - forward * distance;
        p.Y = cameraTarget.Position.Y + height;
        mainCameraTransform.Position = p;
        mainCameraTransform.LookAt(cameraTarget.Position);
        var e = EulerMath.ToEuler(mainCameraTransform.Rotation);
        mainCameraTransform.Rotation = EulerMath.FromEuler(cameraXrotation, e.Y, e.Z);
        if (cmvc != null && cmvc.IsActiveAndEnabled) cmvc.ForceCameraPosition(mainCameraTransform.Position, mainCameraTransform.Rotation);
    }

    public void setCameraTarget(Transform newTarget, bool instantTransition, float yRotationOffset)
    {
        if (!isAllowed()) return;
        cameraTarget = newTarget;
        this.yRotationOffset = yRotationOffset;
        if (instantTransition) positionCameraNow();
    }

    public void resetCameraTarget() => setCameraTarget(Transform, true, yRotationOffset);

    /// <summary>The race uses the zipline shot; the other shots belong to the story mode.</summary>
    public void playCutscene(CutsceneType type)
    {
        if (cutsceneCameraTransform == null || !isAllowed()) return;
        playerControl?.enablePlayerControl(false);
        cutsceneCameraTransform.GameObject.SetActive(true);
        // Our cutscene camera is a virtual camera of higher priority: enabled, it is what the main camera shows.
        if (CutsceneVirtualCamera is { } shown) shown.Enabled = type != CutsceneType.Checkpoint;
        cameraState = CameraState.Cutscene;
        var mainHeight = mainCameraTransform?.Position.Y ?? cutsceneCameraTransform.Position.Y;
        switch (type)
        {
            case CutsceneType.Start:
                StartRoutine(AnimatedShot(2f, mainHeight, DEFAULT_CAMERA_X_ROT, DEFAULT_MAIN_CAMERA_FOV, true, 180f));
                break;
            case CutsceneType.CullisGate:
                StartRoutine(AnimatedShot(2f, mainHeight, 14f, 68f, false, 144f));
                break;
            case CutsceneType.Checkpoint:
                cameraState = CameraState.Normal;
                cameraXrotation = DEFAULT_CAMERA_X_ROT;
                cutsceneCameraTransform.GameObject.SetActive(false);
                break;
            case CutsceneType.Troll:
                StartRoutine(AnimatedShot(2f, mainHeight, 14f, 46f, false, 167f));
                break;
            case CutsceneType.OpeningSequence:
                PlaceCutsceneCamera(new Vector3(0f, -40.3f, 50f), new Vector3(330f, 180f, 3f), 54.9f);
                cutsceneCameraTransform.SetParent(null, true);
                break;
            case CutsceneType.MagicGate:
                PlaceCutsceneCamera(new Vector3(0f, 2.6f, 147f), new Vector3(352.6f, -180f, 1.5f), 54.9f);
                break;
            case CutsceneType.SummonSkeletons:
                var end = Transform.TransformPoint(new Vector3(0f, 0f, -1.74f)) with { Y = mainHeight };
                StartRoutine(MovingShot(2f, end, 12f, DEFAULT_MAIN_CAMERA_FOV));
                break;
            case CutsceneType.Ziplining:
                break;
        }
    }

    private void PlaceCutsceneCamera(Vector3 localPosition, Vector3 localEuler, float fieldOfView)
    {
        cutsceneCameraTransform!.LocalPosition = localPosition;
        cutsceneCameraTransform.LocalEulerAngles = localEuler;
        if (CutsceneVirtualCamera is { } v) v.Lens.FieldOfView = fieldOfView;
    }

    private float CutsceneFieldOfView
    {
        get => CutsceneVirtualCamera?.Lens.FieldOfView ?? DEFAULT_CUTSCENE_FOV;
        set
        {
            if (CutsceneVirtualCamera is { } v) v.Lens.FieldOfView = value;
        }
    }

    /// <summary>The pitch <paramref name="pitch"/> of a rotation, keeping its yaw and roll.</summary>
    private static Quaternion WithPitch(Quaternion rotation, float pitch)
    {
        var e = EulerMath.ToEuler(rotation);
        return EulerMath.FromEuler(pitch, e.Y, e.Z);
    }

    private static float LerpAngle(float from, float to, float t)
    {
        var delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * t;
    }

    /// <summary>
    /// Over <paramref name="duration"/> of game time, one physics step at a time, the cutscene camera rises to its
    /// end height, pitches and zooms to its end values and turns <paramref name="turnAngle"/> about the runner on a
    /// smoothstep; then, when it gives control back, the main camera takes its place and the runner runs on.
    /// </summary>
    private IEnumerator AnimatedShot(float duration, float endHeight, float endPitch, float endFieldOfView, bool giveBackControl, float turnAngle)
    {
        var shot = cutsceneCameraTransform!;
        var startTime = GameTime.Time;
        var startHeight = shot.Position.Y;
        var startPitch = EulerMath.ToEuler(shot.Rotation).X;
        var startFieldOfView = CutsceneFieldOfView;
        var step = 0f;
        var rate = 1f / duration;
        var last = 0f;
        while (true)
        {
            yield return Wait.FixedStep;
            var elapsed = (float)(GameTime.Time - startTime);
            if (elapsed > duration) break;
            var t = MathF.Min(elapsed / duration, 1f);
            shot.Position = shot.Position with { Y = startHeight + (endHeight - startHeight) * t };
            CutsceneFieldOfView = startFieldOfView + (endFieldOfView - startFieldOfView) * t;
            shot.Rotation = WithPitch(shot.Rotation, LerpAngle(startPitch, endPitch, t));
            step += GameTime.DeltaTime * rate;
            var x = Math.Clamp(step, 0f, 1f);
            var s = x * x * (3f - 2f * x);
            shot.RotateAround(Transform.Position, Vector3.UnitY, turnAngle * (s - last));
            last = s;
        }
        yield return Wait.EndOfFrame;
        if (!giveBackControl) yield break;
        resetCameraParameters();
        if (mainCameraTransform != null) mainCameraTransform.SetPositionAndRotation(shot.Position, shot.Rotation);
        cameraState = CameraState.Normal;
        shot.GameObject.SetActive(false);
        playerControl?.enablePlayerControl(true);
    }

    /// <summary>The cutscene camera leaves the runner where the main camera stands and glides to <paramref name="end"/> over <paramref name="duration"/>.</summary>
    private IEnumerator MovingShot(float duration, Vector3 end, float endPitch, float endFieldOfView)
    {
        var shot = cutsceneCameraTransform!;
        shot.SetParent(null, true);
        if (mainCameraTransform != null) shot.SetPositionAndRotation(mainCameraTransform.Position, mainCameraTransform.Rotation);
        CutsceneFieldOfView = mainCamera?.FieldOfView ?? DEFAULT_MAIN_CAMERA_FOV;
        var start = shot.Position;
        var startPitch = EulerMath.ToEuler(shot.Rotation).X;
        var startFieldOfView = CutsceneFieldOfView;
        var startTime = GameTime.Time;
        while (true)
        {
            yield return Wait.FixedStep;
            var elapsed = (float)(GameTime.Time - startTime);
            if (elapsed > duration) break;
            var t = MathF.Min(elapsed / duration, 1f);
            shot.Position = Vector3.Lerp(start, end, t);
            CutsceneFieldOfView = startFieldOfView + (endFieldOfView - startFieldOfView) * t;
            shot.Rotation = WithPitch(shot.Rotation, LerpAngle(startPitch, endPitch, t));
        }
    }

    /// <summary>The screen look of the local person's runner: grey while cloaked.</summary>
    public void setCameraProfile(PostProcessingProfileType newProfileType, bool isMine, bool isHuman)
    {
        if (!isMine || !isHuman) return;
        RaceSession.Current.ScreenEffects?.ControlSaturation(newProfileType == PostProcessingProfileType.Cloak ? -100f : colorSaturationValue);
    }
}
