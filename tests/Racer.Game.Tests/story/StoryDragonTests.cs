/*
 * Drives a dragon through perch, flight and fire by setting its fields and the game state,
 * stepping the fixture's manual clock and reading back its state, position and fire parts. Perched
 * hands out both level and dragon; the fixture has to come first, since it starts the fresh engine
 * the dragon is created in. Where a test picks a heading or position for the flight it does so
 * after takeOff, so the chosen course replaces the climb a take-off gives.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Story;

/// <summary>The story's dragon on its perch, in flight and breathing fire, on the manual clock.</summary>
public sealed class StoryDragonTests
{
    /// <summary>A story level with a dragon perched on a tile <paramref name="ahead"/> metres ahead of the runner, facing it.</summary>
    private static (StoryFixture F, DragonController Dragon) Perched(float ahead, bool hud = false)
    {
        var f = new StoryFixture(hud: hud);
        var tile = new GameObject("Tile");
        var dragon = StorySequencePieces.Dragon();
        // Perched 6 m up and turned by 180 degrees, it looks back along -z at a runner heading +z.
        dragon.placeDragon(tile.Transform, new Vector3(0f, 6f, ahead), new Vector3(0f, 180f, 0f), StorySequencePieces.IDLE_CLIP, 12f);
        f.Step();
        return (f, dragon);
    }

    [Fact]
    public void A_placed_dragon_waits_in_its_idle_clip_and_does_not_move()
    {
        var (f, dragon) = Perched(20f);
        var at = dragon.Transform.Position;
        f.Run();
        // At the start speed of 18 the runner would cover some 54 m in this time, so it passes the
        // perch 20 m ahead without rousing the dragon.
        f.Seconds(3);
        Assert.Equal(at, dragon.Transform.Position);
        Assert.Equal(DragonState.None, dragon.dragonState);
        Assert.True(dragon.dragonAnimation!.IsPlaying(StorySequencePieces.IDLE_CLIP));
        Assert.Same(f.Runner.Transform, dragon.player);
    }

    [Fact]
    public void After_take_off_it_climbs_away_at_its_flying_speed()
    {
        var (f, dragon) = Perched(200f);
        GameManager.Instance.setGameState(GameState.Normal);
        var at = dragon.Transform.Position;
        dragon.takeOff();
        f.Seconds(1);
        var moved = dragon.Transform.Position - at;
        Assert.InRange(moved.Length(), 11f, 12.5f);
        // The angle sets height gained against ground covered in whatever direction: 12 m flown at
        // 17 degrees is about 3.5 m up and 11.5 m along.
        Assert.InRange(MathF.Atan2(moved.Y, new Vector2(moved.X, moved.Z).Length()) * 180f / MathF.PI, 15f, 19f);
        Assert.Equal(DragonState.Fly, dragon.dragonState);
        Assert.True(dragon.dragonAnimation!.IsPlaying(DragonController.FLY_CLIP));
    }

    [Theory]
    [InlineData(GameState.Normal, true)]
    [InlineData(GameState.Checkpoint, true)]
    [InlineData(GameState.SaveMe, true)]
    [InlineData(GameState.Menu, false)]
    [InlineData(GameState.Countdown, false)]
    [InlineData(GameState.Resurrect, false)]
    public void In_flight_it_moves_only_while_the_game_runs_and_flies_on_when_it_runs_again(GameState state, bool moves)
    {
        var (f, dragon) = Perched(300f);
        dragon.takeOff();
        GameManager.Instance.setGameState(state);
        var at = dragon.Transform.Position;
        f.Seconds(0.5);
        Assert.Equal(moves, dragon.Transform.Position != at);
        GameManager.Instance.setGameState(GameState.Normal);
        // Read anew, so that movement from the first half second cannot pass for movement after
        // the game resumed.
        at = dragon.Transform.Position;
        f.Seconds(0.5);
        Assert.NotEqual(at, dragon.Transform.Position);
    }

    [Fact]
    public void Within_thirty_two_metres_it_breathes_fire_once_and_never_again_even_when_its_attack_is_allowed_anew()
    {
        var (f, dragon) = Perched(40f);
        dragon.flyingSpeed = 6f;
        dragon.takeOff();
        // Levelled out towards a standing runner, it keeps about 6 m of height, so a straight-line
        // distance of 32 m is reached some 31.4 m away along the road: 8.6 m of flight, or about
        // 1.4 s at speed 6.
        dragon.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        GameManager.Instance.setGameState(GameState.Normal);
        Assert.True(f.StepUntil(() => dragon.dragonState == DragonState.FireBreathing, 3));
        Assert.InRange(Vector3.Distance(dragon.Transform.Position, f.Position), 30f, 32f);
        var fire = dragon.dragonFire!.GetComponent<Racer.Platform.Rendering.ParticleSystem>()!;
        f.Seconds(1.3);
        Assert.True(fire.IsPlaying);
        Assert.True(dragon.dragonFireSpotlight!.GetComponent<Racer.Platform.Rendering.Light>()!.Enabled);
        Assert.True(f.StepUntil(() => dragon.dragonState == DragonState.Fly, 1));
        Assert.False(dragon.dragonFireSpotlight!.GetComponent<Racer.Platform.Rendering.Light>()!.Enabled);
        // Back past the runner and in again: no second breath.
        dragon.enableAttack(true);
        // About 21 m from the runner is well inside firing range, so distance cannot be what holds
        // it back; allowBreatheFire stays false once the breath is spent, and enableAttack does
        // not restore it.
        dragon.Transform.Position = f.Position + new Vector3(0f, 6f, 20f);
        f.Seconds(2);
        Assert.Equal(DragonState.Fly, dragon.dragonState);
        Assert.False(dragon.allowBreatheFire);
    }

    [Theory]
    [InlineData(true, false, DeathType.Flame)]
    [InlineData(true, true, DeathType.Alive)]
    [InlineData(false, false, DeathType.Alive)]
    public void Its_flame_burns_the_runner_that_runs_into_it_unless_the_shield_takes_it(bool attack, bool shield, DeathType death)
    {
        // Low over the road, coming at the runner: its flame comes down where the runner runs.
        var (f, dragon) = Perched(40f, hud: true);
        dragon.allowAttack = attack;
        dragon.flyingSpeed = 6f;
        dragon.takeOff();
        dragon.Transform.Position = new Vector3(0f, 3f, 40f);
        dragon.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        f.Run();
        if (shield) PowerUpManager.Instance!.activatePowerUp(PowerUpType.Shield);
        // Closing at about 18 + 6 = 24 m/s, the two cover their 40 m in under two seconds, which
        // leaves time for the flame to start, strike and go out.
        f.Seconds(4);
        Assert.Equal(death, PlayerController.deathType);
        Assert.False(shield && PowerUpManager.isThisPowerUpActive(PowerUpType.Shield), "the shield was not used up");
        Assert.False(dragon.dragonFireVolume!.Enabled);
    }

    [Fact]
    public void With_its_attack_forbidden_it_never_breathes_fire_however_close_it_passes()
    {
        // 30 m ahead is already within firing range, so only the forbidden attack keeps it from
        // breathing, and the breath itself stays unspent.
        var (f, dragon) = Perched(30f);
        dragon.allowAttack = false;
        dragon.takeOff();
        dragon.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        GameManager.Instance.setGameState(GameState.Normal);
        f.Seconds(4);
        Assert.Equal(DragonState.Fly, dragon.dragonState);
        Assert.True(dragon.allowBreatheFire);
    }
}
