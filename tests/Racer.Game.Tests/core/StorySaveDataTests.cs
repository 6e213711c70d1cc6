using Racer.Game.Core;
using Racer.Game.Story;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class StorySaveDataTests
{
    private static (PlayerStatsManager Hub, RecordingStore Store, List<string> Events) Start()
    {
        var store = new RecordingStore();
        Fresh.Start(store);
        var events = new List<string>();
        PlayerStatsManager.playerInventoryChanged += (kind, value) => events.Add($"{kind} {value}");
        PlayerStatsManager.powerUpInventoryChanged += () => events.Add("powerUps");
        return (PlayerStatsManager.Instance, store, events);
    }

    [Theory]
    [InlineData(true, 5, false, 10)]
    [InlineData(true, 5, true, 5)]
    [InlineData(true, -5, false, -5)]
    [InlineData(false, 5, false, 5)]
    public void Coins_count_double_with_the_doubler_unless_told_not_to(bool doubler, int coins, bool noDoubler, int added)
    {
        var (hub, _, events) = Start();
        hub.setOwnsCoinDoubler(doubler);
        events.Clear();

        hub.modifyCurrentCoins(coins, true, noDoubler);

        Assert.Equal((added, added, added), (hub.getCurrentCoins(), LevelManager.Instance.getScore(), hub.getLifetimeCoins()));
        Assert.Equal([$"Score_Changed {added}", $"Coin_Changed {added}"], events);
    }

    [Fact]
    public void Picked_up_coins_add_up_per_series_and_the_last_coin_shows_the_total()
    {
        var (hub, _, _) = Start();
        var hud = new GameObject("HUD").AddComponent<HUDHandler>();
        var seriesA = new GameObject("Series A").Transform;
        var seriesB = new GameObject("Series B").Transform;
        GameObject Coin(string name, Transform parent, bool last = false)
        {
            var coin = new GameObject(name);
            coin.Transform.SetParent(parent);
            if (last) coin.AddComponent<CoinSeriesInfo>().isLastCoinOfSeries = true;
            return coin;
        }

        hub.modifyCoinCount(Coin("Coin_25(Clone)", seriesA));
        hub.modifyCoinCount(Coin("Coin_5", seriesA, last: true));
        Assert.Equal(30, hud.lastCoinPickupShown);
        hub.modifyCoinCount(Coin("Coin_x(Clone)", seriesB));
        hub.modifyCoinCount(Coin("Coin_10", seriesB, last: true));
        Assert.Equal(10, hud.lastCoinPickupShown);
        Assert.Equal(40, hub.getCurrentCoins());
    }

    [Theory]
    [InlineData(Avatar.Hero, Avatar.Heroine, Avatar.Heroine)]
    [InlineData(Avatar.Heroine, Avatar.Hero, Avatar.Hero)]
    [InlineData(Avatar.None, Avatar.Hero, Avatar.Heroine)]
    public void Avatars_cycle(Avatar current, Avatar next, Avatar previous)
    {
        var (hub, store, _) = Start();
        hub.setAvatar(current);
        Assert.Single(store.Flushes);
        Assert.Equal((next, previous), (hub.getNextAvatar(), hub.getPreviousAvatar()));
        Assert.Equal(current == Avatar.Hero, hub.isAvatarMale());
    }

    [Fact]
    public void The_default_power_ups_load_and_changes_raise_and_save_even_at_zero()
    {
        var (hub, store, events) = Start();
        hub.loadPowerUpInventory();
        Assert.Equal([0, 0, 3, 3, 3, 3], new[] { PowerUpType.Shield, PowerUpType.Magnet, PowerUpType.ZNuke, PowerUpType.MagicBoots,
            PowerUpType.SlowTime, PowerUpType.SpeedBoost }.Select(hub.getPowerUpQuantity));
        Assert.Equal(0, hub.getPowerUpUpgradeLevel(PowerUpType.MagicBoots));

        hub.decrementPowerUpInventory(PowerUpType.Shield);
        Assert.Equal(0, hub.getPowerUpQuantity(PowerUpType.Shield));
        Assert.Equal(["powerUps"], events);
        Assert.Single(store.Flushes);

        // A type that is not in the map is ignored altogether.
        hub.incrementPowerUpInventory(PowerUpType.Life);
        Assert.Equal(0, hub.getPowerUpQuantity(PowerUpType.Life));
        Assert.Single(store.Flushes);

        hub.addToPowerUpInventory(PowerUpType.ZNuke, 2);
        hub.savePowerUpInventory();
        Assert.Equal("1,0,0,2,0,0,3,5,0,4,3,0,5,3,0,6,3,0", Prefs.GetString("powerUpInventory"));
    }

    [Theory]
    [InlineData("3,1,2,3", "3:1:2")]          // a short last group stops there
    [InlineData("2,4,1,2,9,9,x,1,1", "2:4:1 0:1:1")]  // a type already listed keeps its entry; a bad cell reads 0
    [InlineData("", "1:0:0 2:0:0 3:3:0 4:3:0 5:3:0 6:3:0")]
    public void A_stored_power_up_list_is_read_three_cells_at_a_time(string stored, string expected)
    {
        var (hub, _, _) = Start();
        Prefs.SetString("powerUpInventory", stored);
        hub.loadPowerUpInventory();
        hub.savePowerUpInventory();
        var saved = Prefs.GetString("powerUpInventory").Split(',', StringSplitOptions.RemoveEmptyEntries).Chunk(3).Select(t => string.Join(':', t));
        Assert.Equal(expected, string.Join(' ', saved));
    }

    [Fact]
    public void The_per_episode_lists_are_stored_as_nine_numbers_and_a_long_list_stops_at_nine()
    {
        var (hub, store, _) = Start();
        hub.saveHighScores();
        Assert.Equal("0,0,0,0,0,0,0,0,0", Prefs.GetString("highScores"));

        Prefs.SetString("displayStars", "1,2,3,4,5,6,7,8,9,10");
        hub.loadDisplayStars();
        Assert.Equal(Enumerable.Range(1, 9), Enumerable.Range(0, 9).Select(hub.getNumberDisplayStarsForEpisode));
        Assert.Equal("1,2,3,4,5,6,7,8,9,10", Prefs.GetString("displayStars"));
        Assert.Empty(store.Flushes);
    }

    [Fact]
    public void A_high_score_is_kept_only_when_higher()
    {
        var (hub, _, _) = Start();
        LevelManager.Instance.setCurrentEpisodeNumber(2);
        Assert.True(hub.setHighScoreForEpisode(40));
        Prefs.DeleteKey("highScores");
        Assert.False(hub.setHighScoreForEpisode(40));
        Assert.False(Prefs.HasKey("highScores"));
        Assert.Equal(40, hub.getHighScoreForEpisode(2));
    }

    [Fact]
    public void A_treasure_key_is_listed_saved_and_flushed_once()
    {
        var (hub, store, events) = Start();
        hub.foundTreasureKey("bridge");
        hub.foundTreasureKey("bridge");
        hub.foundTreasureKey("cave");
        Assert.Equal(2, store.Flushes.Count);
        Assert.Equal("bridge,cave", store.Stored("treasureKeysFound"));
        Assert.Empty(events);

        Fresh.Start(store.Restart());
        PlayerStatsManager.Instance.loadTreasureKeysFound();
        Assert.True(PlayerStatsManager.Instance.hasThisTreasureKeyBeenFound("cave"));
    }

    [Fact]
    public void Keys_found_count_per_episode_and_deaths_count_only_in_the_story_game_mode()
    {
        var (hub, _, events) = Start();
        LevelManager.Instance.setCurrentEpisodeNumber(3);
        LevelManager.Instance.forceNextEpisodeToComplete(1);
        hub.incrementNumberKeysFoundInEpisode();
        Assert.Equal(["Key_Found_In_Episode_Changed 1", "Key_Changed 1"], events);

        hub.incrementNumberDeathForEpisode();
        GameManager.Instance.setGameMode(GameMode.Endless);
        hub.incrementNumberDeathForEpisode();
        Assert.Equal("0,1,0,0,0,0,0,0,0", hub.getDeathInEpisodesAsString());

        hub.decreaseLives(3);
        Assert.Equal(0, hub.getLives());
    }
}
