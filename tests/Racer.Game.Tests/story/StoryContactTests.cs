/*
 * Lets the story runner meet creatures, a chicken, a cow, carts, fences and arrows, and checks who
 * falls, who dies and what is earned. Make and Chicken build the things met, StoryFixture.Box the
 * plain obstacles, and Approach brings the runner close and starts a slide if asked. The outcome
 * is then read from PlayerController.deathType, the runner's state and the state of the thing
 * itself. Things are placed before the run begins, and tests with creatures ask the fixture for a
 * room.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Platform.Animation;
using Racer.Platform.Net;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Story;

/// <summary>The story runner running into creatures, the chicken, the cow, carts and fences, on the manual clock.</summary>
public sealed class StoryContactTests
{
    /// <summary>Runs until the runner is <paramref name="metres"/> short of <paramref name="z"/>, then slides when asked.</summary>
    private static void Approach(StoryFixture f, Func<float> z, float metres, bool slide)
    {
        // Starts the run itself. The target is a function because a creature may walk: its
        // distance is measured anew on every step, and the test fails if 4 s pass without coming
        // near.
        f.Run();
        Assert.True(f.StepUntil(() => z() - f.Position.Z < metres, 4), "the runner never came near");
        if (slide) f.Runner.startSlide();
    }

    public enum Creature { WalkingZombie, CrawlingZombie, Skeleton, Goblin }

    /// <summary>
    /// The templates have to be installed before anything is made from them. Zombies are created as
    /// room objects through the network client, with their kind packed into the creation data, so
    /// the fixture needs a room; skeletons and goblins are plain local copies. Each is turned by
    /// 180 degrees to face the runner, who comes along positive z.
    /// </summary>
    private static ICreature Make(Creature kind, Vector3 at)
    {
        CreatureTemplates.Install();
        var facing = EulerMath.FromEuler(0f, 180f, 0f);
        if (kind is Creature.WalkingZombie or Creature.CrawlingZombie)
        {
            var type = kind == Creature.WalkingZombie ? ZombieSpawnType.Walk : ZombieSpawnType.Crawl;
            var zombie = Network.Client.InstantiateRoomObject(CreatureTemplates.ZOMBIE_BOY, at, facing, new ZombieCreationData((int)type, false).Write())!;
            return zombie.GetComponent<ZombieController>()!;
        }
        var go = Templates.Instantiate(kind == Creature.Skeleton ? PlacedCreatureTemplates.SKELETON : PlacedCreatureTemplates.GOBLIN, at, facing)!;
        return go.GetComponent<ICreature>()!;
    }

    /// <summary>
    /// A slide fells a walking zombie or a skeleton but not a crawling zombie, which wins even
    /// then. A null death means the runner lives.
    /// </summary>
    [Theory]
    [InlineData(Creature.WalkingZombie, true, CreatureState.Dying, null)]
    [InlineData(Creature.CrawlingZombie, true, CreatureState.Victory, DeathType.Zombie)]
    [InlineData(Creature.WalkingZombie, false, CreatureState.Victory, DeathType.Zombie)]
    [InlineData(Creature.Skeleton, true, CreatureState.Dying, null)]
    [InlineData(Creature.Skeleton, false, CreatureState.Victory, DeathType.Zombie)]
    [InlineData(Creature.Goblin, false, CreatureState.Victory, DeathType.Zombie)]
    public void A_creature_met_on_the_road_falls_to_a_slide_and_kills_a_runner_that_meets_it_head_on(Creature kind, bool slide, CreatureState after, DeathType? death)
    {
        var f = new StoryFixture(room: true);
        var creature = Make(kind, new Vector3(0f, 0f, 14f));
        f.Step();
        // Reads the creature's current position, so a slide starts 3.5 short of where it is now
        // and not of its starting point at 14.
        Approach(f, () => creature.CreatureTransform.Position.Z, 3.5f, slide);
        f.Seconds(1.2);
        Assert.Equal(death ?? DeathType.Alive, PlayerController.deathType);
        Assert.Equal(after, creature.getCreatureState());
    }

    [Fact]
    public void A_speed_boost_knocks_a_walking_zombie_down_without_a_slide()
    {
        var f = new StoryFixture(room: true);
        var zombie = Make(Creature.WalkingZombie, new Vector3(0f, 0f, 14f));
        f.Step();
        f.Run();
        // Switched on at the runner directly, so the test needs neither the power-up stock nor the
        // HUD. The zombie must end as it does after a slide.
        f.Runner.activateSpeedBoost(true);
        f.Seconds(1.5);
        Assert.Equal(DeathType.Alive, PlayerController.deathType);
        Assert.Equal(CreatureState.Dying, zombie.getCreatureState());
    }

    /// <summary>
    /// The body carries the collider, rigidbody and clip, while the controller sits on a child
    /// found by TRIGGER_NAME. The controller is added last, when the child already hangs under a
    /// finished body. With a height of 0.7, a chicken placed at y 0.35 stands on the ground.
    /// </summary>
    private static GameObject Chicken(Vector3 at)
    {
        var chicken = new GameObject("Chicken") { Tag = "Chicken", Layer = MaskHandler.obstacleLayer };
        chicken.Transform.Position = at;
        chicken.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.7f, 0.6f);
        chicken.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var clips = chicken.AddComponent<AnimationPlayer>();
        clips.AddClip(new AnimationClip(ChickenController.SPAWN_CLIP, 0.8f));
        var sense = new GameObject(ChickenController.TRIGGER_NAME);
        sense.Transform.SetParent(chicken.Transform, false);
        sense.AddComponent<ChickenController>();
        return chicken;
    }

    [Fact]
    public void A_slide_kicks_a_chicken_away_for_ten_coins_once_and_running_into_one_stumbles()
    {
        var f = new StoryFixture(hud: true);
        var kicked = Chicken(new Vector3(0f, 0.35f, 16f));
        var standing = Chicken(new Vector3(0f, 0.35f, 60f));
        Approach(f, () => 16f, 3f, slide: true);
        // Read before the kick, so the check is on the gain of 10 and not on a total.
        var coins = StoryStats.Instance.getCurrentCoins();
        Assert.True(f.StepUntil(() => kicked.Transform.Find(ChickenController.TRIGGER_NAME)!.GetComponent<ChickenController>()!.wasHit, 1), "the slide missed the chicken");
        // Touches in the same 0.3 s count once.
        f.Step(3);
        Assert.Equal(coins + 10, StoryStats.Instance.getCurrentCoins());
        Assert.True(kicked.GetComponent<Rigidbody>()!.Velocity.Y > 1f, "the chicken was not kicked up");

        // Also stops when the runner has passed the second chicken, so a miss fails on the state
        // check below instead of on a timeout.
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Stumbling || standing.Transform.Position.Z < f.Position.Z, 4));
        Assert.Equal(PlayerCharacterState.Stumbling, f.State);
        Assert.Equal(coins + 10, StoryStats.Instance.getCurrentCoins());
    }

    /// <summary>
    /// The three boxes have the same size and layer, so the fence and the cart are told apart from
    /// other obstacles by name alone.
    /// </summary>
    [Theory]
    [InlineData("Fence", 1.2f, true)]
    [InlineData("cart", 1.2f, true)]
    [InlineData("Cow", 1.2f, false)]
    public void Running_into_a_fence_a_cart_or_a_cow_kills_the_fence_and_cart_throwing_the_runner_back(string name, float height, bool thrownBack)
    {
        var f = new StoryFixture();
        // Half the height as the centre puts the box on the ground: 1.2 high gives a centre at
        // 0.6.
        var thing = StoryFixture.Box(name, new Vector3(0f, height / 2f, 18f), new Vector3(7f, height, 0.8f), MaskHandler.obstacleLayer);
        if (name == "Cow")
        {
            // The cow needs clips and a controller, since its flinch is seen as the hit clip
            // playing.
            var clips = thing.AddComponent<AnimationPlayer>();
            foreach (var clip in new[] { "idle", "walk", "hit" }) clips.AddClip(new AnimationClip(clip, 0.6f, clip != "hit"));
            thing.AddComponent<SimpleController>();
        }
        f.Run();
        var before = Vector3.Zero;
        Assert.True(f.StepUntil(() =>
        {
            // Updated until the step in which the runner dies, so it holds the last position
            // alive. The throw must show within that one step: from y 0 the runner has to be above
            // 0.8 and further back.
            if (f.State != PlayerCharacterState.Dying) before = f.Position;
            return f.State == PlayerCharacterState.Dying;
        }, 3));
        Assert.Equal(DeathType.Obstacle, PlayerController.deathType);
        if (thrownBack)
        {
            Assert.True(f.Position.Y - before.Y > 0.8f, $"not thrown up ({before.Y} to {f.Position.Y})");
            Assert.True(f.Position.Z < before.Z, "not thrown back");
        }
        else
        {
            Assert.True(thing.GetComponent<AnimationPlayer>()!.IsPlaying("hit"), "the cow did not flinch");
        }
    }

    [Theory]
    [InlineData(PowerUpType.None, DeathType.Obstacle)]
    [InlineData(PowerUpType.SpeedBoost, DeathType.Alive)]
    public void A_skeleton_archer_on_a_story_tile_shoots_arrows_that_kill_the_runner_unless_a_speed_boost_carries_it(PowerUpType active, DeathType death)
    {
        var f = new StoryFixture(room: true, hud: true);
        CreatureTemplates.Install();
        var place = new GameObject("Skeleton Archer");
        place.Transform.Position = new Vector3(0f, 0f, 60f);
        place.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Assert.True(StoryEncounterPieces.dress(place.Transform, place));
        f.Run();
        if (active != PowerUpType.None) PowerUpManager.Instance!.activatePowerUp(active);
        Projectile? shot = null;
        // Waits for an arrow in flight, so a runner that survives cannot owe it to an archer that
        // never shot.
        Assert.True(f.StepUntil(() => (shot = GameObject.FindObjectsOfType<Projectile>().FirstOrDefault(p => p.isFlying)) != null, 4), "the archer never loosed an arrow");
        // Either end is accepted here, a death or getting within 2 of the archer at 60; the death
        // type below decides which one was right.
        f.StepUntil(() => f.State == PlayerCharacterState.Dying || f.Position.Z > 58f, 4);
        Assert.Equal(death, PlayerController.deathType);
    }
}
