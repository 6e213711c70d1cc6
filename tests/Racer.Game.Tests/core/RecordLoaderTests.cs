/*
 * Checks how the loader builds the fourteen player records, and what reaches the store when it
 * does. Most tests fill a RecordingStore, start the game on it with Players.Start, let
 * Players.Load build the records and then compare the records, the hub's texts and the stored
 * texts. Anything a test puts on the device has to be there before the start that is meant to read
 * it. Tests of a later launch go through Players.Restart, which returns the new loader and hands
 * out the new store, whose list of flushes begins empty.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Presentation;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Core;

public sealed class RecordLoaderTests
{
    /// <summary>
    /// Keys whose full text is expected in the store right after a first start. The other five of
    /// the fourteen are expected to hold an empty text until their own first save. Only membership
    /// counts here, not order.
    /// </summary>
    private static readonly string[] SavedAtOnce =
        ["playerDeck", "playerInventory", "playerIcons", "voiceLines", "playerConfiguration", "playerHeroes", "playerRewards", "debugConfiguration", "playerEmotes"];

    /// <summary>
    /// Reads the expected text from the test output folder. Line feeds at the end of the file are
    /// cut because the serialized text has none, so a final newline in a golden file does not fail
    /// the comparison; a carriage return would.
    /// </summary>
    private static string Golden(string key) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "core", "Golden", key + ".json")).TrimEnd('\n');

    [Fact]
    public void A_first_start_stores_the_golden_text_of_the_nine_records_saved_at_once_and_empty_texts_for_the_others()
    {
        var store = new RecordingStore();
        Players.Start(store);
        var loader = Players.Load();

        // Stored returns null for a key that was never written, so expecting "" also proves that
        // the key was written, with an empty text.
        foreach (var key in PlayerStatsManager.RecordKeys)
        {
            Assert.Equal(SavedAtOnce.Contains(key) ? Golden(key) : "", store.Stored(key));
        }
        // The five records that wait for their own first save serialize to their golden text too.
        loader.playerProfile.serializePlayerprofile(false);
        loader.playerStatistics.serializePlayerStatistics(false);
        loader.playerFriends.serializePlayerFriends(false);
        loader.recentPlayers.serializeRecentPlayers(false);
        // Serializing with false leaves the text in the hub without a save, so these four are read
        // from the hub and not from the store.
        var hub = PlayerStatsManager.Instance;
        Assert.Equal(Golden("playerProfile"), hub.getPlayerProfile());
        Assert.Equal(Golden("playerStatistics"), hub.getPlayerStatistics());
        Assert.Equal(Golden("playerFriends"), hub.getPlayerFriends());
        Assert.Equal(Golden("recentPlayers"), hub.getRecentPlayers());
        // With true the record is saved as well, so its text is looked for in the store.
        loader.playerTutorial.SerializePlayerTutorial(true);
        Assert.Equal(Golden("playerTutorial"), store.Stored("playerTutorial"));
    }

    [Fact]
    public void A_first_start_stores_the_new_players_records_and_the_reward_claims_in_one_save()
    {
        var store = new RecordingStore();
        var engine = Players.Start(store);
        PlayerStatsManager.Instance.loadPlayerStats();
        new GameObject("Player Data").AddComponent<PlayerDataManager>();
        new GameObject("Records").AddComponent<PlayerRewardsDataManager>();
        // One frame lets both added components start; the check for IsInitialised would come too
        // early without it.
        engine.RunFrames(1, 0.02);
        Assert.True(PlayerDataManager.Instance!.IsInitialised);

        // Needed beside the next check: with no flush at all SplitsSince has no state to examine
        // and returns an empty list, which would pass for a single save.
        Assert.True(store.ChangedSince(0));
        // Compares the state after each flush but the last with the state before the first and
        // after the last. An empty list means that a stop between flushes leaves either nothing
        // new or everything.
        Assert.Empty(store.SplitsSince(0));
        var relaunched = Players.Restart(store, out _);
        // The rewards are left out because the claims made during the start change their text from
        // the golden one; the check on claimedRewardList below covers them.
        foreach (var key in SavedAtOnce.Where(static k => k != "playerRewards")) Assert.Equal(Golden(key), store.Stored(key));
        Assert.Equal(8, relaunched.playerDeck.getTotalNumberOfCards());
        Assert.NotEmpty(relaunched.playerRewards.claimedRewardList);
    }

    [Fact]
    public void The_records_are_handed_to_the_game_manager_but_the_tutorial_record_stays_with_the_loader()
    {
        Players.Start();
        var loader = Players.Load();
        var gm = GameManager.Instance;
        // Assert.Same compares references: the game manager must hold the loader's own objects,
        // since a change made to a copy would be missing from the loader's record.
        Assert.Same(loader.playerProfile, gm.playerProfile);
        Assert.Same(loader.playerDeck, gm.playerDeck);
        Assert.Same(loader.playerEmotes, gm.playerEmotes);
        Assert.Same(loader.playerVoiceLines, gm.playerVoiceLines);
        Assert.Same(loader.playerDebugConfiguration, gm.playerDebugConfiguration);
        // Looked up by reflection so that the test compiles although the field does not exist.
        // GetField with a name alone finds public fields only.
        Assert.Null(typeof(GameManager).GetField("playerTutorial"));
        Assert.True(loader.isTestBuild(), "a test build unless the scene says otherwise");
        // The notifications are refreshed once, after the tutorial record is built.
        Assert.Equal(1, NotificationServicesManager.Instance.refreshCount);
    }

    [Fact]
    public void Every_record_comes_back_the_same_through_the_store_and_a_restart_and_the_loader_then_saves_nothing()
    {
        var store = new RecordingStore();
        Players.Start(store);
        var first = Players.Load();
        // Each record gets at least one value that a new player does not have, except for the
        // friends, whose text is only compared as a whole. A record silently rebuilt as new would
        // then show in the checks after the restart.
        first.playerProfile.saveUserName("Velvet");
        first.playerProfile.addToTotalXPEarned(750, true);
        first.playerProfile.setPlayerIconId(3);
        first.playerProfile.setLastMatchPlayedTime(new DateTime(2024, 3, 7, 16, 5, 9));
        first.playerProfile.serializePlayerprofile(false);
        // The distance has a fraction on purpose: 812.6 is expected back as 812 in the lifetime
        // statistic.
        first.playerStatistics.updateRaceStatistics(RacePosition.FIRST_PLACE, 812.6f, 0, 40);
        first.playerDeck.changeCardQuantity(first.playerDeck.getCardByName(CardName.Stasis)!, 3);
        first.playerDeck.upgradeCardByOneLevel(CardName.Stasis);
        first.recentPlayers.addRecentPlayer(new PlayerFriends.FriendData("Moss", 4, 12, 2));
        first.playerInventory.addGems(40);
        first.playerInventory.TryAddLootBox(LootBoxType.LB_RACE_SMALL, 3, LootBoxState.READY_TO_UNLOCK);
        first.playerInventory.serializePlayerInventory(true);
        first.playerIcons.unlockPlayerIcon(9);
        first.playerVoiceLines.unlockVoiceLineAndSave(102);
        first.playerVoiceLines.equipVoiceLine(102, HeroName.CALUM);
        first.playerHeroes.unlockHero(HeroName.GIN);
        first.playerRewards.ClaimRewardLeague(League.Wood1);
        first.playerConfiguration.setMusicVolume(-7.5f);
        first.playerDebugConfiguration.setCameraFov(64);
        first.playerEmotes.equipEmoteInSlot(EmoteName.HERO_CALUM_HAPPY, 0);
        // False only holds the stage; it is stored by the tutorial's save further down, together
        // with the pointer index.
        first.playerTutorial.SetTutorialStage(TutorialStage.FIRST_RACE_COMPLETED, false);
        first.playerTutorial.SetPointerIndex(2);
        // The operations above that only hold reach the store with their record's text at the next save.
        first.playerIcons.serializePlayerIcons(false);
        first.playerVoiceLines.serializeVoiceLines(false);
        first.playerConfiguration.serializePlayerConfiguration(false);
        first.playerDebugConfiguration.serializeDebugConfiguration(false);
        first.playerEmotes.serializePlayerEmotes(false);
        // True makes this the save that carries the texts held by the calls above, so it has to
        // stay last.
        first.playerTutorial.SerializePlayerTutorial(true);
        // Taken after the final save and before the restart, as the reference for both the hub's
        // profile text and the store.
        var saved = PlayerStatsManager.RecordKeys.ToDictionary(k => k, k => store.Stored(k));

        var again = Players.Restart(store, out var restarted);

        // Loading complete records must not write: a flush here would mean that reading changed a
        // record or that the loader saved without need.
        Assert.Empty(restarted.Flushes);
        var hub = PlayerStatsManager.Instance;
        Assert.Equal(saved["playerProfile"], hub.getPlayerProfile());
        // Compares whole texts, which also catches fields that the single checks below do not look
        // at.
        foreach (var key in PlayerStatsManager.RecordKeys) Assert.Equal(saved[key], restarted.Stored(key));
        // 750 earned and 4 for the upgrade to level 2.
        Assert.Equal(("Velvet", 754, 3), (again.playerProfile.getUserName(), again.playerProfile.getTotalXPEarned(), again.playerProfile.getPlayerIconId()));
        Assert.Equal(new DateTime(2024, 3, 7, 16, 5, 9), again.playerProfile.getLastMatchPlayedTime());
        Assert.Equal(812, again.playerStatistics.getStatisticData(StatisticDataType.DISTANCE_TRAVELED_LIFETIME));
        Assert.Equal((2, 2), (again.playerDeck.getCardByName(CardName.Stasis)!.level, again.playerDeck.getCardByName(CardName.Stasis)!.quantity));
        Assert.Equal("Moss", Assert.Single(again.recentPlayers.getRecentPlayersList()).userName);
        // Of the 65 gems 40 were added above; the other 25 were not, so a change to a new player's
        // gems would alter this number.
        Assert.Equal((65, LootBoxState.READY_TO_UNLOCK), (again.playerInventory.getGemBalance(), again.playerInventory.lootBoxesOwned[0].lootBoxState));
        Assert.False(again.playerIcons.isPlayerIconLocked(9));
        Assert.Equal(102, again.playerVoiceLines.getEquippedVoiceLineIdForHero(HeroName.CALUM));
        Assert.False(again.playerHeroes.getPlayerHeroDataByName(HeroName.GIN)!.isLocked);
        Assert.True(again.playerRewards.WasRewardLeagueClaimed(League.Wood1));
        Assert.Equal((-7.5f, 64), (again.playerConfiguration.getMusicVolume(), again.playerDebugConfiguration.getCameraFov()));
        Assert.Equal(EmoteName.HERO_CALUM_HAPPY, Assert.Single(again.playerEmotes.GetSortedEquippedEmoteList()).name);
        Assert.Equal((TutorialStage.FIRST_RACE_COMPLETED, 2), (again.playerTutorial.GetTutorialStage(), again.playerTutorial.GetPointerIndex()));
    }

    /// <summary>
    /// One row for each record key, each with a different kind of damage: text cut off, a wrong
    /// root type, an object where a list belongs, a word where a number belongs, a number too large
    /// for an integer (1e40), an enum given by name. A new record needs its own row here, or its
    /// damaged text goes untested.
    /// </summary>
    public static TheoryData<string, string> CorruptTexts => new()
    {
        { "playerProfile", "{\"userName\":\"Ann\",\"totalXPEarned\":" },
        { "playerStatistics", "[1,2,3]" },
        { "playerDeck", "{\"playerCardDataList\":{\"name\":3}}" },
        { "playerFriends", "not json at all" },
        { "recentPlayers", "{\"recentPlayersList\":[{\"level\":\"high\"}]}" },
        { "playerInventory", "{\"currentCoins\":\"lots\"}" },
        { "playerIcons", "{\"playerIconList\":[{\"uniqueId\":1e40}]}" },
        { "voiceLines", "{\"voiceLineList\":7}" },
        { "playerHeroes", "{\"playerHeroDataList\":[{\"isLocked\":\"no\"}]}" },
        { "playerRewards", "{\"claimedRewardList\":[{\"cpsReq\":true}]}" },
        { "playerConfiguration", "{\"musicVolume\":[]}" },
        { "debugConfiguration", "{" },
        { "playerEmotes", "{\"playerEmoteList\":[{\"name\":\"HAPPY_CAT\"}]}" },
        { "playerTutorial", "{\"tutorialStage\":{}}" },
    };

    [Theory]
    [MemberData(nameof(CorruptTexts))]
    public void A_corrupt_stored_text_starts_that_record_as_new_keeps_the_text_under_a_backup_key_and_leaves_the_others(string key, string corrupt)
    {
        // A player who has played: every record stored, then one text damaged.
        var store = new RecordingStore();
        Players.Start(store);
        var first = Players.Load();
        // These three values differ from a new player's, so the checks can tell a kept record from
        // one that started anew: "Keeper" against "Player", 100 + 900 = 1000 coins against 100,
        // and a later tutorial stage against zero.
        first.playerProfile.saveUserName("Keeper");
        first.playerInventory.addCoins(900);
        first.playerTutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_COMPLETED, true);
        // Taken before the damage, so it holds the good text of every record, including the one
        // about to be replaced.
        var before = PlayerStatsManager.RecordKeys.ToDictionary(k => k, k => store.Stored(k));
        // Put changes what the device holds without counting as a flush; the damaged text is read
        // at the restart.
        store.Put(key, corrupt);

        // Has to be open before the restart, because the message is logged while the records load.
        using var log = new LogCapture();
        var again = Players.Restart(store, out var restarted);

        // One and the same line must name the record in quotes and the backup key, so that the log
        // tells where the text went.
        Assert.Contains(log.Lines, l => l.Contains($"'{key}'", StringComparison.Ordinal) && l.Contains(key + PlayerDataManager.UNREADABLE_SUFFIX, StringComparison.Ordinal));
        Assert.Equal(corrupt, restarted.Stored(key + PlayerDataManager.UNREADABLE_SUFFIX));
        // Exactly one key is listed, so damage to one record must not mark another as unreadable.
        Assert.Equal([key], again.unreadableRecordKeys);
        Assert.Equal(key == "playerProfile" ? "Player" : "Keeper", again.playerProfile.getUserName());
        Assert.Equal(key == "playerInventory" ? 100 : 1000, again.playerInventory.getCoinBalance());
        // The constant 0 converts to TutorialStage, so a tutorial record started as new is
        // expected at the enum's zero value.
        Assert.Equal(key == "playerTutorial" ? 0 : TutorialStage.HERO_SELECTION_COMPLETED, again.playerTutorial.GetTutorialStage());
        // The profile's text is not compared here; its name is checked above instead.
        foreach (var other in PlayerStatsManager.RecordKeys.Where(k => k != key && k != "playerProfile"))
            Assert.Equal(before[other], restarted.Stored(other));
    }

    [Fact]
    public void The_loot_box_notifications_are_refreshed_with_the_stored_tutorial_stage()
    {
        var store = new RecordingStore();
        // Stage 60 is READY_TO_UNLOCK_LOOT_BOX, a stage that a new record does not start with, so
        // the stored text is the source of what the refresh saw.
        store.Put("playerTutorial", "{\"tutorialStage\":60,\"pointerIndex\":-1,\"indexBotAssistant\":0}");
        Players.Start(store);
        Players.Load();
        // The count and the stage are checked together: a refresh made before the tutorial record
        // was read would have noted another stage, and a second one would raise the count.
        Assert.Equal((1, TutorialStage.READY_TO_UNLOCK_LOOT_BOX), (NotificationServicesManager.Instance.refreshCount, NotificationServicesManager.Instance.stageAtLastRefresh));
    }

    [Fact]
    public void A_new_player_with_the_demonstration_deck_gets_it_unsaved()
    {
        var store = new RecordingStore();
        Players.Start(store);
        // The callback sets the loader's fields before it builds the records; set afterwards they
        // would come too late to choose the deck.
        var loader = Players.Load(l =>
        {
            l.loadDemoCardDeck = true;
            // Card 203 is Homing_Missile. It belongs to the first battle deck, and activeDeck 0
            // selects that one, so getBattleDeck returns this card alone.
            l.cardDeckForDemo = "{\"playerCardDataList\":[{\"name\":203,\"level\":4,\"quantity\":2,\"memberOfTheseBattleDecks\":[true,false,false],\"isCardFound\":true}],\"activeDeck\":0}";
        });
        Assert.Equal(CardName.Homing_Missile, Assert.Single(loader.playerDeck.getBattleDeck()).name);
        // Without the demonstration deck a first start stores the golden deck text under this key.
        // The empty text shows that the demonstration deck was not saved over the player's own.
        Assert.Equal("", store.Stored("playerDeck"));
    }

    [Theory]
    [InlineData(DebugInfoType.NONE, false)]
    [InlineData(DebugInfoType.FPS, true)]
    [InlineData(DebugInfoType.NETWORK, false)]
    [InlineData(DebugInfoType.FRAME_RATE_TEST, true)]
    [InlineData(DebugInfoType.DONT_SPAWN_ZOMBIES, false)]
    public void The_frame_rate_display_shows_from_the_start_only_for_the_settings_that_ask_for_it(DebugInfoType type, bool shown)
    {
        var store = new RecordingStore();
        // Doubled braces stand for single ones in an interpolated string, so the text is an object
        // with the setting as its number. The other fields are absent, and the record must still
        // read.
        store.Put("debugConfiguration", $"{{\"debugInfoType\":{(int)type}}}");
        Players.Start(store);
        Players.Load();
        Assert.Equal(shown, SimpleFPSDisplay.Instance!.Enabled);
    }

    [Fact]
    public void Entries_the_catalogues_gained_after_a_record_was_stored_are_appended_when_it_is_read()
    {
        var store = new RecordingStore();
        // Each text below holds a single entry with a value worth keeping, while the catalogues
        // hold more. The checks then look for both: the stored entry unchanged and the missing
        // ones added.
        store.Put("playerHeroes", "{\"playerHeroDataList\":[{\"heroName\":1,\"isLocked\":false,\"isSelected\":true,\"timesUsed\":4,\"skinList\":[{\"isLocked\":false,\"isSkinSelected\":true}]}]}");
        store.Put("playerEmotes", "{\"playerEmoteList\":[{\"name\":300,\"isLocked\":false,\"isEquipped\":true,\"isEquippedAtIndex\":0}]}");
        store.Put("voiceLines", "{\"voiceLineList\":[{\"uniqueId\":102,\"heroName\":1,\"isLocked\":false,\"isEquipped\":true}]}");
        store.Put("playerIcons", "{\"playerIconList\":[{\"uniqueId\":0,\"isLocked\":false}]}");
        store.Put("playerRewards", "{\"claimedRewardList\":[],\"claimedRewardLeagueList\":[{\"league\":0,\"wasClaimed\":true}]}");
        store.Put("playerStatistics", "{\"statisticEntriesList\":[{\"type\":1,\"value\":9}]}");
        Players.Start(store);
        var loader = Players.Load();

        var calum = loader.playerHeroes.getPlayerHeroDataByName(HeroName.CALUM)!;
        // The four uses and the chosen skin survive, while the skin list grows from the one stored
        // entry to two.
        Assert.Equal((4, 2, 0), (calum.timesUsed, calum.skinList.Count, loader.playerHeroes.getIndexOfCurrentlySelectedSkin(HeroName.CALUM)));
        Assert.Equal(HeroManager.Instance!.getNumberOfHeroes(), loader.playerHeroes.playerHeroDataList.Count);
        // A hero added on reading comes locked, so a larger catalogue gives nothing away.
        Assert.True(loader.playerHeroes.getPlayerHeroDataByName(HeroName.BROOKE)!.isLocked);

        Assert.Equal(EmoteManager.Instance!.getEmotes().Count, loader.playerEmotes.GetTotalNumberOfEmotes());
        // The stored emote 300 stays the only equipped one; the appended emotes must not fill
        // slots by themselves.
        Assert.Equal(EmoteName.HERO_CALUM_HURRAY, Assert.Single(loader.playerEmotes.GetSortedEquippedEmoteList()).name);
        Assert.False(loader.playerEmotes.isEmoteLocked(EmoteName.HERO_SOPHIA_SAD));

        // The stored line keeps Calum's choice; the other heroes get their default lines.
        Assert.Equal(102, loader.playerVoiceLines.getEquippedVoiceLineIdForHero(HeroName.CALUM));
        // Find returns null when the line was not appended, and reading uniqueId would then throw,
        // so this checks that the line is there.
        Assert.Equal(101, loader.playerVoiceLines.voiceLineList.Find(v => v.uniqueId == 101)!.uniqueId);
        Assert.False(loader.playerVoiceLines.voiceLineList.Find(v => v.uniqueId == 101)!.isEquipped);
        Assert.Equal(601, loader.playerVoiceLines.getEquippedVoiceLineIdForHero(HeroName.BROOKE));

        Assert.Equal(ProgressionManager.Instance!.getNumberOfPlayerIcons(), loader.playerIcons.playerIconList.Count);
        // One league entry was stored, so 22 were appended.
        Assert.Equal(23, loader.playerRewards.claimedRewardLeagueList.Count);
        Assert.True(loader.playerRewards.WasRewardLeagueClaimed(League.Tutorial));
        Assert.Equal(9, loader.playerStatistics.getStatisticData(StatisticDataType.RACES_WON));
        // This entry was not in the stored text, so it comes with its starting value, which is 1
        // and not 0.
        Assert.Equal(1, loader.playerStatistics.getStatisticData(StatisticDataType.COOP_HIGH_SCORE_WAVES));

        // The additions are held in the hub's texts, stored with the next save.
        Assert.Contains("\"heroName\":6", PlayerStatsManager.Instance.getPlayerHeroes(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_loader_in_a_later_scene_destroys_its_object_and_the_first_records_stay()
    {
        Players.Start();
        var first = Players.Load();
        var second = new GameObject("Player Data").AddComponent<PlayerDataManager>();
        // Compared with == because a destroyed component counts as equal to null there, while the
        // variable may still refer to the object, which Assert.Null would reject.
        Assert.True(second == null);
        Assert.Same(first, PlayerDataManager.Instance);
    }
}
