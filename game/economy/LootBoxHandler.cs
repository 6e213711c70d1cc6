using System.Collections;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Economy;

/// <summary>
/// A physical box dropped in a menu scene: tells listeners when it starts to fall, lands (once, with a
/// thud as loud as the landing was fast) and goes away.
/// </summary>
public sealed class LootBoxHandler : Behaviour
{
    public delegate void LootBoxEvent(LootBoxStatus status, Transform lootBox);

    /// <summary>The squared landing speed that plays the impact at full volume.</summary>
    public const float FULL_VOLUME_SQUARED_SPEED = 300f;

    public float fallEventDelay = 0.4f;
    public bool hasHitTheGround;

    public static event LootBoxEvent? lootBoxEvent { add => _lootBoxEvent.Add(value); remove => _lootBoxEvent.Remove(value); }

    private static readonly EngineEvent<LootBoxEvent> _lootBoxEvent = new();

    protected override void Start() => StartRoutine(AnnounceFall());

    private IEnumerator AnnounceFall()
    {
        yield return Wait.Seconds(fallEventDelay);
        _lootBoxEvent.Handlers?.Invoke(LootBoxStatus.STARTED_TO_FALL, Transform);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var s = collision.RelativeVelocity.LengthSquared();
        if (s > 0f && GetComponent<AudioSource>() is { } audio)
            audio.PlayOneShot(audio.Clip, Math.Clamp(s, 0f, FULL_VOLUME_SQUARED_SPEED) / FULL_VOLUME_SQUARED_SPEED);
        if (hasHitTheGround) return;
        hasHitTheGround = true;
        _lootBoxEvent.Handlers?.Invoke(LootBoxStatus.HIT_GROUND, Transform);
        GetComponentInChildren<ParticleSystem>()?.Play();
    }

    protected override void OnDisable() => _lootBoxEvent.Handlers?.Invoke(LootBoxStatus.DESTROYED, Transform);
}
