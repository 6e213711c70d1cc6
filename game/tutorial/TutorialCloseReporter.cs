using Racer.Game.Core;

namespace Racer.Game.Tutorial;

/// <summary>Reports a menu tutorial event when a panel that closes itself (the card upgrade's result) goes from shown to hidden.</summary>
public sealed class TutorialCloseReporter : Behaviour
{
    public GameObject? watched;
    public MenuTutorialEvent menuTutorialEvent;
    private bool wasShown;

    protected override void Update()
    {
        var shown = watched != null && !watched.IsDestroyed && watched.ActiveInHierarchy;
        if (wasShown && !shown) MenuTutorialManager.Instance?.TriggerTutorialEvent(menuTutorialEvent, CardName.None);
        wasShown = shown;
    }
}
