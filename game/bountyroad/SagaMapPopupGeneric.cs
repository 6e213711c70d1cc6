using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>
/// The frame of a bounty-road detail popup: it grows in and shrinks away, and while the road is below the
/// points its content needs it shows the locked background and those points.
/// </summary>
public sealed class SagaMapPopupGeneric : Behaviour
{
    public const float TWEEN_DURATION = 0.35f;

    /// <summary>"#,0" writes 12500 as "12 500".</summary>
    public static readonly NumberFormatInfo m_numberFormatInfo = new() { NumberGroupSeparator = " ", NumberGroupSizes = [3] };

    public GameObject? _popupContent;
    public GameObject? _popupTitle;
    public Text? _popupTitleText;
    public Image? _popupBackground;
    public Sprite? _unlockedBackground;
    public Sprite? _lockedBackground;
    public Vector3 _defaultScale = Vector3.One;
    public Tween? currentTweenAnimation;
    public bool isShowing;
    public bool isHiding = true;

    /// <summary>The road shows fewer points than the content needs.</summary>
    public bool IsLocked { get; private set; }

    public void Show()
    {
        if (isShowing) return;
        currentTweenAnimation?.Kill();
        (isShowing, isHiding) = (true, false);
        GameObject.SetActive(true);
        _popupContent?.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        currentTweenAnimation = Transform.TweenScale(_defaultScale, TWEEN_DURATION).SetEase(Ease.OutBack);
    }

    /// <summary>Shrinks the frame away, then hides it and runs <paramref name="onPopupHidden"/>; a second call while hiding does nothing.</summary>
    public void Hide(Action? onPopupHidden)
    {
        if (isHiding) return;
        currentTweenAnimation?.Kill();
        (isShowing, isHiding) = (false, true);
        currentTweenAnimation = Transform.TweenScale(0f, TWEEN_DURATION / 2f).SetEase(Ease.OutSine).OnCompleted(() =>
        {
            GameObject.SetActive(false);
            onPopupHidden?.Invoke();
        });
    }

    public void SetRequiredCompetitivePoints(int cpsReq)
    {
        IsLocked = (SagaMap.Instance?.m_sagaMapCompetitivePoints ?? 0) < cpsReq;
        if (_popupBackground != null)
        {
            _popupBackground.Sprite = IsLocked ? _lockedBackground : _unlockedBackground;
            _popupBackground.Color = IsLocked ? Color.White.WithAlpha(0.9f) : Color.White;
        }
        _popupTitle?.SetActive(IsLocked);
        if (IsLocked && _popupTitleText != null)
            _popupTitleText.Value = string.Format(CultureInfo.InvariantCulture, LocalizationManager.Instance.getText("BOUNTY_REQUIRED_CP"), cpsReq.ToString("#,0", m_numberFormatInfo));
    }
}
