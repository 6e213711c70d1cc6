using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>
/// What the track's devices and props ask of a runner that touches them; the runner's movement controller
/// answers it, and the devices find it through the runner's collider.
/// </summary>
public interface ITrackRunner
{
    /// <summary>The runner's root transform.</summary>
    Transform Transform { get; }

    /// <summary>The runner's network view: its owner moves it and speaks for it.</summary>
    NetworkView? View { get; }

    /// <summary>The runner is driven by a bot (on every copy).</summary>
    bool isBot { get; }

    /// <summary>Set while a teleporter has the runner (the spell state's flag).</summary>
    bool isBeingTeleported { get; set; }

    /// <summary>The collider that meets the track's volumes.</summary>
    Collider? mainCollider { get; }

    void enablePlayerMovement(bool enable);

    void enablePlayerControls(bool enable);

    void stopSideMove();

    /// <summary>Hides or shows the runner on behalf of the teleporter, with its effect.</summary>
    void setTeleporterInvisibility(bool invisible);

    void stumble();

    void recalculateCurrentLane();

    /// <summary>Takes health with no attacker (acts on the master client only).</summary>
    void deductHealth(int amount);
}
