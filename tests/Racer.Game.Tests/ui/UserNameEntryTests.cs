/*
 * Covers the player name entry: when the main menu opens it, which names it refuses, and what
 * confirming does. Menu sets the tutorial stage and stored name, then boots the main menu, which
 * opens or hides the panel by that stage. Tests find the panel even when hidden, put text in its
 * input and confirm, then compare the profile, the placeholder and the panel's state. The naming
 * rules are also checked directly through UserNameHandler.Check.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

public sealed class UserNameEntryTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Stage and name are saved before the scene boots because the menu decides from them whether
    /// the entry opens. The shared popup is built only when no instance exists, which avoids a
    /// second one.
    /// </summary>
    private static Engine Menu(TutorialStage stage, string name = "Old Name")
    {
        var engine = Players.Start();
        var data = Players.Load();
        data.playerConfiguration.setFirstTimePlaying(false);
        data.playerTutorial.SetTutorialStage(stage, true);
        GameManager.Instance.playerProfile!.saveUserName(name);
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        engine.Scenes.Register(40, "Main Menu Test", MainMenuScene.Build);
        engine.Scenes.Boot(40);
        engine.RunFrames(2, Frame);
        return engine;
    }

    /// <summary>
    /// Inactive objects are included because the panel stays closed past the name stage.
    /// </summary>
    private static UserNameHandler Panel() => EngineObject.FindObjectsOfType<UserNameHandler>(includeInactive: true).Single();

    private static string Placeholder(UserNameHandler h) => h.userNamePlaceholderText!.Value;

    [Fact]
    public void At_the_name_stage_the_main_menu_opens_the_entry_empty_reports_the_visit_and_the_confirm_reports_its_tutorial_event()
    {
        var visits = new List<string>();
        var tutorialEvents = new List<MenuTutorialEvent>();
        Menu(TutorialStage.USER_NAME_START);
        UserNameHandler.analyticsVisitScreen += visits.Add;
        ButtonEventHandler.triggerTutorialEvent += (e, _) => tutorialEvents.Add(e);
        var panel = Panel();
        // The handlers were added after the menu had booted, so the panel is closed and reopened
        // to give them exactly one visit to record.
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);

        Assert.True(panel.GameObject.ActiveSelf);
        // The stored name is "Old Name", yet at this stage the input starts empty and shows the
        // placeholder.
        Assert.Equal("", panel.userNameText!.Value);
        Assert.Equal(MenuLayout.Text("USER_NAME_PLACEHOLDER"), Placeholder(panel));
        Assert.Equal([UserNameHandler.SCREEN_NAME], visits);

        // The outer spaces must be trimmed before saving while the inner one stays. The click goes
        // through the event system, so the button's wiring is tested along with the handler.
        panel.userNameText.Value = "  Nova Rider ";
        EventSystem.SendPointerClick(panel.confirmButton!);

        Assert.Equal("Nova Rider", GameManager.Instance.playerProfile!.getUserName());
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal([UserNameHandler.USER_NAME_CONFIRM_BUTTON_CLICKED], tutorialEvents);
    }

    [Fact]
    public void Past_the_name_stage_the_main_menu_keeps_the_entry_closed()
    {
        Menu(TutorialStage.TUTORIAL_COMPLETED);
        Assert.False(Panel().GameObject.ActiveSelf);
    }

    /// <summary>
    /// "  abc  " has seven characters but only three once trimmed, below the minimum of four. The
    /// markup brackets and the control character are refused as invalid, and the bad word is found
    /// inside a longer name.
    /// </summary>
    [Theory]
    [InlineData("  abc  ", "USER_NAME_NOT_LONG_ENOUGH")]
    [InlineData("<b>Speedy</b>", "USER_NAME_INVALID_CHARACTERS")]
    [InlineData("Nice\u0007Name", "USER_NAME_INVALID_CHARACTERS")]
    [InlineData("BigShitRacer", "USER_NAME_BAD_WORDS")]
    public void A_refused_name_empties_the_input_keeps_the_panel_open_and_leaves_the_stored_name(string typed, string reasonKey)
    {
        Menu(TutorialStage.USER_NAME_START);
        var panel = Panel();
        panel.userNameText!.Value = typed;

        panel.OnClickConfirm();

        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("", panel.userNameText.Value);
        // The too-short message carries the minimum length in its {0} slot. Texts without that
        // slot are unaffected by the replacement.
        var reason = MenuLayout.Text(reasonKey).Replace("{0}", "4", StringComparison.Ordinal);
        // The input is emptied on refusal, which leaves the placeholder free to show the reason.
        Assert.Equal(reason, Placeholder(panel));
        Assert.Equal("Old Name", GameManager.Instance.playerProfile!.getUserName());
    }

    /// <summary>
    /// Lengths are tested on both sides of each limit: 4 and 20 pass, 3 and 21 fail. Accented
    /// letters and an inner space are allowed, while "&gt;" and a tab are not. The filter is given
    /// its own one-word list, so the results do not depend on the game's list.
    /// </summary>
    [Theory]
    [InlineData("abcd", UserNameHandler.Verdict.Accepted)]
    [InlineData("ABCDEFGHIJKLMNOPQRST", UserNameHandler.Verdict.Accepted)]
    [InlineData("Zoë Élan", UserNameHandler.Verdict.Accepted)]
    [InlineData("abc", UserNameHandler.Verdict.TooShort)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTU", UserNameHandler.Verdict.TooLong)]
    [InlineData("Racer>1", UserNameHandler.Verdict.InvalidCharacters)]
    [InlineData("Tab\tName", UserNameHandler.Verdict.InvalidCharacters)]
    public void The_rules_accept_four_to_twenty_plain_characters(string name, UserNameHandler.Verdict verdict) =>
        Assert.Equal(verdict, UserNameHandler.Check(name, new BadWordFilter(["shit"])));

    [Fact]
    public void Past_the_name_stage_the_entry_starts_with_the_current_name_and_takes_at_most_twenty_characters()
    {
        Menu(TutorialStage.TUTORIAL_COMPLETED, "Old Name");
        var panel = Panel();
        // The menu leaves the panel closed at this stage, so the test opens it, and opening is
        // what fills in the stored name.
        panel.GameObject.SetActive(true);
        Assert.Equal("Old Name", panel.userNameText!.Value);

        // The 26 letters are cut as soon as the value is set, with no need to confirm.
        panel.userNameText.Value = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        Assert.Equal(UserNameText.MAX_LENGTH, panel.userNameText.Value.Length);
    }
}
