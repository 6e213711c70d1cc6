/*
 * Follows single zombies from entrance to removal. Each test builds its own CoopFixture, spawns
 * zombies by entrance type, makes the creature calls directly and advances the clock with Frames
 * or Seconds. The checks read the creature state together with the collider and rigid body, which
 * must change along with it. The last test covers which senders a zombie accepts calls from.
 */
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Tests.Creatures;

/// <summary>A zombie's life on the manual clock: its entrances, the card objects' freeze and stasis, the creature calls and its removal.</summary>
public sealed class ZombieTests
{
    [Theory]
    [InlineData(ZombieSpawnType.Walk, CreatureState.Walking, CreatureState.Walking)]
    [InlineData(ZombieSpawnType.Run, CreatureState.Running, CreatureState.Running)]
    [InlineData(ZombieSpawnType.Crawl, CreatureState.Crawling, CreatureState.Crawling)]
    [InlineData(ZombieSpawnType.Jump, CreatureState.Jumping, CreatureState.Jumping)]
    [InlineData(ZombieSpawnType.BurrowUp, CreatureState.BurrowUp, CreatureState.Walking)]
    [InlineData(ZombieSpawnType.StandUpFromBack, CreatureState.StandUpFromBack, CreatureState.Walking)]
    public void Each_entrance_starts_in_its_state_and_the_slow_ones_walk_once_their_clip_is_over(ZombieSpawnType type, CreatureState first, CreatureState after)
    {
        var c = new CoopFixture();
        var zombie = c.Zombie(type);
        Assert.Equal(first, zombie.getCreatureState());
        // A burrowing or rising zombie cannot be met until it stands.
        Assert.Equal(first is not (CreatureState.BurrowUp or CreatureState.StandUpFromBack), zombie.capsuleCollider!.Enabled);
        // 2.5 seconds outlasts both slow entrances, so the burrowing and the rising zombie are
        // walking with their colliders on, while the other four keep their first state.
        c.Seconds(2.5);
        Assert.Equal(after, zombie.getCreatureState());
        Assert.True(zombie.capsuleCollider.Enabled);
    }

    [Fact]
    public void A_walking_zombie_moves_forward_and_every_zombie_is_gone_30_s_after_it_came()
    {
        var c = new CoopFixture();
        var walker = c.Zombie(ZombieSpawnType.Walk);
        // The Jump entrance stays in its own state instead of walking, which shows that removal
        // does not depend on the zombie's movement.
        var idle = c.Zombie(ZombieSpawnType.Jump, lateral: 2f);
        var start = walker.Transform.Position;
        c.Seconds(2);
        // Projecting the movement on the zombie's own forward axis makes sideways or backward
        // drift fail.
        Assert.True(Vector3.Dot(walker.Transform.Position - start, walker.Transform.Forward) > 1f);
        // Brings the total to 29.8 seconds, just before removal; the 0.3 below takes it to 30.1.
        c.Seconds(27.8);
        Assert.False(walker.IsDestroyed);
        c.Seconds(0.3);
        Assert.True(walker.IsDestroyed && idle.IsDestroyed);
    }

    /// <summary>
    /// The first two rows freeze and must get Running or Crawling back. The last two use stasis,
    /// which does not restore the old state: even a crawler gets up walking.
    /// </summary>
    [Theory]
    [InlineData(ZombieSpawnType.Run, CreatureState.Running, CreatureState.Running)]
    [InlineData(ZombieSpawnType.Crawl, CreatureState.Crawling, CreatureState.Crawling)]
    [InlineData(ZombieSpawnType.Run, CreatureState.Running, CreatureState.Walking, true)]
    [InlineData(ZombieSpawnType.Crawl, CreatureState.Crawling, CreatureState.Walking, true)]
    public void Freeze_gives_back_the_state_it_took_and_stasis_always_ends_walking(ZombieSpawnType type, CreatureState before, CreatureState after, bool stasis = false)
    {
        var c = new CoopFixture();
        var zombie = c.Zombie(type);
        c.Frames(2);
        Assert.Equal(before, zombie.getCreatureState());
        if (stasis) zombie.stasis(true);
        else zombie.freeze(true);
        Assert.Equal(CreatureState.Immobilized, zombie.getCreatureState());
        // The body is kinematic while held, so physics cannot push the zombie; the exact position
        // comparison after a second relies on that.
        Assert.True(zombie.rigidBody!.IsKinematic);
        var held = zombie.Transform.Position;
        c.Seconds(1);
        Assert.Equal(held, zombie.Transform.Position);
        if (stasis) zombie.stasis(false);
        else zombie.freeze(false);
        Assert.Equal(after, zombie.getCreatureState());
        Assert.False(zombie.rigidBody.IsKinematic);
    }

    [Fact]
    public void A_knockback_fells_the_zombie_for_good_and_calls_on_a_dying_zombie_send_nothing()
    {
        var c = new CoopFixture();
        var (person, _) = c.Runners();
        var zombie = c.Zombie(ZombieSpawnType.Walk);
        zombie.knockback(person.Transform, true);
        // The count is the baseline for the calls below: it must still be 1 after five more calls
        // on the dying zombie.
        Assert.Equal(1, zombie.CallsSent);
        Assert.Equal(CreatureState.Dying, zombie.getCreatureState());
        // With the collider off and the body kinematic, the felled zombie can no longer be run
        // into or pushed.
        Assert.False(zombie.capsuleCollider!.Enabled);
        Assert.True(zombie.rigidBody!.IsKinematic);
        zombie.knockback(person.Transform, true);
        zombie.zap(person.View!.ViewId);
        zombie.shrink(person.Transform, true);
        zombie.confuse(person.Transform, true);
        zombie.victory(true);
        Assert.Equal(1, zombie.CallsSent);
        Assert.Equal(CreatureState.Dying, zombie.getCreatureState());
    }

    [Fact]
    public void A_knockback_in_the_middle_of_a_zap_fells_the_zombie_at_once_and_takes_its_lightning_trail_away()
    {
        var c = new CoopFixture();
        var (person, _) = c.Runners();
        // The zap finds its lightning by network id, so a room object with a view is all this test
        // needs; a coffin 6 m from the person serves.
        var lightning = Network.Client.InstantiateRoomObject(CreatureTemplates.COFFIN, person.Transform.Position + new Vector3(0f, 0f, 6f), Quaternion.Identity)!;
        var zombie = c.Zombie(ZombieSpawnType.Walk);
        zombie.zap(lightning.GetComponent<NetworkView>()!.ViewId);
        Assert.Equal(CreatureState.Immobilized, zombie.getCreatureState());
        // The trail is kept in a local before the knockback, so the check at the end still has the
        // object whatever the zombie does with its field.
        var trail = zombie.activeLightningTrail;
        Assert.NotNull(trail);
        zombie.knockback(person.Transform, true);
        // A frame passes before the check, giving the trail's removal time to take effect.
        c.Frames(1);
        Assert.Equal(CreatureState.Dying, zombie.getCreatureState());
        Assert.True(trail!.IsDestroyed);
    }

    [Fact]
    public void A_zap_whose_lightning_cannot_be_found_leaves_the_zombie_as_it_was()
    {
        var c = new CoopFixture();
        var zombie = c.Zombie(ZombieSpawnType.Walk);
        // No view is expected to have this id, so the lookup fails and the zombie must go on
        // walking instead of being immobilized.
        zombie.zap(987654);
        Assert.Equal(CreatureState.Walking, zombie.getCreatureState());
    }

    [Fact]
    public void A_shrunk_or_confused_zombie_turns_harmless_and_can_still_be_knocked_back()
    {
        var c = new CoopFixture();
        var (person, _) = c.Runners();
        var shrunk = c.Zombie(ZombieSpawnType.Walk);
        var confused = c.Zombie(ZombieSpawnType.Walk, lateral: 2f);
        shrunk.shrink(person.Transform, true);
        confused.confuse(person.Transform, true);
        // 1.2 seconds lets the shrinking reach its final size, which is compared to two decimals.
        c.Seconds(1.2);
        Assert.True(((ICreature)shrunk).isInoffensive && ((ICreature)confused).isInoffensive);
        Assert.Equal(ZombieController.SHRINK_SIZE, shrunk.Transform.LocalScale.X, 2);
        Assert.Equal(CreatureState.Immobilized, confused.getCreatureState());
        Assert.True(confused.confusedVFX!.ActiveSelf);
        // Being harmless does not protect a zombie: the shrunk one must still go to Dying.
        shrunk.knockback(person.Transform, false);
        Assert.Equal(CreatureState.Dying, shrunk.getCreatureState());
    }

    [Theory]
    [InlineData(ZombieSpawnType.BurrowUp, CreatureState.BurrowUp)]
    [InlineData(ZombieSpawnType.Walk, CreatureState.Victory)]
    [InlineData(ZombieSpawnType.Crawl, CreatureState.Victory)]
    public void A_victory_while_burrowing_keeps_the_zombie_in_the_ground_any_other_celebrates(ZombieSpawnType type, CreatureState state)
    {
        var c = new CoopFixture();
        var zombie = c.Zombie(type);
        zombie.victory(false);
        // Three seconds is longer than the 2.5 in which an undisturbed burrowing zombie comes up
        // and walks. Finding it still in BurrowUp with its collider off shows that the victory
        // stopped it from emerging.
        c.Seconds(3);
        Assert.Equal(state, zombie.getCreatureState());
        Assert.Equal(type != ZombieSpawnType.BurrowUp, zombie.capsuleCollider!.Enabled);
    }

    [Fact]
    public void Two_zombies_that_bump_into_each_other_both_stop()
    {
        var c = new CoopFixture();
        // The two start 2.5 m apart on the same line and run at each other, so they meet well
        // within the two seconds.
        var a = c.Zombie(ZombieSpawnType.Run, metres: 10f);
        var b = c.Zombie(ZombieSpawnType.Run, metres: 7.5f);
        // Face to face: b, nearer the start, turns round towards a.
        b.Transform.Rotation = c.Tile.Transform.Rotation;
        // Both must end Idle, so the bump has to stop the two of them and not just the one that
        // noticed it.
        c.Seconds(2);
        Assert.Equal((CreatureState.Idle, CreatureState.Idle), (a.getCreatureState(), b.getCreatureState()));
    }

    /// <summary>Offline this client is the master and owns every view; the calls come stamped with other actors.</summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(5, true, false)]
    [InlineData(5, false, false)]
    public void A_creature_call_from_anyone_but_the_master_must_name_an_attacker_that_sender_owns(int senderAfterMaster, bool knownView, bool accepted)
    {
        var c = new CoopFixture();
        var (person, _) = c.Runners();
        var zombie = c.Zombie(ZombieSpawnType.Walk);
        // An offset of 0 makes the sender the master; 5 makes it an actor that owns nothing here.
        var actor = Network.Client.MasterActorNumber + senderAfterMaster;
        // The person's view belongs to this client, which is the master. Actor 5 naming it is
        // therefore refused for not owning it, and the made-up id is refused because no view
        // matches it.
        var viewId = knownView ? person.View!.ViewId : 424242;
        Assert.Equal(accepted, zombie.acceptsCallFrom(viewId, new NetMessageInfo(actor, null, 0, zombie.View)));
    }
}
