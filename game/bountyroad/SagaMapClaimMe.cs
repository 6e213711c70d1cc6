using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>
/// The marker of the reward to claim: the panel bobs, the dot throbs and the reward's picture hops, in one loop;
/// the "claim" banner shows after half a loop and pulses on its own.
/// </summary>
public sealed class SagaMapClaimMe : Behaviour
{
    public const float START_DELAY = 0.2f;
    public float _animationDuration = 1.633f;
    public RectTransform? _rewardPanel;
    public Transform? _dotSprites;
    public RectTransform? _rewardContent;
    /// <summary>The banner's pulsing picture, shown once the marker has settled.</summary>
    public GameObject? _pulse;
    private readonly List<Tween> _sequences = [];
    private Tween? _showPulse;
    private Tween? _bob;
    private Transform? _bobParent;

    public bool IsAnimating => _sequences.Count > 0 && _sequences.TrueForAll(s => s.IsActive);

    protected override void OnEnable()
    {
        _pulse?.SetActive(false);
        _showPulse = Tweens.DelayedCall(_animationDuration * 0.5f + START_DELAY, ShowPulse).SetTarget(this);
        var d = _animationDuration;
        if (_rewardPanel != null)
        {
            var panel = _rewardPanel.Transform;
            var up = panel.LocalPosition + new Vector3(0, 0.03f * _rewardPanel.SizeDelta.Y, 0);
            var rest = panel.LocalPosition;
            _bobParent = panel.Parent;
            _bob = Loop(Tweens.Sequence()
                .Append(panel.TweenLocalMove(up, 0.75f).SetEase(Ease.OutQuint))
                .Append(panel.TweenLocalMove(rest, 0.15f).SetEase(Ease.InQuint))
                .AppendInterval(Math.Max(0f, d - 1.1f)));
        }
        if (_dotSprites != null)
        {
            var dot = _dotSprites;
            Loop(Tweens.Sequence()
                .Append(dot.TweenScale(1.05f, 0.75f).SetEase(Ease.OutQuint))
                .Append(dot.TweenScale(1f, 0.15f).SetEase(Ease.InQuint))
                .Append(dot.TweenScale(1.1f, 0.15f).SetEase(Ease.OutQuad))
                .Append(dot.TweenScale(1f, 0.15f).SetEase(Ease.InQuad))
                .AppendInterval(Math.Max(0f, d - 1.4f)));
        }
        if (_rewardContent != null && _rewardPanel != null)
        {
            var content = _rewardContent.Transform;
            var rest = content.LocalPosition;
            var up = rest + new Vector3(0, 0.15f * _rewardPanel.SizeDelta.Y, 0);
            Loop(Tweens.Sequence()
                .Append(content.TweenLocalMove(up, 0.75f).SetEase(Ease.OutQuint))
                .Append(content.TweenLocalMove(rest, 0.35f).SetEase(Ease.OutBounce))
                .AppendInterval(Math.Max(0f, d - 1.3f)));
        }
    }

    private Tween Loop(Sequence sequence)
    {
        var looped = sequence.SetDelay(START_DELAY).SetLoops(-1).SetTarget(this);
        _sequences.Add(looped);
        return looped;
    }

    // The bob moves the panel about where it stood under its dot: a panel lifted elsewhere (the tutorial's hand
    // lifts it over its cover) stops bobbing, or it would jump to that place in its new parent's space.
    protected override void Update()
    {
        if (_bob == null || _rewardPanel == null || _rewardPanel.Transform.Parent == _bobParent) return;
        _bob.Kill();
        _sequences.Remove(_bob);
        _bob = null;
    }

    private void ShowPulse()
    {
        _showPulse = null;
        if (!IsActiveAndEnabled || _pulse == null) return;
        _pulse.SetActive(true);
        var t = _pulse.Transform;
        t.LocalScale = Vector3.One;
        _sequences.Add(t.TweenScale(1.12f, _animationDuration / 4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this));
    }

    protected override void OnDisable()
    {
        foreach (var s in _sequences) s.Kill();
        _sequences.Clear();
        _bob = null;
        _showPulse?.Kill();
        _showPulse = null;
    }
}
