/*
 * Checks how a runner's active speed multipliers combine into its run speed, by adding them
 * directly or through jumps, slides and state changes and then stepping time. The tests start from
 * Running, which returns a runner already under way at 18. Ramps last 0.5 seconds here, so a wait
 * of 0.6 seconds carries one to its end. The speed is the start speed times the overall
 * multiplier, which also depends on the character state.
 */
using Racer.Game.Cards;
using Racer.Game.Runner;

namespace Racer.Game.Tests.Runner;

/// <summary>The run speed of a runner on Forest (start speed 18): the multipliers, their ramps and the cap.</summary>
public sealed class RunSpeedTests
{
    private static (RaceFixture F, PlayerControl Runner, PlayerRun Run) Running()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        // One frame has to pass before Go, since a runner's first frame puts it at rest.
        f.Frames(1);
        f.Go();
        return (f, runner, runner.playerRun!);
    }

    [Fact]
    public void The_overall_multiplier_never_exceeds_its_cap()
    {
        var (f, _, run) = Running();
        run.addVariableSpeedMultiplier(SpeedMultiplierType.Sprint, 1.5f, 0.5f);
        run.addSpeedMultiplier(SpeedMultiplierType.Power_Speed_Boost);
        f.Seconds(0.6);
        // The list keeps the full product, 1.5 × 1.25 = 1.875; only the overall multiplier is held
        // to 1.7, giving 30.6 instead of 33.75.
        Assert.Equal(1.5f * 1.25f, run.activeSpeedMultipliersList.Aggregate(1f, (m, s) => m * s.multiplier), 3);
        Assert.Equal(PlayerRun.MAX_OVERALL_SPEED_MULTIPLIER, run.overallSpeedMultiplier);
        Assert.Equal(1.7f * 18f, run.getRunSpeed(), 3);
    }

    [Fact]
    public void In_the_air_only_the_jump_counts_and_the_cards_come_back_on_landing()
    {
        var (f, runner, run) = Running();
        run.addVariableSpeedMultiplier(SpeedMultiplierType.Sprint, 1.5f, 0.5f);
        f.Seconds(0.6);
        Assert.Equal(27f, run.getRunSpeed(), 3);
        runner.RequestJump();
        // The 1.5 sprint is left out at once, without a frame: 18 × 0.95 = 17.1. It stays in the
        // list, so it counts again after landing.
        Assert.Equal(18f * 0.95f, run.getRunSpeed(), 3);
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 3, "the landing");
        // Landing from a jump eases in from 0.75.
        Assert.InRange(run.getRunSpeed(), 27f * 0.75f, 27f * 0.8f);
        f.Seconds(1.1);
        Assert.Equal(27f, run.getRunSpeed(), 3);
    }

    [Fact]
    public void A_double_jump_lands_without_the_landing_slowdown_and_a_slide_starts_with_a_boost()
    {
        var (f, runner, run) = Running();
        runner.RequestJump();
        // A few frames put the runner in the air, so the second request is a double jump.
        f.Frames(5);
        runner.RequestJump();
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 3, "the landing");
        Assert.Null(run.getActiveSpeedMultiplierByType(SpeedMultiplierType.Landing_Slowdown));
        Assert.Equal(18f, run.getRunSpeed(), 3);
        runner.startSlide();
        f.Seconds(0.5);
        Assert.InRange(run.getActiveSpeedMultiplierByType(SpeedMultiplierType.Sliding_Start_Boost)!.multiplier, 1.1f, 1.3f);
    }

    [Fact]
    public void A_card_ramp_down_waits_while_the_card_effects_are_paused_even_when_the_pause_comes_after_it_starts()
    {
        var (f, _, run) = Running();
        run.addVariableSpeedMultiplier(SpeedMultiplierType.Sprint, 1.5f, 0.5f);
        f.Seconds(0.6);
        run.removeVariableSpeedMultiplier(SpeedMultiplierType.Sprint, 0.5f);
        // Stops partway down the ramp; the range below confirms the value has left 1.5 but not yet
        // reached 1.
        f.Frames(3);
        var held = run.getActiveSpeedMultiplierByType(SpeedMultiplierType.Sprint)!.multiplier;
        Assert.InRange(held, 1.1f, 1.45f);
        Racer.Game.Race.RaceSession.Current.SpellsPaused = true;
        f.Seconds(1);
        // Compared exactly, because a paused ramp must not move at all during the second.
        Assert.Equal(held, run.getActiveSpeedMultiplierByType(SpeedMultiplierType.Sprint)!.multiplier);
        Racer.Game.Race.RaceSession.Current.SpellsPaused = false;
        // The ramp resumes from the held value, and at its end the multiplier is removed from the
        // list rather than left at 1.
        f.Seconds(0.6);
        Assert.Null(run.getActiveSpeedMultiplierByType(SpeedMultiplierType.Sprint));
        Assert.Equal(18f, run.getRunSpeed(), 3);
    }

    [Fact]
    public void Becoming_idle_removes_every_multiplier_but_the_power_boost_and_a_death_stops_the_runner()
    {
        var (f, runner, run) = Running();
        run.addSpeedMultiplier(SpeedMultiplierType.Power_Speed_Boost);
        run.addVariableSpeedMultiplier(SpeedMultiplierType.Sprint, 1.5f, 0.5f);
        // Adds a third source of slowdown or boost, so the idle state has more than the sprint to
        // clear.
        runner.stumble();
        runner.setCharacterState(PlayerCharacterState.Idle);
        Assert.Equal([SpeedMultiplierType.Power_Speed_Boost], run.activeSpeedMultipliersList.Select(m => m.type));
        Assert.Equal(18f * 1.25f, run.getRunSpeed(), 3);
        // Dying brings the speed to 0 even though the power boost survived the idle state.
        runner.setCharacterState(PlayerCharacterState.Dying);
        Assert.Equal(0f, run.getRunSpeed());
        f.Frames(1);
    }
}
