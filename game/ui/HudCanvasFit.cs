using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// Keeps the whole reference layout of a canvas inside the window at any shape: the canvas matches the window's
/// width when the window is narrower than the layout and its height when wider, so edge-held elements never leave it.
/// </summary>
public sealed class HudCanvasFit : Behaviour
{
    private Canvas? canvas;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Fit();
    }

    protected override void Update() => Fit();

    public void Fit()
    {
        if (canvas == null || Screen.Height <= 0) return;
        var reference = canvas.ReferenceResolution;
        var match = Screen.AspectRatio < reference.X / reference.Y ? 0f : 1f;
        if (canvas.MatchWidthOrHeight != match) canvas.MatchWidthOrHeight = match;
    }
}
