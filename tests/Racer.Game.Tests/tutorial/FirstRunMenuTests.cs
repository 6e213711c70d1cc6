/*
 * Boots the main menu over a player's data at a chosen tutorial stage, clicks its controls and
 * checks the stage, the pointer and the robot's line. Stage and first-time flag are set on the
 * loaded data before Menu boots the scene, since the menu decides while starting what to show.
 * Clicks go straight to a control's object, and a few frames then run so that the tutorial can
 * react. The hero test also restarts from the same store to see what was really kept.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Tutorial;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Tutorial;

/// <summary>The main menu of a new player: the hero choice, its grants across a kill, and the menu tutorial's first steps.</summary>
public sealed class FirstRunMenuTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Builds the shared popup only when none exists, because a test may call this twice. The empty
    /// scene under the Matchmaking index gives the play button something to load without running a
    /// real search.
    /// </summary>
    private static Engine Menu(Engine engine)
    {
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        engine.Scenes.Register(41, "Main Menu Test", MainMenuScene.Build);
        engine.Scenes.Register((int)GameScenes.Matchmaking, "Matchmaking Stand-in", _ => { });
        engine.Scenes.Boot(41);
        engine.RunFrames(3, Frame);
        return engine;
    }

    /// <summary>
    /// Inactive objects are included so that a hidden choice is still found and fails on the
    /// ActiveSelf check; Single fails if there is none or more than one.
    /// </summary>
    private static SelectHeroTutorial Choice() => EngineObject.FindObjectsOfType<SelectHeroTutorial>(includeInactive: true).Single();

    [Theory]
    [InlineData(SelectHeroTutorial.CALUM_INDEX, HeroName.CALUM, SelectHeroTutorial.PLAYER_ICON_CALUM_ID, CardName.Shockwave, CardName.Quantum_Rift)]
    [InlineData(SelectHeroTutorial.SOPHIA_INDEX, HeroName.SOPHIA, SelectHeroTutorial.PLAYER_ICON_SOPHIA_ID, CardName.Quantum_Rift, CardName.Shockwave)]
    public void Confirming_a_hero_keeps_the_whole_choice_across_a_kill_and_restart(int tapped, HeroName hero, int icon, CardName inDecks, CardName owned)
    {
        var store = new RecordingStore();
        Menu(Players.Start(store));
        Players.Load();
        Menu(Engine.Current);
        var choice = Choice();
        Assert.True(choice.GameObject.ActiveSelf);
        Assert.False(choice._confirmButton!.Interactable);

        // Only the last tap counts.
        choice.OnClickSelectHero(1 - tapped);
        // The tap before this one chose the other hero (1 - 0 = 1, 1 - 1 = 0), so anything left
        // over from it would show in the checks below.
        choice.OnClickSelectHero(tapped);
        EventSystem.SendPointerClick(choice._confirmButton.GameObject);

        // The checks below read the data returned by the restart on the same store, not the
        // objects the menu changed, so a choice held only in memory would fail.
        var data = Players.Restart(store, out _);
        Assert.Equal(TutorialStage.HERO_SELECTION_COMPLETED, data.playerTutorial.GetTutorialStage());
        Assert.False(data.playerConfiguration.isFirstTimePlaying());
        Assert.Equal(hero, data.playerProfile.selectedHeroName);
        Assert.Equal(icon, data.playerProfile.getPlayerIconId());
        Assert.True(data.playerDeck.getCardByName(inDecks)!.memberOfTheseBattleDecks.All(m => m));
        Assert.True(data.playerDeck.getCardByName(owned)!.memberOfTheseBattleDecks.All(m => !m));
        Assert.True(data.playerHeroes.getPlayerHeroDataByName(hero)!.isSelected);
        var equipped = data.playerEmotes.GetSortedEquippedEmoteList();
        Assert.Equal([0, 1, 2, 3], equipped.Select(e => e.isEquippedAtIndex));
        Assert.All(equipped, e => Assert.Equal(hero, PlayerEmotes.GetHeroNameFromEmoteName(e.name)));
    }

    [Fact]
    public void A_quit_before_the_choice_is_saved_shows_the_choice_again()
    {
        var store = new RecordingStore();
        Players.Start(store);
        var data = Players.Load();
        // The flag already says the player is not new while the stage is still at the hero choice;
        // the choice must show regardless of the flag.
        data.playerConfiguration.setFirstTimePlaying(false);
        data.playerTutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_BEGINING, true);
        Menu(Engine.Current);
        Assert.True(Choice().GameObject.ActiveSelf);
    }

    [Fact]
    public void After_the_choice_the_robot_welcomes_a_tap_points_at_play_and_play_starts_the_first_tutorial_race()
    {
        Players.Start();
        var data = Players.Load();
        data.playerConfiguration.setFirstTimePlaying(false);
        data.playerTutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_COMPLETED, true);
        var engine = Menu(Engine.Current);
        var tutorial = MenuTutorialManager.Instance!;
        var robot = tutorial.tutorialBotAssistant!;
        Assert.Equal(MenuLayout.Text("TUTORIAL_WELCOME_BOT_PART1"), robot.DialogTextValue);
        Assert.True(robot.IsBotShown);

        EventSystem.SendPointerClick(tutorial.cliquablePanel!.GameObject);
        engine.RunFrames(2, Frame);
        Assert.Equal(MenuLayout.Text("TUTORIAL_WELCOME_BOT_PART2"), robot.DialogTextValue);
        var pointer = tutorial.pointer!;
        Assert.True(pointer.isVisible);
        var play = pointer.pointerDataList[0].whereToPoint!;
        // The play button itself hangs under the tutorial panel while it is pointed at, so the
        // click below goes to the real control and not to a copy.
        Assert.Equal(pointer.tutorialPanel, play.Transform.Parent);

        // Opened before the click so that the last five log lines can explain a scene that failed
        // to load.
        using var log = new LogCapture();
        EventSystem.SendPointerClick(play);
        engine.RunFrames(2, Frame);
        Assert.Equal(TutorialStage.BUTTON_PLAY_FIRST_RACE_CLICKED, data.playerTutorial.GetTutorialStage());
        Assert.Equal(PlayMode.PlayTutorialFirstRace, GameManager.Instance.getPlayMode());
        Assert.True((int)GameScenes.Matchmaking == engine.Scenes.ActiveScene.BuildIndex, $"in {engine.Scenes.ActiveScene}: {string.Join(" / ", log.Lines.TakeLast(5))}");
    }

    [Fact]
    public void Back_from_the_first_race_a_tap_points_at_the_won_box_and_tapping_it_starts_its_unlock_and_the_next_step()
    {
        Players.Start();
        var data = Players.Load();
        data.playerConfiguration.setFirstTimePlaying(false);
        data.playerTutorial.SetTutorialStage(TutorialStage.FIRST_RACE_COMPLETED, true);
        var engine = Menu(Engine.Current);
        var tutorial = MenuTutorialManager.Instance!;
        // No tap has happened yet: starting the menu is enough to move the stage on from
        // FIRST_RACE_COMPLETED.
        Assert.Equal(TutorialStage.READY_TO_UNLOCK_LOOT_BOX, data.playerTutorial.GetTutorialStage());
        EventSystem.SendPointerClick(tutorial.cliquablePanel!.GameObject);
        engine.RunFrames(2, Frame);
        var pointer = tutorial.pointer!;
        Assert.True(pointer.isVisible);
        Assert.Equal("Slot 0", pointer.objectToPointAt!.GameObject.Name);

        // The player taps the box through the copy that stands over it.
        var tap = pointer.clone!.Children().First(c => c.GameObject.Name == "Tap" && c.GameObject.ActiveInHierarchy);
        EventSystem.SendPointerClick(tap.GameObject);
        engine.RunFrames(2, Frame);
        // The box's own action runs first (its unlock starts), then the tutorial moves on: the unlock still counts in seconds.
        Assert.Equal(TutorialStage.LOOT_BOX_UNLOCKED, data.playerTutorial.GetTutorialStage());
        Assert.Equal(Racer.Game.Core.LootBoxState.BUYABLE, data.playerInventory.lootBoxesOwned[0].lootBoxState);
        // The extra 0.2 seconds are about six frames at 30 per second, enough for the step that
        // follows the wait to show its hand and line.
        engine.RunSeconds(MenuTutorialManager.OPENED_LOOT_BOX_WAIT + 0.2, Frame);
        Assert.True(pointer.isVisible);
        Assert.Equal(MenuLayout.Text("TUTORIAL_OPEN_LOOT_BOX"), tutorial.tutorialBotAssistant!.DialogTextValue);
    }
}

internal static class TransformTree
{
    /// <summary>
    /// Walks the whole tree below t, depth first and without t itself: a child A holding A1,
    /// followed by B, gives A, A1, B. Calling First on it therefore finds the earliest match in
    /// that order. The property Children, without parentheses, gives just the direct children.
    /// </summary>
    public static IEnumerable<Transform> Children(this Transform t) => t.Children.SelectMany(c => new[] { c }.Concat(c.Children()));
}
