using Racer.Platform.Input;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>The back key (Escape) presses this back button while it is shown and can be pressed.</summary>
public sealed class BackKeyButton : Behaviour
{
    private Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        if (button != null && InputSystem.Current.GetActionDown(InputAction.Back)) button.Press();
    }
}
