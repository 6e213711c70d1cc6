/*
 * Plays the card part of the menu tutorial on a real card screen, with the hand, the robot and the
 * saved player data in place. Cards prepares a player at a chosen stage and waits for the screen
 * to settle, then PressPointed taps whatever the hand shows and runs a few frames. The tests read
 * the outcome from MenuTutorialManager.Stage, the pointer and the robot's text. Frames must pass
 * between a press and its checks, since some steps point only at a later frame.
 */
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Tests.Collection;
using Racer.Game.Tests.Core;
using Racer.Game.Tutorial;
using Racer.Platform.Objects;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Tutorial;

/// <summary>The menu tutorial on the card screen: a new player taps only what the hand points at, from the card button's stage to home.</summary>
public sealed class MenuTutorialScreensTests
{
    private static CardScreen Cards(TutorialStage stage) => CardScreen.Open(r =>
    {
        r.playerConfiguration.setFirstTimePlaying(false);
        // As the first loot box and the card step leave the deck: Stasis upgradable, Raging Bull found but not in a deck.
        var stasis = r.playerDeck.getCardByName(CardName.Stasis)!;
        (stasis.level, stasis.quantity) = (1, 2);
        CardScreen.Found(r, CardName.Raging_Bull);
        // Uses the menu's own constant, so the test follows a change of the amount. The balance
        // has to cover the Stasis upgrade, which the full run expects to reach level 2.
        r.playerInventory.setCoinBalance(Racer.Game.Ui.MainMenuManager.COINS_BEFORE_CARD_TUTORIAL, true);
        r.playerTutorial.SetTutorialStage(stage, true);
    }).Settled();

    /// <summary>Presses what the hand points at, as the player's tap would: the copy when there is one.</summary>
    private static void PressPointed(CardScreen f, TutorialUIPointer pointer)
    {
        // Fails here with the stage in the message, before a missing target could cause a less
        // telling null error below.
        Assert.True(pointer.isVisible, $"no hand at stage {MenuTutorialManager.Stage}");
        var target = pointer.useClone ? pointer.clone!.GameObject : pointer.objectToPointAt!.GameObject;
        // A control with a CardUpgrade component is pressed by a pointer-down event, the others by
        // a click.
        if (target.GetComponent<CardUpgrade>() != null) ExecuteEvents.Execute(target, new PointerEventData(), ExecuteEvents.PointerDown);
        else EventSystem.SendPointerClick(target);
        // Gives steps that point at the end of a frame, or through a copy, time to finish before
        // the next check or press.
        f.Frames(3);
    }

    [Fact]
    public void The_card_step_runs_from_the_stasis_card_to_home_pressing_only_the_pointed_controls()
    {
        var f = Cards(TutorialStage.CARD_BEGINING);
        var tutorial = MenuTutorialManager.Instance!;
        Assert.Equal(MenuTutorialPlace.CardCollection, tutorial.place);
        var pointer = tutorial.pointer!;
        Assert.True(pointer.IsOverlayOn);
        Assert.Equal(CardName.Stasis, pointer.objectToPointAt!.GameObject.GetComponent<CardUI>()!.Card!.name);

        (TutorialStage After, string Robot)[] steps =
        [
            (TutorialStage.CARD_STASIS_CLICKED, ""),
            (TutorialStage.BUTTON_UPGRADE_STASIS_CLICKED, ""),
            (TutorialStage.CARD_UPGRADE_CLICKED, ""),
            (TutorialStage.CARD_UPGRADE_CLICKED, ""),
            (TutorialStage.BUTTON_BACK_CARD_DETAIL_CLICKED, "TUTORIAL_ADD_CARD_TO_DECK"),
            (TutorialStage.CARD_RAGING_BULL_CLICKED, "TUTORIAL_CARD_TO_SWAP"),
            (TutorialStage.BUTTON_EQUIP_RAGING_BULL_CLICKED, "TUTORIAL_REPLACE_THIS_CARD"),
            (TutorialStage.BUTTON_SWAP_CLICKED, ""),
        ];
        // CARD_UPGRADE_CLICKED is listed twice because one press leaves the stage where it is; the
        // following press moves on to BUTTON_BACK_CARD_DETAIL_CLICKED. An empty robot text means
        // that the line is not checked at that step, not that the robot must be silent.
        foreach (var (after, robot) in steps)
        {
            PressPointed(f, pointer);
            Assert.Equal(after, MenuTutorialManager.Stage);
            if (robot.Length > 0)
                Assert.Equal(Text(robot).Replace("{0}", Text("CARD_NAME_RAGING_BULL"), StringComparison.Ordinal), tutorial.tutorialBotAssistant!.DialogTextValue);
        }
        // The stage alone would not show that the presses worked on the cards, so the upgrade from
        // level 1 to 2 and Raging Bull's place in the first battle deck are checked too.
        var stasis = f.Deck.getCardByName(CardName.Stasis)!;
        Assert.Equal(2, stasis.level);
        Assert.True(f.Deck.getCardByName(CardName.Raging_Bull)!.memberOfTheseBattleDecks[0]);
        Assert.Same(f.Screen.backButtonTopBar, pointer.objectToPointAt!.GameObject);

        f.Store.Flushes.Clear();
        PressPointed(f, pointer);
        Assert.Equal(TutorialStage.CARD_COMPLETED, MenuTutorialManager.Stage);
        Assert.True(f.MainMenuLoaded);
        // Loads the player again from the same store, so the checks below see what was saved and
        // not what is still in memory. Going home is the step that Transition marks for saving;
        // the card steps before it are not marked.
        var saved = Players.Restart(f.Store, out _);
        Assert.Equal(TutorialStage.CARD_COMPLETED, saved.playerTutorial.GetTutorialStage());
        Assert.True(saved.playerDeck.getCardByName(CardName.Raging_Bull)!.memberOfTheseBattleDecks[0]);
    }

    private static string Text(string key) => Racer.Game.Scenes.MenuLayout.Text(key);

    /// <summary>
    /// Enters the card step in the middle, without the earlier presses, so the hand and the robot's
    /// line must follow from the saved stage alone.
    /// </summary>
    [Fact]
    public void Opening_the_card_screen_after_the_upgrade_points_at_raging_bull_with_the_robots_line()
    {
        Cards(TutorialStage.BUTTON_BACK_CARD_DETAIL_CLICKED);
        var tutorial = MenuTutorialManager.Instance!;
        var pointer = tutorial.pointer!;
        Assert.True(pointer.isVisible);
        Assert.Equal(CardName.Raging_Bull, (pointer.useClone ? pointer.clone! : pointer.objectToPointAt!).GameObject.GetComponent<CardUI>()!.Card!.name);
        Assert.Equal(Text("TUTORIAL_ADD_CARD_TO_DECK"), tutorial.tutorialBotAssistant!.DialogTextValue);
    }

    /// <summary>
    /// Covers the stage reached on leaving the card step and the end of the tutorial.
    /// </summary>
    [Theory]
    [InlineData(TutorialStage.CARD_COMPLETED)]
    [InlineData(TutorialStage.TUTORIAL_COMPLETED)]
    public void Outside_the_card_step_the_card_screen_shows_no_tutorial(TutorialStage stage)
    {
        var f = Cards(stage);
        // Searches for all pointers instead of using the tutorial's own, so the check also holds
        // when the screen has none.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<TutorialUIPointer>(), p => p.isVisible || p.IsOverlayOn);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<TutorialBotAssistant>(), r => r.IsBotShown);
        // Taps a card, the kind of action that advances the tutorial within the card step; here
        // the stage must stay as it was.
        EventSystem.SendPointerClick(f.Cell(0));
        f.Frames(2);
        Assert.Equal(stage, MenuTutorialManager.Stage);
    }
}

/// <summary>
/// Returns the same screen, so the wait can be chained onto CardScreen.Open and a test starts with
/// the hand already placed.
/// </summary>
internal static class CardScreenSettling
{
    /// <summary>The frames the tutorial waits for the screen to fill its cells, and the one a copy of a pointed control takes.</summary>
    public static CardScreen Settled(this CardScreen f)
    {
        f.Frames(3);
        return f;
    }
}
