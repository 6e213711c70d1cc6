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

    /// <summary>
    /// Bound to the scroll view's value change: page k of n stands at k ÷ (n − 1); a dot lights when the
    /// position, rounded to one decimal, equals its page's position rounded alike, so each page lights its own dot.
    /// </summary>
    public void OnValueChanged(Vector2 value)
    {
        var n = dotsList.Count;
        if (n == 0) return;
        var r = Math.Round(value.X, 1, MidpointRounding.ToEven);
        for (var k = 0; k < n; k++)
        {
            var page = n > 1 ? Math.Round((double)k / (n - 1), 1, MidpointRounding.ToEven) : 0d;
            var lit = Math.Abs(page - r) < 1e-6;
            if (lit) activePanel = k;
            if (dotsList[k] is { } dot) dot.Color = lit ? colorOn : colorOff;
        }
    }
}
