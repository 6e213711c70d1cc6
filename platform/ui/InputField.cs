/*
 * Keeps the entered text in one field and mirrors it to a text component and a placeholder. Focus
 * comes from the event system: a click selects the object, OnSelect starts the edit, Update
 * gathers typed characters while focused, and OnDeselect ends the edit and reports it. Changes
 * from code and from the keyboard both go through Set, which applies the limit, refreshes the
 * display and raises the change event.
 */
using Racer.Platform.Input;
using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>
/// A one-line text entry: a tap focuses it; typed characters go in (up to the character limit),
/// Backspace deletes, Enter ends the edit. The placeholder shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler
{
    private string _text = "";

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public UiEvent<string> OnValueChanged { get; set; } = new();

    public UiEvent<string> OnEndEdit { get; set; } = new();

    public string Value
    {
        get => _text;
        set => Set(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => Set(value ?? "", false);

    private void Set(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // An unchanged value, even one equal after the cut, refreshes the display but raises no
        // event.
        if (value == _text) { Show(); return; }
        _text = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        // The bar is a caret for display and is not part of _text, so read Value rather than the
        // text component.
        if (TextComponent != null) TextComponent.Value = IsFocused ? _text + "|" : _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }

    protected override void OnEnable() => Show();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) EventSystem.Current.SetSelected(GameObject);
    }

    public void OnSelect()
    {
        IsFocused = true;
        Show();
    }

    public void OnDeselect()
    {
        // A repeated deselect must not report the end of the same edit twice.
        if (!IsFocused) return;
        IsFocused = false;
        Show();
        OnEndEdit.Invoke(_text);
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        var typed = Input.Input.InputString;
        var text = _text;
        // Control characters are dropped here; Backspace, Enter and Escape are read as keys below.
        foreach (var ch in typed)
            if (!char.IsControl(ch)) text += ch;
        // Runs after typed characters are added, so it can remove one typed in the same frame.
        if (Input.Input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
        if (text != _text) Set(text, true);
        // Escape ends the edit like Enter and keeps the text; OnEndEdit follows through
        // OnDeselect.
        if (Input.Input.GetKeyDown(Key.Enter) || Input.Input.GetKeyDown(Key.Escape)) EventSystem.Current.SetSelected(null);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // Gives the copy event objects of its own, so listeners added later to one field don't
        // fire for the other.
        OnValueChanged = OnValueChanged.Clone();
        OnEndEdit = OnEndEdit.Clone();
    }
}
