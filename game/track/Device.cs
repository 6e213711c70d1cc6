using Racer.Game.Track.Building;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Track;

/// <summary>
/// Base of the track machines a runner uses by running into them (teleporters, jump pads): their state,
/// the colour of their glow and of their linear-map icon by state, and the repair of a broken device.
/// Only a device that is On reacts to runners.
/// </summary>
public class Device : Behaviour
{
    public DeviceState state = DeviceState.On;
    public DeviceCategory category;
    public Sprite? minimapIcon;

    /// <summary>The device's glow object; its material's tint is the device colour.</summary>
    public GameObject? Teleport_VFX1;

    public GameObject? brokenVFX;
    public AudioClip? brokenAudioClip;

    /// <summary>Seconds until a broken device works again; −1 means never.</summary>
    public float reactivationDelay = 5f;

    public Color originalColor = Color.White;
    public Material? material;

    public static readonly Color JumpPadGreen = new(0f, 1f, 0f);

    protected override void Awake()
    {
        Tint.MakeOwn(Teleport_VFX1);
        var r = Teleport_VFX1 != null ? Teleport_VFX1.GetComponentInChildren<MeshRenderer>(includeInactive: true) : null;
        material = r?.Material;
        if (material != null) originalColor = Tint.TintOf(material);
    }

    protected override void Start() => changeDeviceState(state);

    /// <summary>
    /// Sets the state and its looks. The state is kept even on a client without a linear map (a headless
    /// client), so the device behaves the same everywhere; only the icon needs the map.
    /// </summary>
    public virtual void changeDeviceState(DeviceState newState)
    {
        state = newState;
        var map = TrackServices.Current.MiniMap;
        switch (newState)
        {
            case DeviceState.On:
                if (Teleport_VFX1 != null) Teleport_VFX1.SetActive(true);
                map?.changeColorOfNewRadarObject(GameObject, Color.White);
                changeColor(category == DeviceCategory.Jump_Pad ? JumpPadGreen : originalColor);
                break;
            case DeviceState.Off:
                if (Teleport_VFX1 != null) Teleport_VFX1.SetActive(false);
                map?.deregisterNewRadarObject(GameObject);
                break;
            case DeviceState.Broken:
                changeColor(Color.Red);
                Tint.Play(brokenVFX);
                var source = GetComponent<AudioSource>();
                if (source != null && brokenAudioClip != null) source.PlayOneShot(brokenAudioClip);
                map?.changeColorOfNewRadarObject(GameObject, Color.Red);
                if (reactivationDelay != -1f) Invoke(nameof(activateDeviceAgainAfterDelay), reactivationDelay);
                break;
        }
    }

    public void changeColor(Color color)
    {
        if (material != null) Tint.SetMaterial(material, color);
    }

    public void activateDeviceAgainAfterDelay() => changeDeviceState(DeviceState.On);

    /// <summary>The runner whose collider this is, when the collider is tagged "Player".</summary>
    protected static ITrackRunner? RunnerOf(Racer.Platform.Physics.Collider other) =>
        other.CompareTag("Player") ? other.GetComponentInParent<ITrackRunner>() : null;

    protected void PlaySound()
    {
        var source = GetComponent<AudioSource>();
        if (source != null && source.Clip != null) source.Play();
    }
}
