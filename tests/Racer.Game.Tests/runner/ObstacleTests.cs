/*
 * Checks how obstacles judge a contact, what they do to a runner, how breakable objects come
 * apart, and when a bot may dodge. Tests that need a running runner take a RaceFixture, place
 * runners on a tile, step a frame so they start, then call Go. Tests of a lone object take just
 * the engine that RaceFixture.Records sets up and step it through Engine(). Many contacts are not
 * simulated: the test calls OnCollisionWithPlayer itself, then runs a frame before it reads health
 * or death. That order matters, since the outcome is read from the runner and not from the call.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Runner;

/// <summary>The obstacles' rules, object health and destructibles, and the ways round an obstacle offered to bots.</summary>
public sealed class ObstacleTests
{
    /// <summary>
    /// The runner heads along +Z, so a normal of (0, 0, -1) points straight back at it. Frontal
    /// also takes a normal pointing down, (0, -1, 0), but refuses a side normal and one that tilts
    /// upwards, such as (0, 0.5, -0.8). FrontalOrSides adds the side normal and still refuses the
    /// upward tilt, while Any takes even a normal pointing straight up.
    /// </summary>
    [Theory]
    [InlineData(ObstacleInfo.CollisionFilter.Frontal, 0f, 0f, -1f, true)]
    [InlineData(ObstacleInfo.CollisionFilter.Frontal, 1f, 0f, 0f, false)]
    [InlineData(ObstacleInfo.CollisionFilter.Frontal, 0f, 0.5f, -0.8f, false)]
    [InlineData(ObstacleInfo.CollisionFilter.Frontal, 0f, -1f, 0f, true)]
    [InlineData(ObstacleInfo.CollisionFilter.FrontalOrSides, 1f, 0f, 0f, true)]
    [InlineData(ObstacleInfo.CollisionFilter.FrontalOrSides, 0f, 0.6f, -0.8f, false)]
    [InlineData(ObstacleInfo.CollisionFilter.Any, 0f, 1f, 0f, true)]
    public void A_contact_counts_by_its_direction(ObstacleInfo.CollisionFilter filter, float nx, float ny, float nz, bool counts)
    {
        RaceFixture.Records();
        var obstacle = new GameObject("Obstacle").AddComponent<ObstacleInfo>();
        obstacle.collisionFilter = filter;
        Assert.Equal(counts, obstacle.IsValidCollision(Vector3.UnitZ, new Vector3(nx, ny, nz)));
    }

    /// <summary>
    /// Gives a runner already under way. The frame before Go lets the new runner start, so that it
    /// is there to hear the start signal that Go raises.
    /// </summary>
    private static (RaceFixture F, PlayerControl Runner) Runner()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        f.Frames(1);
        f.Go();
        return (f, runner);
    }

    /// <summary>
    /// The order of the overrides is kept in the obstacle's list, and it decides which one applies
    /// when several hold. Without an override the three plain values are the rules.
    /// </summary>
    private static ObstacleInfo Obstacle(bool instaKill, bool stumbles, int damage, params ObstacleInfo.ObstacleInfoOverride[] overrides)
    {
        var o = new GameObject("Obstacle") { Layer = MaskHandler.obstacleLayer }.AddComponent<ObstacleInfo>();
        o._instaKill = instaKill;
        o._playerStumbles = stumbles;
        o._damagesOnCollision = damage;
        o._obstacleInfoOverrides.AddRange(overrides);
        return o;
    }

    /// <summary>
    /// The plain rules kill and cost no health, while the Shrunk override turns the kill off and
    /// sets 10 damage. The same obstacle is met twice, first with the Shrink card in the active
    /// list and then without it, so the card alone accounts for the different outcome.
    /// </summary>
    [Fact]
    public void An_override_by_status_replaces_the_rules_a_shrunk_runner_survives_a_deadly_obstacle_and_loses_its_damage()
    {
        var (f, runner) = Runner();
        var obstacle = Obstacle(true, false, 0, new ObstacleInfo.ObstacleInfoOverride
        {
            m_playerStatus = ObstacleInfo.PlayerStatus.Shrunk, m_overrideInstaKill = true, m_instaKill = false, m_overrideDamagesOnCollision = true, m_damagesOnCollision = 10,
        });
        var spell = runner.playerSpell!;
        spell.activeCardList.Add(Racer.Game.Core.CardName.Shrink);
        var health = runner.playerHealth!.getHealth();
        obstacle.OnCollisionWithPlayer(runner.Transform.Position, spell, runner, false);
        f.Frames(1);
        Assert.Equal(DeathType.Alive, runner.deathType);
        Assert.Equal(health - 10, runner.playerHealth.getHealth());
        // With the list empty the Shrunk override no longer holds, and the plain deadly rule
        // applies again.
        spell.activeCardList.Clear();
        obstacle.OnCollisionWithPlayer(runner.Transform.Position, spell, runner, false);
        f.Frames(1);
        Assert.Equal(DeathType.Obstacle, runner.deathType);
    }

    [Fact]
    public void Only_the_first_override_that_holds_applies_and_no_damage_is_taken_for_a_second_contact_of_the_same_time()
    {
        var (f, runner) = Runner();
        // Both overrides will hold, since the runner slides and has the Raging Bull card. The
        // first in the list wins, so the cost is 5, not the 20 of the second, their sum of 25, or
        // the plain 50.
        var obstacle = Obstacle(false, false, 50,
            new ObstacleInfo.ObstacleInfoOverride { m_playerStatus = ObstacleInfo.PlayerStatus.RagingBull, m_overrideDamagesOnCollision = true, m_damagesOnCollision = 5 },
            new ObstacleInfo.ObstacleInfoOverride { m_playerStatus = ObstacleInfo.PlayerStatus.Sliding, m_overrideDamagesOnCollision = true, m_damagesOnCollision = 20 });
        runner.startSlide();
        runner.playerSpell!.activeCardList.Add(Racer.Game.Core.CardName.Raging_Bull);
        var health = runner.playerHealth!.getHealth();
        obstacle.OnCollisionWithPlayer(runner.Transform.Position, runner.playerSpell, runner, false);
        // No frame runs between the two contacts, so the game time is the same for both. The
        // second one costs nothing: the loss stays 5 and does not become 10.
        obstacle.OnCollisionWithPlayer(runner.Transform.Position, runner.playerSpell, runner, true);
        f.Frames(1);
        Assert.Equal(health - 5, runner.playerHealth.getHealth());
    }

    [Fact]
    public void A_runner_under_raging_bull_throws_a_movable_obstacle_twice_as_hard()
    {
        var (f, runner) = Runner();
        // Builds a fresh barrel per call and returns its speed one frame after the contact. The
        // two barrels stand 100 m apart, so the second throw cannot be disturbed by the first
        // barrel.
        float Throw(bool charging)
        {
            ObstacleInfo o;
            Rigidbody body;
            using (GameObject.Construct())
            {
                var go = new GameObject("Barrel") { Layer = MaskHandler.destructibleLayer };
                go.Transform.Position = new Vector3(0f, 1f, charging ? -200f : -100f);
                go.AddComponent<BoxCollider>();
                body = go.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                // With gravity on, the fall during the measured frame would mix into the speed and
                // spoil the ratio.
                body.UseGravity = false;
                o = go.AddComponent<ObstacleInfo>();
                o._playerStumbles = false;
            }
            f.Frames(1);
            runner.playerSpell!.isRagingBullActive = charging;
            // The contact point is 1 m before the barrel on the Z axis in both throws, so the
            // charge flag is what differs between them.
            o.OnCollisionWithPlayer(o.Transform.Position - Vector3.UnitZ, runner.playerSpell, runner, false);
            f.Frames(1);
            return body.Velocity.Length();
        }
        var normal = Throw(false);
        var charged = Throw(true);
        // The normal speed is the divisor below, so it is checked first.
        Assert.True(normal > 0f);
        Assert.Equal(2f, charged / normal, 2);
    }

    [Fact]
    public void A_runner_meeting_a_log_head_on_dies_and_one_that_jumps_it_runs_on()
    {
        // The fixture strips the obstacles from the track unless asked to keep them, and this test
        // needs a real log.
        var f = new RaceFixture(obstacles: true);
        var tile = f.FirstTile(TileType.Straight_Log);
        var log = tile.GetComponentsInChildren<ObstacleInfo>().First();
        var runner = f.Person(RaceFixture.OnTile(tile, 4f), 0f);
        // The second runner is a bot because Person removes this client's earlier person runner,
        // so two persons could not race side by side. Both start 4 m into the tile, 2 m apart
        // across it, and meet the log at about the same time.
        var jumper = f.Bot(RaceFixture.OnTile(tile, 4f, 2f), 0f);
        f.Frames(1);
        f.Go();
        // The jump is ordered once the bot is within 4 m of the log along Z, and the test fails if
        // it takes more than 2 seconds to get there.
        f.Until(() => jumper.Transform.Position.Z > log.Transform.Position.Z - 4f, 2, "the run-up");
        jumper.playerInput!.jump();
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Dying, 2, "the crash");
        f.Frames(1);
        Assert.Equal(DeathType.Obstacle, runner.deathType);
        // Leaves the jumper time to land and get 5 m past the log, so a crash on the way down
        // would show too.
        f.Seconds(1.5);
        Assert.Equal(DeathType.Alive, jumper.deathType);
        Assert.True(jumper.Transform.Position.Z > log.Transform.Position.Z + 5f);
    }

    /// <summary>
    /// Traces 50 down: 30 leaves 20, a hit of 0 changes nothing, and 30 more stops at 0 instead of
    /// -10. A further hit on the broken object leaves it at 0.
    /// </summary>
    [Fact]
    public void Object_health_breaks_the_object_at_0_and_ignores_later_damage()
    {
        RaceFixture.Records();
        var go = new GameObject("Crate");
        var health = go.AddComponent<ObjectHealth>();
        health.SetHealth(50);
        health.DeductObjectHealth(30, Vector3.Zero, 50f, 2.5f);
        Assert.Equal(20, health.GetHealth());
        health.DeductObjectHealth(0, Vector3.Zero, 50f, 2.5f);
        Assert.Equal(20, health.GetHealth());
        health.DeductObjectHealth(30, Vector3.Zero, 50f, 2.5f);
        Assert.Equal(0, health.GetHealth());
        health.DeductObjectHealth(30, Vector3.Zero, 50f, 2.5f);
        Assert.Equal(0, health.GetHealth());
        Engine().RunFrames(1, 1.0 / 30.0);
        // The C# reference still exists here; comparing it with null tells that the engine has
        // destroyed the object.
        Assert.True(go == null);
    }

    private static Racer.Platform.Timing.Engine Engine() => Racer.Platform.Timing.Engine.Current;

    [Fact]
    public void A_destructible_throws_its_pieces_out_shows_its_debris_and_removes_the_pieces_after_their_lifetime()
    {
        RaceFixture.Records();
        var crate = new GameObject("Crate");
        var destructible = crate.AddComponent<Destructible>();
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var piece = new GameObject($"Piece {i}");
            piece.Transform.SetParent(crate.Transform, false);
            // The pieces sit at -1, 0 and 1 across with boxes 0.4 wide, so they do not overlap.
            piece.Transform.LocalPosition = new Vector3(i - 1f, 0.5f, 0f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            var body = piece.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            pieces.Add(body);
        }
        var debris = new GameObject("Debris");
        debris.SetActive(false);
        destructible.objectsToExpulse.AddRange(pieces);
        destructible.objectsToActivate.Add(debris);
        // The last argument is the lifetime of the pieces, 2 seconds, which the two waits below
        // straddle.
        destructible.Explode(new Vector3(0f, 0f, -1f), 50f, 2.5f, 2f);
        // The pieces must leave the crate, because the crate is destroyed first and would take its
        // children with it.
        Assert.All(pieces, p => Assert.Null(p.Transform.Parent));
        Assert.All(pieces, p => Assert.False(p.IsKinematic));
        Assert.All(pieces, p => Assert.False(p.GetComponent<BoxCollider>()!.Enabled));
        Assert.True(debris.ActiveSelf);
        Engine().RunSeconds(1.5, 1.0 / 30.0);
        Assert.True(crate == null);
        Assert.All(pieces, p => Assert.True(p != null));
        // The total is now 1.5 + 0.6 = 2.1 seconds, just past the lifetime of 2.
        Engine().RunSeconds(0.6, 1.0 / 30.0);
        Assert.All(pieces, p => Assert.True(p == null));
    }

    /// <summary>A bot in the right lane; a danger box stands in the lane named by <paramref name="blocked"/>, 10 m ahead.</summary>
    [Theory]
    [InlineData(AvoidanceTechnique.MoveToCenterLane, 0f, false)]
    [InlineData(AvoidanceTechnique.MoveToCenterLane, -2f, true)]
    [InlineData(AvoidanceTechnique.MoveToLeftLane, -2f, false)]
    [InlineData(AvoidanceTechnique.MoveToLeftLane, 2f, true)]
    [InlineData(AvoidanceTechnique.Jump, 0f, true)]
    public void A_bot_avoids_an_obstacle_only_by_a_technique_whose_lanes_are_clear(AvoidanceTechnique technique, float blocked, bool moves)
    {
        // The bot starts at 2, the right lane, and the box blocks the lane at 0, -2 or 2. A move
        // is refused when its target lane is blocked, but a box in the bot's own lane does not
        // stop it from going left, and a box in the centre does not stop a jump.
        var f = new RaceFixture();
        var tile = f.Tile(1);
        var bot = f.Bot(RaceFixture.OnTile(tile, 3f, 2f), 0f);
        f.Frames(1);
        f.Go();
        var danger = new GameObject("Danger") { Layer = MaskHandler.obstacleLayer };
        danger.Transform.Position = RaceFixture.OnTile(tile, 16f, blocked);
        // At 1.5 m wide the box stays inside one lane, as lane centres lie 2 m apart.
        danger.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2f, 1f);
        var obstacle = Obstacle(false, true, 0);
        // A probability of 1 takes chance out of the choice, so a refusal can come only from the
        // blocked lane.
        obstacle._avoidanceTechniques.Add(new ObstacleInfo.AvoidanceTechniqueInfo { m_avoidanceTechnique = technique, m_probability = 1f });
        var ai = bot.playerAI!;
        var moved = obstacle.TryAvoid(ai, bot.playerInput!, bot, false, bot.Transform.Position + Vector3.UnitY, 30f, out var inaction);
        Assert.Equal(moves, moved);
        // The returned answer must match what the bot does: a refusal leaves it neither changing
        // lanes nor jumping.
        Assert.Equal(moves, bot.isChangingLanes || bot.getCharacterState() == PlayerCharacterState.Jumping);
        if (moves) Assert.True(inaction > 0f);
    }
}
