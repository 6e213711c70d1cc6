/*
 * Checks what happens when a runner touches a zombie. Most tests skip the physics and call
 * handleZombieCollision with a hand-made contact normal, then read the zombie's state, the
 * runner's state and the stagger clip. One test lets the two really run into each other, and the
 * last checks IsSideContact alone, the rule that tells a side brush from a head-on hit.
 */
using Racer.Game.Creatures;
using Racer.Game.Runner;

namespace Racer.Game.Tests.Creatures;

/// <summary>A runner meeting a zombie: a slide or a Raging Bull fells it (not a crawler), a brush from the side makes it stagger, head-on kills.</summary>
public sealed class ZombieContactTests
{
    public enum Outcome
    {
        ZombieFalls,
        /// <summary>
        /// The zombie keeps its state, so the stagger shows only in the "hit2" clip.
        /// </summary>
        ZombieStaggers,
        RunnerDies,
        /// <summary>
        /// Same states as a stagger, but the "hit2" clip must not be playing.
        /// </summary>
        Nothing,
    }

    /// <summary>
    /// Each row gives a label, the zombie's entrance, the runner's state, the normal's X and Z, and
    /// the outcome. A Z of -1 points back against the runner and X lies across its path. The normal
    /// (0.7, -0.5) leans more across than along, yet still counts as head-on because the difference
    /// is within the margin.
    /// </summary>
    public static TheoryData<string, ZombieSpawnType, PlayerCharacterState, float, float, Outcome> Cases => new()
    {
        { "head-on while running", ZombieSpawnType.Walk, PlayerCharacterState.Running, 0f, -1f, Outcome.RunnerDies },
        { "head-on while sliding", ZombieSpawnType.Walk, PlayerCharacterState.Sliding, 0f, -1f, Outcome.ZombieFalls },
        { "sliding into it from the side", ZombieSpawnType.Run, PlayerCharacterState.Sliding, 1f, 0f, Outcome.ZombieFalls },
        { "a crawler met sliding", ZombieSpawnType.Crawl, PlayerCharacterState.Sliding, 0f, -1f, Outcome.RunnerDies },
        { "a crawler met from the side", ZombieSpawnType.Crawl, PlayerCharacterState.Running, -1f, 0.2f, Outcome.ZombieStaggers },
        { "from the side", ZombieSpawnType.Walk, PlayerCharacterState.Running, 1f, 0.3f, Outcome.ZombieStaggers },
        { "at an angle within the margin", ZombieSpawnType.Walk, PlayerCharacterState.Running, 0.7f, -0.5f, Outcome.RunnerDies },
        { "from above", ZombieSpawnType.Walk, PlayerCharacterState.Jumping, 0f, -0.3f, Outcome.Nothing },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_contact_decides_who_falls(string what, ZombieSpawnType type, PlayerCharacterState runnerState, float normalX, float normalZ, Outcome outcome)
    {
        var c = new CoopFixture();
        var (person, _) = c.Runners();
        var zombie = c.Zombie(type);
        c.Frames(1);
        // Set after the frame and right before the contact, so that the collision is judged with
        // this state.
        person.playerCharacterState = runnerState;
        // The label selects the upward part: only "from above" gets a Y of 0.8, which after
        // normalizing is about 0.94, a nearly vertical contact. The other normals stay flat and
        // are passed without normalizing.
        var normal = what == "from above" ? Vector3.Normalize(new Vector3(normalX, 0.8f, normalZ)) : new Vector3(normalX, 0f, normalZ);
        var before = zombie.getCreatureState();
        person.playerCollisions!.handleZombieCollision(zombie.Transform, normal);
        c.Frames(1);
        // Pairs the zombie's state with whether the runner is dying. A stagger and no effect share
        // the last arm, where the zombie keeps the state it had before; the clip check below
        // separates them.
        var expected = outcome switch
        {
            Outcome.ZombieFalls => (CreatureState.Dying, false),
            Outcome.RunnerDies => (CreatureState.Victory, true),
            _ => (before, false),
        };
        Assert.Equal(expected, (zombie.getCreatureState(), person.getCharacterState() == PlayerCharacterState.Dying));
        Assert.Equal(outcome == Outcome.ZombieStaggers, zombie.legacyAnim!.IsPlaying("hit2"));
        if (outcome == Outcome.RunnerDies) Assert.Equal(DeathType.Zombie, person.deathType);
    }

    [Fact]
    public void A_raging_bull_fells_a_standing_zombie_head_on_and_a_harmless_zombie_kills_nobody()
    {
        var c = new CoopFixture();
        var (person, _) = c.Runners();
        var standing = c.Zombie(ZombieSpawnType.Walk);
        var shrunk = c.Zombie(ZombieSpawnType.Walk, lateral: 2f);
        shrunk.shrink(person.Transform, true);
        // The harmless zombie is met before Raging Bull is switched on, so the runner's survival
        // here cannot be due to the spell.
        person.playerCollisions!.handleZombieCollision(shrunk.Transform, -Vector3.UnitZ);
        Assert.Equal(PlayerCharacterState.Running, person.getCharacterState());
        person.playerSpell!.isRagingBullActive = true;
        person.playerCollisions.handleZombieCollision(standing.Transform, -Vector3.UnitZ);
        Assert.Equal(CreatureState.Dying, standing.getCreatureState());
        Assert.Equal(PlayerCharacterState.Running, person.getCharacterState());
    }

    [Fact]
    public void A_runner_that_runs_into_a_walking_zombie_dies_and_the_zombie_celebrates()
    {
        var c = new CoopFixture();
        var (person, _) = c.Runners();
        var zombie = c.Zombie(ZombieSpawnType.Walk, metres: 14f);
        c.F.Until(() => person.getCharacterState() == PlayerCharacterState.Dying, 3, "the meeting");
        // One more frame after the death gives the zombie time to enter Victory.
        c.Frames(1);
        Assert.Equal(DeathType.Zombie, person.deathType);
        Assert.Equal(CreatureState.Victory, zombie.getCreatureState());
    }

    /// <summary>
    /// The same normal changes meaning with the heading: (0.3, 1) is head-on at 0 degrees but a
    /// side contact at 90, where the runner moves along X. The row for 270 degrees shows that a
    /// negative component across the path counts as well.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0.3f, true)]
    [InlineData(0, 0.3f, 1f, false)]
    [InlineData(90, 0.3f, 1f, true)]
    [InlineData(90, 1f, 0.3f, false)]
    [InlineData(180, 1f, 0.3f, true)]
    [InlineData(270, 0.2f, -1f, true)]
    public void A_side_contact_lies_across_the_runners_heading_by_more_than_the_margin(int heading, float x, float z, bool side) =>
        Assert.Equal(side, PlayerCollisions.IsSideContact(heading, new Vector3(x, 0f, z)));
}
