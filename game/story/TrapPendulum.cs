using Racer.Platform.Audio;
using Racer.Platform.Tween;

namespace Racer.Game.Story;

/// <summary>
/// A swinging blade: it swings about its z axis to one side and back to the other, forever while enabled. The
/// blade's collider ("Pendulum") kills through the runner's own collision rules.
/// </summary>
public sealed class TrapPendulum : Behaviour
{
    public float angle = 42f;
    public float duration = 1.7f;
    public bool initialDirection;
    public GameObject? soundSource;

    private Tween? swing;

    protected override void Start()
    {
        if (initialDirection) angle = -angle;
        startSwing();
    }

    protected override void OnEnable() => swing?.Play();

    protected override void OnDisable() => swing?.Pause();

    private void startSwing()
    {
        var from = zAngle();
        swing = Tweens.To(() => from, z =>
        {
            from = z;
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, z);
        }, angle, duration).SetEase(Ease.InOutQuad).SetTarget(this).OnCompleted(rotationEnded);
    }

    private float zAngle()
    {
        var z = Transform.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>The end of one swing: the next one goes to the other side.</summary>
    public void rotationEnded()
    {
        angle = -angle;
        soundSource?.GetComponent<AudioSource>()?.Play();
        startSwing();
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
