/*
 * Places one creature or prop at a time near the runner and checks when it reacts, what it plays
 * and what it does to the runner. Clips gives a figure its animations, NextDrawAtLeastHalf fixes a
 * tree's choice of side, and Shot launches a projectile or a rock. Each test builds its own
 * StoryFixture, sets up the objects, then steps the clock by hand until a condition holds or a
 * number of seconds has passed. Where a trigger distance is measured, the runner's acceleration is
 * set to zero so that the speed stays known.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Mathematics;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Story;

/// <summary>The roadside creatures and props of the story tiles, on the manual clock.</summary>
public sealed class StoryRoadsideTests
{
    /// <summary>
    /// Each clip lasts one second; names starting with "Awake", and "idle" and "walk", loop, while
    /// the others play once. Automatic play is off, so a clip found playing was started by the
    /// component under test.
    /// </summary>
    private static AnimationPlayer Clips(GameObject go, params string[] names)
    {
        var player = go.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        foreach (var n in names) player.AddClip(new AnimationClip(n, 1f, loop: n.StartsWith("Awake", StringComparison.Ordinal) || n is "idle" or "walk"));
        return player;
    }

    /// <summary>Seeds the shared draws so the next one is on the wanted side of a half.</summary>
    private static void NextDrawAtLeastHalf(bool atLeast)
    {
        // Reading Value uses up the draw, so the seed is set again once it fits, and the next
        // reader gets the tested value. With atLeast false, a draw of 0.7 moves on to the next
        // seed and 0.3 is accepted. The loop has no upper limit and ends at the first fitting
        // seed.
        for (var seed = 1; ; seed++)
        {
            SharedRandom.Seed(seed);
            if (SharedRandom.Value >= 0.5f != atLeast) continue;
            SharedRandom.Seed(seed);
            return;
        }
    }

    [Fact]
    public void At_twenty_metres_a_second_a_tree_swings_when_the_runner_is_sixteen_metres_away()
    {
        var f = new StoryFixture();
        f.Episode.RunAcceleration = 0f;
        var go = new GameObject("Waking Tree");
        go.Transform.Position = new Vector3(-5.8f, 0f, 60f);
        Clips(go, "WakeUpLeft", "AwakeLookLeft", "HitLowLeft", "VictoryLeft");
        // A draw below a half keeps the tree on the left, which is why only the left clips are
        // supplied. The seed must be set just before the tree is added, since any other draw in
        // between would take the value.
        NextDrawAtLeastHalf(false);
        TreeController tree;
        using (GameObject.Construct()) tree = go.AddComponent<TreeController>();
        f.Run();
        f.Runner.runStartSpeed = f.Runner.newRunSpeed = 20f;
        Assert.True(f.StepUntil(() => tree.hasAttackedPlayer, 5));
        var d = Vector3.Distance(f.Position, go.Transform.Position);
        // The tree stands 5.8 m beside the road's middle, so a straight distance of 16.2 m means
        // about 15.1 m along the road. At 20 m/s the runner covers the 0.7 m tolerance in 0.035
        // seconds, which leaves room for the size of a step.
        Assert.InRange(d, 16.2f - 0.7f, 16.2f + 0.7f);
        Assert.True(tree.treeAnimation!.IsPlaying("HitLowLeft"));
        // Swinging at the runner does not pass through the awake state; the tree still counts as
        // sleeping.
        Assert.Equal(TreeState.Sleeping, tree.treeState);
    }

    [Fact]
    public void A_tree_that_picks_the_right_side_swaps_places_with_its_partner_and_cheers_a_death()
    {
        var f = new StoryFixture();
        var root = new GameObject("Tile");
        var go = new GameObject("Waking Tree");
        go.Transform.SetParent(root.Transform, false);
        // At 200 m the runner is far out of reach, so the reaction checked below comes from the
        // death and not from an approach.
        go.Transform.LocalPosition = new Vector3(-5.8f, 0f, 200f);
        var partner = new GameObject("Bush").Transform;
        partner.SetParent(root.Transform, false);
        partner.LocalPosition = new Vector3(5.8f, 0f, 200f);
        var clips = Clips(go, "WakeUpRight", "AwakeLookRight", "HitLowRight", "VictoryRight");
        NextDrawAtLeastHalf(true);
        TreeController tree;
        using (GameObject.Construct())
        {
            tree = go.AddComponent<TreeController>();
            tree.treeToMove = partner;
        }
        f.Step();
        Assert.False(tree.isLeftOfRoad);
        // The two trade sides: the tree goes from -5.8 to 5.8 and the partner from 5.8 to -5.8.
        Assert.Equal(5.8f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(-5.8f, partner.LocalPosition.X, 3);
        f.Runner.managePlayerDeath(DeathType.Obstacle);
        Assert.Equal(TreeState.Awake, tree.treeState);
        Assert.True(clips.IsPlaying("WakeUpRight"));
        // The wake-up clip plays first, with at least two more clips queued behind it.
        Assert.True(clips.QueuedCount >= 2);
    }

    /// <summary>
    /// Gravity is off, so the body keeps the given velocity until it hits something. The flag
    /// chooses which component handles the contact: FallingRock, or Projectile.
    /// </summary>
    private static Rigidbody Shot(Vector3 at, Vector3 velocity, bool rock)
    {
        var go = new GameObject(rock ? "Falling Rock" : "Fireball");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        if (rock) go.AddComponent<FallingRock>();
        else go.AddComponent<Projectile>();
        return body;
    }

    [Theory]
    [InlineData(PowerUpType.None, true)]
    [InlineData(PowerUpType.SpeedBoost, false)]
    [InlineData(PowerUpType.Shield, false)]
    public void A_projectile_kills_the_runner_unless_a_speed_boost_or_the_shield_carries_it(PowerUpType active, bool dies)
    {
        var f = new StoryFixture(hud: true);
        if (active != PowerUpType.None) PowerUpManager.Instance!.activatePowerUp(active);
        // Closing 6 m at 12 m/s takes about half a second, so the hit falls well within the second
        // that is run. The runner is not set running here.
        var shot = Shot(f.Position + new Vector3(0f, 1f, 6f), new Vector3(0f, 0f, -12f), rock: false);
        f.Seconds(1);
        Assert.Equal(dies, f.State == PlayerCharacterState.Dying);
        // The projectile stops on the hit in all three cases, even when the runner survives.
        Assert.Equal(Vector3.Zero, shot.Velocity);
        // The shield is spent by the hit it absorbs.
        if (active == PowerUpType.Shield) Assert.False(PowerUpManager.isThisPowerUpActive(PowerUpType.Shield));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_rock_kills_the_runner_it_meets_side_on_but_not_one_it_lands_on(bool fromAbove, bool dies)
    {
        var f = new StoryFixture();
        // The contact normal points from the runner to the rock: level when side on, upwards when it lands on top.
        if (fromAbove) Shot(f.Position + new Vector3(0f, 3.5f, 0f), new Vector3(0f, -9f, 0f), rock: true);
        else Shot(f.Position + new Vector3(0f, 0.9f, 5f), new Vector3(0f, 0f, -9f), rock: true);
        f.Seconds(1);
        Assert.Equal(dies, f.State == PlayerCharacterState.Dying);
        if (dies) Assert.Equal(DeathType.Obstacle, PlayerController.deathType);
    }

    [Fact]
    public void A_walking_figure_stays_idle_on_a_stop_before_a_start_and_walks_twelve_seconds_after_a_start()
    {
        var f = new StoryFixture();
        var cow = new GameObject("Cow");
        cow.Transform.Position = new Vector3(5f, 0f, 10f);
        var clips = Clips(cow, "idle", "walk", "hit");
        SimpleController walker;
        using (GameObject.Construct())
        {
            walker = cow.AddComponent<SimpleController>();
            walker.applyGravity = false;
        }
        f.Step();
        Assert.True(clips.IsPlaying("idle"));
        // A stop that arrives before any start must change nothing: the cow stays at z = 10 and
        // remains able to obey the start that follows.
        StoryFixture.Fire(GameEvent.Stop_Moving);
        f.Seconds(1);
        Assert.False(walker.allowMove);
        Assert.Equal(10f, cow.Transform.Position.Z, 3);
        StoryFixture.Fire(GameEvent.Start_Moving);
        f.Seconds(6);
        Assert.True(walker.allowMove);
        // Precision 0 compares whole metres: 10 + 6 * 1.18 = 17.08, so any position that rounds to
        // 17 passes.
        Assert.Equal(10f + 6f * 1.18f, cow.Transform.Position.Z, 0);
        f.Seconds(6.2);
        Assert.False(walker.allowMove);
        var z = cow.Transform.Position.Z;
        // By now 12.2 seconds have passed since the start, yet only 12 count: 10 + 12 * 1.18 =
        // 24.16. The extra second below confirms that the walk has really ended.
        Assert.Equal(10f + 12f * 1.18f, z, 0);
        f.Seconds(1);
        Assert.Equal(z, cow.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_chicken_panics_as_the_runner_comes_and_is_gone_after_the_runner_dies()
    {
        var f = new StoryFixture();
        var chicken = new GameObject("Chicken");
        chicken.Transform.Position = new Vector3(0f, 0f, 12f);
        var clips = Clips(chicken, ChickenController.PANIC_CLIP);
        var sense = StoryFixture.Box("Chicken Trigger", new Vector3(0f, 1f, 10f), new Vector3(6f, 2f, 2f), MaskHandler.ignoreRaycastLayer, trigger: true);
        // The sensor keeps its world position when parented, so it lies 2 m in front of the
        // chicken. The controller sits on this child, while the clips it plays and the object it
        // removes belong to the parent.
        sense.Transform.SetParent(chicken.Transform, true);
        var panic = sense.AddComponent<ChickenController>();
        f.Run();
        Assert.True(f.StepUntil(() => panic.wasTriggered, 2));
        Assert.True(clips.IsPlaying(ChickenController.PANIC_CLIP));
        f.Runner.managePlayerDeath(DeathType.Obstacle);
        // One step lets the chicken react to the death before its removal is checked.
        f.Step();
        Assert.True(chicken.IsDestroyed);
    }

    [Fact]
    public void Rocks_tumble_once_when_the_runner_comes_within_its_speed_and_vanish_ten_seconds_later()
    {
        var f = new StoryFixture();
        f.Episode.RunAcceleration = 0f;
        var pile = new GameObject("Tumbling Rocks");
        pile.Transform.Position = new Vector3(-7f, 1f, 60f);
        var rock = new GameObject("Rock");
        rock.Transform.SetParent(pile.Transform, false);
        rock.AddComponent<SphereCollider>();
        var body = rock.AddComponent<Rigidbody>();
        // Kinematic bodies ignore gravity and forces, so the rock stays put until the avalanche
        // clears this flag.
        body.IsKinematic = true;
        var push = pile.AddComponent<PushRigidBodies>();
        push.activationtype = PushRigidBodies.ActivationType.PlayerDistance;
        f.Run();
        Assert.True(f.StepUntil(() => push.avalancheOccurred, 5));
        // This is the straight distance to a pile 7 m to the side and 1 m up, so the runner is
        // still roughly 15.5 to 16.6 m short of it along the road.
        Assert.InRange(Vector3.Distance(f.Position, pile.Transform.Position), 17f, 18f);
        Assert.False(body.IsKinematic);
        f.Seconds(10.1);
        Assert.True(rock.IsDestroyed);
    }
}
