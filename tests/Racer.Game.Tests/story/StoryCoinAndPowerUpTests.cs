/*
 * Checks how coins, distance and power-ups change the story's counters, and what of the stock
 * survives a new start. StoryStats holds the coins, distance and quantities, while PowerUpManager
 * runs the active power-ups and, for slow time, changes the global time scale. Tests lay out
 * coins, start the run, activate power-ups and step the fixture's clock, reading the counters
 * between steps. Those tests that activate through PowerUpManager build the fixture with its HUD.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Story;

/// <summary>Coins, the magnet, the distance and the power-up stock that a restart keeps.</summary>
public sealed class StoryCoinAndPowerUpTests
{
    [Fact]
    public void A_coin_the_runner_touches_counts_once_and_flies_to_the_counter()
    {
        var f = new StoryFixture();
        var coin = StoryFixture.Coin(new Vector3(0f, 1f, 10f), 25);
        f.Run();
        // The coin is counted at the touch, not on arrival: it shrinks to 0.06 at once, still
        // exists 0.5 s later and is gone by 0.8 s, with the total unchanged at 25.
        Assert.True(f.StepUntil(() => StoryStats.Instance.getCurrentCoins() > 0, 2));
        Assert.Equal(0.06f, coin.Transform.LocalScale.X, 3);
        f.Seconds(0.5);
        Assert.False(coin.IsDestroyed);
        f.Seconds(0.3);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(25, StoryStats.Instance.getCurrentCoins());
        Assert.Equal(25, LevelManager.Instance.getScore());
    }

    [Fact]
    public void Magnet_coins_count_once_however_the_runner_and_the_sphere_meet_them()
    {
        var f = new StoryFixture(hud: true);
        var pack = new GameObject("CoinPack Centre").Transform;
        // Four coins of 10 stand at z 3, 4.5, 6 and 7.5 under one parent, which makes the 40
        // expected below.
        for (var i = 0; i < 4; i++) StoryFixture.Coin(new Vector3(0f, 1f, 3f + i * 1.5f), 10, pack);
        f.Run();
        PowerUpManager.Instance!.activatePowerUp(PowerUpType.Magnet);
        Assert.True(PowerUpManager.isThisPowerUpActive(PowerUpType.Magnet));
        // No step lies between activation and this check, so coins already in reach are counted
        // inside the activation call, before they have moved.
        Assert.Equal(40, StoryStats.Instance.getCurrentCoins());

        // A second magnet while the first runs, and the runner running through the pulled coins, count nothing more.
        PowerUpManager.Instance.activatePowerUp(PowerUpType.Magnet);
        f.Seconds(0.4);
        PowerUpManager.Instance.deactivatePowerUp(PowerUpType.Magnet, true);
        // Time for pulled coins still on their way to finish or meet the runner after the magnet
        // has ended; neither may add to the 40.
        f.Seconds(1.2);
        Assert.Equal(40, StoryStats.Instance.getCurrentCoins());

        // Coins further on, entering the sphere while the magnet runs, are counted as they enter.
        StoryFixture.Coin(f.Position + new Vector3(1.3f, 1f, 30f), 5);
        PowerUpManager.Instance.activatePowerUp(PowerUpType.Magnet);
        f.Seconds(1.5);
        Assert.Equal(45, StoryStats.Instance.getCurrentCoins());
    }

    [Theory]
    [InlineData(GameMode.Endless, true)]
    [InlineData(GameMode.Story, false)]
    public void Only_the_endless_mode_counts_the_distance(GameMode mode, bool counted)
    {
        var f = new StoryFixture(mode);
        f.Run();
        f.Seconds(2);
        var distance = StoryStats.Instance.getDistanceTravelled();
        // 35 to 38 in 2 s means an average of 17.5 to 19 a second. In story mode the counter stays
        // at exactly 0.
        if (counted) Assert.InRange(distance, 35, 38);
        else Assert.Equal(0, distance);
    }

    [Fact]
    public void The_power_up_stock_is_read_back_after_a_restart_and_not_overwritten_before()
    {
        // The store is created outside the fixture so that the same one can be handed to the
        // second start.
        var store = new MemoryKeyValueStore();
        var f = new StoryFixture(store: store, hud: true);
        Assert.Equal(3, StoryStats.Instance.getPowerUpQuantity(PowerUpType.MagicBoots));
        f.Run();
        // With nothing else active, handlePowerUp spends one pair of magic boots, 3 to 2, and
        // turns it into a jump with an upward speed of 12.4.
        f.Runner.handlePowerUp();
        Assert.Equal(PlayerCharacterState.Jumping, f.State);
        Assert.Equal(12.4f, f.Runner.moveDirection.Y, 2);
        Assert.Equal(2, StoryStats.Instance.getPowerUpQuantity(PowerUpType.MagicBoots));
        StoryStats.Instance.incrementPowerUpInventory(PowerUpType.Shield);

        // A new start of the game: a change before the stock is read must not wipe the stored one.
        Fresh.Start(store);
        // The stock has not been loaded yet, so this decrement must be neither saved nor kept:
        // after loadStoryData slow time is back at 3, while the boots and the shield show the
        // amounts saved before.
        StoryStats.Instance.decrementPowerUpInventory(PowerUpType.SlowTime);
        StoryStats.Instance.loadStoryData();
        Assert.Equal(2, StoryStats.Instance.getPowerUpQuantity(PowerUpType.MagicBoots));
        Assert.Equal(1, StoryStats.Instance.getPowerUpQuantity(PowerUpType.Shield));
        Assert.Equal(3, StoryStats.Instance.getPowerUpQuantity(PowerUpType.SlowTime));
    }

    [Fact]
    public void With_no_stock_left_a_power_up_does_nothing_and_a_death_ends_every_running_one()
    {
        var f = new StoryFixture(hud: true);
        f.Run();
        for (var i = 0; i < 3; i++) PowerUpManager.Instance!.activatePowerUp(PowerUpType.ZNuke);
        // Three uses empty the starting stock of 3, and this fourth must leave it at 0 and not at
        // -1.
        PowerUpManager.Instance!.activatePowerUp(PowerUpType.ZNuke);
        Assert.Equal(0, StoryStats.Instance.getPowerUpQuantity(PowerUpType.ZNuke));

        PowerUpManager.Instance.activatePowerUp(PowerUpType.Shield);
        PowerUpManager.Instance.activatePowerUp(PowerUpType.SpeedBoost);
        PowerUpManager.Instance.activatePowerUp(PowerUpType.SlowTime);
        Assert.Equal(0.5f, Racer.Platform.Timing.GameTime.TimeScale);
        // The death has to end the power-ups within the call, as no step follows: the active set
        // is empty, the time scale goes from 0.5 back to 1 and the boost is off.
        f.Runner.managePlayerDeath(DeathType.Obstacle);
        Assert.Empty(PowerUpManager.activePowerUps);
        Assert.Equal(1f, Racer.Platform.Timing.GameTime.TimeScale);
        Assert.False(f.Runner.isSpeedBoostActive());
    }

    [Fact]
    public void The_slow_time_lasts_its_duration_in_game_time_then_eases_back()
    {
        var f = new StoryFixture(hud: true);
        f.Run();
        PowerUpManager.Instance!.activatePowerUp(PowerUpType.SlowTime);
        var timer = PowerUpManager.powerUpDictionary[PowerUpType.SlowTime].powerUpTimer!;
        Assert.Equal("0:08", timer.timeRemaining!.Value);
        // The timer's 8 s are game time, which runs at half speed, so they last 16 s on the
        // fixture's clock. At 15.8 s the scale is still 0.5, at 16.3 s it is easing up, and at
        // 21.3 s it is 1 again.
        f.Seconds(15.8);
        Assert.Equal(0.5f, Racer.Platform.Timing.GameTime.TimeScale);
        f.Seconds(0.5);
        Assert.InRange(Racer.Platform.Timing.GameTime.TimeScale, 0.5f, 0.999f);
        f.Seconds(5);
        Assert.Equal(1f, Racer.Platform.Timing.GameTime.TimeScale);
    }
}
