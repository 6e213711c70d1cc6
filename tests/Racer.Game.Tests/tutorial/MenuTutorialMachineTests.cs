/*
 * Checks the menu tutorial's rules by calling MenuTutorialManager.Transition and PointerEntryFor
 * directly, without opening a screen. The Expected table is the reference: the theory crosses the
 * rows of Events with the values in Stages and demands either the listed step or null. A separate
 * test chains transitions from hero selection to the real match, feeding each result in as the
 * next stage. Changing a transition therefore means changing its table entry too, and possibly the
 * walk.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Tutorial;
using Step = Racer.Game.Tutorial.MenuTutorialManager.Step;
using StepAction = Racer.Game.Tutorial.MenuTutorialManager.StepAction;

namespace Racer.Game.Tests.Tutorial;

/// <summary>The menu tutorial's stage machine: every event at every stage, and what each saved stage resumes to.</summary>
public sealed class MenuTutorialMachineTests
{
    /// <summary>
    /// The leading 0 puts the enum's default value in the list whether or not TutorialStage names
    /// it. If it does, that stage is simply checked twice.
    /// </summary>
    private static readonly TutorialStage[] Stages = [0, .. Enum.GetValues<TutorialStage>()];

    /// <summary>The steps that exist: (event, card, from stage) → the step; every other pair is ignored.</summary>
    private static readonly Dictionary<(MenuTutorialEvent, CardName, int), (int To, bool Save, StepAction Action, int? Then)> Expected = new()
    {
        [(MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, 20)] = (30, false, StepAction.PlayFirstRace, null),
        [(MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, 30)] = (30, false, StepAction.PlayFirstRace, null),
        [(MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, 40)] = (40, false, StepAction.PlayFirstRace, null),
        [(MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, 190)] = (200, false, StepAction.PlaySecondRace, null),
        [(MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, 200)] = (200, false, StepAction.PlaySecondRace, null),
        [(MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, 210)] = (210, false, StepAction.PlaySecondRace, null),
        [(MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, 310)] = (320, false, StepAction.PlayRealMatch, null),
        [(MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, 320)] = (320, false, StepAction.PlayRealMatch, null),
        [(MenuTutorialEvent.LOOT_BOX_CLICKED, CardName.None, 60)] = (70, false, StepAction.UnlockFirstLootBox, null),
        [(MenuTutorialEvent.LOOT_BOX_CLICKED, CardName.None, 80)] = (90, true, StepAction.None, null),
        [(MenuTutorialEvent.LOOT_BOX_CLICKED, CardName.None, 250)] = (260, true, StepAction.ClaimSecondLootBox, null),
        [(MenuTutorialEvent.CARD_CLICKED, CardName.Stasis, 110)] = (120, false, StepAction.Point, null),
        [(MenuTutorialEvent.CARD_UPGRADE_BUTTON_CLICKED, CardName.None, 120)] = (130, false, StepAction.PointAtEndOfFrame, null),
        [(MenuTutorialEvent.CARD_UPGRADE_DETAIL_BUTTON_CLICKED, CardName.None, 130)] = (140, false, StepAction.PointHideOverlay, null),
        [(MenuTutorialEvent.CARD_UPGRADE_COMPLETED, CardName.None, 140)] = (140, false, StepAction.PointAtEndOfFrame, null),
        [(MenuTutorialEvent.EXITING_CARD_DETAIL_POPUP, CardName.None, 140)] = (150, false, StepAction.AdvanceRobotPointWithClone, null),
        [(MenuTutorialEvent.CARD_CLICKED, CardName.Raging_Bull, 150)] = (160, false, StepAction.PointAndAdvanceRobot, null),
        [(MenuTutorialEvent.CARD_EQUIP_BUTTON_CLICKED, CardName.None, 160)] = (170, false, StepAction.PointAndAdvanceRobot, null),
        [(MenuTutorialEvent.CARD_SWAP_BUTTON_CLICKED, CardName.None, 170)] = (180, false, StepAction.HideRobotPoint, null),
        [(MenuTutorialEvent.CARD_HOME_BUTTON_CLICKED, CardName.None, 180)] = (190, true, StepAction.CardTutorialDone, null),
        [(MenuTutorialEvent.POPUP_PROMOTION_CLOSE_BUTTON_CLICKED, CardName.None, 220)] = (240, false, StepAction.SecondLootBox, 250),
        [(MenuTutorialEvent.POPUP_PROMOTION_CLOSE_BUTTON_CLICKED, CardName.None, 230)] = (240, false, StepAction.SecondLootBox, 250),
        [(MenuTutorialEvent.ROAD_MAP_BUTTON_CLICKED, CardName.None, 260)] = (270, false, StepAction.RoadMapOpened, null),
        [(MenuTutorialEvent.ROAD_MAP_BACK_BUTTON_CLICKED, CardName.None, 280)] = (290, true, StepAction.RoadMapLeft, 300),
        [(MenuTutorialEvent.USER_NAME_CONFIRM_BUTTON_CLICKED, CardName.None, 300)] = (310, true, StepAction.UserNameConfirmed, null),
    };

    /// <summary>
    /// Static field initializers run before this body, so Expected is already filled when the loop
    /// adds the card button's entries. Math.Max(110, s) gives the target: from 90 it is 110, a jump
    /// forward to the start of the card step, while from 150 it stays 150.
    /// </summary>
    static MenuTutorialMachineTests()
    {
        // The card button restarts the card step from any stage of it; the stage never drops back.
        foreach (var s in new[] { 90, 100, 110, 120, 130, 140, 150, 160, 170, 180 })
            Expected[(MenuTutorialEvent.MAIN_MENU_CARD_BUTTON_CLICKED, CardName.None, s)] = (Math.Max(110, s), false, StepAction.PointWithClone, null);
    }

    /// <summary>
    /// Supplies the theory's rows, one for each event with no card plus three more for
    /// CARD_CLICKED. Stages are left out here because the test loops over them itself, so a new
    /// enum event is covered without touching this method.
    /// </summary>
    public static TheoryData<MenuTutorialEvent, CardName> Events()
    {
        var data = new TheoryData<MenuTutorialEvent, CardName>();
        foreach (var e in Enum.GetValues<MenuTutorialEvent>())
        {
            data.Add(e, CardName.None);
            // CARD_CLICKED is the event whose entries in Expected depend on the card: Stasis
            // counts at 110 and Raging_Bull at 150.
            if (e == MenuTutorialEvent.CARD_CLICKED)
            {
                data.Add(e, CardName.Stasis);
                data.Add(e, CardName.Raging_Bull);
                // Sprint has no entry in Expected, so a click on it must be ignored at every
                // stage, including 110 and 150 where another card is awaited.
                data.Add(e, CardName.Sprint);
            }
        }
        return data;
    }

    /// <summary>
    /// Each row runs through all stages in one test case, so the first stage that fails ends that
    /// row and the message has to name the stage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Every_event_at_every_stage_takes_only_its_expected_step_and_never_moves_the_stage_back(MenuTutorialEvent e, CardName card)
    {
        foreach (var stage in Stages)
        {
            var step = MenuTutorialManager.Transition(stage, e, card);
            // The table is keyed by the stage's number, so renumbering TutorialStage means
            // renumbering the keys and targets in Expected as well.
            if (Expected.TryGetValue((e, card, (int)stage), out var want))
            {
                // Builds the full Step from the table's short form; the last argument is true just
                // when a follow-up stage exists. Closing the promotion at 220 must give To 240,
                // Then 250 and true, while a play click at 20 must give To 30, no Then and false.
                Assert.Equal(new Step((TutorialStage)want.To, want.Save, want.Action, want.Then is { } t ? (TutorialStage)t : null, want.Then != null), step);
                // Equality is allowed because some steps repeat their stage: a play click at 30
                // stays at 30 and starts the first race again.
                Assert.True(step!.Value.To >= stage, $"{e} at {stage} moves back");
            }
            else
            {
                // A null step is how Transition says that an event is ignored. The message prints
                // the stage as a number so that it can be matched to the table's keys.
                Assert.True(step == null, $"{e} ({card}) at {(int)stage} should be ignored, took {step}");
            }
        }
    }

    /// <summary>
    /// Walks the onboarding once, keeping the current stage in a local variable. Each row of the
    /// path has either an event for Transition or a stage to take over as written, and the order
    /// matters because an event is accepted only at the stages that wait for it.
    /// </summary>
    [Fact]
    public void The_whole_onboarding_reaches_the_end_in_order()
    {
        // The menu's own events, with the race, loot-box and bounty-road stages that other screens write in between.
        (MenuTutorialEvent? Event, CardName Card, TutorialStage? Written)[] path =
        [
            (MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, null),
            (null, CardName.None, TutorialStage.FIRST_RACE_BEGINING),
            (null, CardName.None, TutorialStage.FIRST_RACE_COMPLETED),
            (null, CardName.None, TutorialStage.READY_TO_UNLOCK_LOOT_BOX),
            (MenuTutorialEvent.LOOT_BOX_CLICKED, CardName.None, null),
            (null, CardName.None, TutorialStage.READY_TO_OPEN_LOOT_BOX),
            (MenuTutorialEvent.LOOT_BOX_CLICKED, CardName.None, null),
            (null, CardName.None, TutorialStage.LOOT_BOX_POP_UP_CLOSED),
            (MenuTutorialEvent.MAIN_MENU_CARD_BUTTON_CLICKED, CardName.None, null),
            (MenuTutorialEvent.CARD_CLICKED, CardName.Stasis, null),
            (MenuTutorialEvent.CARD_UPGRADE_BUTTON_CLICKED, CardName.None, null),
            (MenuTutorialEvent.CARD_UPGRADE_DETAIL_BUTTON_CLICKED, CardName.None, null),
            (MenuTutorialEvent.CARD_UPGRADE_COMPLETED, CardName.None, null),
            (MenuTutorialEvent.EXITING_CARD_DETAIL_POPUP, CardName.None, null),
            (MenuTutorialEvent.CARD_CLICKED, CardName.Raging_Bull, null),
            (MenuTutorialEvent.CARD_EQUIP_BUTTON_CLICKED, CardName.None, null),
            (MenuTutorialEvent.CARD_SWAP_BUTTON_CLICKED, CardName.None, null),
            (MenuTutorialEvent.CARD_HOME_BUTTON_CLICKED, CardName.None, null),
            (MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, null),
            (null, CardName.None, TutorialStage.SECOND_RACE_BEGINING),
            (null, CardName.None, TutorialStage.SECOND_RACE_COMPLETED),
            (MenuTutorialEvent.POPUP_PROMOTION_CLOSE_BUTTON_CLICKED, CardName.None, null),
            (MenuTutorialEvent.LOOT_BOX_CLICKED, CardName.None, null),
            (MenuTutorialEvent.ROAD_MAP_BUTTON_CLICKED, CardName.None, null),
            (null, CardName.None, TutorialStage.ROAD_MAP_LOOTBOX_CLICKED),
            (MenuTutorialEvent.ROAD_MAP_BACK_BUTTON_CLICKED, CardName.None, null),
            (MenuTutorialEvent.USER_NAME_CONFIRM_BUTTON_CLICKED, CardName.None, null),
            (MenuTutorialEvent.BUTTON_PLAY_CLICKED, CardName.None, null),
        ];
        var stage = TutorialStage.HERO_SELECTION_COMPLETED;
        foreach (var (e, card, written) in path)
        {
            // A written stage replaces the current one without a call to Transition. Rows that get
            // past this branch must carry an event, which the e!.Value below relies on.
            if (written is { } w)
            {
                stage = w;
                continue;
            }
            var step = MenuTutorialManager.Transition(stage, e!.Value, card);
            Assert.True(step != null, $"{e} at {stage} is refused");
            // Then wins over To because To is only passed through on such steps. Closing the
            // promotion gives To 240 and Then 250, and the next loot box click is accepted at 250
            // but not at 240.
            stage = step.Value.Then ?? step.Value.To;
        }
        // The last rows go from 300 to 310 by confirming the name and from 310 to 320 by pressing
        // play, so the walk ends with the real match started and not at TUTORIAL_COMPLETED.
        Assert.Equal(TutorialStage.BUTTON_PLAY_REAL_MATCH_CLICKED, stage);
    }

    [Fact]
    public void Every_event_is_ignored_once_the_tutorial_is_completed()
    {
        // Passing Stasis with every event also covers a card click that would count at stage 110,
        // so the refusal must come from the completed stage and not from a missing card.
        foreach (var e in Enum.GetValues<MenuTutorialEvent>())
            Assert.Null(MenuTutorialManager.Transition(TutorialStage.TUTORIAL_COMPLETED, e, CardName.Stasis));
    }

    /// <summary>
    /// PointerEntryFor turns a stage into a zero-based index among the hand's entries, whose count
    /// is the second argument. The first two results are fixed positions, so reordering the entries
    /// would send the hand to the wrong control.
    /// </summary>
    [Fact]
    public void The_hand_goes_to_the_control_each_stage_waits_for_and_the_real_match_takes_the_last_entry()
    {
        Assert.Equal(0, MenuTutorialManager.PointerEntryFor(TutorialStage.FIRST_RACE_BEGINING, 19));
        Assert.Equal(13, MenuTutorialManager.PointerEntryFor(TutorialStage.SECOND_RACE_BEGINING, 19));
        // With 19 entries the last index is 19 - 1 = 18.
        Assert.Equal(18, MenuTutorialManager.PointerEntryFor(TutorialStage.USER_NAME_COMPLETED, 19));
        // Null means there is nothing to point at, which differs from 0, a valid entry.
        Assert.Null(MenuTutorialManager.PointerEntryFor(TutorialStage.TUTORIAL_COMPLETED, 19));
    }
}
