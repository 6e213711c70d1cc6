using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>
/// An edge button of the bounty road that points at something out of view (the player's dot, or the next reward to
/// claim): it pops out on the side where the target lies, mirrored on the right, and a tap flies the camera there.
/// </summary>
public sealed class SagaMapPositionShortcut : Behaviour
{
    public const float TWEEN_DURATION = 0.35f;
    public const float WIDE_ASPECT = 16f / 9f;

    public RectTransform? _button;
    public RectTransform? _arrow;
    public Image? _playerIcon;
    public Image? _rewardIcon;
    public RectTransform? _rectTransform;
    public Vector3 _targetPosition;
    public bool _isHiding = true;
    public bool _isShowing;
    public float _maxScale = 1f;
    private Tween? _currentTweenAnimation;

    protected override void Awake()
    {
        _rectTransform ??= GetComponent<RectTransform>();
        Transform.LocalScale = Vector3.Zero;
        var id = GameManager.Instance.playerProfile?.playerIconId ?? 0;
        if (_playerIcon != null) MenuArt.ShowPlayerIcon(_playerIcon, id, IProgression.Instance?.getPlayerIconSpriteByUniqueId(id)?.icon);
        // A canvas that already shrinks to keep its layout inside a narrow window needs no second shrink.
        var aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : WIDE_ASPECT;
        if (aspect < WIDE_ASPECT && GetComponentInParent<MenuCanvasFit>() == null) _maxScale = aspect / WIDE_ASPECT;
        GameObject.SetActive(false);
    }

    /// <summary>Shows the button on the side of <paramref name="targetPosition"/>; a reward puts its picture on it.</summary>
    public void Show(Vector3 targetPosition, out bool isOnLeftSide, Reward? reward)
    {
        _targetPosition = targetPosition;
        if (reward != null && _rewardIcon != null) SagaMapRewardLook.Apply(reward, _rewardIcon, null);
        var camera = SagaMap.Instance?.m_sagaMapCamera;
        isOnLeftSide = camera == null || camera.WorldToViewportPoint(targetPosition).X < 0.5f;
        if (_rectTransform != null)
        {
            var edge = isOnLeftSide ? 0f : 1f;
            _rectTransform.AnchorMin = _rectTransform.AnchorMin with { X = edge };
            _rectTransform.AnchorMax = _rectTransform.AnchorMax with { X = edge };
            _rectTransform.AnchoredPosition = _rectTransform.AnchoredPosition with { X = 0f };
        }
        if (!_isShowing)
        {
            _currentTweenAnimation?.Kill();
            GameObject.SetActive(true);
            var side = isOnLeftSide ? 1f : -1f;
            _currentTweenAnimation = Transform.TweenScale(new Vector3(_maxScale * side, _maxScale, 1f), TWEEN_DURATION).SetEase(Ease.OutBack).SetTarget(this);
            if (_button != null) _button.Transform.LocalScale = new Vector3(side, 1f, 1f);
            if (_arrow != null) _arrow.Transform.LocalScale = new Vector3(1f, side, 1f);
        }
        _isShowing = true;
        _isHiding = false;
    }

    public void Hide()
    {
        if (_isHiding) return;
        _currentTweenAnimation?.Kill();
        _currentTweenAnimation = Transform.TweenScale(Vector3.Zero, TWEEN_DURATION / 2f).SetEase(Ease.OutSine).SetTarget(this);
        _currentTweenAnimation.OnComplete = () => GameObject.SetActive(false);
        _isHiding = true;
        _isShowing = false;
    }

    public void OnClick() => SagaMapCameraController.Instance?.RequestCameraFocus(_targetPosition, null);
}
