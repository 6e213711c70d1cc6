using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// The base of controls: interactable (also through the canvas groups above), and a colour tint of
/// its target graphic for the normal, highlighted (pointer over), pressed and disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    public Graphic? TargetGraphic { get; set; }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;
    /// <summary>Brightens the target while the pointer is over the control, so a mouse player sees what is clickable.</summary>
    public Color HighlightedColor { get; set; } = new(1.25f, 1.25f, 1.25f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint of the current state (white when there is no tint).</summary>
    public Color StateTint
    {
        get
        {
            if (Transition != Transition.ColorTint) return Color.White;
            if (!IsInteractable()) return DisabledColor;
            if (_pressed) return PressedColor;
            return _hovered ? HighlightedColor : NormalColor;
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    public virtual void OnPointerEnter(PointerEventData eventData) { _hovered = true; ApplyTint(); }

    public virtual void OnPointerExit(PointerEventData eventData) { _hovered = false; ApplyTint(); }

    public virtual void OnPointerDown(PointerEventData eventData) { _pressed = IsInteractable(); ApplyTint(); }

    public virtual void OnPointerUp(PointerEventData eventData) { _pressed = false; ApplyTint(); }

    protected override void OnDisable()
    {
        _hovered = _pressed = false;
    }

    private void ApplyTint()
    {
        if (TargetGraphic is { } g) g.StateTint = Transition == Transition.ColorTint ? StateTint : Color.White;
    }
}
