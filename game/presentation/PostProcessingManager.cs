/*
 * Applies the race's screen and camera effects through tweens and render feature settings. Awake
 * registers the manager with the race session and the track services, then Initialize fetches the
 * profile's effects and puts vignette and blur at rest. Later calls replace the running tween of
 * the effect they touch. Camera pushes record their owner and start from a rest pose captured
 * once, to which ResetCameraMovement returns. Build assembles the whole object, and OnDestroy
 * withdraws the registrations.
 */
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Presentation;

/// <summary>
/// The one place through which the race changes the camera image: the vignette of a fall, the grey of the Cloak,
/// the speed blur, the map's gradient colour fog and the forward push of the race camera while a speed card runs.
/// The push keeps a stack of owners and returns to rest only when the last one releases it. The render features
/// belong to the engine and outlive the scene; this manager turns the blur off as it goes.
/// </summary>
public sealed class PostProcessingManager : Behaviour, IRunnerScreenEffects, IScreenEffects
{
    public const float SATURATION_DURATION = 0.5f;
    public const float CAMERA_RESET_DURATION = 0.75f;

    /// <summary>The running engine's manager.</summary>
    public static PostProcessingManager? Instance => RaceSession.Current.ScreenEffects as PostProcessingManager;

    public PostProcessVolume? m_Profile;
    public SpeedBlurFeature? m_cheapSpeedblur;
    public ColorFogFeature? m_colorFog;
    public Vignette? m_VignetteSettings;
    public ColorAdjustments? m_ColorAdjustmentsSettings;
    public VirtualCamera? virtualCamera;
    /// <summary>
    /// Owners whose push is still held, each entered once however often it triggers; only the count
    /// matters for the return, not the order.
    /// </summary>
    public readonly List<object> _cameraMovementStack = [];

    private Tween? m_vignetteTweener, m_saturationTweener, _virtualCameraTweener, _virtualCameraFOVTweener;
    /// <summary>
    /// The follow offset and field of view at rest, valid once _isInit is true. Push targets and
    /// the return are both worked out from them.
    /// </summary>
    private Vector3 _transposerFollowOffset;
    private float _baseFOV;
    private bool _isInit;

    protected override void Awake()
    {
        // A live manager is already registered, so this one removes itself before it can take over
        // the registrations.
        if (Instance is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            Destroy(this);
            return;
        }
        RaceSession.Current.ScreenEffects = this;
        TrackServices.Current.ScreenEffects = this;
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (m_cheapSpeedblur != null) m_cheapSpeedblur.Settings.IsActive = false;
        // The identity checks keep a surplus manager that destroyed itself in Awake from clearing
        // the registration of the live one.
        if (ReferenceEquals(RaceSession.Current.ScreenEffects, this)) RaceSession.Current.ScreenEffects = null;
        if (ReferenceEquals(TrackServices.Current.ScreenEffects, this)) TrackServices.Current.ScreenEffects = null;
    }

    /// <summary>The engine's feature of that kind, added when it has none (the features outlive the scenes).</summary>
    public static T Feature<T>(Func<T> make) where T : ScreenPassFeature
    {
        var render = RenderSystem.Current;
        foreach (var f in render.Features)
            if (f is T known) return known;
        var made = make();
        render.AddFeature(made);
        return made;
    }

    /// <summary>
    /// Runs again from setProfile, because the vignette and colour objects belong to the profile
    /// and must be fetched anew. They are fetched before ControlVignette, which would otherwise act
    /// on the old profile's vignette.
    /// </summary>
    public void Initialize()
    {
        if (m_Profile != null)
        {
            m_VignetteSettings = m_Profile.Profile.TryGet<Vignette>(out var v) ? v : m_Profile.Profile.Add<Vignette>();
            m_ColorAdjustmentsSettings = m_Profile.Profile.TryGet<ColorAdjustments>(out var c) ? c : m_Profile.Profile.Add<ColorAdjustments>();
        }
        ControlVignette(0f, 0f);
        ControlMotionBlur(false);
        m_cheapSpeedblur?.InstantiateMaterial();
        m_colorFog?.InstantiateMaterial();
    }

    public void EnablePostProcess()
    {
        if (m_Profile != null) m_Profile.Enabled = true;
    }

    public void setProfile(PostProcessProfile profile)
    {
        if (m_Profile == null) return;
        m_Profile.Profile = profile;
        Initialize();
    }

    public float VignetteIntensity => m_VignetteSettings?.Intensity ?? 0f;

    /// <summary>
    /// Fades from the present intensity to the target. The effect is switched on first so that the
    /// fade shows, and goes off at the end only if the intensity is 0: a fade to 0 over 0.5 s stays
    /// active for that half second.
    /// </summary>
    public void ControlVignette(float endVignettingFactor, float duration)
    {
        if (m_VignetteSettings is not { } vignette) return;
        vignette.Active = true;
        m_vignetteTweener?.Kill();
        m_vignetteTweener = Tweens.To(() => vignette.Intensity, i => vignette.Intensity = i, endVignettingFactor, duration)
            .OnCompleted(() => vignette.Active = vignette.Intensity != 0f);
        // With no duration the value is written within this call, not at a later tween step;
        // Initialize relies on this to clear the vignette at once.
        if (duration <= 0f)
        {
            m_vignetteTweener.Kill();
            vignette.Intensity = endVignettingFactor;
            vignette.Active = endVignettingFactor != 0f;
        }
    }

    public void ControlMotionBlur(bool enabled)
    {
        EnablePostProcess();
        if (m_cheapSpeedblur != null) m_cheapSpeedblur.Settings.IsActive = enabled;
    }

    public void ControlSaturation(float saturationTarget)
    {
        EnablePostProcess();
        if (m_ColorAdjustmentsSettings is not { } colour) return;
        // Stays active afterwards, even at a target of 0, unlike the vignette.
        colour.Active = true;
        m_saturationTweener?.Kill();
        m_saturationTweener = Tweens.To(() => colour.Saturation, s => colour.Saturation = s, saturationTarget, SATURATION_DURATION);
    }

    public float GetColorSaturationValue() => m_ColorAdjustmentsSettings?.Saturation ?? 0f;

    public void ActivateGradientFog(bool on, IReadOnlyList<Color> ramp, float distance, float intensity)
    {
        if (m_colorFog == null) return;
        var s = m_colorFog.Settings;
        // An empty ramp turns the fog off even when on is true, and the previous ramp is then left
        // in place.
        s.IsActive = on && ramp.Count > 0;
        if (ramp.Count > 0) s.ColorRamp = Texture.Gradient(64, [.. ramp]);
        s.Distance = distance;
        s.Intensity = intensity;
    }

    /// <summary>
    /// Captures the rest pose once, so it has to run before the first push moves the camera. If no
    /// camera is found yet, the next call tries again.
    /// </summary>
    private void InitVirtualCameraRefs()
    {
        virtualCamera ??= GameObject.FindWithTag(PlayerCamera.MAIN_VIRTUAL_CAMERA_TAG)?.GetComponent<VirtualCamera>();
        if (_isInit || virtualCamera == null) return;
        _transposerFollowOffset = virtualCamera.Body.FollowOffset;
        _baseFOV = virtualCamera.Lens.FieldOfView;
        _isInit = true;
    }

    public void TriggerVFXCameraMovement(float cameraPushDistance, float cameraPushDuration, AnimationCurve? cameraPushCurve, float cameraPushFOV, object owner)
    {
        InitVirtualCameraRefs();
        // Entered before the camera check, so the owner counts as holding the push even if there
        // is no camera yet.
        if (!_cameraMovementStack.Contains(owner)) _cameraMovementStack.Add(owner);
        if (virtualCamera is not { } cam) return;
        StopCameraTweens();
        var body = cam.Body;
        var lens = cam.Lens;
        // The target is measured from the rest pose, not the present offset, so pushes do not add
        // up: with a rest Z of -6 and a distance of 2 it is -4, even in the middle of another
        // push. The latest trigger decides the target.
        var offset = Tweens.To(() => body.FollowOffset, o => body.FollowOffset = o, _transposerFollowOffset + Vector3.UnitZ * cameraPushDistance, cameraPushDuration);
        var fov = Tweens.To(() => lens.FieldOfView, f => lens.FieldOfView = f, cameraPushFOV, cameraPushDuration);
        if (cameraPushCurve != null)
        {
            offset.SetEase(cameraPushCurve);
            fov.SetEase(cameraPushCurve);
        }
        _virtualCameraTweener = offset;
        _virtualCameraFOVTweener = fov;
    }

    public void ResetCameraMovement(object owner)
    {
        InitVirtualCameraRefs();
        _cameraMovementStack.Remove(owner);
        // While another owner remains the camera stays with the latest push: if A and B both hold
        // one, A's release moves nothing and B's starts the return.
        if (_cameraMovementStack.Count > 0 || virtualCamera is not { } cam) return;
        StopCameraTweens();
        var body = cam.Body;
        var lens = cam.Lens;
        _virtualCameraTweener = Tweens.To(() => body.FollowOffset, o => body.FollowOffset = o, _transposerFollowOffset, CAMERA_RESET_DURATION);
        _virtualCameraFOVTweener = Tweens.To(() => lens.FieldOfView, f => lens.FieldOfView = f, _baseFOV, CAMERA_RESET_DURATION);
    }

    /// <summary>
    /// Both tweens must stop before new ones start, or the old and the new would write the same
    /// offset and field of view.
    /// </summary>
    private void StopCameraTweens()
    {
        _virtualCameraTweener?.Kill();
        _virtualCameraFOVTweener?.Kill();
    }

    /// <summary>A manager for the race scene's main camera: its volume, the engine's speed blur and colour fog, the race camera.</summary>
    public static PostProcessingManager Build()
    {
        var go = new GameObject("Post Processing");
        var volume = go.AddComponent<PostProcessVolume>();
        // Added here inactive, so that Initialize finds them in the profile and does not add its
        // own.
        volume.Profile.Add<Vignette>().Active = false;
        volume.Profile.Add<ColorAdjustments>().Active = false;
        // Awake reaches these fields through Initialize, so they are filled inside the
        // construction scope, together with the adding of the component.
        using (GameObject.Construct())
        {
            var manager = go.AddComponent<PostProcessingManager>();
            manager.m_Profile = volume;
            manager.m_cheapSpeedblur = Feature(static () => new SpeedBlurFeature { Name = "CheapSpeedBlur" });
            manager.m_colorFog = Feature(static () => new ColorFogFeature { Name = "ColorFog" });
            return manager;
        }
    }
}
