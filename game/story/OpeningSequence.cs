using Racer.Platform.Audio;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The props of a level's opening scene: the door that blows in, its explosion and fire, and the crow that calls
/// while the player waits to start. It hands itself to the story event director when the level starts.
/// </summary>
public sealed class OpeningSequence : Behaviour
{
    public ParticleSystem? explosionFx;
    public ParticleSystem? fireFx;
    public GameObject? breakableDoor;
    public GameObject? door;
    public AudioClip? crow;
    public Transform? rainLocation;

    /// <summary>Where the runner waits for the opening, in the holder's frame.</summary>
    public Vector3 runnerPosition = new(0f, 0f, -2f);

    private AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void Start() => GameEventManager.Instance?.setOpeningSequence(this);

    public void playCrowSound()
    {
        if (crow != null) source?.PlayOneShot(crow);
    }

    /// <summary>The holder's own clip is the explosion.</summary>
    public void playExplosionSound() => source?.Play();
}
