using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>A <see cref="FadeToggle"/> of a single image: the alpha of its colour is faded (the other channels stay).</summary>
public sealed class FadeInImage : FadeToggle
{
    private Image? image;

    public Image? Image => image ??= GetComponent<Image>();

    protected override bool HasTarget => Image is not null;

    protected override Racer.Platform.Tween.Tween FadeTo(float alpha, float duration) => Image!.TweenFade(alpha, duration);

    protected override void SetAlpha(float alpha) => Image?.SetAlpha(alpha);
}
