using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.BountyRoad;

/// <summary>
/// A dot filling while the road's points rise in the intro: it pulses and gives off sparks taken from the road's
/// pool; when it stops, the sparks die out and go back to the pool half a second later.
/// </summary>
public sealed class SagaMapDotFilledByCpAnimation : Behaviour
{
    public const float PULSE_SCALE = 1.2f;
    public const float PULSE_DURATION = 0.25f;
    public const float RETURN_DELAY = 0.5f;
    public const float SPARKS_HEIGHT = 0.5f;

    /// <summary>Where the sparks rise, in the road's world.</summary>
    public Func<Vector3>? _worldPosition;
    private GameObject? _particles;
    private Tween? _pulse;
    private Tween? _return;
    private bool _showing;

    public bool IsShowing => _showing;
    public GameObject? Particles => _particles;

    public void Show(bool show)
    {
        if (show == _showing) return;
        _showing = show;
        if (show)
        {
            _return?.Kill();
            _return = null;
            ReturnParticles();
            if (SagaMap.Instance is { } map)
            {
                _particles = map.GetCompetitivePointsParticles();
                // A little above the ground, so the sparks rise over it rather than under it.
                _particles.Transform.Position = (_worldPosition?.Invoke() ?? Vector3.Zero) + new Vector3(0, SPARKS_HEIGHT, 0);
                _particles.GetComponent<ParticleSystem>()?.Play();
            }
            _pulse = Transform.TweenScale(PULSE_SCALE, PULSE_DURATION).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            return;
        }
        StopPulse();
        _particles?.GetComponent<ParticleSystem>()?.Stop();
        if (_particles != null) _return = Tweens.DelayedCall(RETURN_DELAY, ReturnParticles).SetTarget(this);
    }

    private void ReturnParticles()
    {
        _return = null;
        if (_particles == null) return;
        var particles = _particles;
        _particles = null;
        if (!particles.IsDestroyed) SagaMap.Instance?.StoreCompetitivePointsParticles(particles);
    }

    private void StopPulse()
    {
        _pulse?.Kill();
        _pulse = null;
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnDisable()
    {
        _showing = false;
        _return?.Kill();
        ReturnParticles();
        StopPulse();
    }
}
