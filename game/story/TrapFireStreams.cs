using Racer.Game.Core;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Story;

/// <summary>
/// Fire streams across three lanes: every few seconds one lane goes out and the others light, their burning
/// colliders rising out of the ground, so two lanes burn and one is free at any time.
/// </summary>
public sealed class TrapFireStreams : Behaviour
{
    public enum Location
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    public float duration = 3f;
    public float colliderMoveDuration = 1.8f;
    public float hiddenPosition = -2f;
    public float endPosition = 2f;
    public ParticleSystem? leftFire, centerFire, rightFire;
    public GameObject? leftCollider, centerCollider, rightCollider;

    /// <summary>The lane picker (uniform over the three lanes).</summary>
    public Func<Location> pickLocation = Utilities.GetRandomEnum<Location>;

    private readonly List<Tween> tweens = [];

    protected override void OnEnable()
    {
        InvokeRepeating(nameof(activateFireStreams), 0f, duration);
        foreach (var t in tweens) t.Play();
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(activateFireStreams));
        foreach (var t in tweens) t.Pause();
    }

    public void activateFireStreams()
    {
        var free = pickLocation();
        foreach (var lane in Enum.GetValues<Location>())
        {
            var (fire, collider) = lane switch
            {
                Location.Left => (leftFire, leftCollider),
                Location.Center => (centerFire, centerCollider),
                _ => (rightFire, rightCollider),
            };
            if (collider == null) continue;
            if (lane == free)
            {
                if (fire != null) fire.EmissionEnabled = false;
                collider.SetActive(false);
                var p = collider.Transform.LocalPosition;
                collider.Transform.LocalPosition = new Vector3(p.X, hiddenPosition, p.Z);
                continue;
            }
            if (collider.ActiveSelf) continue;
            if (fire != null)
            {
                fire.EmissionEnabled = true;
                if (!fire.IsPlaying) fire.Play();
                fire.GetComponent<AudioSource>()?.Play();
            }
            collider.SetActive(true);
            var tween = collider.Transform.TweenLocalMoveY(endPosition, colliderMoveDuration);
            tweens.Add(tween);
            tween.OnCompleted(() => tweens.Remove(tween)).OnKilled(() => tweens.Remove(tween));
        }
    }

    /// <summary>True while the lane's fire burns (its collider is out).</summary>
    public bool isBurning(Location lane) => (lane switch { Location.Left => leftCollider, Location.Center => centerCollider, _ => rightCollider })?.ActiveSelf == true;
}
