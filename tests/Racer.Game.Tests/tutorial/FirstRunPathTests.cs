using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Game.Tutorial;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Tutorial;

/// <summary>The first run as a new player plays it, on the game's own scenes and without a server: each step by the control the hand points at.</summary>
public sealed class FirstRunPathTests
{
    private const float Frame = 1f / 30f;

    private sealed class Run(Engine engine, PlayerDataManager data, RecordingStore store)
    {
        public RecordingStore Store { get; } = store;
        public Engine Engine { get; } = engine;
        public PlayerDataManager Data { get; } = data;
        public TutorialStage Stage => Data.playerTutorial.GetTutorialStage();
        public int Scene => Engine.Scenes.ActiveScene.BuildIndex;

        public void Seconds(double s) => Engine.RunSeconds(s, Frame);

        public void Until(Func<bool> done, double seconds, string what)
        {
            for (var t = 0.0; t < seconds && !done(); t += Frame) Engine.RunFrames(1, Frame);
            Assert.True(done(), $"{what}: still at stage {Stage} in scene {Engine.Scenes.ActiveScene.Name}");
        }

        public static TutorialUIPointer? Pointer =>
            EngineObject.FindObjectsOfType<TutorialUIPointer>().FirstOrDefault(p => p.isVisible);

        /// <summary>Presses what the hand points at, as the player's tap would: the copy when there is one.</summary>
        public void PressPointed(string what)
        {
            // A hand that shows a copy of its control makes the copy a frame after it shows.
            Until(() => Pointer is { } shown && (!shown.useClone || shown.clone != null), 10, $"the hand on {what}");
            var p = Pointer!;
            var target = p.useClone && p.clone != null ? p.clone.GameObject : p.objectToPointAt!.GameObject;
            var button = target.GetComponent<Button>() != null ? target
                : target.Transform.Children().Select(c => c.GameObject).FirstOrDefault(c => c.ActiveInHierarchy && c.GetComponent<Button>() != null) ?? target;
            if (target.GetComponent<Racer.Game.Collection.CardUpgrade>() != null) ExecuteEvents.Execute(target, new PointerEventData(), ExecuteEvents.PointerDown);
            // A control on the screen is tapped where it shows, so a cover left over it fails the step; the road's
            // reward stands in the road's world.
            else if (button.GetComponent<RectTransform>() != null) Tap(button);
            else EventSystem.SendPointerClick(button);
            Seconds(0.2);
        }

        /// <summary>A tutorial race from its matchmaking to the results' continue button, played by the instructions.</summary>
        public void PlayTutorialRace(TutorialStage started, TutorialStage won)
        {
            Until(() => Stage == started, 30, "the tutorial race's countdown");
            using var player = new TutorialPlayer();
            for (var t = 0.0; t < 240 && Stage != won; t += Frame)
            {
                Engine.RunFrames(1, Frame);
                player.Tick(Frame);
            }
            Assert.True(Stage == won, $"the race was not won: stage {Stage}, steps {string.Join(" ", player.Seen)}");
            // The hand's steps copy what they point at, never a runner: the race keeps the player and its bot.
            Assert.Equal(2, Racer.Game.Race.RaceSession.Current.FinishOrder().Count);
            Until(() => EngineObject.FindObjectOfType<Racer.Game.Economy.ResultsHandler>()?.continueButton is { GameObject.ActiveInHierarchy: true }, 30, "the results");
            Seconds(0.5);
            Assert.DoesNotContain(EngineObject.FindObjectsOfType<BotAssistant>(), r => r.IsBotShown || r.IsDialogShown);
            Tap(EngineObject.FindObjectOfType<Racer.Game.Economy.ResultsHandler>()!.continueButton!.GameObject);
            Until(() => Scene == (int)GameScenes.MainMenu, 10, "the main menu after the race");
            Seconds(0.5);
        }

        /// <summary>Taps the opened box: open it, each loot, the summary, and close.</summary>
        public void TapThroughLootReveal(TutorialStage after)
        {
            for (var t = 0; t < 60 && Stage != after; t++)
            {
                var menu = EngineObject.FindObjectOfType<Racer.Game.Economy.LootBoxMenu>();
                if (menu?.cliquablePanel is { ActiveInHierarchy: true } open) EventSystem.SendPointerClick(open);
                else if (menu?.lootBoxButton is { } box && box.GameObject.ActiveInHierarchy) EventSystem.SendPointerClick(box.GameObject);
                Seconds(1);
            }
        }

        /// <summary>Clicks the shown control of that name.</summary>
        public void Click(string name)
        {
            var control = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy);
            Assert.True(control != null, $"no {name} shown in {Engine.Scenes.ActiveScene.Name} at stage {Stage}");
            Tap(control!.GameObject);
        }

        /// <summary>A tap on the screen where the control shows: whatever lies over it takes the tap instead.</summary>
        public void Tap(GameObject control)
        {
            var at = CanvasSystem.ScreenRect(control.GetComponent<RectTransform>()!, null).Center;
            Racer.Platform.Input.InputSystem.Current.InjectTap(at);
            Seconds(0.3);
        }

        /// <summary>The menu tutorial's tap-to-continue.</summary>
        public void TapToContinue()
        {
            Until(() => MenuTutorialManager.Instance?.cliquablePanel is { GameObject.ActiveInHierarchy: true }, 10, "the tap to continue");
            var panel = MenuTutorialManager.Instance!.cliquablePanel!;
            // A level-up popup over the step is read and closed first, as a player would.
            for (var i = 0; i < 5 && Racer.Game.Economy.PopupManager.Instance?.levelUpManager?.panel is { ActiveInHierarchy: true }; i++)
            {
                Click("Continue");
                Seconds(0.5);
            }
            // A tap anywhere: the middle of the screen.
            Tap(panel.GameObject);
            Assert.False(panel.GameObject.ActiveInHierarchy, $"the tap to continue took no tap at stage {Stage}");
        }
    }

    private static Run Start(Action<PlayerDataManager> profile, int width = 1280, int height = 720)
    {
        var store = new RecordingStore();
        var engine = Players.Start(store);
        Screen.SetHeadlessSize(width, height);
        Reachability.SetReachable(false);
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        var data = Players.Load();
        profile(data);
        Racer.Game.Core.LevelManager.Instance.setLevelData(LevelData.Load());
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot((int)GameScenes.MainMenu);
        var run = new Run(engine, data, store);
        run.Seconds(0.5);
        return run;
    }

    [Fact]
    public void A_new_player_goes_from_the_hero_choice_through_both_tutorial_races_and_the_menu_steps_to_the_free_main_menu()
    {
        var run = Start(_ => { });
        var choice = EngineObject.FindObjectsOfType<SelectHeroTutorial>(includeInactive: true).Single();
        Assert.True(choice.GameObject.ActiveInHierarchy);
        Assert.Equal(TutorialStage.HERO_SELECTION_BEGINING, run.Stage);
        choice.OnClickSelectHero(SelectHeroTutorial.CALUM_INDEX);
        EventSystem.SendPointerClick(choice._confirmButton!.GameObject);
        run.Seconds(0.3);
        Assert.Equal(TutorialStage.HERO_SELECTION_COMPLETED, run.Stage);
        run.TapToContinue();
        run.PressPointed("play");
        Assert.Equal(PlayMode.PlayTutorialFirstRace, GameManager.Instance.getPlayMode());
        run.PlayTutorialRace(TutorialStage.FIRST_RACE_BEGINING, TutorialStage.FIRST_RACE_COMPLETED);

        // The first box: a tap, the box, its unlock in seconds, the box again, its reveal.
        Assert.Equal(TutorialStage.READY_TO_UNLOCK_LOOT_BOX, run.Stage);
        run.TapToContinue();
        run.PressPointed("the first box");
        Assert.Equal(TutorialStage.LOOT_BOX_UNLOCKED, run.Stage);
        run.Until(() => run.Stage == TutorialStage.READY_TO_OPEN_LOOT_BOX, 15, "the box's unlock");
        run.PressPointed("the unlocked box");
        Assert.Equal(TutorialStage.LOOT_BOX_OPENED, run.Stage);
        run.TapThroughLootReveal(TutorialStage.LOOT_BOX_POP_UP_CLOSED);
        Assert.Equal(TutorialStage.LOOT_BOX_POP_UP_CLOSED, run.Stage);
        Assert.False(MenuTutorialManager.Instance!.TapToUnlockLootBox!.ActiveInHierarchy, "the box's tap hint stays after the box is open");
        run.PressPointed("the cards button");
        run.Until(() => run.Stage == TutorialStage.CARD_BEGINING && MenuTutorialManager.Instance?.place == MenuTutorialPlace.CardCollection, 5, "the card screen");
        foreach (var (what, after) in new[]
        {
            ("Stasis", TutorialStage.CARD_STASIS_CLICKED), ("upgrade", TutorialStage.BUTTON_UPGRADE_STASIS_CLICKED),
            ("the detail's upgrade", TutorialStage.CARD_UPGRADE_CLICKED), ("the upgrade result", TutorialStage.CARD_UPGRADE_CLICKED),
            ("the detail's back", TutorialStage.BUTTON_BACK_CARD_DETAIL_CLICKED), ("Raging Bull", TutorialStage.CARD_RAGING_BULL_CLICKED),
            ("equip", TutorialStage.BUTTON_EQUIP_RAGING_BULL_CLICKED), ("swap", TutorialStage.BUTTON_SWAP_CLICKED), ("home", TutorialStage.CARD_COMPLETED),
        })
        {
            run.PressPointed(what);
            Assert.Equal(after, run.Stage);
        }
        run.Until(() => run.Scene == (int)GameScenes.MainMenu, 5, "home");
        run.PressPointed("play");
        Assert.Equal(PlayMode.PlayTutorialSecondRace, GameManager.Instance.getPlayMode());
        run.PlayTutorialRace(TutorialStage.SECOND_RACE_BEGINING, TutorialStage.SECOND_RACE_COMPLETED);
        BoxRoadNameAndFirstMatch(run);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void In_the_tutorial_race_the_robot_and_its_line_leave_the_race_position_the_map_and_the_instruction_readable(int width, int height)
    {
        var run = Start(d =>
        {
            d.playerConfiguration.setFirstTimePlaying(false);
            d.playerTutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_COMPLETED, true);
        }, width, height);
        run.TapToContinue();
        run.PressPointed("play");
        using var player = new TutorialPlayer();
        run.Until(() => player.Seen.Contains(TutorialEvent.Change_Lane_Left), 60, "the first instruction");
        var robot = EngineObject.FindObjectOfType<BotAssistant>()!;
        var director = EngineObject.FindObjectOfType<TutorialManager>()!;
        Rect On(GameObject o) => CanvasSystem.ScreenRect(o.GetComponent<RectTransform>()!, null);
        var robotRects = new[] { On(robot.emojiPanel!), On(robot.emojiPanel!.Transform.Find("Antenna")!.GameObject), On(robot.dialogPanel!) };
        var hud = EngineObject.FindObjectOfType<HUDMultiplayer>()!;
        var covered = new[] { ("race position", On(hud.racePosition!)), ("instruction", TextRect(director.instructionText!)) };
        foreach (var (name, rect) in covered)
            Assert.False(robotRects.Any(r => r.Overlaps(rect)), $"the robot ({string.Join(", ", robotRects)}) covers the {name} ({rect}) at {width}x{height}");
        Assert.All(robotRects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{r} is off the {width}x{height} screen"));
    }

    [Fact]
    public void The_rival_joins_the_linear_map_when_it_comes_on_and_the_map_step_lights_the_players_own_icon_for_its_time()
    {
        var run = Start(d =>
        {
            d.playerConfiguration.setFirstTimePlaying(false);
            d.playerTutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_COMPLETED, true);
        });
        run.TapToContinue();
        run.PressPointed("play");
        using var player = new TutorialPlayer();
        run.Until(() => player.Seen.Contains(TutorialEvent.Start), 60, "the race's start");
        var map = MiniMap.Instance!;
        var bot = EngineObject.FindObjectsOfType<Racer.Game.Runner.PlayerControl>().Single(c => c.playerAI != null);
        Assert.False(map.Find(bot.GameObject)?.iconHolder is { ActiveSelf: true }, "the hidden rival shows on the linear map");
        for (var t = 0.0; t < 90 && !player.Seen.Contains(TutorialEvent.Spawn_bot); t += Frame)
        {
            run.Seconds(Frame);
            player.Tick(Frame);
        }
        run.Seconds(0.5);
        Assert.True(map.Find(bot.GameObject)?.iconHolder is { ActiveSelf: true }, "the rival has no icon on the linear map");

        var me = Racer.Game.Race.RaceSession.Current.LocalRunner!.playerControl!.GameObject;
        bool Lit() => map.Find(me)?.iconHolder?.Transform.GetChild(0).GameObject.ActiveSelf ?? false;
        Assert.False(Lit());
        EngineObject.FindObjectOfType<TutorialManager>()!.TutorialEventTriggered(TutorialEvent.Radar_bar, null, Racer.Game.Core.CardName.None, Vector3.Zero, Quaternion.Identity, 1f, 1f);
        run.Seconds(1.5);
        Assert.True(Lit());
        run.Seconds(1.5);
        Assert.False(Lit());
    }

    /// <summary>The part of a line's box its words fill (the box is wider than the line).</summary>
    private static Rect TextRect(Text text)
    {
        var box = CanvasSystem.ScreenRect(text.RectTransform, null);
        var scale = box.Width / text.RectTransform.SizeDelta.X;
        var wide = Math.Min(box.Width, text.Value.Length * text.FontSize * 0.55f * scale);
        return new Rect(box.X + (box.Width - wide) / 2f, box.Y, wide, box.Height);
    }

    /// <summary>From the second race's return: the promotion, the second box, the road's first reward, the name and the first real match.</summary>
    private static void BoxRoadNameAndFirstMatch(Run run)
    {
        // The points fly in over the undimmed menu and the promotion follows them; the second box's step waits for its close.
        var popups = Racer.Game.Economy.PopupManager.Instance!;
        run.Until(() => popups.promotionAndDemotionDisplayer!.popUpPromotion!.ActiveInHierarchy, 10, "the promotion");
        Assert.Equal(TutorialStage.POPUP_PROMOTION_BEGINING, run.Stage);
        run.Click("Close");
        for (var i = 0; i < 5 && popups.levelUpManager!.panel!.ActiveInHierarchy; i++)
        {
            run.Click("Continue");
            run.Seconds(0.5);
        }
        run.Until(() => run.Stage == TutorialStage.READY_TO_UNLOCK_LOOTBOX_TUTO2, 5, "the second box's step");
        run.PressPointed("the second loot box");
        Assert.Equal(TutorialStage.UNLOCK_LOOT_BOX_TUTO2_CLICKED, run.Stage);
        run.PressPointed("the bounty road");
        run.Until(() => run.Scene == BountyRoadScene.Index, 5, "the bounty road");
        Assert.Equal(TutorialStage.ROAD_MAP_BEGINING, run.Stage);

        // The road rises to the tutorial's points; its first reward can then be claimed, and the hand waits for that.
        run.PressPointed("the road's first reward");
        run.Until(() => run.Stage == TutorialStage.ROAD_MAP_LOOTBOX_CLICKED, 10, "the claim");
        // The claimed box opens at once: its contents one by one, the summary, then it closes.
        var opening = Racer.Game.Economy.LootBoxMenu.Instance!;
        Assert.True(opening.IsOpen);
        Assert.DoesNotContain(run.Data.playerInventory.lootBoxesOwned, b => b.lootBoxType == Racer.Game.Core.LootBoxType.LB_RACE_SMALL);
        opening.OnClickLootBoxReadyToOpen();
        for (var i = 0; i < 40 && opening.IsOpen; i++)
        {
            run.Seconds(0.5);
            opening.ClickForNextReward();
        }
        run.Seconds(0.5);
        Assert.False(opening.IsOpen);
        run.TapToContinue();
        run.PressPointed("the road's back button");
        run.Until(() => run.Scene == (int)GameScenes.MainMenu && run.Stage == TutorialStage.USER_NAME_START, 5, "the name entry");
        var name = EngineObject.FindObjectOfType<UserNameHandler>()!;
        Assert.True(name.GameObject.ActiveInHierarchy);
        name.userNameText!.Value = "Nova Rider";
        EventSystem.SendPointerClick(name.confirmButton!);
        run.Seconds(0.3);
        Assert.Equal(TutorialStage.USER_NAME_COMPLETED, run.Stage);

        // The first real match: with no server the search falls back to a race against a bot, whose countdown ends the tutorial.
        run.PressPointed("play");
        run.Until(() => run.Scene == (int)GameScenes.PlayModes, 5, "the play modes");
        Assert.Equal(TutorialStage.BUTTON_PLAY_REAL_MATCH_CLICKED, run.Stage);
        run.Click("One Against One");
        run.Until(() => run.Stage == TutorialStage.TUTORIAL_COMPLETED, 60, "the first real match's countdown");
        Assert.Equal(PlayMode.PlayAgainstOneBot, GameManager.Instance.getPlayMode());
        AssertFreeMainMenu(run);
        Assert.Equal(TutorialStage.TUTORIAL_COMPLETED, Players.Restart(run.Store, out _).playerTutorial.GetTutorialStage());
    }

    /// <summary>Back in the main menu after the tutorial: no robot, no hand, and play opens the play modes.</summary>
    private static void AssertFreeMainMenu(Run run)
    {
        Racer.Platform.Scenes.SceneManager.LoadScene((int)GameScenes.MainMenu);
        run.Seconds(0.5);
        Assert.Equal((int)GameScenes.MainMenu, run.Scene);
        Assert.Null(MenuTutorialManager.Instance);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<TutorialUIPointer>(), p => p.isVisible || p.IsOverlayOn);
        run.Click("Play");
        Assert.Equal((int)GameScenes.PlayModes, run.Scene);
    }

}

/// <summary>
/// The player of a tutorial race: does what each instruction asks when what it announces is near (a prompt comes
/// seconds ahead), and plays each card the robot asks for by its number key.
/// </summary>
internal sealed class TutorialPlayer : IDisposable
{
    private readonly TutorialTrigger.TutorialEventHandler onEvent;
    private List<(float Metres, string What)>? hurdles;
    private GenerateLevel? measured;
    private (Racer.Platform.Input.Key Key, float Lead, int Presses)? pending;
    private float secondPressIn = -1f;
    private float cardWait;

    public List<TutorialEvent> Seen { get; } = [];

    public TutorialPlayer()
    {
        onEvent = (e, runner, card, _, _, _, _) =>
        {
            if (runner?.playerAI != null) return;
            Seen.Add(e);
            // How near the hurdle each move is made, in metres: a jump clears a log from 4 m to 20 m before it.
            pending = e switch
            {
                TutorialEvent.Change_Lane_Left => (Racer.Platform.Input.Key.LeftArrow, float.PositiveInfinity, 1),
                TutorialEvent.Change_Lane_Right => (Racer.Platform.Input.Key.RightArrow, float.PositiveInfinity, 1),
                TutorialEvent.Jump => (Racer.Platform.Input.Key.UpArrow, 6f, 1),
                TutorialEvent.Double_jump => (Racer.Platform.Input.Key.UpArrow, 20f, 2),
                TutorialEvent.Slide or TutorialEvent.Slide_Breakable => (Racer.Platform.Input.Key.DownArrow, 5f, 1),
                _ => pending,
            };
        };
        TutorialTrigger.TutorialEventTriggered += onEvent;
    }

    /// <summary>Called every frame: a waiting move is made once its hurdle is near, and a card the robot asks for is played by its number key after a moment's look.</summary>
    public void Tick(float dt)
    {
        var input = Racer.Platform.Input.InputSystem.Current;
        var me = Racer.Game.Race.RaceSession.Current.LocalRunner?.playerControl;
        if (secondPressIn >= 0f && (secondPressIn -= dt) < 0f) input.InjectKeyPress(Racer.Platform.Input.Key.UpArrow);
        if (GenerateLevel.Instance is { } track && track != measured)
        {
            measured = track;
            hurdles = TutorialCourse.Hurdles();
        }
        if (pending is { } move && me != null && !me.IsDestroyed && hurdles != null)
        {
            var at = TutorialCourse.Metres(me);
            var next = TutorialCourse.NextHurdle(hurdles, at);
            if (float.IsPositiveInfinity(move.Lead) || next is { } h && h.Metres - at <= move.Lead)
            {
                input.InjectKeyPress(move.Key);
                if (move.Presses == 2) secondPressIn = 0.45f;
                pending = null;
            }
        }

        var director = EngineObject.FindObjectOfType<TutorialManager>();
        var hand = EngineObject.FindObjectOfType<Racer.Game.Cards.TurnRibbonHandler>();
        if (director == null || hand == null || director.cardToBePlayed == Racer.Game.Core.CardName.None)
        {
            cardWait = 0f;
            return;
        }
        cardWait += dt;
        if (cardWait < 0.5f) return;
        cardWait = 0f;
        var slot = Array.FindIndex(hand.turnRibbonList, s => s.card?.Card.name == director.cardToBePlayed);
        if (slot >= 0) input.InjectKeyPress(Racer.Platform.Input.Key.Alpha1 + slot);
    }

    public void Dispose() => TutorialTrigger.TutorialEventTriggered -= onEvent;
}
