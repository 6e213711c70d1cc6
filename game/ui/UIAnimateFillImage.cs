using System.Collections;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Animates its image's fill amount from one value to another, once per frame in game time.</summary>
public sealed class UIAnimateFillImage : Behaviour
{
    public Image? fillImage;

    protected override void Awake() => fillImage ??= GetComponent<Image>();

    public void animateFillImage(float from, float to, float duration, Action? onFinish = null)
    {
        if (fillImage == null) return;
        var image = fillImage;
        StartRoutine(UIAnimation.Lerp(from, to, duration, v => image.FillAmount = v, onFinish));
    }
}
