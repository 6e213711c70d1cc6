/*
 * Links three sliders to the race camera's lens and follow offset and to the stored debug
 * settings. Start launches Configure, which either hides the sliders or finds the camera and
 * brings sliders, labels and camera to the stored values. After that setFOV, setDistance and
 * setHeight each carry one slider's value to its label, the camera and the settings. OnDisable
 * writes the settings out, provided the override is allowed.
 */
using System.Collections;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Presentation;

/// <summary>
/// The race HUD's developer sliders for the race camera's field of view, distance and height, shown when the
/// developer settings allow the override; each slider moves the camera and the setting, which are saved when the
/// panel goes away.
/// </summary>
public sealed class CameraSettingsHandler : Behaviour
{
    public GameObject? cameraSlidersHolder;
    public Text? fovText;
    public Text? distanceText;
    public Text? heightText;
    public Slider? fovSlider;
    public Slider? distanceSlider;
    public Slider? heightSlider;
    public VirtualCamera? cmvc;
    /// <summary>
    /// The camera's body, whose follow offset holds the height in Y and the distance in Z; null
    /// when no camera was found, and the handlers then change only label and setting.
    /// </summary>
    public FollowBody? transposer;

    /// <summary>
    /// Looked up afresh on each use, so a configuration that is absent or replaced is noticed by
    /// the next call.
    /// </summary>
    private static PlayerDebugConfiguration? Settings => GameManager.Instance.playerDebugConfiguration;

    protected override void Start() => StartRoutine(Configure());

    private IEnumerator Configure()
    {
        // Waiting until the end of the frame lets a camera created later in this same frame still
        // be found by its tag.
        yield return Wait.EndOfFrame;
        if (Settings is not { allowCameraOverride: true } settings)
        {
            cameraSlidersHolder?.SetActive(false);
            yield break;
        }
        cameraSlidersHolder?.SetActive(true);
        cmvc = GameObject.FindWithTag(PlayerCamera.MAIN_VIRTUAL_CAMERA_TAG)?.GetComponent<VirtualCamera>();
        transposer = cmvc?.Body;
        if (fovSlider != null) fovSlider.Value = settings.cameraFov;
        if (distanceSlider != null) distanceSlider.Value = settings.cameraDistance;
        if (heightSlider != null) heightSlider.Value = settings.cameraHeight;
        // Labels and camera read the value back from the slider, so they agree with what it
        // actually holds; the stored setting serves only when there is no slider.
        if (fovText != null) fovText.Value = (fovSlider?.Value ?? settings.cameraFov).ToString(CultureInfo.InvariantCulture);
        if (distanceText != null) distanceText.Value = (distanceSlider?.Value ?? settings.cameraDistance).ToString("N1", CultureInfo.InvariantCulture);
        if (heightText != null) heightText.Value = (heightSlider?.Value ?? settings.cameraHeight).ToString("N1", CultureInfo.InvariantCulture);
        if (cmvc != null) cmvc.Lens.FieldOfView = fovSlider?.Value ?? settings.cameraFov;
        if (transposer != null)
            transposer.FollowOffset = new Vector3(transposer.FollowOffset.X, heightSlider?.Value ?? settings.cameraHeight, distanceSlider?.Value ?? settings.cameraDistance);
    }

    public void setFOV(Slider slider)
    {
        if (fovText != null) fovText.Value = slider.Value.ToString(CultureInfo.InvariantCulture);
        if (cmvc != null) cmvc.Lens.FieldOfView = slider.Value;
        // The cast drops the fraction: at 62.7 the camera and label take 62.7 while the setting is
        // given 62.
        Settings?.setCameraFov((int)slider.Value);
    }

    public void setDistance(Slider slider)
    {
        if (distanceText != null) distanceText.Value = slider.Value.ToString("N1", CultureInfo.InvariantCulture);
        if (transposer != null) transposer.FollowOffset = transposer.FollowOffset with { Z = slider.Value };
        Settings?.setCameraDistance(slider.Value);
    }

    public void setHeight(Slider slider)
    {
        if (heightText != null) heightText.Value = slider.Value.ToString("N1", CultureInfo.InvariantCulture);
        if (transposer != null) transposer.FollowOffset = transposer.FollowOffset with { Y = slider.Value };
        Settings?.setCameraHeight(slider.Value);
    }

    protected override void OnDisable()
    {
        // The same condition as in Configure, so a session in which the sliders were not allowed
        // does not write the configuration from here.
        if (Settings is { allowCameraOverride: true } settings) settings.serializeDebugConfiguration(true);
    }
}
