/*
 * Keeps an on/off value in step with its check graphic and its group. Taps and IsOn go through
 * Set, which may refuse the change, tells the group, redraws and raises OnValueChanged. A group
 * that turns a toggle off calls ForceOff instead, which skips those checks but still raises the
 * event.
 */
namespace Racer.Platform.Ui;

/// <summary>An on/off control: a tap flips it; its check graphic shows while on. In a group, one is on at a time.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; set; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void ForceOff()
    {
        _isOn = false;
        ShowState();
        OnValueChanged.Invoke(false);
    }

    protected virtual void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Where switching off is not allowed, the last toggle on refuses to go off, so tapping it
        // again raises no event.
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this)) return;
        _isOn = value;
        // The group turns the others off here, so their false events come before this toggle's
        // true.
        if (value) _group?.NotifyOn(this);
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected virtual void ShowState()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    protected override void OnEnable() => ShowState();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        OnValueChanged = OnValueChanged.Clone();
        _group?.Register(this);
    }
}
