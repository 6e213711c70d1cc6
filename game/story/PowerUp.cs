using Racer.Game.Core;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>A story pick-up on a tile: touched by the runner it goes into the stock or takes effect, and disappears.</summary>
public sealed class PowerUp : Behaviour
{
    public PowerUpType powerUpType;
    public ActivationType activationType = ActivationType.Consumable;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var manager = PowerUpManager.Instance;
        if (activationType == ActivationType.Automatic) manager?.activatePowerUp(powerUpType);
        else manager?.pickUpPowerUp(powerUpType);
        Destroy(GameObject);
    }
}
