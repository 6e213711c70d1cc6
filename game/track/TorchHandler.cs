/*
 * Puts a torch out on the first matching PlayerTrigger event, which it hears only while enabled,
 * or as soon as it is enabled if the level manager reports torches off.
 */
using Racer.Game.Core;
using Racer.Game.Track.Building;

namespace Racer.Game.Track;

/// <summary>A torch that the first ExtinguishTorch event puts out (its child "torch fire" stops, "torch light" goes off).</summary>
public sealed class TorchHandler : Behaviour
{
    public bool hasBeenTriggered;

    protected override void OnEnable()
    {
        PlayerTrigger.playerEnteredTrigger += OnPlayerEnteredTrigger;
        if (!LevelManager.Instance.getEnableTorches()) extinguishTorch();
    }

    protected override void OnDisable() => PlayerTrigger.playerEnteredTrigger -= OnPlayerEnteredTrigger;

    private void OnPlayerEnteredTrigger(GameEvent eventType, GameObject? uniqueObjectIdentifier)
    {
        // The identifier is ignored, so one event reaches each listening torch; the flag stays set
        // when the torch is enabled again.
        if (eventType != GameEvent.ExtinguishTorch || hasBeenTriggered) return;
        hasBeenTriggered = true;
        extinguishTorch();
    }

    public void extinguishTorch()
    {
        Tint.Stop(Transform.Find("torch fire")?.GameObject);
        Tint.LightOff(Transform.Find("torch light")?.GameObject);
    }
}
