using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// Keeps a menu's whole layout across the window: the canvas balances width and height as usual until that
/// would leave it narrower than <see cref="MinWidth"/> units (a tall window), and from there it is scaled by
/// the window's width so its side columns and rows stay on screen.
/// </summary>
public sealed class MenuCanvasFit : Behaviour
{
    public const float MinWidth = 1600f;
    public const float UsualMatch = 0.5f;

    private Canvas? canvas;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Fit();
    }

    protected override void Update() => Fit();

    public void Fit()
    {
        if (canvas == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        var match = Match(canvas.ReferenceResolution, Screen.Width, Screen.Height);
        if (canvas.MatchWidthOrHeight != match) canvas.MatchWidthOrHeight = match;
    }

    /// <summary>The width-or-height balance that gives a window of that size the usual scale, or the one that makes it <see cref="MinWidth"/> units wide when the usual is narrower.</summary>
    public static float Match(Vector2 reference, float width, float height)
    {
        var lw = MathF.Log2(width / reference.X);
        var lh = MathF.Log2(height / reference.Y);
        var usual = lw + (lh - lw) * UsualMatch;
        var widest = MathF.Log2(width / MinWidth);
        if (usual <= widest || lh <= lw) return UsualMatch;
        return Math.Clamp((widest - lw) / (lh - lw), 0f, UsualMatch);
    }
}
