using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>A trigger volume in a tile that steers the level's music and effects as a runner passes (and once at the start with <see cref="sendOnStart"/>).</summary>
public sealed class TriggerSoundEvent : Behaviour
{
    public delegate void SendSoundEvent(SoundEvent eventType, float intensity);

    public static event SendSoundEvent? sendSoundEvent { add => _sendSoundEvent.Add(value); remove => _sendSoundEvent.Remove(value); }

    private static readonly EngineEvent<SendSoundEvent> _sendSoundEvent = new();

    public SoundEvent eventType;
    public float intensity = -80f;
    public bool sendOnStart;

    protected override void Start()
    {
        if (sendOnStart) Send();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Player") Send();
    }

    public void Send() => _sendSoundEvent.Handlers?.Invoke(eventType, intensity);
}
