/*
 * Tests the story mode's saved progress: coins, avatar, power-ups, per-episode lists, treasure
 * keys and lives. Start gives each test a fresh game on a recording store and a list that collects
 * the inventory events as text. Saved values pass through two levels, Prefs and the device store,
 * and a flush takes them from one to the other. The tests therefore read Prefs to see what was
 * written and the store to see what reached the device.
 */
using Racer.Game.Core;
using Racer.Game.Story;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Core;

public sealed class StorySaveDataTests
{
    /// <summary>
    /// The handlers are added after Fresh.Start, so events from the start itself are not in the
    /// list. A test whose setup raises events must clear the list first.
    /// </summary>
    private static (StoryStats Story, RecordingStore Store, List<string> Events) Start()
    {
        var store = new RecordingStore();
        Fresh.Start(store);
        var events = new List<string>();
        StoryStats.playerInventoryChanged += (kind, value) => events.Add($"{kind} {value}");
        StoryStats.powerUpInventoryChanged += () => events.Add("powerUps");
        return (StoryStats.Instance, store, events);
    }

    /// <summary>
    /// The doubler turns 5 into 10 but leaves a loss of 5 as it is, and the last argument switches
    /// it off for one call. The total may go below zero.
    /// </summary>
    [Theory]
    [InlineData(true, 5, false, 10)]
    [InlineData(true, 5, true, 5)]
    [InlineData(true, -5, false, -5)]
    [InlineData(false, 5, false, 5)]
    public void Coins_count_double_with_the_doubler_unless_told_not_to(bool doubler, int coins, bool noDoubler, int added)
    {
        var (story, _, events) = Start();
        story.setOwnsCoinDoubler(doubler);
        // Drops what setting the doubler may have raised, so that only the coin change is
        // compared.
        events.Clear();

        story.modifyCurrentCoins(coins, true, noDoubler);

        Assert.Equal((added, added, added), (story.getCurrentCoins(), LevelManager.Instance.getScore(), story.getLifetimeCoins()));
        // The score event comes before the coin event, and both carry the amount after doubling.
        Assert.Equal([$"Score_Changed {added}", $"Coin_Changed {added}"], events);
    }

    [Fact]
    public void Picked_up_coins_add_up_per_series_and_the_last_coin_shows_the_total()
    {
        var (story, _, _) = Start();
        var hud = new GameObject("HUD").AddComponent<HUDHandler>();
        var seriesA = new GameObject("Series A").Transform;
        var seriesB = new GameObject("Series B").Transform;
        // The parent stands for the series. Only the last coin carries a CoinSeriesInfo.
        GameObject Coin(string name, Transform parent, bool last = false)
        {
            var coin = new GameObject(name);
            coin.Transform.SetParent(parent);
            if (last) coin.AddComponent<CoinSeriesInfo>().isLastCoinOfSeries = true;
            return coin;
        }

        // The value is read from the object's name, with or without "(Clone)" behind it: 25 and 5
        // make 30.
        story.modifyCoinCount(Coin("Coin_25(Clone)", seriesA));
        story.modifyCoinCount(Coin("Coin_5", seriesA, last: true));
        Assert.Equal(30, hud.lastCoinPickupShown);
        // A name without a number counts as 0. Series B starts from zero, so its last coin shows
        // 10 and not 40.
        story.modifyCoinCount(Coin("Coin_x(Clone)", seriesB));
        story.modifyCoinCount(Coin("Coin_10", seriesB, last: true));
        Assert.Equal(10, hud.lastCoinPickupShown);
        Assert.Equal(40, story.getCurrentCoins());
    }

    /// <summary>
    /// The cycle has two avatars, so next and previous agree for each of them. None is not part of
    /// it: from there next gives Hero and previous Heroine.
    /// </summary>
    [Theory]
    [InlineData(Avatar.Hero, Avatar.Heroine, Avatar.Heroine)]
    [InlineData(Avatar.Heroine, Avatar.Hero, Avatar.Hero)]
    [InlineData(Avatar.None, Avatar.Hero, Avatar.Heroine)]
    public void Avatars_cycle(Avatar current, Avatar next, Avatar previous)
    {
        var (story, store, _) = Start();
        story.setAvatar(current);
        // Setting the avatar flushes at once.
        Assert.Single(store.Flushes);
        Assert.Equal((next, previous), (story.getNextAvatar(), story.getPreviousAvatar()));
        Assert.Equal(current == Avatar.Hero, story.isAvatarMale());
    }

    [Fact]
    public void The_default_power_ups_load_and_changes_raise_and_save_even_at_zero()
    {
        var (story, store, events) = Start();
        story.loadPowerUpInventory();
        Assert.Equal([0, 0, 3, 3, 3, 3], new[] { PowerUpType.Shield, PowerUpType.Magnet, PowerUpType.ZNuke, PowerUpType.MagicBoots,
            PowerUpType.SlowTime, PowerUpType.SpeedBoost }.Select(story.getPowerUpQuantity));
        Assert.Equal(0, story.getPowerUpUpgradeLevel(PowerUpType.MagicBoots));

        // Shield is already at 0 and stays there, yet the event is raised and the save is made.
        story.decrementPowerUpInventory(PowerUpType.Shield);
        Assert.Equal(0, story.getPowerUpQuantity(PowerUpType.Shield));
        Assert.Equal(["powerUps"], events);
        Assert.Single(store.Flushes);

        // A type that is not in the map is ignored altogether.
        story.incrementPowerUpInventory(PowerUpType.Life);
        Assert.Equal(0, story.getPowerUpQuantity(PowerUpType.Life));
        Assert.Single(store.Flushes);

        story.addToPowerUpInventory(PowerUpType.ZNuke, 2);
        story.savePowerUpInventory();
        // Each group of three is the type, the quantity and the upgrade level. "3,5,0" is ZNuke
        // with its 3 plus the 2 just added.
        Assert.Equal("1,0,0,2,0,0,3,5,0,4,3,0,5,3,0,6,3,0", Prefs.GetString("powerUpInventory"));
    }

    /// <summary>
    /// Each case goes through a load and a save, then is shown as type:quantity:level. A list that
    /// is not empty is not filled up with the defaults, so the first case keeps a single power-up;
    /// the empty text gives all six.
    /// </summary>
    [Theory]
    [InlineData("3,1,2,3", "3:1:2")]          // a short last group stops there
    [InlineData("2,4,1,2,9,9,x,1,1", "2:4:1 0:1:1")]  // a type already listed keeps its entry; a bad cell reads 0
    [InlineData("", "1:0:0 2:0:0 3:3:0 4:3:0 5:3:0 6:3:0")]
    public void A_stored_power_up_list_is_read_three_cells_at_a_time(string stored, string expected)
    {
        var (story, _, _) = Start();
        Prefs.SetString("powerUpInventory", stored);
        story.loadPowerUpInventory();
        story.savePowerUpInventory();
        var saved = Prefs.GetString("powerUpInventory").Split(',', StringSplitOptions.RemoveEmptyEntries).Chunk(3).Select(t => string.Join(':', t));
        Assert.Equal(expected, string.Join(' ', saved));
    }

    [Fact]
    public void The_per_episode_lists_are_stored_as_nine_numbers_and_a_long_list_stops_at_nine()
    {
        var (story, store, _) = Start();
        story.saveHighScores();
        // Saving writes to Prefs only; the empty flush list at the end covers this call too.
        Assert.Equal("0,0,0,0,0,0,0,0,0", Prefs.GetString("highScores"));

        Prefs.SetString("displayStars", "1,2,3,4,5,6,7,8,9,10");
        story.loadDisplayStars();
        Assert.Equal(Enumerable.Range(1, 9), Enumerable.Range(0, 9).Select(story.getNumberDisplayStarsForEpisode));
        // The tenth number is dropped in memory, but loading does not write back, so the stored
        // text keeps it.
        Assert.Equal("1,2,3,4,5,6,7,8,9,10", Prefs.GetString("displayStars"));
        Assert.Empty(store.Flushes);
    }

    [Fact]
    public void A_high_score_is_kept_only_when_higher()
    {
        var (story, _, _) = Start();
        LevelManager.Instance.setCurrentEpisodeNumber(2);
        Assert.True(story.setHighScoreForEpisode(40));
        // The key is deleted as a probe: if the second call saved, the key would be there again.
        // An equal score counts as not higher and returns false.
        Prefs.DeleteKey("highScores");
        Assert.False(story.setHighScoreForEpisode(40));
        Assert.False(Prefs.HasKey("highScores"));
        Assert.Equal(40, story.getHighScoreForEpisode(2));
    }

    [Fact]
    public void A_treasure_key_is_listed_saved_and_flushed_once()
    {
        var (story, store, events) = Start();
        story.foundTreasureKey("bridge");
        story.foundTreasureKey("bridge");
        story.foundTreasureKey("cave");
        // Three finds give two flushes, because the repeated "bridge" is not saved again.
        Assert.Equal(2, store.Flushes.Count);
        Assert.Equal("bridge,cave", store.Stored("treasureKeysFound"));
        Assert.Empty(events);

        // Starts again from what reached the device, so the list has to come from the store and
        // not from memory.
        Fresh.Start(store.Restart());
        StoryStats.Instance.loadTreasureKeysFound();
        Assert.True(StoryStats.Instance.hasThisTreasureKeyBeenFound("cave"));
    }

    [Fact]
    public void Keys_found_count_per_episode_and_deaths_count_only_in_the_story_game_mode()
    {
        var (story, _, events) = Start();
        LevelManager.Instance.setCurrentEpisodeNumber(3);
        // Deaths are counted for episode 1, set here, and not for the current episode 3: the 1
        // appears in the second place of the list.
        LevelManager.Instance.forceNextEpisodeToComplete(1);
        story.incrementNumberKeysFoundInEpisode();
        Assert.Equal(["Key_Found_In_Episode_Changed 1", "Key_Changed 1"], events);

        story.incrementNumberDeathForEpisode();
        // From here on the mode is Endless, so the next death is not counted and the list still
        // shows one.
        GameManager.Instance.setGameMode(GameMode.Endless);
        story.incrementNumberDeathForEpisode();
        Assert.Equal("0,1,0,0,0,0,0,0,0", story.getDeathInEpisodesAsString());

        story.decreaseLives(3);
        Assert.Equal(0, story.getLives());
    }

    /// <summary>Lists a save on the device already holds load under their keys and save back as they were.</summary>
    [Fact]
    public void The_story_lists_load_and_save_under_the_keys_a_stored_save_holds()
    {
        // The first number belongs to episode 0, so the 3 in displayStars is read as episode 2.
        var stored = new Dictionary<string, string>
        {
            ["displayStars"] = "1,2,3,0,0,0,0,0,0",
            ["highScores"] = "0,50,0,0,0,0,0,0,0",
            ["deathInEpisodes"] = "4,0,0,0,0,0,0,0,1",
            ["keysFoundInEpisode"] = "0,0,2,0,0,0,0,0,0",
            ["treasureKeysFound"] = "bridge,cave",
            ["powerUpInventory"] = "1,2,0,2,0,0,3,3,1,4,3,0,5,3,0,6,3,0",
        };
        var store = new RecordingStore();
        // The texts must be on the device before Fresh.Start and loadStoryData run.
        foreach (var (key, text) in stored) store.Put(key, text);
        Fresh.Start(store);
        var story = StoryStats.Instance;
        story.loadStoryData();

        Assert.Equal(3, story.getNumberDisplayStarsForEpisode(2));
        Assert.Equal(50, story.getHighScoreForEpisode(1));
        Assert.Equal("4,0,0,0,0,0,0,0,1", story.getDeathInEpisodesAsString());
        Assert.Equal(2, story.getNumberKeysFoundInEpisode(2));
        Assert.True(story.hasThisTreasureKeyBeenFound("cave"));
        Assert.Equal((2, 1), (story.getPowerUpQuantity(PowerUpType.Shield), story.getPowerUpUpgradeLevel(PowerUpType.ZNuke)));

        // The keys are removed first, so that equal texts at the end can only come from the saves
        // and not from what was there before.
        foreach (var key in stored.Keys) Prefs.DeleteKey(key);
        story.saveDisplayStars();
        story.saveHighScores();
        story.saveDeathInEpisodes();
        story.saveKeysFoundInEpisode();
        story.saveTreasureKeysFound();
        story.savePowerUpInventory();
        // The saves below Prefs are compared on the device, so they have to be flushed first.
        Prefs.Flush();
        Assert.All(stored, kv => Assert.Equal(kv.Value, store.Stored(kv.Key)));
    }
}
