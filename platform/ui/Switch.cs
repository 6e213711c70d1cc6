using System.Numerics;

namespace Racer.Platform.Ui;

/// <summary>A two-state switch: a toggle whose knob sits at <see cref="OffX"/> or <see cref="OnX"/> (anchored x).</summary>
public sealed class Switch : Toggle
{
    public RectTransform? Knob { get; set; }

    public float OffX { get; set; } = -30f;

    public float OnX { get; set; } = 30f;

    protected override void ShowState()
    {
        base.ShowState();
        if (Knob != null) Knob.AnchoredPosition = new Vector2(IsOn ? OnX : OffX, Knob.AnchoredPosition.Y);
    }
}
