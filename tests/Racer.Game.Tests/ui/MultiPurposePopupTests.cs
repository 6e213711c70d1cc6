/*
 * Exercises the shared message popup: its text and error code line, how a tap closes it, and how a
 * single copy outlives scene changes. Start builds the popup beside a title scene that adds an
 * entry to a list when it is built, and a sound probe for the negative sound. The tests then call
 * displayPopup, inject taps, step frames and read the popup's fields.
 */
using Racer.Platform.Device;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Input;

namespace Racer.Game.Tests.Ui;

public sealed class MultiPurposePopupTests
{
    private static (Engine Engine, MultiPurposePopup Popup, UISoundManager Sounds, List<int> Built) Start()
    {
        // The title scene is registered before the popup exists, so a forced return has somewhere
        // to go and leaves a 1 in the list.
        var engine = Fresh.Start();
        var built = new List<int>();
        engine.Scenes.Register((int)GameScenes.TitleScreen, "Title", _ => built.Add(1));
        var sounds = SoundProbe.Hear(UISoundType.NEGATIVE);
        var popup = SharedPopupBuilder.Build();
        engine.RunFrames(1, 1f / 30f);
        return (engine, popup, sounds, built);
    }

    /// <summary>
    /// A null line means that the code row must be hidden; its text is then left unchecked.
    /// </summary>
    [Theory]
    [InlineData("REMOTE_CONFIG_NOT_DOWNLOADED", ConnexionErrorCode.REMOTE_CONFIG_NOT_DOWNLOADED, "Error code: 606")]
    [InlineData("MULTI_TIME_OUT", ConnexionErrorCode.MATCHMAKING_TIME_OUT, "Error code: 505")]
    [InlineData("MENU_NO_INTERNET", ConnexionErrorCode.NONE, null)]
    public void The_message_is_localized_and_the_code_line_shows_only_for_a_code(string key, ConnexionErrorCode code, string? line)
    {
        var (engine, popup, _, _) = Start();
        // The indicator is started by hand so that the check below can show that displayPopup
        // stops it.
        ActivityIndicator.Start();

        popup.displayPopup(key, code);
        engine.RunFrames(1, 1f / 30f);

        Assert.True(popup.IsShown);
        Assert.False(ActivityIndicator.IsAnimating);
        Assert.Equal(LocalizationManager.Instance.getText(key), popup.descriptionText!.Value);
        // Without this check a key that resolves to NOT_FOUND would pass, since both sides of the
        // comparison above would hold the same text.
        Assert.NotEqual(LocalizationManager.NOT_FOUND, popup.descriptionText.Value);
        Assert.Equal(line != null, popup.errorCodeLine!.ActiveSelf);
        if (line != null) Assert.Equal(line, popup.errorCodeText!.Value);
        Assert.Equal(MultiPurposePopup.SORTING_ORDER, popup.canvas!.SortingOrder);
    }

    [Fact]
    public void A_tap_anywhere_closes_it_with_the_negative_sound_and_returns_to_the_title_only_once_asked()
    {
        var (engine, popup, sounds, built) = Start();
        var input = InputSystem.Current;

        popup.displayPopup("MENU_NO_INTERNET", ConnexionErrorCode.NO_INTERNET);
        popup.setForceReturnToTitleScreen(true);
        input.InjectTap(new Vector2(40, 40));
        engine.RunFrames(4, 1f / 30f);

        Assert.False(popup.IsShown);
        Assert.True(sounds.Heard());
        Assert.Equal([1], built);
        sounds.Silence();

        // The second popup does not ask for the title, so the list must still hold one entry: the
        // request made for the first popup is used up by its closing.
        popup.displayPopup("MULTI_TIME_OUT", ConnexionErrorCode.MATCHMAKING_TIME_OUT);
        input.InjectTap(new Vector2(640, 360));
        engine.RunFrames(4, 1f / 30f);

        Assert.False(popup.IsShown);
        Assert.Equal([1], built);
        Assert.True(sounds.Heard());
    }

    [Fact]
    public void The_first_popup_stays_for_the_run_and_a_later_copy_removes_itself()
    {
        var (engine, popup, _, _) = Start();
        // Building scene 7 makes a second popup, which must give way to the one already there.
        engine.Scenes.Register(7, "Other", _ => SharedPopupBuilder.Build());

        engine.Scenes.Load(7);
        engine.RunFrames(2, 1f / 30f);

        Assert.Same(popup, MultiPurposePopup.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<MultiPurposePopup>());
        popup.displayPopup("MULTI_LEFT_THE_RACE", ConnexionErrorCode.NONE);
        // Shown over an open popup, the second message replaces the first, and the code row
        // appears although NONE had kept it hidden.
        popup.displayPopup("MENU_PLAYER_QUIT_GAME", ConnexionErrorCode.PLAYER_QUIT_GAME);
        Assert.True(popup.IsShown);
        Assert.Equal(LocalizationManager.Instance.getText("MENU_PLAYER_QUIT_GAME"), popup.descriptionText!.Value);
        Assert.True(popup.errorCodeLine!.ActiveSelf);
    }
}
