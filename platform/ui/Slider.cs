/*
 * Keeps one number within a range and mirrors it as anchors on the fill and the handle. Pointer
 * presses and drags become a fraction of the rectangle's width, pass through NormalizedValue and
 * end in Set, as do assignments from code. Set stores and redraws before raising the event, so
 * listeners already see the new value and anchors.
 */
using System.Numerics;

namespace Racer.Platform.Ui;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle (anchored from the left up to
/// the value) and a handle; dragging or pressing along it sets the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializeDrag
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; set; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds give 0 instead of a division by zero; a range of 10 to 20 at 15 gives 0.5.
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Ordering the bounds lets MinValue exceed MaxValue, where Math.Clamp would otherwise
        // throw.
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        // An unchanged value raises no event, but the anchors are redone because the range may
        // have changed.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }

    private void SetFromPointer(PointerEventData e)
    {
        var rt = RectTransform;
        if (!CameraProjection.ScreenPointToLocalPointInRectangle(rt, e.Position, e.PressEventCamera, out var local)) return;
        var r = rt.Rect;
        if (r.Width <= 0) return;
        // With a rectangle from -100 to 100, local x 50 gives 150 / 200 = 0.75; the clamp holds a
        // drag beyond an edge at the end value.
        NormalizedValue = Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        OnValueChanged = OnValueChanged.Clone();
    }
}
