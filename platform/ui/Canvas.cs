using System.Numerics;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the window: its rectangle is the window
/// size divided by the scale factor, which scales the reference resolution (1920 x 1080) to the
/// window, matching width and height by <see cref="MatchWidthOrHeight"/> (0 width, 1 height, in
/// between by logarithms). Canvases draw in order of <see cref="SortingOrder"/> (world-space ones
/// first); a nested canvas draws with its root unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    private int _sortingOrder;

    public RenderMode RenderMode { get; set => LayoutChanges.Set(ref field, value); } = RenderMode.ScreenSpaceOverlay;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>A nested canvas with its own sorting order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>For world-space canvases: the camera they are seen and hit through (the main camera when unset).</summary>
    public Camera? WorldCamera { get; set; }

    public Vector2 ReferenceResolution { get; set => LayoutChanges.Set(ref field, value); } = DefaultReferenceResolution;

    public float MatchWidthOrHeight { get; set => LayoutChanges.Set(ref field, value); } = 0.5f;

    /// <summary>Canvas units to window pixels (screen space; 1 for world space).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>The order this canvas draws at: its own when root or overriding, else its root's.</summary>
    public int EffectiveSortingOrder => IsRootCanvas || OverrideSorting ? _sortingOrder : RootCanvas.EffectiveSortingOrder;

    internal long Sequence { get; private set; }

    private static long _sequence;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    internal override void LiveEnable()
    {
        Sequence = Interlocked.Increment(ref _sequence);
        CanvasSystem.Current.Register(this);
    }

    internal override void LiveDisable() => CanvasSystem.Current.Unregister(this);

    /// <summary>Fits a root screen-space canvas to the window.</summary>
    internal void FitToScreen()
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay || !IsRootCanvas) return;
        float w = Screen.Width, h = Screen.Height;
        var lw = MathF.Log2(w / ReferenceResolution.X);
        var lh = MathF.Log2(h / ReferenceResolution.Y);
        ScaleFactor = MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        var rt = RectTransform;
        var size = new Vector2(w, h) / ScaleFactor;
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero || rt.Pivot != new Vector2(0.5f) || rt.SizeDelta != size)
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(w, h) * 0.5f, size);
        else if (rt.AnchoredPosition != new Vector2(w, h) * 0.5f)
            rt.AnchoredPosition = new Vector2(w, h) * 0.5f;
        var scale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The camera a world-space canvas is seen through.</summary>
    public Camera? EventCamera => RenderMode == RenderMode.WorldSpace ? WorldCamera ?? Camera.Main : null;
}
