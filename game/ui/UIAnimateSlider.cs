using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Animates its slider from its current value to another, once per frame in game time.</summary>
public sealed class UIAnimateSlider : Behaviour
{
    public Slider? slider;

    protected override void Awake() => slider ??= GetComponent<Slider>();

    /// <param name="cardsAdded">Not used.</param>
    public void animateSlider(float to, float duration, int cardsAdded, Action? onFinish = null)
    {
        if (slider == null) return;
        var s = slider;
        StartRoutine(UIAnimation.Lerp(s.Value, to, duration, v => s.Value = v, onFinish));
    }
}
