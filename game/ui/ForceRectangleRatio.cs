using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Fixes its rectangle's proportions once, at start: width from height, or height from width.</summary>
public sealed class ForceRectangleRatio : Behaviour
{
    public enum Style
    {
        KeepHeight = 0,
        KeepWidth = 1,
    }

    public Style style = Style.KeepHeight;
    public float ratio = 0.4f;

    protected override void Start()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var size = rt.Rect.Size;
        if (style == Style.KeepHeight) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.Y * ratio);
        else if (ratio != 0f) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.X / ratio);
    }
}
