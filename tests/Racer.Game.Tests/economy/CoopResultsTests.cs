/*
 * Runs offline co-op races through the wave generator, the HUD and the results screen, and checks
 * the score, coins and experience that come out. Race builds the level, two runners and a
 * recording store, and hands them back as one Coop record. The tests then report kills or start
 * waves, let frames pass so that messages and screens can appear, and read the totals through that
 * record. Balances live in the shared GameManager, so the reward tests note them before acting and
 * compare differences.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Runner;
using Racer.Game.Ui;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Economy;

/// <summary>
/// A co-operative race on Cemetery, offline (this client is the master), from its waves and kills to the co-op
/// results screen: the waves beaten pay coins and experience with the kills' score, in one save with the best wave.
/// </summary>
public sealed class CoopResultsTests
{
    /// <summary>
    /// Its properties look up the match data, the screen and the balances again at each read, so a
    /// value noted earlier stays a true "before" figure. Screen needs the HUD's result screen to
    /// exist.
    /// </summary>
    private sealed record Coop(RaceFixture F, CoopWaveGenerator Waves, PlayerControl Person, PlayerControl Partner, HUDMultiplayer Hud, RecordingStore Store)
    {
        public PlayerMatchData Record(PlayerControl runner) => LevelManager.Instance.getPlayerMatchDataByName(runner.GameObject.Name)!;
        public CoopResultsHandler Screen => Hud.resultScreen!.GetComponent<CoopResultsHandler>()!;
        public int Coins => GameManager.Instance.playerInventory!.getCoinBalance();
        public int Xp => GameManager.Instance.playerProfile!.getTotalXPEarned();
    }

    /// <summary>
    /// Returns with the race started, both runners standing still and the store already holding a
    /// baseline save.
    /// </summary>
    private static Coop Race(PlayMode mode)
    {
        var f = new RaceFixture("Cemetery", mode, hud: true);
        LocalizationManager.Instance.initialize();
        // With no zombies spawned, the kills counted are the ones a test reports itself, which
        // keeps the expected scores exact.
        GameManager.Instance.playerDebugConfiguration!.debugInfoType = DebugInfoType.DONT_SPAWN_ZOMBIES;
        var tile = f.Tile(1);
        var heading = PlayerControl.HeadingOf(tile.Transform.Rotation);
        var person = f.Person(RaceFixture.OnTile(tile, 3f), heading);
        var partner = f.Bot(RaceFixture.OnTile(tile, 3f, 2f), heading, "Partner");
        // The partner's AI is switched off so that it cannot act during the frames the tests run.
        partner.playerAI!.Enabled = false;
        f.Frames(2);
        person.playerMovementEnabled = partner.playerMovementEnabled = false;
        // The person's runner carries the profile's user name, as the room's nickname gives it.
        GameManager.Instance.playerProfile!.saveUserName(person.GameObject.Name);
        var level = LevelManager.Instance;
        // Old match data is cleared first, so each runner has one fresh entry under its object's
        // name, the key that Coop.Record looks up.
        level.clearPlayerMatchData();
        foreach (var r in new[] { person, partner }) level.addPlayerMatchData(new PlayerMatchData(r.GameObject.Name, -1, 1, 0, 0));
        RaceSession.Current.StartRace("the test starts it");
        f.Go();
        var store = new RecordingStore();
        Prefs.Use(store);
        // This save goes to the store just put in place, so later writes are compared with a
        // complete set of records.
        PlayerStatsManager.Instance.savePlayerStats();
        var hud = Assert.IsType<HUDMultiplayer>(RaceSession.Current.Hud);
        return new Coop(f, CoopWaveGenerator.Instance!, person, partner, hud, store);
    }

    /// <summary>The master starts <paramref name="waves"/> waves, then ends the game; the screen opens after the game-over message.</summary>
    private static void PlayWavesThenGameOver(Coop c, int waves)
    {
        // Starting a wave is what counts the one before it as beaten, so four starts followed by
        // the game over give three beaten waves.
        for (var i = 0; i < waves; i++)
        {
            c.Waves.activateNewWave();
            c.F.Frames(2);
        }
        c.Waves.View!.Rpc("coopGameOverRPC", Racer.Net.RpcTarget.All);
        // The results screen waits for the message to end; the extra second carries the frames
        // safely past that moment.
        c.F.Seconds(CoopWaveGenerator.END_OF_WAVES_MESSAGE_DURATION + 1);
    }

    /// <summary>
    /// Each kill is worth 10 points: the person's calls of 1 and 2 add up to 3 kills and 30 points,
    /// the same as the partner's single call of 3.
    /// </summary>
    [Fact]
    public void The_masters_kill_call_adds_to_the_attackers_score_and_kills_and_shows_the_persons_kills_in_the_singular_or_plural()
    {
        var c = Race(PlayMode.PlayCoopWithOneBot);
        var feats = RaceFeats.Current;
        feats.reportCoopKills(c.Person.playerRace, 1);
        feats.reportCoopKills(c.Person.playerRace, 2);
        feats.reportCoopKills(c.Partner.playerRace, 3);
        c.F.Frames(2);
        Assert.Equal((30, 3), (c.Record(c.Person).score, c.Record(c.Person).kills));
        Assert.Equal((30, 3), (c.Record(c.Partner).score, c.Record(c.Partner).kills));
        // The partner's three kills leave no popup here, because the HUD announces the kills of
        // its own person.
        var popups = c.Hud.skillBonusHandler!.bonusQueue.Select(p => p.messageText!.Value).ToList();
        // The first has left the queue to show.
        Assert.Equal(["2 zombies down! +20"], popups);
        // Co-op kills go to the match data and leave the profile's skill bonus at zero.
        Assert.Equal(0, GameManager.Instance.playerProfile!.getSkillBonus());
    }

    [Fact]
    public void When_the_waves_run_out_the_hud_says_end_of_demo_the_runners_stop_and_the_results_pay_every_wave_but_the_last()
    {
        var c = Race(PlayMode.PlayCoopWithOneBot);
        // Race left both runners halted, so they are set moving again for the end of the waves to
        // stop them.
        c.Person.playerMovementEnabled = c.Partner.playerMovementEnabled = true;
        var coins = c.Coins;
        var waves = c.Waves.waveList.Count;
        // The bound is inclusive: the loop makes one call more than there are waves, and that
        // extra call finds none left and ends the game.
        for (var i = 0; i <= waves; i++)
        {
            c.Waves.activateNewWave();
            c.F.Frames(2);
        }
        Assert.Equal("End of Demo", c.Hud.userMessageText!.Value);
        c.F.Until(() => c.Hud.resultScreen!.ActiveSelf, 20, "the co-op results after the runners stop");
        Assert.Equal(RaceStatus.COMPLETED, RaceSession.Current.Status);
        // Two coins are paid for each wave except the last, so a list of 10 waves would pay 18.
        Assert.Equal(coins + 2 * (waves - 1), c.Coins);
    }

    [Theory]
    [InlineData(PlayMode.PlayCoopWithOnePlayer, true, true)]
    [InlineData(PlayMode.PlayCoopWithOneBot, true, true)]
    [InlineData(PlayMode.PlayCoopWithOneBot, false, false)]
    public void The_waves_beaten_pay_two_coins_each_and_their_experience_with_the_kills_score_in_one_save_with_the_best_wave(PlayMode mode, bool testBuild, bool paid)
    {
        var c = Race(mode);
        PlayerDataManager.Instance!.testBuild = testBuild;
        // Marks the place in the store's log after the baseline save, so that the split check
        // below covers just the writes of this race.
        var flushes = c.Store.Flushes.Count;
        var (coins, xp) = (c.Coins, c.Xp);
        RaceFeats.Current.reportCoopKills(c.Person.playerRace, 2);
        PlayWavesThenGameOver(c, 4);

        Assert.True(c.Hud.resultScreen!.ActiveSelf, "the co-op results show");
        Assert.Equal("3 waves beaten", c.Screen.roundsSurvivedText!.Value);
        // Each beaten wave adds 15 to both scores, giving 45 for three; the person's 2 kills add
        // 20 more, giving 65.
        Assert.Equal(("65", "45"), (c.Screen.scorePlayer!.Value, c.Screen.scorePartner!.Value));
        // Three waves at two coins give 6, and the experience is three waves' worth plus the 20
        // points of the kills. The unpaid row leaves both balances as they were.
        Assert.Equal(paid ? (coins + 6, xp + 3 * CoopWaveGenerator.XP_EARNED_PER_WAVE + 20) : (coins, xp), (c.Coins, c.Xp));
        Assert.Equal(paid, c.Screen.softCurrencyReward!.ActiveSelf);
        // The best wave is recorded in the unpaid row too, since it does not depend on the reward.
        Assert.Equal(3, GameManager.Instance.playerStatistics!.getStatisticData(StatisticDataType.COOP_HIGH_SCORE_WAVES));
        Assert.Empty(c.Store.SplitsSince(flushes));
        Assert.Contains("\"currentCoins\":" + c.Coins, c.Store.Stored(PlayerStatsManager.PLAYER_INVENTORY_KEY));
        Assert.Contains("\"totalXPEarned\":" + c.Xp, c.Store.Stored(PlayerStatsManager.PLAYER_PROFILE_KEY));

        // Another showing pays nothing more.
        c.Hud.resultScreen.SetActive(false);
        c.Hud.resultScreen.SetActive(true);
        // Reopening the screen and calling the grant directly are two ways to ask for the reward
        // again; neither may move the coin balance.
        c.Screen.grantCoopRewards(3, "", "", false);
        Assert.Equal(paid ? coins + 6 : coins, c.Coins);
    }
}
