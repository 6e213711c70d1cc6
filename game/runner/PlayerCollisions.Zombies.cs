namespace Racer.Game.Runner;

// The runner meeting a zombie: a slide or a Raging Bull knocks it down (unless it crawls), a brush from the side
// makes it stagger, and a head-on meeting kills the runner unless the zombie was made harmless.
public sealed partial class PlayerCollisions
{
    public void handleZombieCollision(Transform zombie, Vector3 normal)
    {
        var creature = zombie.GameObject.GetComponentInParent<ICreature>();
        if (creature == null || playerControl == null) return;
        var state = creature.getCreatureState();
        if (state == CreatureState.Dying) return;
        var runnerState = playerControl.getCharacterState();
        var rams = runnerState is PlayerCharacterState.Sliding or PlayerCharacterState.Turning_and_sliding
            || (playerSpell?.isRagingBullActive ?? false);
        if (state != CreatureState.Crawling && rams)
        {
            creature.knockback(Transform, true);
            RaceFeats.Current.reportCoopKills(playerControl.playerRace, 1);
            return;
        }
        if (normal.Y >= SIDE_COLLISION_SENSITIVITY) return;
        if (IsSideContact(playerControl.getHeading(), normal))
        {
            creature.sideCollision();
            return;
        }
        if (creature.isInoffensive) return;
        playerControl.killPlayer(DeathType.Zombie);
        creature.victory(true);
    }

    /// <summary>A contact from the runner's side: the normal lies across the runner's heading by more than the margin.</summary>
    public static bool IsSideContact(int heading, Vector3 normal)
    {
        var alongX = heading is 0 or 180;
        var across = MathF.Abs(alongX ? normal.X : normal.Z);
        var along = MathF.Abs(alongX ? normal.Z : normal.X);
        return across > along + SIDE_COLLISION_SENSITIVITY;
    }
}
