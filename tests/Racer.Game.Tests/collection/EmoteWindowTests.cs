/*
 * Hosts the game in a window, drives it through timed steps and saves a picture at the named ones.
 * Race and Matchmaking each prepare an engine, describe their steps as a list and give it to
 * Script.Make; Run then hosts the engine until the script asks to quit. Early steps store runners
 * and emote handlers in locals that later steps and the closing assertions read, so step order
 * matters. Script.Update and CaptureIfAsked take turns: one asks for a picture, the other takes it
 * while drawing, and only then does the step act.
 */
using Racer.Game.Bots;
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Device;
using Racer.Platform.Hosting;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Collection;

/// <summary>
/// In a real window: a bot's card played at the person in a race on Forest, then the race's emote menu and both
/// runners' bubbles; and the matchmaking screen's emote fan with the player's emote over its row. Each step is
/// captured (to $RACER_CAPTURE_DIR, else an "emotes" folder in the temp folder) for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EmoteWindowTests
{
    /// <summary>
    /// Eight name and number pairs in one comma-separated string, handed to the bot runner as the
    /// eighth entry of its instantiation data.
    /// </summary>
    private const string Deck = "Freeze,3,Grenade,3,Stasis,3,Heal,3,Sprint,3,Armor,3,Smoke_Bomb,3,Raging_Bull,3";

    /// <summary>
    /// The index is the slot that Equip fills, so slot 0 holds HERO_CALUM_HAPPY, the emote the
    /// matchmaking test expects after pressing the first button.
    /// </summary>
    private static readonly EmoteName[] Equipped = [EmoteName.HERO_CALUM_HAPPY, EmoteName.CAT_HURRAY, EmoteName.ROBOT_SAD, EmoteName.SKELETON_FUMING];

    /// <summary>
    /// An empty variable counts as unset, because the pattern asks for a length above zero.
    /// </summary>
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "emotes");

    [WindowFact]
    public void A_bots_card_and_the_emotes_of_a_race_at_1280_by_720() => Race(1280, 720);

    [WindowFact]
    public void A_bots_card_and_the_emotes_of_a_race_at_1024_by_768() => Race(1024, 768);

    [WindowFact]
    public void The_matchmaking_emotes_at_1280_by_720() => Matchmaking(1280, 720);

    /// <summary>
    /// Unlocks everything before filling the slots, so that no slot depends on what the player
    /// record held. GameManager and its emote record must exist by now.
    /// </summary>
    private static void Equip()
    {
        var record = GameManager.Instance.playerEmotes!;
        record.unlockAllEmotes();
        for (var i = 0; i < Equipped.Length; i++) record.equipEmoteInSlot(Equipped[i], i);
    }

    private static void Race(int width, int height)
    {
        var f = new RaceFixture(joinOffline: false, window: true, hud: true);
        PlayerControl? person = null, bot = null;
        EmoteHandler? emotes = null;
        Racer.Game.Ui.Rematch? rematch = null;
        var played = new List<CardName>();
        // The lambda captures the variable, not its value: it compares the caster with whatever
        // runner the first step has stored in bot by the time a card is played.
        CardHandler.cardPlayed += (name, _, caster) => { if (caster == bot) played.Add(name); };
        var script = Script.Make(Path.Combine(CaptureDirectory, $"race-{width}x{height}-"),
        [
            new(null, () =>
            {
                // Joining happens here, inside the hosted window, because the fixture was made
                // with joinOffline set to false. The room must exist before the runners are
                // created below.
                f.JoinOffline();
                RaceEmoteTests.Catalogue();
                Equip();
                (emotes, var bots, rematch) = RaceEmoteBuilder.Build();
                // With a zero chance the bot sends no emote of its own accord, which keeps the
                // count of four asserted at the end exact.
                bots.percentageChanceEmoteWillBeSent = 0f;
                Network.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Hero"] = 3, ["SkinID"] = 0 });
                var start = f.Tile(2);
                // Both runners take the start tile's heading, so they face the same way along the
                // track.
                var heading = PlayerControl.HeadingOf(start.Transform.Rotation);
                person = f.Person(RaceFixture.OnTile(start, 8f, -2f), heading);
                // Entries are read by position, and the casts fix the boxed type of the enum and
                // of the byte, since the array only holds objects.
                object?[] data = [(int)HeroName.GIN, null, 7, 5, 2, "Botty", 30, Deck, false, false, 120, (byte)0, false];
                bot = Network.Client.InstantiateRoomObject(RunnerTemplates.BOT_RUNNER, RaceFixture.OnTile(start, 2f, 2f),
                    EulerMath.FromEuler(0f, heading, 0f), data)!.GetComponent<PlayerControl>();
            }, 0.3),
            new(null, () =>
            {
                RaceSession.Current.RaiseStartRunning();
                RaceSession.Current.StartRace("the window test's race starts");
            }, 1.0),
            new(null, () =>
            {
                // Four copies of Freeze replace the bot's hand, so whichever card it picks is the
                // one asserted below. Full power comes before the call that lets it choose, so
                // cost does not hold it back.
                var hand = (BotCardHandler)bot!.playerAI!.botCardHandler!;
                hand.turnRibbonList.Clear();
                hand.turnRibbonList.AddRange(Enumerable.Repeat(CardManager.Instance!.getCardByName(CardName.Freeze)!, 4));
                bot.playerPower!.SetPower(PlayerPower.MAX_POWER);
                hand.allowBotToPlayCards();
                hand.analyseCards();
            }, 0.5),
            new("bot-card", null, 0.1),
            new(null, () =>
            {
                // Sets the finish flag directly instead of running the whole track, then names
                // this runner as the local one for the emote and result steps that follow.
                person!.playerRace!.playerCrossedFinishLine = true;
                RaceSession.Current.LocalRunner = person.playerRace;
            }, 0.2),
            new(null, () => emotes!.Toggle(), 0.4),
            new("emote-menu", () => emotes!.instanciatedEmotes[1].GetComponent<Platform.Ui.Button>()!.Press(), 0.2),
            new(null, () => emotes!.sendEmote(EmoteType.APPROPRIATE_WHEN_BOT_WON, bot!.GameObject.Name, HeroName.GIN), 0.7),
            new("emote-bubbles", () =>
            {
                // Runs after the bubbles were captured, since a step takes its picture before it
                // acts. The results are filled in first and the screen is shown second.
                var hud = (Racer.Game.Ui.HUDMultiplayer)RaceSession.Current.Hud!;
                hud.RaceResultsTwoPlayers(person!.View!.ViewId, bot!.View!.ViewId);
                hud.displayResultsAndEmotesScreen(0f);
            }, 1.5),
            new(null, () =>
            {
                rematch!.OnClickRematch();
                emotes!.sendEmote(EmoteName.CAT_HURRAY);
                emotes.sendEmote(EmoteType.APPROPRIATE_WHEN_BOT_LOST, bot!.GameObject.Name, HeroName.GIN);
            }, 0.6),
            new("results-rematch", null, 0),
        ]);
        Run(f.Engine, script, width, height);
        // Only the first card matters, as the bot may play more of its four copies. If it played
        // none, the index throws and the test fails here.
        Assert.Equal(CardName.Freeze, Assert.IsType<List<CardName>>(played)[0]);
        // Four emotes: the menu button press, the bot's winning emote, the person's CAT_HURRAY and
        // the bot's losing emote.
        Assert.Equal(4, emotes!.shown.Count);
        Assert.Equal(1, rematch!.rematchAcceptedCounter);
    }

    /// <summary>
    /// Works without a room: the network is reported unreachable, preferences live in memory, and
    /// the opponent's row is filled by a direct call in the first step.
    /// </summary>
    private static void Matchmaking(int width, int height)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        // Must precede Players.Load, so the records are read from this empty store and not from
        // the machine's own preferences.
        Prefs.Use(new MemoryKeyValueStore());
        Reachability.SetReachable(false);
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        Players.Load();
        GameManager.Instance.playerProfile!.saveUserName("Ada");
        Equip();
        GameManager.Instance.playerDebugConfiguration!.SetNoBots(true);
        PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, false);
        var levels = LevelData.Load();
        LevelManager.Instance.setLevelData(levels);
        LevelManager.Instance.setSelectedCircuit(levels.getRandomMap());
        // Scenes are booted by index, so the catalogue has to be registered before Boot is called.
        GameSceneCatalog.Register(engine.Scenes);
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOneBot);
        engine.Scenes.Boot((int)GameScenes.Matchmaking);
        MatchmakingEmoteHandler? emotes = null;
        var script = Script.Make(Path.Combine(CaptureDirectory, $"matchmaking-{width}x{height}-"),
        [
            new(null, () =>
            {
                // The handler belongs to the booted scene, so it is looked up once frames are
                // running and not while the test is being set up.
                emotes = EngineObject.FindObjectOfType<MatchmakingEmoteHandler>();
                var screen = MatchmakingManager.Instance!;
                screen.setRemoteBotDataRPC("Barry", 3, 1, (int)HeroName.SOPHIA);
                screen.EnableBackButton(false);
                screen.emotesButton!.Press();
            }, 0.5),
            new("emote-fan", () => emotes!.instanciatedEmotes[0].GetComponent<Platform.Ui.Button>()!.Press(), 0.8),
            new("emote-on-row", null, 0),
        ]);
        Run(engine, script, width, height);
        // Single also fails on a second emote. The name comes from saveUserName and the emote from
        // slot 0.
        Assert.Equal(("Ada", EmoteName.HERO_CALUM_HAPPY), Assert.Single(emotes!.shown));
    }

    private static void Run(Engine engine, Script script, int width, int height)
    {
        Directory.CreateDirectory(CaptureDirectory);
        // Disposal runs in reverse, so the draw handler is removed before the display goes away.
        using (new PrivateDisplay(width, height))
        using (engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            var code = ScriptedWindow.Host(engine, width, height);
            Assert.Equal(0, code);
        }
        // Checked before the pictures, so a step that threw is reported with its exception and not
        // as a missing file.
        Assert.True(script.Failure == null, script.Failure);
        foreach (var shot in script.Shots) Assert.True(File.Exists(script.Prefix + shot + ".png"), shot);
    }

    /// <summary>One step: capture first (when named), then act, then wait that many seconds of game time.</summary>
    private sealed record Step(string? Capture, Action? Act, double Wait);

    /// <summary>
    /// Runs one step at a time from the engine's own update loop, holding its place in the fields
    /// below.
    /// </summary>
    private sealed class Script : Behaviour
    {
        public string Prefix = "";
        public Step[] Steps = [];
        public readonly List<string> Shots = [];
        public string? Failure;
        private int _step;
        private double _until;
        private string? _pending;
        /// <summary>
        /// True from the request for a step's picture until that step has acted; without it Update
        /// would ask for the same picture forever.
        /// </summary>
        private bool _captured;
        private bool _acting;

        public static Script Make(string prefix, Step[] steps)
        {
            var script = new GameObject("Emote Script").AddComponent<Script>();
            // Keeps the script alive when a step loads another scene.
            EngineObject.DontDestroyOnLoad(script.GameObject);
            script.Prefix = prefix;
            script.Steps = steps;
            return script;
        }

        protected override void Update()
        {
            // A step that runs frames itself (building the race scene) must not start the next one meanwhile.
            if (_acting || Failure != null || _pending != null || GameTime.Time < _until || GameTime.FrameCount < 10) return;
            // Reached only after the last step's wait has passed and its picture is taken, because
            // the guard above returns until then.
            if (_step >= Steps.Length)
            {
                Engine.Current.RequestQuit();
                return;
            }
            var step = Steps[_step];
            // A named step needs two passes. For "emote-menu" the first sets _pending and returns,
            // the draw phase saves the picture, and the next pass finds _captured set, presses the
            // button and waits 0.2 seconds.
            if (step.Capture != null && !_captured)
            {
                _pending = step.Capture;
                _captured = true;
                return;
            }
            try
            {
                _acting = true;
                step.Act?.Invoke();
            }
            catch (Exception e)
            {
                // Failure also stops further steps through the guard above, and _step stays on the
                // one that threw.
                Failure = $"step {_step}: {e}";
                Engine.Current.RequestQuit();
                return;
            }
            finally
            {
                _acting = false;
            }
            // Time is read again after the action, so frames the action ran itself do not use up
            // the wait.
            _until = GameTime.Time + step.Wait;
            _captured = false;
            _step++;
        }

        /// <summary>
        /// Called in the draw phase. Clearing _pending last is what lets Update move on.
        /// </summary>
        public void CaptureIfAsked()
        {
            if (_pending == null) return;
            Screenshot.Capture(Prefix + _pending + ".png");
            Shots.Add(_pending);
            _pending = null;
        }
    }
}
