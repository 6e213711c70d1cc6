using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// A visible UI element: a colour (with alpha) and whether pointers hit it. Graphics draw in the
/// order of the tree (later siblings on top) and are hit top-most first.
/// </summary>
public abstract class Graphic : Behaviour, ILayoutElement
{
    public Color Color { get; set; } = Color.White;

    /// <summary>False lets pointers pass through this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material whose colour tints the graphic (e.g. a grey look); null for none.</summary>
    public Material? Material { get; set; }

    /// <summary>The tint a control puts on its target graphic for its state.</summary>
    internal Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour drawn: the graphic's, times the material's, with the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * StateTint;
            if (Material != null) c *= Material.Color;
            return c with { A = c.A * CanvasGroup.AlphaOf(Transform) };
        }
    }

    /// <summary>The colour's alpha (the canvas groups' alpha is applied when drawing).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>True when a window point (y up), given in the graphic's local space, hits it.</summary>
    internal virtual bool HitLocal(System.Numerics.Vector2 local) => RectTransform.Rect.Contains(local);

    internal abstract void Paint(UiPainter painter);

    public virtual float MinWidth => 0f;
    public virtual float PreferredWidth => 0f;
    public virtual float FlexibleWidth => -1f;
    public virtual float MinHeight => 0f;
    public virtual float PreferredHeight => 0f;
    public virtual float FlexibleHeight => -1f;

    /// <summary>Sets the colour's alpha, keeping red, green and blue.</summary>
    public void SetAlpha(float alpha) => Color = Color with { A = alpha };
}
