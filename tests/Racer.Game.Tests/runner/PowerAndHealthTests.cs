/*
 * Checks a runner's power, health and armour: how power refills and is capped, what raises the
 * refill rate, and how damage is shared between armour and health. The private Runner helper gives
 * a runner that has started but has not been sent off, so a test that needs a race in progress
 * sets the status or calls Go itself. Changes to health and armour are read after a frame has run,
 * whereas power changes are read straight after the call.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Tests.Runner;

/// <summary>Power points and their refill, health and armour on the master's word, in an offline race (this client is the master).</summary>
public sealed class PowerAndHealthTests
{
    /// <summary>
    /// The start row is passed on as creation data. The single frame lets the runner start before
    /// its values are read.
    /// </summary>
    private static (RaceFixture F, PlayerControl Runner) Runner(byte startRow = 0)
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f, startRow);
        f.Frames(1);
        return (f, runner);
    }

    [Theory]
    [InlineData(RaceStatus.NOT_STARTED, 0f)]
    [InlineData(RaceStatus.IN_PROGRESS, 2f)]
    [InlineData(RaceStatus.COMPLETED, 0f)]
    public void Power_refills_at_the_game_modes_rate_only_while_the_race_is_in_progress(RaceStatus status, float gained)
    {
        var (f, runner) = Runner();
        var power = runner.playerPower!;
        // One point a second is what makes the expected gain 2 after two seconds in progress.
        Assert.Equal(1f, power.GetDefaultRefillRate());
        PlayerRaceManager.Instance.setRaceStatus(status);
        f.Seconds(2);
        // Compared to one decimal, since the refill adds up over many small frames.
        Assert.Equal(gained, power.GetPower(), 1);
    }

    /// <summary>
    /// Rows 0 and 1 give no head start; row 2 gives half a point and row 3 a whole one.
    /// </summary>
    [Theory]
    [InlineData((byte)0, 0f)]
    [InlineData((byte)1, 0f)]
    [InlineData((byte)2, 0.5f)]
    [InlineData((byte)3, 1f)]
    public void The_start_row_gives_the_start_power(byte row, float power)
    {
        var (_, runner) = Runner(row);
        Assert.Equal(power, runner.playerPower!.GetPower());
    }

    /// <summary>
    /// Follows both limits: 7 + 7 stops at 10 instead of 14, a second of refill adds nothing to a
    /// full bar, and a cost of 12 from 10 ends at 0, not -2.
    /// </summary>
    [Fact]
    public void Power_stays_between_0_and_10_whatever_adds_or_costs()
    {
        var (f, runner) = Runner();
        var power = runner.playerPower!;
        power.AddPower(7);
        power.AddPower(7);
        Assert.Equal(10f, power.GetPower());
        PlayerRaceManager.Instance.setRaceStatus(RaceStatus.IN_PROGRESS);
        f.Seconds(1);
        Assert.Equal(10f, power.GetPower());
        Assert.False(power.HasEnoughPower(11));
        power.DeductPower(12);
        Assert.Equal(0f, power.GetPower());
    }

    /// <summary>
    /// EMERGENCY adds 0.035 and LASTMINUTERUSH 0.07 to the base rate of 1, giving 1.105. Adding
    /// EMERGENCY twice must not count twice, and removing it twice must not take its bonus off
    /// twice, so 1.07 remains.
    /// </summary>
    [Fact]
    public void A_power_state_is_held_once_and_each_adds_its_bonus()
    {
        var (_, runner) = Runner();
        var power = runner.playerPower!;
        power.AddPowerState(PowerState.EMERGENCY);
        power.AddPowerState(PowerState.EMERGENCY);
        power.AddPowerState(PowerState.LASTMINUTERUSH);
        Assert.Equal([PowerState.EMERGENCY, PowerState.LASTMINUTERUSH], power.powerStateRequesterList);
        Assert.Equal(1f + 0.035f + 0.07f, power.currentRefillRate, 4);
        power.RemovePowerState(PowerState.EMERGENCY);
        power.RemovePowerState(PowerState.EMERGENCY);
        Assert.Equal(1.07f, power.currentRefillRate, 4);
    }

    /// <summary>The Supercharger's bonus is the ENERGY_RATE_MULTIPLIER of the card at the level the effect carries, on every copy.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_supercharged_runner_refills_faster_by_the_bonus_of_the_card_level_that_was_played(int level)
    {
        var (f, runner) = Runner();
        var card = CardManager.Instance!.getCardByName(CardName.Supercharger)!;
        // The effect carries its duration of 3 seconds and the card level, so the bonus follows
        // the level played. It is sent as a network call, and a frame runs before its result is
        // read.
        runner.View!.Rpc("cardSuperchargerRPC", RpcTarget.AllViaServer, 3f, level);
        f.Frames(1);
        Assert.True(runner.playerSpell!.isSuperchargerActive);
        Assert.Equal(1f + card.getCardPropertyValue(CardPropertyType.ENERGY_RATE_MULTIPLIER, level), runner.playerPower!.currentRefillRate, 4);
        // Just past the 3 seconds the rate must be back at exactly 1, with no part of the bonus
        // left.
        f.Seconds(3.1);
        Assert.False(runner.playerSpell.isSuperchargerActive);
        Assert.Equal(1f, runner.playerPower.currentRefillRate);
    }

    /// <summary>
    /// Damage of 70 against 50 armour uses up the armour and takes the remaining 20 from health.
    /// With 30 damage the armour keeps 20 and health is untouched.
    /// </summary>
    [Theory]
    [InlineData(50, 30, 20, 0)]
    [InlineData(50, 70, 0, 20)]
    [InlineData(0, 30, 0, 30)]
    public void Armour_takes_the_damage_before_health(int armour, int damage, int armourLeft, int healthLost)
    {
        var (f, runner) = Runner();
        var health = runner.playerHealth!;
        var max = health.getMaxHealth();
        health.addArmor(armour);
        health.deductHealth(damage, null, false);
        f.Frames(1);
        Assert.Equal(armourLeft, health.getArmor());
        Assert.Equal(max - healthLost, health.getHealth());
    }

    [Fact]
    public void Damage_equal_to_the_health_kills_and_leaves_0()
    {
        var (f, runner) = Runner();
        f.Go();
        var health = runner.playerHealth!;
        // Hits for exactly the health left, the edge where the runner must die and not survive at
        // 0.
        health.deductHealth(health.getHealth(), null, false);
        f.Frames(1);
        Assert.Equal(0, health.getHealth());
        Assert.Equal(DeathType.NO_MORE_HEALTH, runner.deathType);
        // A dead runner is hit again to show that health does not go below 0.
        health.deductHealth(10, null, false);
        f.Frames(1);
        Assert.Equal(0, health.getHealth());
    }

    /// <summary>
    /// From 90 a gain of 30 is cut at 100, while a single gain of 150 from 0 leaves the armour at
    /// 0. A gain of 0 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 0)]
    [InlineData(90, 30, 100)]
    [InlineData(40, 0, 40)]
    public void Armour_gains_stay_within_100(int start, int gain, int armour)
    {
        var (f, runner) = Runner();
        var health = runner.playerHealth!;
        health.addArmor(start);
        health.addArmor(gain);
        f.Frames(1);
        Assert.Equal(armour, health.getArmor());
    }

    [Fact]
    public void The_maximum_health_is_that_of_the_owners_level_property_and_a_bots_level()
    {
        var f = new RaceFixture();
        // The level is set before the runner is created, so that it is already there when the
        // runner works out its maximum.
        Network.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Level"] = 10 });
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(f.Tile(1), 3f, 2f), 0f, level: 20);
        f.Frames(1);
        var levels = Racer.Game.Economy.ProgressionManager.Instance!.m_playerLevelsData;
        // The table starts at index 0 for level 1, so level 10 is entry 9 and level 20 is entry
        // 19.
        Assert.Equal(levels[9].m_HpTotal, person.playerHealth!.getMaxHealth());
        Assert.Equal(levels[19].m_HpTotal, bot.playerHealth!.getMaxHealth());
        // Makes sure the first check means something: if levels 1 and 10 had equal health, a
        // runner that ignored its level would pass too.
        Assert.NotEqual(levels[0].m_HpTotal, levels[9].m_HpTotal);
    }
}
