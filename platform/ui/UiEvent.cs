namespace Racer.Platform.Ui;

/// <summary>An event without a value (a button's click); see <see cref="UiEvent{T}"/>.</summary>
public sealed class UiEvent : UiEvent<Unit>
{
    public void AddListener(Action listener) => AddListener(_ => listener());

    public void AddPersistentListener(Action listener) => AddPersistentListener(_ => listener());

    public void Invoke() => Invoke(default);

    public new UiEvent Clone() => (UiEvent)base.Clone();
}
