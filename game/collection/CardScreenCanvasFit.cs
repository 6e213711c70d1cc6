using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>Keeps the whole card screen on screen: screens narrower than 16:9 scale it by their width, wider ones by their height.</summary>
public sealed class CardScreenCanvasFit : Behaviour
{
    public const float SIXTEEN_NINTHS = 16f / 9f;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.MatchWidthOrHeight = Screen.AspectRatio < SIXTEEN_NINTHS ? 0f : 1f;
    }
}
