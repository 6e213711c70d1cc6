using Racer.Platform.Tween;

namespace Racer.Game.Ui;

/// <summary>One quick swell and settle of its object's scale, in unscaled time; a request during a bounce is ignored.</summary>
public sealed class UIBounceEffect : Behaviour
{
    public float scaleUpStartDelay;
    public float scale = 1.014f;
    public float scaleUpDuration = 0.18f;
    public float scaleDownDuration = 0.25f;
    public bool scaleUpOnEnable = true;
    public Vector3 initialScale;
    public bool busyScaling;

    protected override void OnEnable()
    {
        if (scaleUpOnEnable) scaleUp();
    }

    public void scaleUp()
    {
        if (busyScaling) return;
        busyScaling = true;
        initialScale = Transform.LocalScale;
        Tweens.Kill(Transform);
        var settle = initialScale;
        Transform.TweenScale(settle * scale, scaleUpDuration).SetDelay(scaleUpStartDelay).SetUpdate(true).OnCompleted(() =>
            Transform.TweenScale(settle, scaleDownDuration).SetUpdate(true).OnCompleted(() => busyScaling = false));
    }
}
