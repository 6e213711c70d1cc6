/*
 * Runs one endless tween sequence on its own transform, built in OnEnable and killed in OnDisable,
 * so the marker moves just while its object is active.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.BountyRoad;

/// <summary>The marker of the dot holding the road's points: it breathes three times, then turns once, over and over.</summary>
public sealed class SagaMapCurrentDotAnimation : Behaviour
{
    public float _animationDuration = 3f;
    private Sequence? _sequence;

    public bool IsAnimating => _sequence is { IsActive: true };

    protected override void OnEnable()
    {
        var t = Transform;
        // A killed loop can stop in mid-breath or mid-turn, so each start begins from the resting
        // pose.
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        var half = _animationDuration / 2f;
        var sequence = Tweens.Sequence();
        // Even steps grow and odd ones shrink; with the turn that makes seven halves, 10.5 s a
        // loop at 3f.
        for (var i = 0; i < 6; i++) sequence.Append(t.TweenScale(i % 2 == 0 ? 1.1f : 1f, half).SetEase(Ease.InOutSine));
        sequence.Append(t.TweenLocalRotate(new Vector3(0, 0, -360f), half, RotateMode.LocalAxisAdd).SetEase(Ease.InOutBack));
        _sequence = sequence.SetLoops(-1).SetTarget(this);
    }

    protected override void OnDisable()
    {
        _sequence?.Kill();
        _sequence = null;
    }
}
