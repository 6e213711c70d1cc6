using Racer.Platform.Physics;

namespace Racer.Game.Multiplayer;

/// <summary>A wave trigger of a co-op map: the first runner that enters asks for the next wave, and the trigger closes (once per client).</summary>
public sealed class TriggerWave : Behaviour
{
    /// <summary>Set by the first runner in: two runners entering in the same step ask once.</summary>
    public bool fired;

    protected override void OnTriggerEnter(Collider other)
    {
        if (fired || !other.CompareTag("Player")) return;
        fired = true;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        CoopWaveGenerator.Instance?.activateNewWave(Transform);
    }
}
