/*
 * Checks the options screen without a window: volume sliders, legal links, achievements, the
 * social switch, Back and the rename popup. Start builds the screen from a stored record and
 * returns the engine, the menu and a list of main-menu loads. The tests then call the menu's click
 * methods or set its controls, and read the outcome from the mixer, the live record and Prefs.
 * Where a test replaces the link launcher or the device language, it puts them back in a finally
 * block.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Audio;
using Racer.Platform.Device;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Ui;

public sealed class SettingsTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Writes the volume before the scene is built, because the slider takes its first value from
    /// the stored record. The two frames give the new scene time to start before its menu is looked
    /// up.
    /// </summary>
    private static (Engine Engine, SettingsMenu Menu, List<GameScenes> Loaded) Start(float storedMusicDb = -20f)
    {
        var engine = Players.Start();
        var data = Players.Load();
        data.playerConfiguration.setMusicVolume(storedMusicDb);
        var loaded = new List<GameScenes>();
        // The main menu is replaced by a builder that just notes the load, so a test can see the
        // return without building the real scene.
        engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => loaded.Add(GameScenes.MainMenu));
        engine.Scenes.Register(41, "Options Test", OptionsScene.Build);
        engine.Scenes.Boot(41);
        engine.RunFrames(2, Frame);
        return (engine, EngineObject.FindObjectsOfType<SettingsMenu>().Single(), loaded);
    }

    [Fact]
    public void A_volume_slider_shows_the_stored_decibels_plus_80_and_drives_the_mixer_and_the_saved_record()
    {
        // The slider runs 80 above the decibels: -20 + 80 = 60.
        var (_, menu, _) = Start(storedMusicDb: -20f);
        Assert.Equal(60f, menu.musicVolumeSlider!.Value);
        Assert.Equal("60", menu.musicVolumeValue!.Value);

        // Moving the slider is the sole trigger here: 80 - 80 = 0 dB has to reach the mixer, the
        // label, the live record and the saved text without leaving the screen.
        menu.musicVolumeSlider.Value = 80f;

        Assert.True(menu.mainMixer!.GetFloat("MusicVolume", out var db));
        Assert.Equal(0f, db);
        Assert.Equal("80", menu.musicVolumeValue.Value);
        Assert.Equal(0f, GameManager.Instance.playerConfiguration!.getMusicVolume());
        Assert.Contains("\"musicVolume\":0", Prefs.GetString(PlayerStatsManager.PLAYER_CONFIGURATION_KEY, ""));

        // A value between whole numbers shows that neither side rounds: 57.5 - 80 = -22.5 dB, and
        // the label keeps its decimal.
        menu.soundFxVolumeSlider!.Value = 57.5f;
        Assert.True(menu.mainMixer.GetFloat("SoundEffectsVolume", out var fx));
        Assert.Equal(-22.5f, fx);
        Assert.Equal("57.5", menu.soundFxVolumeValue!.Value);
    }

    [Theory]
    [InlineData(SystemLanguage.French, true)]
    [InlineData(SystemLanguage.German, false)]
    [InlineData(SystemLanguage.English, false)]
    public void The_legal_pages_open_in_french_only_for_a_french_device(SystemLanguage language, bool french)
    {
        var (_, menu, _) = Start();
        var opened = new List<string>();
        var launcher = WebLinks.Launcher;
        // Collects the addresses instead of opening a browser, and returns true to report that the
        // page was opened.
        WebLinks.Launcher = uri => { opened.Add(uri.ToString()); return true; };
        DeviceLanguage.SetOverride(language);
        try
        {
            menu.OnClickShowPrivacyPolicy();
            menu.OnClickShowTermsOfServices();
        }
        finally
        {
            DeviceLanguage.SetOverride(null);
            WebLinks.Launcher = launcher;
        }

        // The lists are compared in order, privacy policy first and terms second, as they were
        // clicked. German is in the data to show that a language other than French gets the
        // default pages.
        Assert.Equal(french ? [menu.privacyPolicyURLFR, menu.termsOfServicesURLFR] : [menu.privacyPolicyURL, menu.termsOfServicesURL], opened);
    }

    [Fact]
    public void Achievements_says_this_computer_has_none_and_the_social_switch_shows_its_on_colour()
    {
        var (engine, menu, _) = Start();
        var popup = SharedPopupBuilder.Build();
        menu.OnClickShowAchievements();
        Assert.True(popup.IsShown);
        Assert.Equal(LocalizationManager.Instance.getText("OPTIONS_ACHIEVEMENTS_NONE"), popup.Message);

        var toggle = menu.toggleSocialNetwork!.GetComponent<ToggleSwitchUI>()!;
        var track = toggle.backgroundImage!;
        // The off colour is read before the first switch, so the test can tell that switching back
        // restores it.
        var off = track.Color;
        toggle.SetToggleActive(true);
        // Half a second is 15 frames at this step, which leaves the track time to arrive at its
        // colour before it is compared.
        engine.RunSeconds(0.5, Frame);
        Assert.Equal(toggle.onColor, track.Color);
        toggle.SetToggleActive(false);
        engine.RunSeconds(0.5, Frame);
        Assert.Equal(off, track.Color);
    }

    [Fact]
    public void Back_saves_the_configuration_even_unchanged_and_returns_to_the_main_menu()
    {
        var (engine, menu, loaded) = Start();
        // With the key removed, a text found there later must have been written by the click on
        // Back, although no setting was changed.
        Prefs.DeleteKey(PlayerStatsManager.PLAYER_CONFIGURATION_KEY);

        menu.OnClickReturnToMainMenu();
        // The click asks for the scene; these frames let the load take place before the list is
        // read.
        engine.RunFrames(3, Frame);

        Assert.NotEqual("", Prefs.GetString(PlayerStatsManager.PLAYER_CONFIGURATION_KEY, ""));
        Assert.Equal([GameScenes.MainMenu], loaded);
    }

    [Fact]
    public void The_rename_popup_refuses_a_name_with_markup_and_keeps_a_plain_one_masked_by_the_word_filter()
    {
        var (_, menu, _) = Start();
        var before = GameManager.Instance.playerProfile!.getUserName();
        menu.OnClickRename();
        Assert.True(menu.renameCanvas!.ActiveSelf);
        Assert.Equal(before, menu.renameField!.Value);

        // A refused name leaves the popup open and the profile as it was, so the player can
        // correct the entry.
        menu.renameField.Value = "<b>Speedy</b> Gonzales the Fastest";
        menu.OnClickConfirmRename();
        Assert.True(menu.renameCanvas.ActiveSelf);
        Assert.Equal(before, GameManager.Instance.playerProfile.getUserName());

        // The outer spaces are dropped on confirming, and the rest of this name comes back
        // unchanged in both the profile and the label on the screen.
        menu.renameField.Value = " Speedy Gonzales ";
        menu.OnClickConfirmRename();
        Assert.Equal("Speedy Gonzales", GameManager.Instance.playerProfile.getUserName());
        Assert.Equal("Speedy Gonzales", menu.playerNameText!.Value);
        Assert.False(menu.renameCanvas.ActiveSelf);
    }

    [Fact]
    public void The_rename_popup_cancel_keeps_the_name()
    {
        var (_, menu, _) = Start();
        var before = GameManager.Instance.playerProfile!.getUserName();
        menu.OnClickRename();
        // The field is changed first, so that cancelling has an edit to throw away.
        menu.renameField!.Value = "Another Name";
        menu.OnClickCancelRename();
        Assert.False(menu.renameCanvas!.ActiveSelf);
        Assert.Equal(before, GameManager.Instance.playerProfile.getUserName());
    }
}
