using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>An object that sounds as hard as it is hit: the squared impact speed over <see cref="maximumImpactStrength"/> is the volume.</summary>
public sealed class ObjectSound : Behaviour
{
    public AudioClip? onCollisionClip;
    public float maximumImpactStrength = 300f;
    public AudioSource? source;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source != null) source.Clip = onCollisionClip;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var speed = collision.RelativeVelocity.LengthSquared();
        if (speed == 0f || source == null || onCollisionClip == null || maximumImpactStrength <= 0f) return;
        source.Enabled = true;
        source.PlayOneShot(onCollisionClip, Math.Clamp(speed, 0f, maximumImpactStrength) / maximumImpactStrength);
    }
}
