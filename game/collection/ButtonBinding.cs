using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>Binding a button in code: its actions are replaced, so it runs those of its last configuration only.</summary>
public static class ButtonBinding
{
    public static void Bind(Button? button, params Action[] actions)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        foreach (var action in actions) button.OnClick.AddListener(action);
    }

    /// <summary>The button of an object, bound; nothing for an object without one.</summary>
    public static void Bind(GameObject? holder, params Action[] actions) => Bind(holder?.GetComponent<Button>(), actions);

    /// <summary>Removes every action of the button, so it does nothing when pressed.</summary>
    public static void Unbind(GameObject? holder) => holder?.GetComponent<Button>()?.OnClick.RemoveAllListeners();
}
