using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Ui;

/// <summary>
/// Something the back key (Escape) can act on: a screen's Back button, or the close button of a popup or panel.
/// While active it is offered to the <see cref="BackKeyRouter"/>, which gives each press of the key to the
/// top-most target a tap could reach. The key presses the <see cref="Button"/> on the same object, or runs
/// <see cref="OnBack"/> when that is set (a popup that closes on a tap anywhere).
/// </summary>
public sealed class BackKeyTarget : Behaviour
{
    /// <summary>Runs in place of pressing the object's button.</summary>
    public Action? OnBack { get; set; }

    /// <summary>Whether the key would do something here now: an action is set, or the button can be pressed.</summary>
    public bool CanAct => OnBack != null || (GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.IsInteractable());

    /// <summary>Adds a target to <paramref name="go"/> (or returns the one it has).</summary>
    public static BackKeyTarget On(GameObject go, Action? onBack = null)
    {
        var t = go.GetComponent<BackKeyTarget>() ?? go.AddComponent<BackKeyTarget>();
        if (onBack != null) t.OnBack = onBack;
        return t;
    }

    protected override void OnEnable() => BackKeyRouter.Current.Add(this);

    protected override void OnDisable()
    {
        if (Engine.HasCurrent && Engine.Current.TryGetService<BackKeyRouter>(out var router)) router!.Remove(this);
    }

    internal void Act()
    {
        if (OnBack != null) OnBack();
        else GetComponent<Button>()?.Press();
    }
}
