using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// An on/off switch: a press flips it, sliding the indicator, colouring its track and swapping the two labels' colours,
/// with the positive sound when turned on and the negative one when turned off. It tells no one;
/// callers read <see cref="_isOn"/>.
/// </summary>
public sealed class ToggleSwitchUI : Behaviour, IPointerDownHandler
{
    public RectTransform? toggleIndicator;
    public Image? backgroundImage;
    public Color onColor = Color.White;
    public Color offColor = Color.Grey;
    public Text? onText;
    public Text? offText;
    /// <summary>The indicator's anchored x when off; on is the mirror position.</summary>
    public int OffPositionX = 40;
    public float offPosition;
    public float onPosition;
    public float switchTime = 0.25f;

    private bool isOn;

    public bool _isOn
    {
        get => isOn;
        set => Toggle(value);
    }

    protected override void Awake()
    {
        offPosition = OffPositionX;
        onPosition = -OffPositionX;
    }

    protected override void OnEnable() => Toggle(isOn);

    public void OnPointerDown(PointerEventData eventData) => Toggle(!isOn);

    public void SetToggleActive(bool on) => Toggle(on);

    public void Toggle(bool value)
    {
        if (value == isOn) return;
        IMenuSounds.Instance?.playUISound(value ? UISoundType.POSITIVE : UISoundType.NEGATIVE);
        isOn = value;
        onText?.TweenColor(value ? onColor : offColor, switchTime);
        offText?.TweenColor(value ? offColor : onColor, switchTime);
        // The track takes the on colour, so a switch without labels shows its state too.
        backgroundImage?.TweenColor(value ? onColor : offColor, switchTime);
        toggleIndicator?.TweenAnchorPosX(value ? onPosition : offPosition, switchTime);
    }
}
