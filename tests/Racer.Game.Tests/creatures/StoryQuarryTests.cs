/*
 * Checks how creatures pick a target and chase it. Two tests play whole story encounters: they
 * build an EncounterScene, tap to start, poll with Until, and compare each creature's horizontal
 * movement with the direction to the runner. The other two use a CoopFixture whose two runners are
 * held still, add a Quarry through QuarryAt, and ask one zombie for its target with getPlayer.
 * Quarry's public fields are switched in the middle of a test, so the same object can be huntable,
 * waiting or dead.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Runner;
using Racer.Game.Tests.Story;
using Racer.Platform.Physics;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Creatures;

/// <summary>The creatures hunt the story runner: the cemetery's zombies and the woken skeletons take it as their target and come at it.</summary>
public sealed class StoryQuarryTests
{
    [Theory]
    [InlineData(StoryEncounterScenes.Cemetery, typeof(ZombieController))]
    [InlineData(StoryEncounterScenes.SummonSkeletons, typeof(SkeletonController))]
    public void The_creatures_of_a_story_encounter_take_the_story_runner_as_their_target_and_come_at_it(int scene, Type kind)
    {
        var level = new EncounterScene(scene);
        var runner = level.Runner;
        level.TapToPlay();

        // One on its feet with the runner as its target; it then walks at the runner.
        Creature? Hunter() => EngineObject.FindObjectsOfType<Creature>().FirstOrDefault(c => c.GetType() == kind && c.player == runner.Transform
            && c.getCreatureState() is CreatureState.Walking or CreatureState.Running or CreatureState.Crawling);
        // Waits up to 40 seconds of play, since the creatures need time to wake and get on their
        // feet before Hunter can match one.
        Assert.True(level.Until(() => Hunter() != null, 40), $"no {kind.Name} on its feet took the runner as its target");
        // No frame runs between the wait and this second query, so it still finds a creature.
        var hunter = Hunter()!;
        var start = hunter.Transform.Position;
        bool Closing()
        {
            // Height is dropped from both vectors so that only progress along the ground counts.
            var moved = (hunter.Transform.Position - start) with { Y = 0f };
            // Measured from the hunter's start to where the runner is now, because the runner may
            // have moved on since.
            var towards = (runner.Transform.Position - start) with { Y = 0f };
            // The length test comes first so that a zero vector is not normalized, which would
            // give NaN. A dot product above 0.7 allows roughly 45 degrees between the path taken
            // and the line to the runner.
            return moved.Length() > 1f && Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(towards)) > 0.7f;
        }
        Assert.True(level.Until(Closing, 8), $"the {kind.Name} did not come at the runner");
    }

    [Fact]
    public void Every_skeleton_the_summoning_wakes_stands_at_its_placed_size_and_walks_at_the_runner()
    {
        var level = new EncounterScene(StoryEncounterScenes.SummonSkeletons);
        var runner = level.Runner;
        var skeletons = EngineObject.FindObjectsOfType<SkeletonController>();
        Assert.NotEmpty(skeletons);
        // A fresh instance of the template supplies the expected scale. It is read and destroyed
        // before play starts, so it takes no part in the encounter.
        var template = Templates.Instantiate(PlacedCreatureTemplates.SKELETON)!;
        var placed = template.Transform.LocalScale;
        EngineObject.Destroy(template);
        level.TapToPlay();

        // The array was filled before the tap, so this waits for the same skeletons that were
        // lying in the scene, and a single one left idle fails the test.
        Assert.True(level.Until(() => skeletons.All(s => s.getCreatureState() != CreatureState.Idle), 40), "not every skeleton woke");
        Assert.All(skeletons, s => Assert.Equal(placed, s.Transform.LocalScale));
        // Every fifth of a second, each one still walking has come on at the runner (until it strikes).
        for (var step = 0; step < 10; step++)
        {
            // Position and state are copied together, because both are compared with the values
            // after the next fifth of a second.
            var before = skeletons.Select(s => (s.Transform.Position, State: s.getCreatureState())).ToArray();
            // A condition that is never true makes Until run its full 0.2 seconds; the false it
            // returns is ignored.
            level.Until(() => false, 0.2);
            for (var i = 0; i < skeletons.Length; i++)
            {
                // Both ends of the interval must be Walking; a skeleton that stopped to strike
                // would cover too little ground for the check below.
                if (before[i].State != CreatureState.Walking || skeletons[i].getCreatureState() != CreatureState.Walking) continue;
                var moved = (skeletons[i].Transform.Position - before[i].Position) with { Y = 0f };
                var towards = (runner.Transform.Position - before[i].Position) with { Y = 0f };
                // 0.3 m in 0.2 seconds asks for an average of more than 1.5 m/s, in a direction
                // within about 45 degrees of the runner.
                Assert.True(moved.Length() > 0.3f && Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(towards)) > 0.7f,
                    $"skeleton {i} at {before[i].Position} moved {moved} with the runner at {runner.Transform.Position}");
            }
        }
    }

    public enum Pick
    {
        Quarry,
        Person,
        /// <summary>
        /// Expects getPlayer to return null. In these rows the person stands at -20 m, 50 m from
        /// the zombie at 30 m.
        /// </summary>
        Nobody,
    }

    /// <summary>A still zombie 30 m into the straight tile, a quarry (the story runner's stand-in) and the person: the nearest one that may be hunted is the target.</summary>
    [Theory]
    [InlineData(20f, 10f, "", Pick.Quarry)]
    [InlineData(10f, 20f, "", Pick.Person)]
    [InlineData(20f, 10f, "quarry waiting", Pick.Person)]
    [InlineData(20f, 10f, "quarry dead", Pick.Person)]
    [InlineData(20f, -20f, "quarry waiting", Pick.Nobody)]
    [InlineData(-20f, -20f, "", Pick.Nobody)]
    public void A_quarry_is_hunted_like_a_race_runner(float quarryMetres, float personMetres, string condition, Pick pick)
    {
        var c = new CoopFixture();
        var (person, partner) = c.Runners();
        // With movement off, both runners keep their set distances while the frame below runs.
        person.playerMovementEnabled = partner.playerMovementEnabled = false;
        person.Transform.Position = RaceFixture.OnTile(c.Tile, personMetres) - Vector3.UnitY;
        // At -60 m the partner is 90 m from the zombie, farther than the other two in each row, so
        // it is not the expected answer.
        partner.Transform.Position = RaceFixture.OnTile(c.Tile, -60f) - Vector3.UnitY;
        var quarry = QuarryAt(RaceFixture.OnTile(c.Tile, quarryMetres, 1.5f));
        var zombie = c.Zombie(ZombieSpawnType.Jump, metres: 30f);
        c.Frames(1);
        // The flags change after the frame has run, so getPlayer has to respect them at the moment
        // of the call.
        quarry.huntable = condition != "quarry waiting";
        quarry.alive = condition != "quarry dead";
        var expected = pick switch { Pick.Quarry => quarry.Transform, Pick.Person => person.Transform, _ => null };
        Assert.Same(expected, zombie.getPlayer());
    }

    [Fact]
    public void A_quarry_that_dies_while_targeted_is_dropped_for_the_nearest_runner()
    {
        var c = new CoopFixture();
        var (person, partner) = c.Runners();
        person.playerMovementEnabled = partner.playerMovementEnabled = false;
        // The person is 15 m from the zombie and the quarry 5 m, so the quarry wins while it lives
        // and the person is next in line.
        person.Transform.Position = RaceFixture.OnTile(c.Tile, 15f) - Vector3.UnitY;
        partner.Transform.Position = RaceFixture.OnTile(c.Tile, -60f) - Vector3.UnitY;
        var quarry = QuarryAt(RaceFixture.OnTile(c.Tile, 25f, 1.5f));
        var zombie = c.Zombie(ZombieSpawnType.Jump, metres: 30f);
        c.Frames(1);
        Assert.Same(quarry.Transform, zombie.getPlayer());
        // Only alive changes and no frame follows, so getPlayer itself must drop the target it
        // returned a moment ago.
        quarry.alive = false;
        Assert.Same(person.Transform, zombie.getPlayer());
    }

    /// <summary>
    /// Builds the quarry with the player's tag and layer and a standing capsule. The centre at 0.9
    /// is half the height of 1.8, which puts the capsule's foot at the given point.
    /// </summary>
    private static Quarry QuarryAt(Vector3 at)
    {
        var go = new GameObject("Story Runner") { Tag = "Player", Layer = MaskHandler.playerLayer };
        go.Transform.Position = at;
        var body = go.AddComponent<CapsuleCollider>();
        body.Height = 1.8f;
        body.Radius = 0.3f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        return go.AddComponent<Quarry>();
    }

    private sealed class Quarry : Behaviour, ICreatureQuarry
    {
        public bool alive = true;
        public bool huntable = true;

        public bool isQuarryAlive => alive;

        /// <summary>
        /// Death overrides the huntable field: setting alive to false is enough to make this false.
        /// </summary>
        public bool isHuntable => huntable && alive;

        public bool isGoingDown => false;

        public float quarryRunSpeed => 10f;
    }
}
