using System.Collections;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Track;
using Racer.Platform.Scenes;
using Racer.Platform.Ui;

namespace Racer.Game.Tutorial;

/// <summary>
/// The menu tutorial: a state machine over the saved tutorial stage. When the main menu begins it
/// resumes at the step the saved stage names; menu buttons move it on by reporting a
/// <see cref="MenuTutorialEvent"/>. The stage only ever moves forward, each event is taken only at the
/// stages where it is the expected next step, and every saved stage resumes to a step the player can
/// go on from, so a quit at any point never strands the tutorial.
/// </summary>
public sealed partial class MenuTutorialManager() : SingletonBehaviour<MenuTutorialManager>(SecondCopy.LastWins)
{
    public const int TOP_SORTING_ORDER = 200;
    public const int LOOT_SLOT_SORTING_ORDER = 300;
    public const float OPENED_LOOT_BOX_WAIT = 4.8f;
    public const int FIRST_LOOT_BOX_HOURS = 5;
    public const int SECOND_LOOT_BOX_HOURS = 3;
    public const int MAX_CP_SINCE_BOUNTY_ROAD_VISIT = 57;

    /// <summary>What a step does besides changing the stage.</summary>
    public enum StepAction
    {
        None,
        PlayFirstRace,
        PlaySecondRace,
        PlayRealMatch,
        UnlockFirstLootBox,
        ClaimSecondLootBox,
        PointWithClone,
        Point,
        PointAndAdvanceRobot,
        PointAtEndOfFrame,
        PointHideOverlay,
        AdvanceRobotPointWithClone,
        HideRobotPoint,
        CardTutorialDone,
        SecondLootBox,
        RoadMapOpened,
        RoadMapLeft,
        UserNameConfirmed,
    }

    /// <summary>One step of the machine: the stage it moves to (and whether that is saved at once), an optional second stage, and the action.</summary>
    public readonly record struct Step(TutorialStage To, bool Save, StepAction Action, TutorialStage? Then = null, bool ThenSave = false);

    public GameObject? overlayTopBar;
    public GameObject? tutoPanel;
    public Button? cliquablePanel;
    public GameObject? UserNameCanvas;
    public GameObject? TapToUnlockLootBox;
    public TutorialBotAssistant? tutorialBotAssistant;
    public TutorialUIPointer? pointer;
    public Canvas? canvas;
    public Image? fullScreenImage;
    /// <summary>The hero choice, shown again when the player quit before confirming one.</summary>
    public GameObject? heroChoice;
    /// <summary>What the play button does once the tutorial leaves it alone: the first real match.</summary>
    public Action? playRealMatch;
    /// <summary>The screen this tutorial canvas belongs to; each resumes only the steps that happen on it.</summary>
    public MenuTutorialPlace place = MenuTutorialPlace.MainMenu;
    /// <summary>Finds a pointer entry's control when the hand goes to it, for controls a screen fills in late; null keeps the entry's own.</summary>
    public Func<int, GameObject?>? findTarget;

    private static PlayerDataManager? Data => PlayerDataManager.Instance;

    private static PlayerTutorial? Record => Data?.playerTutorial;

    public static TutorialStage Stage => Record?.GetTutorialStage() ?? 0;

    protected override bool SurvivesSceneLoads => false;

    protected override void OnEnable()
    {
        Racer.Game.Ui.ButtonEventHandler.triggerTutorialEvent += TriggerTutorialEvent;
        Racer.Game.Ui.MainMenuBtnAnimationPlaceholder.triggerTutorialEvent += TriggerTutorialEvent;
        Racer.Game.Collection.CardUpgrade.triggerTutorialEvent += TriggerTutorialEvent;
    }

    protected override void OnDisable()
    {
        Racer.Game.Ui.ButtonEventHandler.triggerTutorialEvent -= TriggerTutorialEvent;
        Racer.Game.Ui.MainMenuBtnAnimationPlaceholder.triggerTutorialEvent -= TriggerTutorialEvent;
        Racer.Game.Collection.CardUpgrade.triggerTutorialEvent -= TriggerTutorialEvent;
    }

    private bool stepShown;

    private TutorialStage watchedStage;

    protected override void Start()
    {
        watchedStage = Stage;
        if (stepShown) return;
        if (place == MenuTutorialPlace.MainMenu) Resume(Stage);
        else StartRoutine(ResumeOnceFilled());
    }

    /// <summary>The other screens fill their cells and dots as they start: their step waits for that.</summary>
    private IEnumerator ResumeOnceFilled()
    {
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        if (!stepShown) ResumeOn(place, Stage);
    }

    /// <summary>Stages that other screens' code sets (the loot reveal, the bounty road) start the step that follows them here.</summary>
    protected override void Update()
    {
        GiveWayToPopups();
        WatchRoad();
        var stage = Stage;
        if (stage == watchedStage) return;
        var before = watchedStage;
        watchedStage = stage;
        if (place == MenuTutorialPlace.MainMenu && before == TutorialStage.LOOT_BOX_OPENED && stage == TutorialStage.LOOT_BOX_POP_UP_CLOSED)
        {
            HideRobot();
            startCardTutorial();
        }
    }

    // ---------------------------------------------------------------- the machine

    /// <summary>
    /// The step an event takes at a stage, or null when the event is not the expected next step there
    /// (stages never move back). The play button at a race stage that the player left unfinished starts that race again.
    /// </summary>
    public static Step? Transition(TutorialStage stage, MenuTutorialEvent e, CardName card)
    {
        if (stage >= TutorialStage.TUTORIAL_COMPLETED) return null;
        var s = (int)stage;
        Step? At(TutorialStage to, bool save, StepAction action, TutorialStage? then = null, bool thenSave = false) =>
            new Step(stage > to ? stage : to, save, action, then, thenSave);
        return e switch
        {
            MenuTutorialEvent.BUTTON_PLAY_CLICKED => s switch
            {
                >= 20 and <= 40 => At(TutorialStage.BUTTON_PLAY_FIRST_RACE_CLICKED, false, StepAction.PlayFirstRace),
                >= 190 and <= 210 => At(TutorialStage.BUTTON_PLAY_SECOND_RACE_CLICKED, false, StepAction.PlaySecondRace),
                310 or 320 => At(TutorialStage.BUTTON_PLAY_REAL_MATCH_CLICKED, false, StepAction.PlayRealMatch),
                _ => null,
            },
            MenuTutorialEvent.LOOT_BOX_CLICKED => s switch
            {
                60 => At(TutorialStage.LOOT_BOX_UNLOCKED, false, StepAction.UnlockFirstLootBox),
                80 => At(TutorialStage.LOOT_BOX_OPENED, true, StepAction.None),
                250 => At(TutorialStage.UNLOCK_LOOT_BOX_TUTO2_CLICKED, true, StepAction.ClaimSecondLootBox),
                _ => null,
            },
            MenuTutorialEvent.MAIN_MENU_CARD_BUTTON_CLICKED when s is >= 90 and <= 180 => At(TutorialStage.CARD_BEGINING, false, StepAction.PointWithClone),
            MenuTutorialEvent.CARD_CLICKED when card == CardName.Stasis && s == 110 => At(TutorialStage.CARD_STASIS_CLICKED, false, StepAction.Point),
            MenuTutorialEvent.CARD_CLICKED when card == CardName.Raging_Bull && s == 150 => At(TutorialStage.CARD_RAGING_BULL_CLICKED, false, StepAction.PointAndAdvanceRobot),
            MenuTutorialEvent.CARD_UPGRADE_BUTTON_CLICKED when s == 120 => At(TutorialStage.BUTTON_UPGRADE_STASIS_CLICKED, false, StepAction.PointAtEndOfFrame),
            MenuTutorialEvent.CARD_UPGRADE_DETAIL_BUTTON_CLICKED when s == 130 => At(TutorialStage.CARD_UPGRADE_CLICKED, false, StepAction.PointHideOverlay),
            MenuTutorialEvent.CARD_UPGRADE_COMPLETED when s == 140 => At(stage, false, StepAction.PointAtEndOfFrame),
            MenuTutorialEvent.EXITING_CARD_DETAIL_POPUP when s == 140 => At(TutorialStage.BUTTON_BACK_CARD_DETAIL_CLICKED, false, StepAction.AdvanceRobotPointWithClone),
            MenuTutorialEvent.CARD_EQUIP_BUTTON_CLICKED when s == 160 => At(TutorialStage.BUTTON_EQUIP_RAGING_BULL_CLICKED, false, StepAction.PointAndAdvanceRobot),
            MenuTutorialEvent.CARD_SWAP_BUTTON_CLICKED when s == 170 => At(TutorialStage.BUTTON_SWAP_CLICKED, false, StepAction.HideRobotPoint),
            MenuTutorialEvent.CARD_HOME_BUTTON_CLICKED when s == 180 => At(TutorialStage.CARD_COMPLETED, true, StepAction.CardTutorialDone),
            MenuTutorialEvent.POPUP_PROMOTION_CLOSE_BUTTON_CLICKED when s is 220 or 230 =>
                At(TutorialStage.POPUP_PROMOTION_COMPLETED, false, StepAction.SecondLootBox, TutorialStage.READY_TO_UNLOCK_LOOTBOX_TUTO2, true),
            MenuTutorialEvent.ROAD_MAP_BUTTON_CLICKED when s == 260 => At(TutorialStage.ROAD_MAP_BEGINING, false, StepAction.RoadMapOpened),
            MenuTutorialEvent.ROAD_MAP_BACK_BUTTON_CLICKED when s == 280 =>
                At(TutorialStage.ROAD_MAP_COMPLETED, true, StepAction.RoadMapLeft, TutorialStage.USER_NAME_START, true),
            MenuTutorialEvent.USER_NAME_CONFIRM_BUTTON_CLICKED when s == 300 => At(TutorialStage.USER_NAME_COMPLETED, true, StepAction.UserNameConfirmed),
            _ => null,
        };
    }

    /// <summary>
    /// The pointer entry of the control the player is to touch next at a stage (the pointer list's
    /// order); null where no control is pointed at.
    /// </summary>
    public static int? PointerEntryFor(TutorialStage stage, int listLength) => (int)stage switch
    {
        >= 20 and <= 40 => 0,
        60 => 1,
        70 or 80 => 2,
        90 or 100 => 3,
        110 => 4,
        120 => 5,
        130 => 6,
        140 => 7,
        150 => 9,
        160 => 10,
        170 => 11,
        180 => 12,
        >= 190 and <= 210 => 13,
        >= 220 and <= 250 => 14,
        260 => 15,
        270 => 16,
        280 => 17,
        310 or 320 => listLength - 1,
        _ => null,
    };

    public void TriggerTutorialEvent(MenuTutorialEvent e, CardName card)
    {
        if (Record is not { } record || Transition(record.GetTutorialStage(), e, card) is not { } step) return;
        record.SetTutorialStage(step.To, step.Save);
        if (step.Then is { } then) record.SetTutorialStage(then, step.ThenSave);
        Act(step.Action, e == MenuTutorialEvent.CARD_UPGRADE_COMPLETED ? 8 : null);
    }

    private void Act(StepAction action, int? entry)
    {
        switch (action)
        {
            case StepAction.PlayFirstRace:
                StartTutorialRace(PlayMode.PlayTutorialFirstRace, TutorialMode.Phase_1);
                break;
            case StepAction.PlaySecondRace:
                StartTutorialRace(PlayMode.PlayTutorialSecondRace, TutorialMode.Phase_2);
                break;
            case StepAction.PlayRealMatch:
                HideAll();
                playRealMatch?.Invoke();
                break;
            case StepAction.UnlockFirstLootBox:
                tutorialBotAssistant?.GoNextBotSequence();
                StartRoutine(StartOpenedLootBox());
                break;
            case StepAction.ClaimSecondLootBox:
                PointAt(Stage, clone: true);
                HideRobot();
                break;
            case StepAction.PointWithClone:
                PointAt(Stage, clone: true);
                break;
            case StepAction.Point:
                PointAt(Stage, clone: false);
                break;
            case StepAction.PointAndAdvanceRobot:
                PointAt(Stage, clone: false);
                tutorialBotAssistant?.GoNextBotSequence();
                break;
            case StepAction.PointAtEndOfFrame:
                StartRoutine(DoNextTutorialStep(entry));
                break;
            case StepAction.PointHideOverlay:
                PointAt(Stage, clone: false);
                pointer?.hideOverlay();
                break;
            case StepAction.AdvanceRobotPointWithClone:
                tutorialBotAssistant?.GoNextBotSequence();
                PointAt(Stage, clone: true);
                break;
            case StepAction.HideRobotPoint:
                HideRobot();
                PointAt(Stage, clone: false);
                break;
            case StepAction.CardTutorialDone:
                HideRobot();
                startSecondRaceTutorial();
                Data?.playerDeck.serializePlayerDeck(false);
                Data?.playerInventory.serializePlayerInventory(false);
                Data?.playerProfile.serializePlayerprofile(true);
                break;
            case StepAction.SecondLootBox:
                LootBoxTutorial2();
                break;
            case StepAction.RoadMapOpened:
                pointer?.hidePointer(false);
                pointer?.MakeOverlayTransparent();
                break;
            case StepAction.RoadMapLeft:
                pointer?.hidePointer(false);
                HideAll();
                UserNameCanvas?.SetActive(true);
                break;
            case StepAction.UserNameConfirmed:
                startTutorialCompleted();
                StoreManager.SetLastDailyDealsStartTime();
                StoreManager.SetCardRotationStartDate();
                StoreManager.SetLastEmotesStartTime();
                StoreManager.SetEmoteRotationStartDate();
                break;
        }
    }

    // ---------------------------------------------------------------- resuming

    /// <summary>The step the main menu opens at for a saved stage.</summary>
    public void Resume(TutorialStage stage)
    {
        var s = (int)stage;
        switch (s)
        {
            case < 20:
                if (heroChoice != null) heroChoice.SetActive(true);
                break;
            case <= 40:
                StartFirstRaceTutorial();
                break;
            case 50:
            {
                // The first race's rewards, the stage and the first box are one save.
                using var save = PlayerStatsManager.Instance.holdSaves();
                Record!.SetTutorialStage(TutorialStage.READY_TO_UNLOCK_LOOT_BOX, true);
                if (Data!.playerProfile.competitivePoints != Racer.Game.Ui.MainMenuManager.CP_AFTER_TUTORIAL1)
                    GiveRewardsTutorialResultScreen(Racer.Game.Ui.MainMenuManager.CP_AFTER_TUTORIAL1, Racer.Game.Ui.MainMenuManager.XP_RECEIVED_AFTER_TUTORIAL1);
                StartLootBoxTutorial();
                break;
            }
            case 60:
                StartLootBoxTutorial();
                break;
            case 70 or 80:
                ShowPanel();
                TapToUnlockLootBox?.SetActive(true);
                PointAt(stage, clone: true);
                break;
            case >= 90 and <= 180:
                HideRobot();
                startCardTutorial();
                break;
            case >= 190 and <= 210:
                startSecondRaceTutorial();
                break;
            case 220:
                ResumeAfterSecondRace();
                break;
            case 230 or 240:
                Record!.SetTutorialStage(TutorialStage.POPUP_PROMOTION_COMPLETED, false);
                Record.SetTutorialStage(TutorialStage.READY_TO_UNLOCK_LOOTBOX_TUTO2, true);
                LootBoxTutorial2();
                break;
            case 250:
                LootBoxTutorial2();
                break;
            case 260 or 270:
                ShowPanel();
                var profile = Data!.playerProfile;
                profile.setCpForRewardWhenLastVisitedSagaMap(0);
                profile.setCompetitivePointsWhenLastVisitedSagaMap(0);
                profile.setMaxCPSinceLastVisitedSagaMap(MAX_CP_SINCE_BOUNTY_ROAD_VISIT);
                profile.setLeagueWhenLastVisitedSagaMap(League.Tutorial);
                PointAt(TutorialStage.UNLOCK_LOOT_BOX_TUTO2_CLICKED, clone: true);
                break;
            case 280 or 290 or 300:
                if (stage == TutorialStage.ROAD_MAP_LOOTBOX_CLICKED) Record!.SetTutorialStage(TutorialStage.USER_NAME_START, false);
                else if (stage == TutorialStage.ROAD_MAP_COMPLETED) Record!.SetTutorialStage(TutorialStage.USER_NAME_START, true);
                pointer?.hidePointer(false);
                pointer?.hideOverlay();
                HideRobot();
                UserNameCanvas?.SetActive(true);
                break;
            case 310 or 320:
                startTutorialCompleted();
                break;
        }
    }

    private void ResumeAfterSecondRace()
    {
        // The second race's rewards and the second box are one save.
        using var save = PlayerStatsManager.Instance.holdSaves();
        var data = Data!;
        pointer?.MakeOverlayTransparent();
        var profile = data.playerProfile;
        if (profile.previousCP != Racer.Game.Ui.MainMenuManager.CP_AFTER_TUTORIAL1)
        {
            profile.previousCP = Racer.Game.Ui.MainMenuManager.CP_AFTER_TUTORIAL1;
            profile.serializePlayerprofile(true);
        }
        if (profile.competitivePoints != Racer.Game.Ui.MainMenuManager.CP_AFTER_COMPLETED_TUTORIAL)
            GiveRewardsTutorialResultScreen(Racer.Game.Ui.MainMenuManager.CP_AFTER_COMPLETED_TUTORIAL, Racer.Game.Ui.MainMenuManager.XP_RECEIVED_AFTER_TUTORIAL2);
        if (LeagueManager.Instance is { } leagues)
        {
            if (leagues.PreviousLeague != League.Tutorial) leagues.PreviousLeague = League.Tutorial;
            if (leagues.NewLeague != League.Wood1) leagues.NewLeague = League.Wood1;
        }
        var slot = data.playerInventory.lootBoxesOwned[0];
        if (slot.lootBoxType != LootBoxType.LB_TUTO_02)
        {
            data.playerInventory.lootBoxesOwned[0] = new LootBoxOwnedMainMenu(LootBoxType.LB_TUTO_02, SECOND_LOOT_BOX_HOURS, LootBoxState.READY_TO_UNLOCK);
            data.playerInventory.serializePlayerInventory(true);
            data.playerInventory.NotifyLootBoxesChanged();
        }
        StartRoutine(AfterSecondRacePopups());
    }

    /// <summary>
    /// After the second race the top bar's points fly in over the undimmed menu; the promotion popup follows them
    /// (the popup manager leaves that check to this step), and once it and any level-up are closed the second box's
    /// step comes. Without a popup it comes a moment after the flight.
    /// </summary>
    private IEnumerator AfterSecondRacePopups()
    {
        var flight = Racer.Game.Ui.UniversalTopBar.Instance?.m_animateSprites?.duration ?? 1f;
        var delay = flight + PopupManager.ADDITIONAL_DELAY;
        PopupManager.Instance?.VerifyIfLeagueChanged(delay);
        yield return Wait.Seconds(delay);
        yield return Wait.NextFrame;
        while (PopupShown()) yield return Wait.NextFrame;
        TriggerTutorialEvent(MenuTutorialEvent.POPUP_PROMOTION_CLOSE_BUTTON_CLICKED, CardName.None);
    }

    // ---------------------------------------------------------------- the steps

    public void StartFirstRaceTutorial()
    {
        ShowPanel();
        var first = LocalizationManager.Instance.getText("TUTORIAL_WELCOME_BOT_PART1");
        var second = LocalizationManager.Instance.getText("TUTORIAL_WELCOME_BOT_PART2");
        tutorialBotAssistant?.ShowBotAndDialog(first);
        OnTap(() =>
        {
            tutorialBotAssistant?.ShowBotAndDialog(second);
            PointAt(TutorialStage.HERO_SELECTION_COMPLETED, clone: false);
        });
    }

    public void GiveRewardsTutorialResultScreen(int totalCP, int XPEarned)
    {
        using var save = PlayerStatsManager.Instance.holdSaves();
        var data = Data!;
        data.playerProfile.setCompetitivePoints(totalCP, true);
        // The points of the second race reach Wood I, which the promotion popup then shows: the profile's league follows.
        if (ILeagues.Instance?.getLeagueByPoints(totalCP) is { } reached && reached > data.playerProfile.getCurrentLeague())
            data.playerProfile.setCurrentLeague((int)reached, true);
        var coins = LeagueManager.Instance?.GetLeagueSoftCurrencyDependingOfRacePosition(League.Tutorial, Racer.Game.Core.RacePosition.FIRST_PLACE) ?? 0;
        if (coins > 0) data.playerInventory.addCoins(coins);
        data.playerProfile.addToTotalXPEarned(XPEarned, true);
    }

    public void StartLootBoxTutorial()
    {
        var inventory = Data!.playerInventory;
        var slot = inventory.lootBoxesOwned[0];
        if (slot.lootBoxType != LootBoxType.LB_TUTO_01)
        {
            inventory.lootBoxesOwned[0] = new LootBoxOwnedMainMenu(LootBoxType.LB_TUTO_01, FIRST_LOOT_BOX_HOURS, LootBoxState.READY_TO_UNLOCK);
            inventory.serializePlayerInventory(true);
            inventory.NotifyLootBoxesChanged();
        }
        else if (slot.lootBoxState != LootBoxState.READY_TO_UNLOCK)
        {
            slot.lootBoxState = LootBoxState.READY_TO_UNLOCK;
            inventory.NotifyLootBoxesChanged();
        }
        ShowPanel();
        tutorialBotAssistant?.GoNextBotSequence();
        TapToUnlockLootBox?.SetActive(false);
        OnTap(LootBoxTutorial);
    }

    public void LootBoxTutorial()
    {
        TapToUnlockLootBox?.SetActive(true);
        PointAt(TutorialStage.READY_TO_UNLOCK_LOOT_BOX, clone: true);
        tutorialBotAssistant?.GoNextBotSequence();
    }

    private IEnumerator StartOpenedLootBox()
    {
        pointer?.hidePointer(false);
        if (fullScreenImage != null) fullScreenImage.Enabled = true;
        yield return Wait.Seconds(OPENED_LOOT_BOX_WAIT);
        PointAt(TutorialStage.LOOT_BOX_UNLOCKED, clone: true);
        tutorialBotAssistant?.GoNextBotSequence();
    }

    public void startCardTutorial()
    {
        // The first box is open: its tap hint goes with it.
        TapToUnlockLootBox?.SetActive(false);
        ShowPanel();
        var data = Data!;
        if (Stage < TutorialStage.CARD_UPGRADE_CLICKED && data.playerDeck.getCardByName(CardName.Stasis) is { } stasis)
        {
            stasis.level = 1;
            stasis.quantity = 2;
        }
        if (data.playerDeck.getCardByName(CardName.Sprint) is { } sprint) sprint.memberOfTheseBattleDecks[0] = true;
        if (data.playerDeck.getCardByName(CardName.Raging_Bull) is { } bull) bull.memberOfTheseBattleDecks[0] = false;
        data.playerInventory.setCoinBalance(Racer.Game.Ui.MainMenuManager.COINS_BEFORE_CARD_TUTORIAL, true);
        data.playerProfile.totalXPEarned = Racer.Game.Ui.MainMenuManager.XP_RECEIVED_AFTER_TUTORIAL1;
        data.playerProfile.serializePlayerprofile(true);
        PointAt(TutorialStage.LOOT_BOX_POP_UP_CLOSED, clone: true);
    }

    public void startSecondRaceTutorial()
    {
        ShowPanel();
        PointAt(TutorialStage.CARD_COMPLETED, clone: false);
    }

    public void LootBoxTutorial2()
    {
        var inventory = Data!.playerInventory;
        if (inventory.lootBoxesOwned[0].lootBoxState != LootBoxState.READY_TO_UNLOCK)
        {
            inventory.lootBoxesOwned[0].lootBoxState = LootBoxState.READY_TO_UNLOCK;
            inventory.NotifyLootBoxesChanged();
        }
        tutorialBotAssistant?.GoNextBotSequence();
        ShowPanel();
        PointAt(TutorialStage.READY_TO_UNLOCK_LOOTBOX_TUTO2, clone: true);
    }

    /// <summary>The last step: the robot's last line with the player's name and the hand on the play button of the first real match.</summary>
    public void startTutorialCompleted()
    {
        var record = Record!;
        if (tutorialBotAssistant is { } robot)
        {
            record.SetIndexBotAssistant(Math.Max(0, robot.botSequences.Count - 1));
            robot.index = record.GetIndexBotAssistant();
            if (robot.botSequences.Count > 0) robot.botAction = robot.botSequences[^1];
        }
        ShowPanel();
        var text = LocalizationManager.Instance.getText("TUTORIAL_2_FIRST_REAL_MATCH")
            .Replace("{0}", Data!.playerProfile.getUserName(), StringComparison.Ordinal);
        tutorialBotAssistant?.ShowBot();
        tutorialBotAssistant?.SetDialog(text);
        tutorialBotAssistant?.ShowDialog();
        PointAt(TutorialStage.USER_NAME_COMPLETED, clone: true);
        record.SerializePlayerTutorial(true);
    }

    public void ShowOverlayTopBar() => overlayTopBar?.SetActive(true);

    public void HideOverlayTopBar() => overlayTopBar?.SetActive(false);

    // ---------------------------------------------------------------- helpers

    private IEnumerator DoNextTutorialStep(int? entry)
    {
        yield return Wait.EndOfFrame;
        PointAtEntry(entry ?? PointerEntryFor(Stage, pointer?.pointerDataList.Count ?? 0), clone: false);
    }

    /// <summary>The hand on the control expected at <paramref name="stage"/>, whatever pointer entry was saved before.</summary>
    private void PointAt(TutorialStage stage, bool clone) => PointAtEntry(PointerEntryFor(stage, pointer?.pointerDataList.Count ?? 0), clone);

    private void PointAtEntry(int? entry, bool clone)
    {
        if (pointer == null || entry is not { } e || Record is not { } record) return;
        if (findTarget?.Invoke(e) is { } found && e >= 0 && e < pointer.pointerDataList.Count) pointer.pointerDataList[e].whereToPoint = found;
        record.SetPointerIndex(e - 1);
        pointer.showPointer(clone, true, false);
    }

    /// <summary>The tutorial's canvas while a post-race popup is open: under the popup, still over the menu.</summary>
    public const int UNDER_POPUPS_SORTING_ORDER = LevelUpManager.POPUP_SORTING_ORDER - 1;

    /// <summary>Whether the tutorial's canvas stands under an open popup.</summary>
    public bool IsGivingWay { get; private set; }

    /// <summary>
    /// A level-up or league popup that opens while a step shows is read and closed first: the tutorial's canvas
    /// (its line, the hand and the cover that takes taps) goes under it, and back on top once it closes.
    /// </summary>
    private void GiveWayToPopups()
    {
        if (canvas == null) return;
        var open = place == MenuTutorialPlace.MainMenu && PopupShown();
        if (open == IsGivingWay) return;
        IsGivingWay = open;
        if (open) orderBeforePopup = canvas.SortingOrder;
        canvas.SortingOrder = open ? UNDER_POPUPS_SORTING_ORDER : stepShown ? TOP_SORTING_ORDER : orderBeforePopup;
    }

    private int orderBeforePopup;

    private static bool PopupShown()
    {
        if (PopupManager.Instance is not { } popups) return false;
        if (popups.levelUpManager?.panel is { ActiveInHierarchy: true }) return true;
        var league = popups.promotionAndDemotionDisplayer;
        return league?.popUpPromotion is { ActiveInHierarchy: true } || league?.popUpDemotion is { ActiveInHierarchy: true };
    }

    private void ShowPanel()
    {
        stepShown = true;
        GameObject.SetActive(true);
        tutoPanel?.SetActive(true);
        if (canvas != null) canvas.SortingOrder = IsGivingWay ? UNDER_POPUPS_SORTING_ORDER : TOP_SORTING_ORDER;
        if (fullScreenImage != null) fullScreenImage.Enabled = true;
    }

    private void HideAll()
    {
        pointer?.hidePointer(false);
        pointer?.hideOverlay();
        HideRobot();
        tutoPanel?.SetActive(false);
        if (fullScreenImage != null) fullScreenImage.Enabled = false;
    }

    private void HideRobot()
    {
        tutorialBotAssistant?.HideBot();
        tutorialBotAssistant?.dialogPanel?.SetActive(false);
    }

    /// <summary>
    /// The full-screen button: one tap runs <paramref name="action"/> and the button goes away. It comes over
    /// everything of the tutorial's, the dimming overlay of a step included, so the tap it asks for lands on it.
    /// </summary>
    private void OnTap(Action action)
    {
        if (cliquablePanel == null) return;
        cliquablePanel.Transform.SetAsLastSibling();
        cliquablePanel.OnClick.RemoveAllListeners();
        cliquablePanel.OnClick.AddListener(() =>
        {
            cliquablePanel.OnClick.RemoveAllListeners();
            cliquablePanel.GameObject.SetActive(false);
            action();
        });
        cliquablePanel.GameObject.SetActive(true);
    }

    /// <summary>Chooses the tutorial race's map and play mode and goes to the race.</summary>
    private void StartTutorialRace(PlayMode mode, TutorialMode map)
    {
        HideAll();
        var level = LevelManager.Instance;
        level.setSelectedCircuit(level.getLevelData()?.getTutorialMap(map));
        GameManager.Instance.setPlayMode(mode);
        SceneManager.LoadScene((int)GameScenes.Matchmaking);
    }
}
