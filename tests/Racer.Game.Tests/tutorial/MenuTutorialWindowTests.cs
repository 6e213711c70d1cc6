using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Tutorial;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Tutorial;

/// <summary>
/// The main menu's tutorial steps in a real window of each shape, captured to $RACER_CAPTURE_DIR (else a
/// "menu-tutorial" folder in the temp folder): at every step the robot and its line stay clear of the
/// control the hand points at, of the hand and of the tutorial's hints, and on the screen.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class MenuTutorialWindowTests
{
    [WindowFact]
    public void The_robot_leaves_every_pointed_control_in_sight_at_1280x720() => Shoot(1280, 720);

    [WindowFact]
    public void The_robot_leaves_every_pointed_control_in_sight_at_1024x768() => Shoot(1024, 768);

    private static MenuTutorialManager Tutorial => MenuTutorialManager.Instance!;

    /// <summary>Opens the main menu at a saved stage, as a restart there would.</summary>
    private static void MenuAt(TutorialStage stage)
    {
        PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(stage, true);
        SceneManager.LoadScene((int)GameScenes.MainMenu);
    }

    /// <summary>Opens another screen of the tutorial at a saved stage.</summary>
    private static void ScreenAt(TutorialStage stage, GameScenes screen)
    {
        PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(stage, true);
        SceneManager.LoadScene((int)screen);
    }

    private static void Shoot(int width, int height)
    {
        var folder = Path.Combine(ScriptedWindow.CaptureDirectory("menu-tutorial"), $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var engine = Engine.StartFresh(hasWindow: true);
        Prefs.Use(new MemoryKeyValueStore());
        Reachability.SetReachable(false);
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        var data = Players.Load();
        data.playerConfiguration.setFirstTimePlaying(false);
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        Racer.Game.Core.LevelManager.Instance.setLevelData(Racer.Game.Track.LevelData.Load());
        GameSceneCatalog.Register(engine.Scenes);
        data.playerTutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_COMPLETED, true);
        engine.Scenes.Boot((int)GameScenes.MainMenu);

        var driver = new GameObject("Shots");
        EngineObject.DontDestroyOnLoad(driver);
        var shots = driver.AddComponent<StepDriver>();
        shots.Folder = folder;
        shots.Steps =
        [
            new("welcome", null, 1.5),
            new("play", () => EventSystem.SendPointerClick(Tutorial.cliquablePanel!.GameObject), 1.5),
            // Back from the first race the new level's popup opens over the tutorial's line; a tap on its button closes it.
            new("level-up", () => MenuAt(TutorialStage.FIRST_RACE_COMPLETED), 2.5, Check: () => LevelUp is { ActiveInHierarchy: true } ? null : "no level-up popup"),
            new("level-up-closed", () => Racer.Platform.Input.InputSystem.Current.InjectTap(On(LevelUpButton)), 1,
                Check: () => LevelUp is { ActiveInHierarchy: true } ? "a tap on its button leaves the level-up popup open" : Tutorial.IsGivingWay ? "the tutorial stays under the closed popup" : null),
            new("first-box", () => EventSystem.SendPointerClick(Tutorial.cliquablePanel!.GameObject), 1.5),
            new("cards", () => MenuAt(TutorialStage.LOOT_BOX_POP_UP_CLOSED), 2, () => Tutorial.tutorialBotAssistant!.PlaySequence(BotDialogType.TUTORIAL_ADD_CARD_TO_DECK)),
            new("second-box", () => MenuAt(TutorialStage.READY_TO_UNLOCK_LOOTBOX_TUTO2), 2),
            new("bounty-road", () => MenuAt(TutorialStage.UNLOCK_LOOT_BOX_TUTO2_CLICKED), 2, () => Tutorial.tutorialBotAssistant!.PlaySequence(BotDialogType.TUTORIAL2_SAGA_MAP_CLAIM_REWARD)),
            new("card-stasis", () => ScreenAt(TutorialStage.CARD_BEGINING, GameScenes.CardCollection), 2.5),
            new("card-raging-bull", () => ScreenAt(TutorialStage.BUTTON_BACK_CARD_DETAIL_CLICKED, GameScenes.CardCollection), 2.5),
            new("card-equip", () => ScreenAt(TutorialStage.CARD_RAGING_BULL_CLICKED, GameScenes.CardCollection), 2.5),
            new("road", () => ScreenAt(TutorialStage.ROAD_MAP_BEGINING, GameScenes.BountyRoad), 3),
            new("first-real-match", () =>
            {
                PlayerDataManager.Instance!.playerProfile.saveUserName("Nova Rider");
                MenuAt(TutorialStage.USER_NAME_COMPLETED);
            }, 2),
        ];
        try
        {
            ScriptedWindow.Run(engine, width, height, shots.CaptureIfAsked);
        }
        finally
        {
            Reachability.SetReachable(null);
        }
        Assert.Equal(shots.Steps.Select(s => s.Name), shots.Shots);
        Assert.True(shots.Covered.Count == 0, string.Join("\n", shots.Covered));
    }

    /// <summary>What the robot must leave in sight at the shown step: the pointed control, the hand and the hints on the tutorial's canvas.</summary>
    internal static IEnumerable<(string Name, Rect Rect)> MustShow()
    {
        Rect On(GameObject o) => CanvasSystem.ScreenRect(o.GetComponent<RectTransform>()!, null);
        foreach (var p in EngineObject.FindObjectsOfType<TutorialUIPointer>().Where(p => p.isVisible))
        {
            if (p.objectToPointAt is { } target) yield return (target.GameObject.Name, On(target.GameObject));
            if (p.pointingHand is { ActiveInHierarchy: true } hand) yield return ("the hand", On(hand));
        }
        foreach (var hint in new[] { Tutorial.TapToUnlockLootBox, Tutorial.cliquablePanel?.Transform.Find("Hint")?.GameObject })
            if (hint is { ActiveInHierarchy: true }) yield return (hint.Name, On(hint));
    }

    /// <summary>The robot's body, antenna and bubble while shown.</summary>
    internal static IEnumerable<(string Name, Rect Rect)> Robot()
    {
        Rect On(GameObject o) => CanvasSystem.ScreenRect(o.GetComponent<RectTransform>()!, null);
        var robot = Tutorial.tutorialBotAssistant!;
        if (robot.IsBotShown)
        {
            yield return ("the robot", On(robot.emojiPanel!));
            yield return ("the antenna", On(robot.emojiPanel!.Transform.Find("Antenna")!.GameObject));
        }
        if (robot.IsDialogShown) yield return ("the robot's line", On(robot.dialogPanel!));
    }

    private static GameObject? LevelUp => PopupManager.Instance?.levelUpManager?.panel;

    private static GameObject LevelUpButton => PopupManager.Instance!.levelUpManager!.button!.GameObject;

    private static Vector2 On(GameObject o) => CanvasSystem.ScreenRect(o.GetComponent<RectTransform>()!, null).Center;

    private sealed record Step(string Name, Action? Act, double Settle, Action? AfterLoad = null, Func<string?>? Check = null);

    /// <summary>For each step: acts, waits for the screen to settle (running the after-load action once the scene is up), checks, then captures.</summary>
    private sealed class StepDriver : Behaviour
    {
        public List<Step> Steps = [];
        public string Folder = "";
        public readonly List<string> Shots = [];
        public readonly List<string> Covered = [];

        private int index;
        private bool acted;
        private bool afterDone;
        private double since;
        private bool pending;

        protected override void Update()
        {
            if (pending || index >= Steps.Count) return;
            var step = Steps[index];
            var now = GameTime.TimeAsDouble;
            if (!acted)
            {
                acted = true;
                since = now;
                step.Act?.Invoke();
                return;
            }
            if (SceneManager.IsLoading) return;
            if (!afterDone && now - since > 0.7)
            {
                afterDone = true;
                step.AfterLoad?.Invoke();
            }
            if (now - since >= step.Settle) pending = true;
        }

        public void CaptureIfAsked()
        {
            if (!pending) return;
            var name = Steps[index].Name;
            Check(name);
            if (Steps[index].Check?.Invoke() is { } wrong) Covered.Add($"{name}: {wrong}");
            Screenshot.Capture(Path.Combine(Folder, name + ".png"));
            Shots.Add(name);
            pending = false;
            acted = false;
            afterDone = false;
            index++;
            if (index >= Steps.Count) Engine.Current.RequestQuit();
        }

        private void Check(string step)
        {
            var screen = new Rect(0, 0, Screen.Width, Screen.Height);
            var robot = Robot().ToList();
            foreach (var (part, rect) in robot)
            {
                if (rect.X < 0 || rect.Y < 0 || rect.XMax > screen.Width || rect.YMax > screen.Height) Covered.Add($"{step}: {part} {rect} leaves the {screen.Width}x{screen.Height} screen");
                foreach (var (shown, at) in MustShow())
                    if (rect.Overlaps(at)) Covered.Add($"{step}: {part} {rect} covers {shown} {at}");
            }
        }
    }
}
