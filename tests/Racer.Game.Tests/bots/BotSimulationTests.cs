/*
 * Checks the bot-against-bot simulation at two levels. Whole runs go through HeadlessRun, which
 * boots the title screen, steps the engine until it asks to quit and hands back the printed lines
 * for the tests to take apart. The other tests drive BotSimulationManager, its deck data or the
 * matchmaking scene directly, with race results set by hand. The managers, the session, the
 * network client and the random generators are reached through statics, so every test but the one
 * for the result line starts an engine before touching them.
 */
using Racer.Game.Bots;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Platform.Audio;
using Racer.Platform.Device;
using Racer.Platform.Mathematics;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Bots;

public sealed class BotSimulationTests
{
    /// <summary>
    /// The title screen's headless launch of <paramref name="races"/> races, stepped at 30 frames a second (at most
    /// <paramref name="limitSeconds"/> of game time); the lines the run printed, and the scene indexes it loaded.
    /// </summary>
    private static (List<string> Lines, List<int> Scenes, bool Quit) HeadlessRun(int races, double limitSeconds, int seed, bool mixSound = true, bool looks = true)
    {
        var engine = Players.Start();
        engine.GetService<AudioSystem>().MixWhenSilent = mixSound;
        engine.GetService<Racer.Platform.Rendering.RenderSystem>().SimulateLooks = looks;
        engine.GetService<Racer.Platform.Ui.CanvasSystem>().LayoutEachFrame = looks;
        // A fixed seed and the game clock as network time: the bots draw and time alike in every run.
        Racer.Platform.Mathematics.SharedRandom.Seed(seed);
        // Both generators get the same seed, since a draw from either one left unseeded could
        // change a run.
        Racer.Platform.Mathematics.LocalRandom.Seed(seed);
        Racer.Platform.Net.Network.Client.Settings.Clock = () => engine.Time.RealtimeSinceStartup;
        Screen.SetHeadlessSize(1280, 720);
        TimeManager.timeServerHost = "";
        Reachability.SetReachable(false);
        var printed = new StringWriter();
        // The redirect has to be in place before the first race ends, as the returned lines are
        // read from this writer alone.
        BotSimulationManager.Instance!.output = printed;
        var scenes = new List<int>();
        // Subscribed before Boot so that the scenes loaded from the very start are in the list.
        SceneManager.SceneLoaded += s => scenes.Add(s.BuildIndex);
        GameSceneCatalog.Register(engine.Scenes, new TitleSettings(LaunchHeadless: true, NumberOfSimulationsToExecute: races));
        // Every race on Castle, whose track the bots get through without falling far behind: a stored developer setting.
        Players.Load();
        var debug = GameManager.Instance.playerDebugConfiguration!;
        // The override is an index into the multiplayer list, not a map name or scene index, so it
        // is looked up by name. FindIndex gives -1 if no map is called Castle.
        debug.setOverrideMap(Racer.Game.Track.LevelData.Load().MultiplayerList.ToList().FindIndex(m => m.circuitInfo.mapName == "Castle"));
        debug.serializeDebugConfiguration(true);
        engine.Scenes.Boot(GameSceneCatalog.TitleScreen);
        // Ends on the quit request or on the frame limit, whichever comes first: 400 seconds allow
        // 12,000 steps. A run that hits the limit does not throw; it returns Quit as false, so
        // callers must check that before trusting the lines.
        for (var frame = 0; frame < limitSeconds * 30 && !engine.QuitRequested; frame++) engine.Step(1.0 / 30.0);
        // Trimming drops the carriage return that the writer's line ending has on Windows, which
        // would otherwise stick to the last field.
        var lines = printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        return (lines, scenes, engine.QuitRequested);
    }

    /// <summary>With this seed both bots finish both races (the loser may miss the countdown with other seeds, then it has no place).</summary>
    [Fact]
    public void A_headless_run_of_two_races_prints_each_bots_result_after_each_race_and_quits_after_the_second()
    {
        var (lines, scenes, quit) = HeadlessRun(2, 400, seed: 1);
        Assert.True(quit, $"the run did not end: scenes {string.Join(",", scenes)}, lines {string.Join("|", lines)}");
        // Two races with two bots each give four lines.
        Assert.Equal(4, lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var parts = lines[i].Split(' ');
            Assert.Equal(8, parts.Length);
            // Lines come in pairs per race, counted from 1: indexes 0 and 1 belong to race 1,
            // indexes 2 and 3 to race 2.
            Assert.Equal(("bot", (i / 2 + 1).ToString()), (parts[0], parts[1]));
            Assert.Equal("Castle", parts[2]);
            // Within a pair Calum is printed first and Joshua second, whoever won; the place is a
            // field of its own.
            Assert.Equal(i % 2 == 0 ? ("Calum", "CALUM") : ("Joshua", "JOSHUA"), (parts[3], parts[4]));
            // Both bots finish: a place, a time with two decimals and the experience of the race.
            Assert.Contains(parts[5], new[] { "1", "2" });
            Assert.Matches(@"^\d+\.\d\d$", parts[6]);
            Assert.True(int.Parse(parts[7]) > 0);
        }
        // The two bots of the first race cannot share a place.
        Assert.NotEqual(lines[0].Split(' ')[5], lines[1].Split(' ')[5]);
        // Matchmaking, then for each race its map and the way back through matchmaking.
        var matchmaking = (int)GameScenes.Matchmaking;
        // One visit before the first race and one after each of the two races make three.
        Assert.Equal(3, scenes.Count(s => s == matchmaking));
        Assert.Equal(2, scenes.Count(s => s >= RaceScenes.FirstMapScene));
        // The counter is back at 0 once the last race has been counted, so another run would start
        // from the beginning.
        Assert.Equal(0, BotSimulationManager.Instance!.simulationCounter);
        Assert.Equal(GameState.Menu, GameManager.Instance.getGameState());
    }

    /// <summary>
    /// Runs the same seed twice, once with sound mixing, looks and per-frame layout on and once
    /// with all three off. If any of them drew from the shared random numbers or changed the race
    /// state, the two results would drift apart.
    /// </summary>
    [Fact]
    public void A_race_has_the_same_results_whether_or_not_its_unheard_sound_is_mixed_and_its_unseen_effects_and_ui_laid_out()
    {
        var mixed = HeadlessRun(1, 200, mixSound: true, seed: 1234);
        var unmixed = HeadlessRun(1, 200, mixSound: false, looks: false, seed: 1234);
        Assert.True(mixed.Quit && unmixed.Quit);
        Assert.Equal(2, mixed.Lines.Count);
        // The countdown waits for assets read on worker threads, which can move the start by whole frames in
        // either run: everything but the clock reading at the start is the same, and so is the gap between the bots.
        static (string[] Line, double Time) Parse(string line)
        {
            var parts = line.Split(' ');
            // A bot that did not finish has a dash here, which does not parse, so the test also
            // depends on both bots finishing with this seed.
            var time = double.Parse(parts[6], System.Globalization.CultureInfo.InvariantCulture);
            // Blanked rather than removed, so the other fields keep their positions in the
            // comparison below.
            parts[6] = "";
            return (parts, time);
        }
        var a = mixed.Lines.Select(Parse).ToArray();
        var b = unmixed.Lines.Select(Parse).ToArray();
        Assert.Equal(a.Select(x => string.Join(' ', x.Line)), b.Select(x => string.Join(' ', x.Line)));
        // Each time is rounded to a hundredth on its own: the gaps agree within one.
        Assert.InRange(Math.Abs((a[1].Time - a[0].Time) - (b[1].Time - b[0].Time)), 0.0, 0.0101);
    }

    /// <summary>
    /// Times are in ticks of 100 nanoseconds, counted from the start passed as the last argument:
    /// 600,000,000 minus 10,000,000 leaves 590,000,000, which is 59.00 seconds, and 610,123,456
    /// gives 60.01. Without a place, an arrival of 0 would come out as minus one second, so both
    /// fields become dashes.
    /// </summary>
    [Theory]
    [InlineData(RacePosition.FIRST_PLACE, 600_000_000L, 12, "bot 3 Forest Calum SOPHIA 1 59.00 12")]
    [InlineData(RacePosition.SECOND_PLACE, 610_123_456L, 5, "bot 3 Forest Calum SOPHIA 2 60.01 5")]
    [InlineData(RacePosition.NOT_SET_1, 0L, 0, "bot 3 Forest Calum SOPHIA - - 0")]
    [InlineData(RacePosition.DEFEAT, 0L, 0, "bot 3 Forest Calum SOPHIA - - 0")]
    public void A_result_line_shows_a_place_and_a_time_only_for_a_bot_that_got_them(RacePosition position, long arrival, int xp, string line)
    {
        // The record's hero differs from the SOPHIA passed below, which shows that the printed
        // hero is the argument and not the record's.
        var record = new BotSimulationManager.BotProfileData { name = HeroName.CALUM, userName = "Calum", racePosition = position, timeCrossedFinishLine = arrival, xpLastRace = xp };
        Assert.Equal(line, BotSimulationManager.ResultLine(3, "Forest", "Calum", HeroName.SOPHIA, record, 10_000_000L));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Competitive_points_are_recorded_only_when_the_two_catalogue_bots_share_a_league(bool moveJoshua, bool recorded)
    {
        Players.Start();
        Players.Load();
        GameManager.Instance.setPlayMode(PlayMode.PlayBotAgainstBot);
        var simulation = BotSimulationManager.Instance!;
        Engine.Current.RunFrames(1, 1.0 / 30.0);
        // Only Joshua is moved, so the two leagues differ in this case and are left as the
        // catalogue has them in the other.
        if (moveJoshua) HeroManager.Instance!.getBotHeroCharacterByName(HeroName.JOSHUA)!.league = League.Gold1;
        // Must come before the places are set, because preparing a race resets them in the
        // records.
        simulation.prepareRace();
        simulation.setBotRacePositionByUserName("Calum", RacePosition.FIRST_PLACE);
        simulation.setBotRacePositionByUserName("Joshua", RacePosition.SECOND_PLACE);
        RaceSession.Current.Results.Add(new RacePositionAndCP("Calum", RacePosition.FIRST_PLACE, 100, false));
        RaceSession.Current.Results.Add(new RacePositionAndCP("Joshua", RacePosition.SECOND_PLACE, 100, false));
        // The status is walked through IN_PROGRESS to COMPLETED, as preparing the race left it at
        // NOT_STARTED. No frame runs before the points are read, so they have to be recorded
        // within these calls.
        PlayerRaceManager.Instance.setRaceStatus(RaceStatus.IN_PROGRESS);
        PlayerRaceManager.Instance.setRaceStatus(RaceStatus.COMPLETED);
        var calum = simulation.getBotProfileDataByUserName("Calum")!;
        var joshua = simulation.getBotProfileDataByUserName("Joshua")!;
        // Compares signs, not amounts: the winner gains and the loser drops points when they are
        // recorded.
        Assert.Equal(recorded, calum.competitivePointsEarned > 0);
        Assert.Equal(recorded, joshua.competitivePointsEarned < 0);
    }

    [Fact]
    public void The_run_has_one_record_per_catalogue_bot_and_resets_them_when_a_race_is_prepared()
    {
        Players.Start();
        Players.Load();
        GameManager.Instance.setPlayMode(PlayMode.PlayBotAgainstBot);
        Engine.Current.RunFrames(1, 1.0 / 30.0);
        var simulation = BotSimulationManager.Instance!;
        // Compared as sequences, so the records must also keep the catalogue's order.
        Assert.Equal(HeroManager.Instance!.botHeroCharacterList.Select(b => b.userName), simulation.botProfileDataList.Select(r => r.userName));
        // Two grants show that experience adds up within a race: 20 and 15 give the 35 expected
        // below.
        simulation.grantBotXPByUserName("Joshua", 20);
        simulation.grantBotXPByUserName("Joshua", 15);
        simulation.setBotRacePositionByUserName("Joshua", RacePosition.FIRST_PLACE);
        simulation.setBotArrivalTimeByUserName("Joshua", 1234);
        var joshua = simulation.getBotProfileDataByUserName("Joshua")!;
        Assert.Equal((35, RacePosition.FIRST_PLACE), (joshua.xpLastRace, joshua.racePosition));
        Assert.Same(joshua, simulation.getBotByRacePosition(RacePosition.FIRST_PLACE));
        // A null entry is enough here, as the list only has to be non-empty for the clearing to
        // show.
        RaceSession.Current.Runners.Add(null!);
        simulation.prepareRace();
        // This is the record fetched before the reset, so the values must be cleared in place;
        // replacing the records would leave 35 here.
        Assert.Equal((0, RacePosition.NOT_SET_1, 0L), (joshua.xpLastRace, joshua.racePosition, joshua.timeCrossedFinishLine));
        Assert.Empty(RaceSession.Current.Runners);
        Assert.Equal(RaceStatus.NOT_STARTED, PlayerRaceManager.Instance.getRaceStatus());

        var (first, second) = simulation.createSimulationBots();
        Assert.Equal(("Calum", HeroName.CALUM, BotSkillLevel.VERY_LOW), (first.userName, first.name, first.skillLevel));
        Assert.Equal(("Joshua", HeroName.JOSHUA), (second.userName, second.name));
        // The first bot carries deck one card for card, with the same levels and in the same
        // order.
        Assert.Equal(simulation.GetBotOneDeck()!.cards.Select(c => (c.card, c.level)), first.botCardDataList.Select(c => (c.name, c.level)));
        Assert.All(first.botCardDataList, c => Assert.True(c.memberOfTheseBattleDecks[0]));
    }

    /// <summary>
    /// The first deck holds a single card and is reported at the card list as a whole. The second
    /// holds eight, and the path leads to the one value at fault, the level 12 of its first card.
    /// </summary>
    [Theory]
    [InlineData("{\"m_BotSimulationDecks\": [{\"m_Name\": \"Short\", \"m_Cards\": [{\"m_CardType\": \"Heal\", \"m_Level\": 1}]}]}", "m_BotSimulationDecks[0].m_Cards")]
    [InlineData("{\"m_BotSimulationDecks\": [{\"m_Name\": \"Too high\", \"m_Cards\": [{\"m_CardType\": \"Heal\", \"m_Level\": 12}, {\"m_CardType\": \"Sprint\", \"m_Level\": 1}, {\"m_CardType\": \"Armor\", \"m_Level\": 1}, {\"m_CardType\": \"Stasis\", \"m_Level\": 1}, {\"m_CardType\": \"Grenade\", \"m_Level\": 1}, {\"m_CardType\": \"Trip_Mine\", \"m_Level\": 1}, {\"m_CardType\": \"Smoke_Bomb\", \"m_Level\": 1}, {\"m_CardType\": \"Freeze\", \"m_Level\": 1}]}]}", "m_BotSimulationDecks[0].m_Cards[0].m_Level")]
    public void A_bad_deck_file_names_the_file_and_the_field(string json, string field)
    {
        Fresh.Start();
        var cards = Racer.Game.Cards.CardsData.Load();
        var data = JsonRecord.FromJson<BotSimulationDatas>(json);
        // Parsing accepts both texts; only Validate rejects them. The path is just a label for the
        // error, as the data comes from the string.
        var e = Assert.Throws<DataAssetException>(() => data.Validate("data/Bots/Test.json", cards));
        Assert.Equal(("data/Bots/Test.json", field), (e.File, e.FieldPath));
    }

    /// <summary>The matchmaking scene met after a race of a run of two, in the Rematch state every race of the run leaves in.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Back_from_a_race_the_run_counts_it_prints_it_and_races_again_or_goes_back_to_the_menu_after_the_last(int counted, bool last)
    {
        var engine = Players.Start();
        Players.Load();
        Reachability.SetReachable(false);
        var loaded = new List<string>();
        engine.Scenes.Register((int)GameScenes.Matchmaking, "Matchmaking", MatchmakingScene.Build);
        // The menu is replaced by a stub that only notes its loading, while matchmaking is built
        // for real.
        engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => loaded.Add("menu"));
        SharedPopupBuilder.Build();
        var levels = Racer.Game.Track.LevelData.Load();
        LevelManager.Instance.setLevelData(levels);
        // No race is run, so the map name in the printed lines comes from this selection.
        LevelManager.Instance.setSelectedCircuit(levels.getMapByName("Forest"));
        var simulation = BotSimulationManager.Instance!;
        var printed = new StringWriter();
        simulation.output = printed;
        (simulation.numberOfSimulationsToExecute, simulation.simulationCounter) = (2, counted);
        GameManager.Instance.setPlayMode(PlayMode.PlayBotAgainstBot);
        // Play mode and state are set before Boot, so that the scene already finds a finished race
        // when it starts.
        GameManager.Instance.setGameState(GameState.Rematch);
        engine.Scenes.Boot((int)GameScenes.Matchmaking);
        engine.RunFrames(3, 1.0 / 30.0);

        var lines = printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The printed number is the count including the race just left, so 0 counted gives "bot
        // 1". Nobody raced, hence the dashes and the 0 experience.
        Assert.Equal([$"bot {counted + 1} Forest Calum CALUM - - 0", $"bot {counted + 1} Forest Joshua JOSHUA - - 0"], lines);
        // With a run of two, a count of 0 becomes 1 and goes on, while 1 reaches 2, ends the run
        // and resets to 0.
        Assert.Equal(last ? 0 : counted + 1, simulation.simulationCounter);
        Assert.Equal(last ? ["menu"] : [], loaded);
        Assert.Equal(last ? GameState.Menu : GameState.Rematch, GameManager.Instance.getGameState());
        if (!last) Assert.Equal(BotSimulationManager.SIMULATION_ROOM_NAME, Racer.Platform.Net.Network.Client.CurrentRoom?.Name);
    }
}
