/*
 * Lays out the options screen in code around one SettingsMenu component on the screen's canvas.
 * The component is added first because the widgets bind their handlers to it, and the widgets it
 * works on are then stored in its fields. Volume and Label build the repeated rows. The rename
 * panel is built after the name text, which it is handed, and its canvas and input field go back
 * to the component.
 */
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>Scene 5, the options: the three volumes, the player's name, the social switch, achievements and the legal and support pages.</summary>
public static class OptionsScene
{
    public static void Build(Scene scene)
    {
        var canvas = MenuLayout.Screen("Options", "MENU_OPTIONS");
        var t = canvas.Transform;
        var m = canvas.GameObject.AddComponent<SettingsMenu>();
        m.mainMixer = TitleScene.LoadMixerOrNull();

        (m.soundFxVolumeSlider, m.soundFxVolumeValue) = Volume(t, "Sound Effects", "OPTIONS_SOUND_EFFECTS", 250, m.setSoundFxVolume);
        (m.musicVolumeSlider, m.musicVolumeValue) = Volume(t, "Music", "OPTIONS_MUSIC", 140, m.setMusicVolume);
        (m.voicesVolumeSlider, m.voicesVolumeValue) = Volume(t, "Voices", "OPTIONS_VOICES", 30, m.setVoicesVolume);

        Label(t, "Name Label", "OPTIONS_PLAYER_NAME", new Vector2(-560, -90));
        m.playerNameText = UiFactory.Text(t, "Player Name", "", new Vector2(-80, -90), new Vector2(560, 70), 40, TextAnchor.MiddleLeft);
        m.playerNameText.Color = Color.White;
        MenuLayout.Button(t, "Rename", "OPTIONS_RENAME", new Vector2(440, -90), m.OnClickRename, size: new Vector2(280, 80));

        Label(t, "Social Label", "OPTIONS_SOCIAL_NETWORK", new Vector2(-560, -190));
        var social = UiFactory.Image(t, "Social Network", new Vector2(-120, -190), new Vector2(140, 60), new Color(0.3f, 0.3f, 0.36f), UiSprites.Panel);
        var knob = UiFactory.Image(social.Transform, "Knob", new Vector2(-40, 0), new Vector2(52, 52), Color.White, UiSprites.Circle);
        // The knob lets touches through, so a press on it still reaches the button on the
        // background image.
        knob.RaycastTarget = false;
        var toggle = social.GameObject.AddComponent<ToggleSwitchUI>();
        toggle.toggleIndicator = knob.RectTransform;
        // Equals the knob's starting x, so the switch is drawn in its off position. With a 52-wide
        // knob on a 140-wide track, -40 puts the left edge at -66, 4 units inside the track.
        toggle.OffPositionX = -40;
        toggle.backgroundImage = social;
        toggle.onColor = new Color(0.25f, 0.68f, 0.36f);
        // Read back from the image, so the off colour stays equal to the colour given at creation.
        // Take it before anything recolours the background.
        toggle.offColor = social.Color;
        m.toggleSocialNetwork = social.GameObject;
        var socialButton = social.GameObject.AddComponent<Button>();
        socialButton.OnClick.AddListener(m.OnClickHandleSocialNetworkConnect);

        var links = new (string Name, string Key, Action Click)[]
        {
            ("Achievements", "OPTIONS_ACHIEVEMENTS", m.OnClickShowAchievements),
            ("Privacy Policy", "OPTIONS_PRIVACY_POLICY", m.OnClickShowPrivacyPolicy),
            ("Terms Of Services", "OPTIONS_TERMS_OF_SERVICES", m.OnClickShowTermsOfServices),
            ("Patch Notes", "OPTIONS_PATCH_NOTES", m.OnClickShowPatchNotes),
            ("Parent Support", "OPTIONS_PARENT_SUPPORT", m.OnClickShowParentSupport),
        };
        // Centres run from -660 to 660 in steps of 330, which leaves 20 units between 310-wide
        // buttons. Five entries are centred on the screen; a sixth would sit at 990 and unbalance
        // the row, so a new link needs a new start and step.
        for (var i = 0; i < links.Length; i++)
            MenuLayout.Button(t, links[i].Name, links[i].Key, new Vector2(-660 + 330 * i, -320), links[i].Click, new Color(0.26f, 0.34f, 0.55f), new Vector2(310, 90));

        SocialWidgetsBuilder.ConnectPanel(t, new Vector2(420, -205));
        var rename = UserNamePanelBuilder.Build(t, m.playerNameText);
        m.renameCanvas = rename.GameObject;
        m.renameField = rename.userNameText;
        MenuLayout.Back(t, m.OnClickReturnToMainMenu);
    }

    /// <summary>
    /// Builds one row at height y and returns the slider and its value text for the caller to
    /// store. The text starts empty and is not filled here.
    /// </summary>
    private static (Slider, Text) Volume(Transform t, string name, string key, float y, Action<Slider> changed)
    {
        Label(t, name + " Label", key, new Vector2(-560, y));
        var slider = UiFactory.Slider(t, name, new Vector2(60, y), 700, 0, SettingsMenu.SLIDER_OFFSET, SettingsMenu.SLIDER_OFFSET);
        // The event's own value is dropped and the slider itself is passed on, because the menu's
        // volume setters take a Slider.
        slider.OnValueChanged.AddListener(_ => changed(slider));
        var value = UiFactory.Text(t, name + " Value", "", new Vector2(520, y), new Vector2(140, 60), 38);
        value.Color = MenuLayout.TitleColor;
        return (slider, value);
    }

    private static void Label(Transform t, string name, string key, Vector2 position)
    {
        var text = UiFactory.Text(t, name, MenuLayout.Text(key), position, new Vector2(420, 70), 38, TextAnchor.MiddleLeft);
        text.Color = Color.White;
    }
}
