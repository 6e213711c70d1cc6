using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>A door that its own volume opens and closes: any collider entering sets the enter trigger, leaving sets the exit trigger.</summary>
#pragma warning disable IDE1006 // the game's own name for it
public sealed class Door_script : Behaviour
#pragma warning restore IDE1006
{
    public AudioClip? audioClip;
    public Animator? animator;
    public string onTriggerEnterParameterName = "";
    public string onTriggerExitParameterName = "";

    protected override void Start() => animator ??= GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other) => Fire(onTriggerEnterParameterName);

    protected override void OnTriggerExit(Collider other) => Fire(onTriggerExitParameterName);

    private void Fire(string parameter)
    {
        if (string.IsNullOrEmpty(parameter)) return;
        animator?.SetTrigger(parameter);
        if (audioClip != null) GetComponent<AudioSource>()?.PlayOneShot(audioClip);
    }
}
