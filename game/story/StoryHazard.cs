using Racer.Game.Runner;
using Racer.Game.Core;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>
/// What the story's deadly things share: only the story runner's own body counts as touching it (not its magnet,
/// not a race runner), and while the runner's Shield is up a touch uses up the Shield instead of killing.
/// </summary>
public static class StoryHazard
{
    /// <summary>The story runner whose own collider <paramref name="other"/> is; none for any other collider.</summary>
    public static PlayerController? runnerOf(Collider? other)
    {
        if (other == null || !other.CompareTag("Player")) return null;
        var runner = other.GetComponent<PlayerController>();
        return runner != null && ReferenceEquals(runner.controller, other) ? runner : null;
    }

    /// <summary>The Shield rule: true when the Shield was up and is now used up (the touch does nothing else).</summary>
    public static bool shieldTakesIt()
    {
        if (!PowerUpManager.isThisPowerUpActive(PowerUpType.Shield)) return false;
        PowerUpManager.Instance?.deactivatePowerUp(PowerUpType.Shield, false);
        return true;
    }

    /// <summary>The Shield rule, then the death: the runner dies of <paramref name="death"/> unless the Shield took the hit.</summary>
    public static void hit(PlayerController? runner, DeathType death)
    {
        if (runner == null || shieldTakesIt()) return;
        runner.managePlayerDeath(death);
    }
}
