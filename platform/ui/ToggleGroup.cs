/*
 * Tracks registered toggles and, when one reports through NotifyOn, forces the others off;
 * Toggle.Set asks IsOnlyOn before letting one go off.
 */
using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>Toggles of which at most one is on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy, because ForceOff runs listeners that may register or unregister
        // toggles and so change the list.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.ForceOff();
    }

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles)
            if (o != t && o.IsOn) return false;
        return true;
    }

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(static t => t.IsOn);
}
