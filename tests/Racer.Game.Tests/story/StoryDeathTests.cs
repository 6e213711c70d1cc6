/*
 * Takes the story runner through death, the wait for the save-me choice and the return to running.
 * A test kills it with a wall, a gap at the end of the floor or a direct call to
 * managePlayerDeath; where it is to be revived, the test steps until GameState.SaveMe and calls
 * resurrectBegin. The runner's state, the game state and the static deathType change at different
 * moments of that path, so the order of steps and checks matters.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Story;

/// <summary>Deaths, the save-me wait and the resurrection with and without the fairy, on the manual clock.</summary>
public sealed class StoryDeathTests
{
    /// <summary>
    /// Stands on the ground, 1 high and 7 wide, across the runner's path. One test finds it again
    /// by its name.
    /// </summary>
    private static void Wall(float z) =>
        StoryFixture.Box("GroundObstacle", new Vector3(0f, 0.5f, z), new Vector3(7f, 1f, 0.6f), MaskHandler.obstacleLayer);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_an_obstacle_death_the_save_me_choice_revives_the_runner_and_it_runs_on(bool withFairy)
    {
        var f = new StoryFixture(fairy: withFairy);
        Wall(20f);
        f.Run();
        f.Seconds(0.6);
        // The speed drops to 0 at death, so it is read while the runner is still on its way to the
        // wall.
        var speedAtDeath = f.Runner.getSpeed();
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Dying, 2));
        Assert.Equal(DeathType.Obstacle, PlayerController.deathType);
        Assert.Equal(0f, f.Runner.getSpeed());

        // The death animation, then 1.5 s, then the save-me choice.
        f.Seconds(PlayerController.DEATH_ANIMATION_LENGTH + 1.4);
        Assert.NotEqual(GameState.SaveMe, GameManager.Instance.getGameState());
        f.Seconds(0.2);
        Assert.Equal(GameState.SaveMe, GameManager.Instance.getGameState());

        // The game state and death type change within this call, but the runner is back in Running
        // only some steps later, and the game state is then Normal.
        f.Runner.resurrectBegin(false);
        Assert.Equal(GameState.Resurrect, GameManager.Instance.getGameState());
        Assert.Equal(DeathType.Alive, PlayerController.deathType);
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Running, 8), $"the runner stayed {f.State}");
        Assert.Equal(GameState.Normal, GameManager.Instance.getGameState());
        // Three quarters of the earlier speed, but at least 18: a speed of 20 would give 15 and so
        // 18, while 28 gives 21.
        Assert.Equal(Math.Max(0.75f * speedAtDeath, 18f), f.Runner.runStartSpeed, 2);
        if (withFairy) Assert.Equal(Vector3.One, f.Fairy!.Transform.LocalScale);

        // The grace period lets the runner through the obstacle it came back before.
        var wall = GameObject.Find("GroundObstacle")!.GetComponent<BoxCollider>()!;
        // The collider itself is switched off for the grace period and must be on again 2.1 s
        // later, or the obstacle would stay harmless.
        Assert.False(wall.Enabled);
        f.Seconds(2.1);
        Assert.True(wall.Enabled);
    }

    [Fact]
    public void A_fairy_left_far_behind_comes_to_the_runner_and_revives_it()
    {
        // The wall at 250 lies far from the fairy's place at z -5, and the floor is lengthened to
        // 600 to reach beyond it.
        var f = new StoryFixture(fairy: true, floorLength: 600f);
        f.Fairy!.Transform.Position = new Vector3(0f, 2f, -5f);
        Wall(250f);
        f.Run();
        Assert.True(f.StepUntil(() => GameManager.Instance.getGameState() == GameState.SaveMe, 30));
        // Makes sure she really is out of reach when the choice comes; otherwise the check after
        // it would prove nothing.
        Assert.True(Vector3.Distance(f.Fairy.Transform.Position, f.Position) > StoryCreature.GET_PLAYER_DISTANCE);

        f.Runner.resurrectBegin(false);
        // No step has passed since resurrectBegin, so she is brought to the runner in the call
        // itself and does not have to fly the distance.
        Assert.True(Vector3.Distance(f.Fairy.Transform.Position, f.Position) < 2f, "the fairy stayed where she was left");
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Running, 8), $"the runner stayed {f.State}");
    }

    [Fact]
    public void A_great_fall_where_the_tile_has_no_respawn_point_revives_on_the_ground_it_fell_from()
    {
        var f = new StoryFixture(floorLength: 30f);
        var tile = new GameObject("Straight 0");
        // The segment's respawn list is left empty, so the place to come back to has to be found
        // without it.
        tile.AddComponent<SegmentInfo>();
        var entrance = StoryFixture.Box("Entrance", new Vector3(0f, 1f, 1f), new Vector3(9f, 2f, 0.5f), 2, trigger: true);
        entrance.Tag = "Entrance";
        // The entrance belongs to the tile through its parent, which ties the runner that crosses
        // it to this segment.
        entrance.Transform.SetParent(tile.Transform, true);
        f.Run();
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Falling, 4));
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Dying, 6));
        Assert.Equal(DeathType.GreatFall, PlayerController.deathType);
        Assert.True(f.StepUntil(() => GameManager.Instance.getGameState() == GameState.SaveMe, 4));

        f.Runner.resurrectBegin(false);
        // The floor is 30 long, so a z of at most 25 keeps the runner clear of the edge it fell
        // from. The ray starts 1 above the feet and is 2 long, so it finds ground no more than 1
        // below them.
        Assert.InRange(f.Position.Y, -0.1f, 0.2f);
        Assert.InRange(f.Position.Z, 0f, 25f);
        Assert.True(Physics.Raycast(f.Position + Vector3.UnitY, -Vector3.UnitY, 2f, MaskHandler.GetMaskLevel()), "revived above nothing");
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Running, 4));
    }

    [Fact]
    public void A_tile_respawn_point_is_where_the_runner_comes_back()
    {
        var f = new StoryFixture();
        var tile = new GameObject("Straight 0");
        var segment = tile.AddComponent<SegmentInfo>();
        var respawn = new GameObject("Respawn 1").Transform;
        respawn.SetParent(tile.Transform, false);
        // The tile stands at the origin, so this local 8 is also the world z expected at the end,
        // well away from the wall at 25 where the runner dies.
        respawn.LocalPosition = new Vector3(0f, 0f, 8f);
        segment.respawnLocationList.Add(respawn);
        var entrance = StoryFixture.Box("Entrance", new Vector3(0f, 1f, 1f), new Vector3(9f, 2f, 0.5f), 2, trigger: true);
        entrance.Tag = "Entrance";
        entrance.Transform.SetParent(tile.Transform, true);
        Wall(25f);
        f.Run();
        Assert.True(f.StepUntil(() => GameManager.Instance.getGameState() == GameState.SaveMe, 6));
        f.Runner.resurrectBegin(false);
        Assert.Equal(8f, f.Position.Z, 2);
        Assert.Equal(0f, f.Position.Y, 1);
    }

    [Fact]
    public void A_second_death_while_dying_is_ignored()
    {
        var f = new StoryFixture();
        f.Run();
        f.Runner.managePlayerDeath(DeathType.Obstacle);
        // Comes while the runner is already dying, so the first cause, Obstacle, has to stay.
        f.Runner.managePlayerDeath(DeathType.Water);
        Assert.Equal(DeathType.Obstacle, PlayerController.deathType);
    }
}
