namespace Racer.Game.Ui;

/// <summary>A button handler that shows or hides a panel; the panel starts hidden.</summary>
public sealed class ToggleRecordPanel : Behaviour
{
    public GameObject? panel;

    protected override void Start() => panel?.SetActive(false);

    public void OnTogglePanel()
    {
        if (panel == null) return;
        panel.SetActive(!panel.ActiveInHierarchy);
    }
}
