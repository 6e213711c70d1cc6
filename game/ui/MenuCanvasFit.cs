using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// Keeps a menu's whole layout across the window: the canvas balances width and height as usual until that
/// would leave it narrower than <see cref="MinWidth"/> units (a tall window), and from there it is scaled by
/// the window's width so its side columns and rows stay on screen. The camera of the menu's 3D stage, when
/// given, widens or narrows its view with the canvas's height, so the hero keeps its size beside the buttons.
/// The fit is worked out when the component is enabled and again only when the window's size changes.
/// </summary>
public sealed class MenuCanvasFit : Behaviour
{
    public const float MinWidth = 1600f;
    public const float UsualMatch = 0.5f;
    public const float WidestView = 120f;

    public Camera? stageCamera;

    private Canvas? canvas;
    private float? stageView;
    private (int Width, int Height) fitted;

    protected override void Awake() => canvas = GetComponent<Canvas>();

    protected override void OnEnable() => Fit();

    protected override void Update()
    {
        if ((Screen.Width, Screen.Height) != fitted) Fit();
    }

    public void Fit()
    {
        if (canvas == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        fitted = (Screen.Width, Screen.Height);
        var reference = canvas.ReferenceResolution;
        var match = Match(reference, Screen.Width, Screen.Height);
        if (canvas.MatchWidthOrHeight != match) canvas.MatchWidthOrHeight = match;
        if (stageCamera == null) return;
        stageView ??= stageCamera.FieldOfView;
        var view = View(stageView.Value, Height(reference, Screen.Width, Screen.Height, match) / reference.Y);
        if (stageCamera.FieldOfView != view) stageCamera.FieldOfView = view;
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

    /// <summary>The canvas's height in its units at that balance.</summary>
    public static float Height(Vector2 reference, float width, float height, float match)
    {
        var lw = MathF.Log2(width / reference.X);
        var lh = MathF.Log2(height / reference.Y);
        return height / MathF.Pow(2f, lw + (lh - lw) * match);
    }

    /// <summary>The vertical view (degrees) that shows <paramref name="stretch"/> times what <paramref name="view"/> shows.</summary>
    public static float View(float view, float stretch) =>
        Math.Min(WidestView, 2f * MathF.Atan(MathF.Tan(view * MathF.PI / 360f) * stretch) * 180f / MathF.PI);
}
