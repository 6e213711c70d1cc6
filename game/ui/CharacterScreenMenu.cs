/*
 * Runs the character choice from the first pose to loading the main menu. Awake fills the texts
 * and stores the default avatar, and changeSelection swaps the two figures as often as the player
 * likes. showUserNamePopup then hides the selection controls and the other figure, and
 * confirmSelection saves the result and starts the delayed load. Two fields carry the state
 * between these steps: selectedAvatar is the choice to be saved, and toggle tells which figure
 * stands in front.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The first-run character screen: the player picks the hero or the heroine (they trade places with
/// one-second moves), then names the avatar in a popup; the choice and the name are saved and the main
/// menu loads 0.9 s later. A first name known to the social network is typed in already.
/// </summary>
public sealed class CharacterScreenMenu : Behaviour
{
    public delegate void AnalyticsVisitScreen(string screenName);

    public const float MOVE_DURATION = 1f;
    public const float FRONT_FADE = 1f;
    public const float BACK_FADE = 1.3f;
    public const float MAIN_MENU_DELAY = 0.9f;

    public GameObject? male;
    public GameObject? female;
    public AnimationPlayer? maleAnimation;
    public AnimationPlayer? femaleAnimation;
    /// <summary>
    /// True while the hero stands in front. It decides which way changeSelection swaps and which
    /// figure moveNextToPopup moves.
    /// </summary>
    public bool toggle = true;
    public Vector3 frontLocation = Vector3.Zero;
    public Vector3 backLeftLocation = new(-1.6f, 0f, 5.5f);
    public Vector3 backRightLocation = new(1.6f, 0f, 5.5f);
    public Vector3 nextToPopupLocation = new(-1f, 0f, 1f);
    public Avatar selectedAvatar = Avatar.Hero;

    public Text? titleText;
    public Text? pickMeContentText;
    public GameObject? changeButton;
    public Text? changeButtonText;
    public GameObject? confirmButton;
    public Text? confirmButtonText;
    public GameObject? userNamePopup;
    public InputField? userNameText;
    public Text? userNameTitleText;
    public Text? userNamePlaceholderText;
    public Text? okayButtonText;
    public Text? skipButtonText;

    public static event AnalyticsVisitScreen? analyticsVisitScreen
    {
        add => _analyticsVisitScreen.Add(value);
        remove => _analyticsVisitScreen.Remove(value);
    }

    private static readonly EngineEvent<AnalyticsVisitScreen> _analyticsVisitScreen = new();

    private static string Text(string key) => LocalizationManager.Instance.getText(key);

    private static void Set(Text? text, string key)
    {
        if (text != null) text.Value = Text(key);
    }

    protected override void Awake()
    {
        ActivityIndicator.Stop();
        // A player already set on the component is kept; otherwise the first one found among the
        // figure's children is used.
        maleAnimation ??= male?.GetComponentInChildren<AnimationPlayer>();
        femaleAnimation ??= female?.GetComponentInChildren<AnimationPlayer>();
        // Stores the starting choice at once, so an avatar is set even before the player confirms;
        // confirmSelection stores the final one.
        PlayerStatsManager.Instance.setAvatar(selectedAvatar);
        Set(titleText, "MENU_CHARACTER_SELECTION_TITLE");
        Set(pickMeContentText, "MENU_PICK_ME_MALE");
        Set(changeButtonText, "MENU_CHANGE");
        Set(confirmButtonText, "MENU_SELECT");
        Set(userNameTitleText, "USER_NAME_POPUP_TITLE");
        Set(okayButtonText, "MENU_OK");
        Set(skipButtonText, "MENU_SKIP");
        if (userNameText != null)
        {
            userNameText.CharacterLimit = UserNameText.MAX_LENGTH;
            // HasInstance is tested first, so Instance is read only when the manager exists. The
            // pattern also rejects a null or empty first name, which leaves the field untouched.
            if (SocialNetworkManager.HasInstance && SocialNetworkManager.Instance.firstName is { Length: > 0 } first) userNameText.Value = UserNameText.Sanitize(first);
        }
    }

    protected override void Start() => playHerofrontAnims();

    /// <summary>
    /// Fades into the idle clip and queues the rest behind it. For the hero the order is Hero_Idle,
    /// Hero_Var2, Hero_Idle, Hero_Var1, Hero_Idle_Loop. A missing clip is skipped, but without the
    /// idle clip nothing plays.
    /// </summary>
    private static void Front(AnimationPlayer? player, string prefix, string first, string second)
    {
        if (player == null || !player.HasClip(prefix + "_Idle")) return;
        player.CrossFade(prefix + "_Idle", FRONT_FADE);
        foreach (var clip in new[] { first, "_Idle", second, "_Idle_Loop" })
            if (player.HasClip(prefix + clip)) player.PlayQueued(prefix + clip);
    }

    public void playHerofrontAnims() => Front(maleAnimation, "Hero", "_Var2", "_Var1");

    public void playHeroinefrontAnims() => Front(femaleAnimation, "Heroine", "_Var1", "_Var2");

    private static void GoToBack(AnimationPlayer? player, string prefix)
    {
        if (player == null || !player.HasClip(prefix + "_Idle")) return;
        // Play switches to idle at once, and the waiting clip is queued to fade in after it, so
        // the figure does not snap into the waiting pose.
        player.Play(prefix + "_Idle");
        if (player.HasClip("Waiting_in_the_back")) player.CrossFadeQueued("Waiting_in_the_back", BACK_FADE);
    }

    private static Tween? Move(GameObject? character, Vector3 to) =>
        character?.Transform.TweenMove(to, MOVE_DURATION).SetEase(Ease.OutQuad);

    public void changeSelection()
    {
        if (toggle)
        {
            Set(pickMeContentText, "MENU_PICK_ME_FEMALE");
            selectedAvatar = Avatar.Heroine;
            // In both branches the hero's move carries the callback and the heroine's does not, so
            // one swap flips toggle once, not twice.
            Move(male, backLeftLocation)?.OnCompleted(moveCompleted);
            playHeroinefrontAnims();
            GoToBack(maleAnimation, "Hero");
            Move(female, frontLocation);
        }
        else
        {
            Set(pickMeContentText, "MENU_PICK_ME_MALE");
            selectedAvatar = Avatar.Hero;
            Move(male, frontLocation)?.OnCompleted(moveCompleted);
            playHerofrontAnims();
            GoToBack(femaleAnimation, "Heroine");
            Move(female, backRightLocation);
        }
    }

    /// <summary>
    /// Called when the hero's move ends, so toggle follows a second after selectedAvatar, which
    /// changes at the press.
    /// </summary>
    public void moveCompleted() => toggle = !toggle;

    public void showUserNamePopup()
    {
        titleText?.GameObject.SetActive(false);
        pickMeContentText?.GameObject.SetActive(false);
        changeButton?.SetActive(false);
        confirmButton?.SetActive(false);
        var hero = selectedAvatar == Avatar.Hero;
        if (userNamePlaceholderText != null) userNamePlaceholderText.Value = Text(hero ? "MALE_USER_NAME_PLACEHOLDER" : "FEMALE_USER_NAME_PLACEHOLDER");
        (hero ? female : male)?.SetActive(false);
        moveNextToPopup();
        userNamePopup?.SetActive(true);
        _analyticsVisitScreen.Handlers?.Invoke(UserNameHandler.SCREEN_NAME);
    }

    /// <summary>
    /// Reuses the back-row animation, so the chosen figure idles and then waits beside the popup
    /// while the name is typed.
    /// </summary>
    public void moveNextToPopup()
    {
        if (toggle) GoToBack(maleAnimation, "Hero");
        else GoToBack(femaleAnimation, "Heroine");
        Move(toggle ? male : female, nextToPopupLocation);
    }

    /// <summary>An empty name becomes the avatar's default name; a name is cleaned as the profile keeps it.</summary>
    public void confirmSelection()
    {
        // Tests the cleaned text, so an entry that cleaning would reduce to nothing also gets the
        // default name of the chosen avatar.
        if (userNameText != null && UserNameText.Sanitize(userNameText.Value).Length == 0)
            userNameText.Value = Text(selectedAvatar == Avatar.Hero ? "DEFAULT_MALE_USER_NAME" : "DEFAULT_FEMALE_USER_NAME");
        GameManager.Instance.playerProfile?.saveUserName(userNameText?.Value ?? "");
        PlayerStatsManager.Instance.setAvatar(selectedAvatar);
        StartRoutine(loadMainMenuAfterDelay(MAIN_MENU_DELAY));
    }

    public IEnumerator loadMainMenuAfterDelay(float waitPeriod)
    {
        // The indicator covers the delay as well as the load and is not stopped here; screens such
        // as the career profile stop it when they start.
        ActivityIndicator.Start();
        yield return Wait.Seconds(waitPeriod);
        SceneManager.LoadScene((int)GameScenes.MainMenu);
    }
}
