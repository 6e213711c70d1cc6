using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// Keeps a menu's layout inside the window at any shape: the canvas balances width and height as usual until
/// that would leave it narrower or lower than <see cref="keep"/> (the part of the layout that must show, in
/// canvas units; the whole reference layout unless set), and from there it is scaled so that part just fits.
/// Controls held at the canvas's edges follow the window's edges. The camera of the menu's 3D stage, when
/// given, widens or narrows its view with the canvas's height, so the hero keeps its size beside the buttons.
/// The fit is worked out when the component is enabled and again only when the window's size changes.
/// </summary>
public sealed class MenuCanvasFit : Behaviour
{
    /// <summary>The main menu's width to keep: its side columns hang from the window's edges, so it needs less than the reference.</summary>
    public const float MinWidth = 1600f;
    public const float UsualMatch = 0.5f;
    public const float WidestView = 120f;

    public Vector2? keep;

    private readonly List<(Camera Camera, float View)> stages = [];
    private Canvas? canvas;
    private (int Width, int Height) fitted;

    /// <summary>The camera of the menu's 3D stage (the first, when there are several).</summary>
    public Camera? stageCamera
    {
        get => stages.Count > 0 ? stages[0].Camera : null;
        set
        {
            if (value != null) AddStage(value);
        }
    }

    /// <summary>A camera of the menu's 3D stage, whose view (as it is now) follows the canvas's height from now on.</summary>
    public void AddStage(Camera camera)
    {
        if (stages.Exists(s => ReferenceEquals(s.Camera, camera))) return;
        stages.Add((camera, camera.FieldOfView));
        fitted = default;
    }

    /// <summary>Adds a fit to a canvas (or returns the one it has) and works it out now.</summary>
    public static MenuCanvasFit On(Canvas canvas, Vector2? keep = null)
    {
        var fit = canvas.GameObject.GetComponent<MenuCanvasFit>() ?? canvas.GameObject.AddComponent<MenuCanvasFit>();
        if (keep != null) fit.keep = keep;
        fit.Fit();
        return fit;
    }

    protected override void Awake() => canvas = GetComponent<Canvas>();

    protected override void OnEnable() => Fit();

    protected override void Update()
    {
        if ((Screen.Width, Screen.Height) != fitted) Fit();
    }

    public void Fit()
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        fitted = (Screen.Width, Screen.Height);
        var reference = canvas.ReferenceResolution;
        var match = Match(reference, Screen.Width, Screen.Height, keep ?? reference);
        if (canvas.MatchWidthOrHeight != match) canvas.MatchWidthOrHeight = match;
        var stretch = Height(reference, Screen.Width, Screen.Height, match) / reference.Y;
        foreach (var (camera, original) in stages)
        {
            if (camera.IsDestroyed) continue;
            var view = View(original, stretch);
            if (camera.FieldOfView != view) camera.FieldOfView = view;
        }
    }

    /// <summary>
    /// The width-or-height balance that gives a window of that size the usual scale, or the larger one that keeps
    /// <paramref name="keep"/> canvas units inside the window when the usual would not.
    /// </summary>
    public static float Match(Vector2 reference, float width, float height, Vector2 keep)
    {
        var lw = MathF.Log2(width / reference.X);
        var lh = MathF.Log2(height / reference.Y);
        var usual = lw + (lh - lw) * UsualMatch;
        var scale = MathF.Min(usual, MathF.Min(MathF.Log2(width / keep.X), MathF.Log2(height / keep.Y)));
        if (scale >= usual || MathF.Abs(lh - lw) < 1e-6f) return UsualMatch;
        return Math.Clamp((scale - lw) / (lh - lw), 0f, 1f);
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
