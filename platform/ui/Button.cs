namespace Racer.Platform.Ui;

/// <summary>A control that clicks: listeners of <see cref="OnClick"/> run on a tap released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click event; assignable, so a copy of a button can share the original's listeners.</summary>
    public UiEvent OnClick { get; set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks from code, as a tap would (nothing when not interactable).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        OnClick = OnClick.Clone();
    }
}
