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
[Collection(WindowCollection.Name)]
public sealed class MenuTutorialWindowTests
{
    [WindowFact]
    public void The_robot_leaves_every_pointed_control_in_sight_at_1280x720() => Shoot(1280, 720);

    [WindowFact]
    public void The_robot_leaves_every_pointed_control_in_sight_at_1024x768() => Shoot(1024, 768);

    [WindowFact]
    public void The_robot_leaves_every_pointed_control_in_sight_at_720x1080() => Shoot(720, 1080);

    [WindowFact]
    public void After_the_second_race_the_points_fly_in_over_the_undimmed_menu_before_the_promotion_and_the_second_box() => AfterSecondRace(1280, 720);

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

    /// <summary>A window engine with fresh saves of a player past the first start, no network, on the main menu at <paramref name="stage"/>.</summary>
    private static Engine BootMenu(TutorialStage stage, Action<PlayerDataManager>? setUp = null)
    {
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
        setUp?.Invoke(data);
        data.playerTutorial.SetTutorialStage(stage, true);
        engine.Scenes.Boot((int)GameScenes.MainMenu);
        return engine;
    }

    private static void Shoot(int width, int height)
    {
        var folder = Path.Combine(ScriptedWindow.CaptureDirectory("menu-tutorial"), $"{width}x{height}");
        var engine = BootMenu(TutorialStage.HERO_SELECTION_COMPLETED);

        var shots = StepDriver.Create(folder);
        shots.AfterLoadDelay = 0.7;
        shots.EveryStep = RobotCovers;
        shots.Steps =
        [
            new("welcome", null, 1.5),
            new("play", () => EventSystem.SendPointerClick(Tutorial.cliquablePanel!.GameObject), 1.5),
            // Back from the first race the new level's popup opens over the tutorial's line; a tap on its button closes it.
            new("level-up", () => MenuAt(TutorialStage.FIRST_RACE_COMPLETED), 2.5, Check: () => LevelUp is { ActiveInHierarchy: true } ? null : "no level-up popup"),
            new("level-up-closed", () => TapButton(LevelUpButton), 1,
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
            shots.Run(engine, width, height);
        }
        finally
        {
            Reachability.SetReachable(null);
        }
        Assert.True(shots.Failures.Count == 0, string.Join("\n", shots.Failures));
    }

    private static void AfterSecondRace(int width, int height)
    {
        var folder = Path.Combine(ScriptedWindow.CaptureDirectory("menu-tutorial"), $"{width}x{height}-second-race");
        var engine = BootMenu(TutorialStage.SECOND_RACE_COMPLETED, d => d.playerProfile.setCompetitivePoints(MainMenuManager.CP_AFTER_TUTORIAL1, true));

        var shots = StepDriver.Create(folder);
        var league = () => PopupManager.Instance!.promotionAndDemotionDisplayer!;
        shots.Steps =
        [
            new("points-flying", null, 0.9, Check: () =>
                UniversalTopBar.Instance?.m_animateSprites?.allAnimatedSprites.Count is not > 0 ? "no points fly in"
                : TutorialUIPointer.Instance?.tutorialCanvasMask is { Enabled: true, Color.A: > 0f } ? "the tutorial dims the menu under the points' flight"
                : TutorialUIPointer.Instance?.isVisible == true ? "the hand is out before the promotion" : null),
            new("promotion", null, 2.5, Check: () =>
                league().popUpPromotion is not { ActiveInHierarchy: true } ? "no promotion popup after the flight"
                : league().cardUIList.FirstOrDefault(t => t.GameObject.ActiveInHierarchy && t.Value == LocalizationManager.NOT_FOUND) is { } unnamed ? $"the unlocked card {unnamed.GameObject.Name} shows no name"
                : null),
            new("promotion-closed", () => TapButton(league().closeButtonPanel!.GameObject), 1, Check: () =>
                league().popUpPromotion is { ActiveInHierarchy: true } ? "a tap on its button leaves the promotion open" : null),
            // The new level's popup shows its pages after the promotion; the tutorial waits under it.
            new("level-up-read", TapLevelUp, 1),
            new("second-box", TapLevelUp, 1.5, Check: () =>
                PlayerDataManager.Instance!.playerTutorial.GetTutorialStage() != TutorialStage.READY_TO_UNLOCK_LOOTBOX_TUTO2 ? $"the second box's step is not reached: {PlayerDataManager.Instance!.playerTutorial.GetTutorialStage()}"
                : TutorialUIPointer.Instance?.isVisible != true ? "no hand on the second box" : null),
        ];
        try
        {
            shots.Run(engine, width, height);
        }
        finally
        {
            Reachability.SetReachable(null);
        }
        Assert.True(shots.Failures.Count == 0, string.Join("\n", shots.Failures));
    }

    private static void TapLevelUp()
    {
        if (LevelUp is { ActiveInHierarchy: true }) TapButton(LevelUpButton);
    }

    private static void TapButton(GameObject button) => Racer.Platform.Input.InputSystem.Current.InjectTap(On(button));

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
        // On the card screen the whole deck and the card being equipped stay in sight, not only the pointed card.
        if (EngineObject.FindObjectsOfType<Racer.Game.Collection.MenuCardsCollectionManager>().FirstOrDefault() is { } cards)
            foreach (var cell in cards.cardsDecks.Append(cards.cardToEquip))
                if (cell is { ActiveInHierarchy: true }) yield return (cell.Name, On(cell));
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

    /// <summary>Where the shown robot leaves the screen or covers what it must leave in sight.</summary>
    internal static IEnumerable<string> RobotCovers(string step)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var (part, rect) in Robot())
        {
            if (rect.X < 0 || rect.Y < 0 || rect.XMax > screen.Width || rect.YMax > screen.Height) yield return $"{step}: {part} {rect} leaves the {screen.Width}x{screen.Height} screen";
            foreach (var (shown, at) in MustShow())
                if (rect.Overlaps(at)) yield return $"{step}: {part} {rect} covers {shown} {at}";
        }
    }
}
