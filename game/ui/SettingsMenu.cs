/*
 * Connects the options screen to the player's configuration, the audio mixer and the social login.
 * Start fills the controls from stored values, and each volume setter goes through SetVolume,
 * which stores, shows, applies and saves the new level. OnEnable and OnDisable bracket the menu
 * music and the subscription that keeps the social switch current. Renaming is handed to the
 * UserNameHandler on the popup, after which the name is read again from the profile.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Audio;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The options screen: three volume sliders (0 to 80, shown as the mixer's decibels + 80) that drive the
/// mixer and are saved at every change, the player's name with a rename popup, the social-network
/// switch, the achievements screen and the legal and support pages.
/// </summary>
public sealed class SettingsMenu : Menu
{
    /// <summary>
    /// Slider value minus decibels: 80 on the slider is 0 dB, 60 is -20 dB and 0 is -80 dB.
    /// </summary>
    public const float SLIDER_OFFSET = 80f;

    public AudioMixer? mainMixer;
    public Slider? soundFxVolumeSlider;
    public Slider? musicVolumeSlider;
    public Slider? voicesVolumeSlider;
    public Text? soundFxVolumeValue;
    public Text? musicVolumeValue;
    public Text? voicesVolumeValue;
    public Text? playerNameText;
    public Text? playerIDText;
    public Text? apiToken;
    public GameObject? renameCanvas;
    public InputField? renameField;
    public GameObject? toggleSocialNetwork;
    public GameObject? cheatsButton;
    public GameObject? cheatsView;

    public string privacyPolicyURL = "https://velmoor-racers.example/privacy";
    public string privacyPolicyURLFR = "https://velmoor-racers.example/fr/confidentialite";
    public string termsOfServicesURL = "https://velmoor-racers.example/terms";
    public string termsOfServicesURLFR = "https://velmoor-racers.example/fr/conditions";
    public string patchNotesURL = "https://velmoor-racers.example/patch-notes";
    public string parentSupportURL = "https://velmoor-racers.example/parents";

    /// <summary>
    /// Can be null. Start then leaves the sliders as they are, and Save does nothing.
    /// </summary>
    private static PlayerConfiguration? Configuration => GameManager.Instance.playerConfiguration;

    protected override void OnEnable()
    {
        IMenuSounds.Instance?.StopMusic();
        IMenuSounds.Instance?.PlayMusic(MusicType.OPTIONS);
        // The event is static, so it would go on calling a closed menu if OnDisable did not
        // unsubscribe the same method.
        SocialNetworkManager.socialNetworkStateChanged += ShowSocialState;
    }

    protected override void OnDisable()
    {
        SocialNetworkManager.socialNetworkStateChanged -= ShowSocialState;
        IMenuSounds.Instance?.StopMusic();
    }

    /// <summary>
    /// The event's argument is ignored; the switch follows what the manager's isLoggedIn says at
    /// that moment.
    /// </summary>
    private void ShowSocialState(SocialNetworkManager.SocialNetworkState _) => toggleSocialNetwork?.GetComponent<ToggleSwitchUI>()?.SetToggleActive(IsSocialLoggedIn);

    protected override void Start()
    {
        ActivityIndicator.Stop();
        // The cheat objects are removed whenever the screen starts, so nothing else here may rely
        // on them.
        if (cheatsView != null) EngineObject.Destroy(cheatsView);
        if (cheatsButton != null) EngineObject.Destroy(cheatsButton);
        toggleSocialNetwork?.GetComponent<ToggleSwitchUI>()?.SetToggleActive(IsSocialLoggedIn);
        if (Configuration is { } c)
        {
            Show(soundFxVolumeSlider, soundFxVolumeValue, c.getSoundFxVolume());
            Show(musicVolumeSlider, musicVolumeValue, c.getMusicVolume());
            Show(voicesVolumeSlider, voicesVolumeValue, c.getVoicesVolume());
        }
        if (playerIDText != null) playerIDText.Value = "000000000";
        if (apiToken != null) apiToken.Value = "0000-0000";
        ShowName();
    }

    private static void Show(Slider? slider, Text? value, float storedDb)
    {
        // Without a slider the figure beside it is not written either.
        if (slider == null) return;
        // Set without notifying, so filling the screen does not raise the slider's change event
        // and store or save again what was just read. A stored -20 dB puts the slider at 60.
        slider.SetValueWithoutNotify(storedDb + SLIDER_OFFSET);
        if (value != null) value.Value = Plain(slider.Value);
    }

    /// <summary>
    /// The invariant culture keeps a dot as decimal mark in every language: 62.5 is shown as 62.5.
    /// </summary>
    private static string Plain(float value) => value.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>
    /// The setters differ only in label, mixer parameter and store action. The parameter string has
    /// to match the mixer's own name for that volume, and the static lambda receives the
    /// configuration from SetVolume instead of capturing it.
    /// </summary>
    public void setSoundFxVolume(Slider volume) => SetVolume(volume, soundFxVolumeValue, "SoundEffectsVolume", static (c, v) => c.setSoundFxVolume(v));

    public void setMusicVolume(Slider volume) => SetVolume(volume, musicVolumeValue, "MusicVolume", static (c, v) => c.setMusicVolume(v));

    public void setVoicesVolume(Slider volume) => SetVolume(volume, voicesVolumeValue, "VoicesVolume", static (c, v) => c.setVoicesVolume(v));

    /// <summary>
    /// The configuration and the mixer get decibels, while the label shows the slider's own scale:
    /// 62 stores and applies -18 and displays 62. Without a configuration the mixer still changes,
    /// but nothing is kept.
    /// </summary>
    private void SetVolume(Slider slider, Text? valueText, string parameter, Action<PlayerConfiguration, float> store)
    {
        var db = slider.Value - SLIDER_OFFSET;
        if (Configuration is { } c) store(c, db);
        if (valueText != null) valueText.Value = Plain(slider.Value);
        mainMixer?.SetFloat(parameter, db);
        Save();
    }

    private static void Save() => Configuration?.serializePlayerConfiguration(true);

    /// <summary>
    /// Hides the base method instead of overriding it, so a call made through a Menu reference runs
    /// the base version without this save.
    /// </summary>
    public new void OnClickReturnToMainMenu()
    {
        Save();
        base.OnClickReturnToMainMenu();
    }

    public void OnClickRename()
    {
        if (renameCanvas != null)
        {
            renameCanvas.SetActive(true);
            // Prefills the current name for editing, or an empty text when there is no profile.
            if (renameField != null) renameField.Value = GameManager.Instance.playerProfile?.getUserName() ?? "";
        }
        Save();
    }

    /// <summary>The rename popup's OK: the user-name panel checks the name and keeps it, or leaves the popup open with the reason.</summary>
    public void OnClickConfirmRename()
    {
        renameCanvas?.GetComponent<UserNameHandler>()?.OnClickRenameConfirm();
        // Read back from the profile whatever the handler decided, so a refused name leaves the
        // label on the one still held.
        ShowName();
    }

    public void OnClickCancelRename()
    {
        // With a UserNameHandler present, closing is left to it; the popup is hidden directly only
        // when there is none.
        if (renameCanvas?.GetComponent<UserNameHandler>() is { } entry) entry.OnClickRenameCancel();
        else renameCanvas?.SetActive(false);
    }

    private void ShowName()
    {
        if (playerNameText != null) playerNameText.Value = GameManager.Instance.playerProfile?.getUserName() ?? "";
    }

    private static bool IsSocialLoggedIn => SocialNetworkManager.Instance.isLoggedIn();

    /// <summary>The social switch: logs out when logged in, otherwise starts the login; the switch then shows the result.</summary>
    public void OnClickHandleSocialNetworkConnect()
    {
        if (IsSocialLoggedIn) SocialNetworkManager.Instance.CallSocialLogout();
        else SocialNetworkManager.Instance.CallSocialInit();
        // Refreshes the switch at once from the login as it stands now. A state change raised
        // later reaches it through the subscription made in OnEnable.
        ShowSocialState(SocialNetworkManager.Instance.socialNetworkState);
        Save();
    }

    public void OnClickShowAchievements()
    {
        // The popup is the fallback for when ShowScreen reports that it showed nothing.
        if (!Achievements.ShowScreen()) IMessagePopup.Instance?.displayPopup("OPTIONS_ACHIEVEMENTS_NONE", ConnexionErrorCode.NONE);
    }

    /// <summary>
    /// Picks the French privacy and terms pages; every other language gets the default ones. Patch
    /// notes and parent support have a single address each.
    /// </summary>
    private static bool French => DeviceLanguage.Current == SystemLanguage.French;

    public void OnClickShowPrivacyPolicy() => WebLinks.Open(French ? privacyPolicyURLFR : privacyPolicyURL);

    public void OnClickShowTermsOfServices() => WebLinks.Open(French ? termsOfServicesURLFR : termsOfServicesURL);

    public void OnClickShowPatchNotes() => WebLinks.Open(patchNotesURL);

    public void OnClickShowParentSupport() => WebLinks.Open(parentSupportURL);

    public void OnClickShowCredits() { }
}
