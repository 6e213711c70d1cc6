using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Page dots under a horizontal scroll: the dot whose page the scroll rests on lights up.</summary>
public sealed class DotsHandler : Behaviour
{
    public List<Image> dotsList = [];
    public bool travelsLeft = true;
    public Color colorOn = Color.White;
    public Color colorOff = Color.Grey;
    public int activePanel;

    protected override void Start() => activePanel = travelsLeft ? dotsList.Count - 1 : 0;

    /// <summary>Bound to the scroll view's value change.</summary>
    public void OnValueChanged(Vector2 value)
    {
        var n = dotsList.Count;
        if (n == 0) return;
        var r = (float)Math.Round(value.X, 1, MidpointRounding.ToEven);
        var step = n > 1 ? 1f / (n - 1) : float.PositiveInfinity;
        for (var s = 0f; s <= 1f; s += step)
        {
            var index = (int)(s * (n - 1));
            if (index >= n) break;
            var dot = dotsList[index];
            if (s == r)
            {
                activePanel = index;
                if (dot != null) dot.Color = colorOn;
            }
            else if (dot != null)
            {
                dot.Color = colorOff;
            }
        }
    }
}
