/*
 * Checks that platform and game statics such as GameManager.Instance and Prefs answer for the
 * engine made current last, and that stepping two engines alternately mixes nothing. Menu and
 * BotRace each set up an engine, attach a Side that records its events, boot a scene and leave
 * that engine current. The test steps both until the race asks to quit, compares their objects
 * once in mid-race, and finally checks what each Side recorded. Any read of a static has to follow
 * MakeCurrent on the engine it is meant for.
 */
using Racer.Game.Bots;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Audio;
using Racer.Platform.Device;
using Racer.Platform.Mathematics;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests;

/// <summary>
/// Two engines in one process, stepped in turn: one on the main menu with a save of its own, the other through a
/// headless bot-against-bot race. Neither sees the other's single objects, static events or stored values.
/// </summary>
public sealed class TwoEnginesTests
{
    private const double Frame = 1.0 / 30.0;
    private const int MainMenuTestScene = 40;

    /// <summary>
    /// An engine with the events heard on its behalf, so that an event reaching the wrong engine
    /// shows up in the wrong lists.
    /// </summary>
    private sealed class Side
    {
        public required Engine Engine;
        public readonly List<int> Scenes = [];
        public readonly List<RaceStatus> Statuses = [];
        public int Finishes;

        /// <summary>Listens, as this engine, to a platform event and two of the race's static events.</summary>
        public void Listen()
        {
            // The subscriptions below go through statics, so the engine has to be current first;
            // otherwise the handlers would be attached to whichever engine was current before.
            Engine.MakeCurrent();
            SceneManager.SceneLoaded += s => Scenes.Add(s.BuildIndex);
            PlayerRaceManager.raceStatusChanged += s => Statuses.Add(s);
            PlayerRace.crossedFinishLine += (_, _, _) => Finishes++;
        }
    }

    /// <summary>
    /// Prepares a save past first play and the tutorial, then boots the menu scene; the engine is
    /// still current on return, which the test relies on when it reads GameManager.Instance.
    /// </summary>
    private static Side Menu()
    {
        var engine = Players.Start();
        var data = Players.Load();
        data.playerConfiguration.setFirstTimePlaying(false);
        data.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        engine.Scenes.Register(MainMenuTestScene, "Main Menu Test", MainMenuScene.Build);
        Prefs.SetString("two engines", "the menu's");
        GameManager.Instance.setGameState(GameState.Menu);
        var side = new Side { Engine = engine };
        // Listening comes before Boot so that the first scene load is recorded too; the test later
        // expects exactly one.
        side.Listen();
        engine.Scenes.Boot(MainMenuTestScene);
        return side;
    }

    /// <summary>A second engine beside the first (no fresh start: that would drop the first one's caches) on the title's headless launch of one bot race.</summary>
    private static Side BotRace(StringWriter printed)
    {
        // Made current before anything else, because the store, persistent objects, seeds and
        // settings below are all set through statics or looked up on this engine.
        var engine = new Engine().MakeCurrent();
        // A separate store in memory, so the key the menu wrote must be absent here.
        Prefs.Use(new MemoryKeyValueStore());
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        engine.GetService<AudioSystem>().MixWhenSilent = false;
        engine.GetService<RenderSystem>().SimulateLooks = false;
        engine.GetService<Racer.Platform.Ui.CanvasSystem>().LayoutEachFrame = false;
        // Fixed seeds make the draws from these two generators start from the same point on every
        // run.
        SharedRandom.Seed(1);
        LocalRandom.Seed(1);
        // The lambda captures this engine, so the network clock keeps reading its time even while
        // the menu's engine is current.
        Racer.Platform.Net.Network.Client.Settings.Clock = () => engine.Time.RealtimeSinceStartup;
        Screen.SetHeadlessSize(1280, 720);
        TimeManager.timeServerHost = "";
        Reachability.SetReachable(false);
        BotSimulationManager.Instance!.output = printed;
        GameSceneCatalog.Register(engine.Scenes, new TitleSettings(LaunchHeadless: true, NumberOfSimulationsToExecute: 1));
        Players.Load();
        var debug = GameManager.Instance.playerDebugConfiguration!;
        // The override is a position in the multiplayer list, looked up by map name; FindIndex
        // gives -1 if no map has that name.
        debug.setOverrideMap(Racer.Game.Track.LevelData.Load().MultiplayerList.ToList().FindIndex(m => m.circuitInfo.mapName == "Castle"));
        debug.serializeDebugConfiguration(true);
        var side = new Side { Engine = engine };
        side.Listen();
        engine.Scenes.Boot(GameSceneCatalog.TitleScreen);
        return side;
    }

    [Fact]
    public void An_engine_on_the_main_menu_and_one_in_a_bot_race_share_no_single_object_event_or_value()
    {
        var menu = Menu();
        // Captured before BotRace runs, since afterwards the same properties answer for the second
        // engine.
        var menuGame = GameManager.Instance;
        var menuStats = PlayerStatsManager.Instance;
        var printed = new StringWriter();
        var race = BotRace(printed);
        var raceGame = GameManager.Instance;
        Assert.NotSame(menuGame, raceGame);
        Assert.NotSame(menuStats, PlayerStatsManager.Instance);
        Assert.False(Prefs.HasKey("two engines"), "the race's save holds the menu's key");

        var raced = false;
        // The cap is 400 * 30 = 12000 frames of 1/30 s, or 400 s of game time, so a race that
        // never ends fails the test instead of hanging it.
        for (var frame = 0; frame < 400 * 30 && !race.Engine.QuitRequested; frame++)
        {
            menu.Engine.Step(Frame);
            race.Engine.Step(Frame);
            // Mid-race: each engine still sees its own objects.
            if (raced || !race.Engine.TryGetService<RaceSession>(out var session) || session!.Status != RaceStatus.IN_PROGRESS) continue;
            race.Engine.MakeCurrent();
            // Makes the comparison run once, on the first frame whose session is in progress.
            raced = true;
            Assert.Same(raceGame, GameManager.Instance);
            Assert.NotEqual(GameState.Menu, GameManager.Instance.getGameState());
            Assert.Null(MainMenuManager.Instance);
            menu.Engine.MakeCurrent();
            Assert.Same(menuGame, GameManager.Instance);
            Assert.NotNull(MainMenuManager.Instance);
            Assert.Equal(GameState.Menu, GameManager.Instance.getGameState());
            // The menu's engine may have no session at all, or one of its own that has not
            // started.
            Assert.True(!menu.Engine.TryGetService<RaceSession>(out var own) || (own != session && own!.Status == RaceStatus.NOT_STARTED), "the menu's engine is in the race");
        }

        Assert.True(raced, "the bot race never ran");
        Assert.True(race.Engine.QuitRequested, $"the bot race did not end: {printed}");
        Assert.Equal(2, printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l.StartsWith("bot 1 ", StringComparison.Ordinal)));
        Assert.Contains(RaceStatus.IN_PROGRESS, race.Statuses);
        Assert.Equal(2, race.Finishes);
        // Min folds each map scene onto the first one: FirstMapScene + 2 becomes FirstMapScene,
        // while lower indices stay lower. The check therefore passes whichever map was loaded.
        Assert.Contains(RaceScenes.FirstMapScene, race.Scenes.Select(s => Math.Min(s, RaceScenes.FirstMapScene)));
        // The menu's handlers stayed silent through a whole race, and its only scene load is its
        // own.
        Assert.Empty(menu.Statuses);
        Assert.Equal(0, menu.Finishes);
        Assert.Equal([MainMenuTestScene], menu.Scenes);
        menu.Engine.MakeCurrent();
        Assert.False(menu.Engine.QuitRequested);
        Assert.Same(menuGame, GameManager.Instance);
        Assert.Equal("the menu's", Prefs.GetString("two engines"));
        Assert.NotNull(MainMenuManager.Instance);
    }
}
