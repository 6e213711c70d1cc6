using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>
/// A lever by the track: the master client flips it when a runner passes (at most once per
/// <see cref="minTimeOnOrOff"/>), and every client then shows its new pose and sets off its elements.
/// </summary>
public sealed class LevelSwitch : Behaviour
{
    public float minTimeOnOrOff = 3f;
    public GameObject? levelSwitchOffVisuals;
    public GameObject? levelSwitchOnVisuals;
    public List<Triggerable?> _triggeredElements = [];
    public AudioSource? audioSource;
    public float lastTimeFlipped = -100f;
    public bool isOn;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var view = GetComponent<NetworkView>();
        if (view == null || !(view.Client ?? Network.Client).IsMasterClient) return;
        if (GameTime.Time - lastTimeFlipped < minTimeOnOrOff) return;
        lastTimeFlipped = GameTime.Time;
        view.Rpc(nameof(levelSwitchRPC), RpcTarget.AllViaServer);
    }

    [RemoteCall(RemoteSender.Master)]
    private void levelSwitchRPC()
    {
        isOn = !isOn;
        if (levelSwitchOnVisuals != null) levelSwitchOnVisuals.SetActive(isOn);
        if (levelSwitchOffVisuals != null) levelSwitchOffVisuals.SetActive(!isOn);
        if (audioSource != null && audioSource.Clip != null) audioSource.Play();
        foreach (var element in _triggeredElements)
            if (element != null) element.Trigger();
    }
}
