using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The panel where the player types the name other players see: shown at the tutorial's name stage and
/// from the settings to rename. A name is accepted when, trimmed, it has 4 to 20 characters, no markup
/// brackets or control characters and no listed word; a refused name empties the input and puts the
/// reason in the placeholder.
/// </summary>
public sealed class UserNameHandler : Behaviour
{
    public delegate void AnalyticsVisitScreen(string screenName);

    public enum Verdict
    {
        Accepted = 0,
        TooShort = 1,
        TooLong = 2,
        InvalidCharacters = 3,
        BadWords = 4,
    }

    public const int MINIMUM_USER_NAME_LENGTH = 4;
    public const int MAXIMUM_USER_NAME_LENGTH = UserNameText.MAX_LENGTH;
    public const string SCREEN_NAME = "POPUP_USERNAME";
    public const int SORTING_ORDER = 15;
    public const MenuTutorialEvent USER_NAME_CONFIRM_BUTTON_CLICKED = MenuTutorialEvent.USER_NAME_CONFIRM_BUTTON_CLICKED;

    public Text? studioPresentsTex;
    public InputField? userNameText;
    public Text? userNamePlaceholderText;
    public GameObject? enterUserNameText;
    public GameObject? confirmButton;
    public Text? playerNameSettiingsText;
    public BadWordFilter filter = new([]);

    public static event AnalyticsVisitScreen? analyticsVisitScreen
    {
        add => _analyticsVisitScreen.Add(value);
        remove => _analyticsVisitScreen.Remove(value);
    }

    private static readonly EngineEvent<AnalyticsVisitScreen> _analyticsVisitScreen = new();

    private static TutorialStage Stage => PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() ?? 0;

    private static string Text(string key) => LocalizationManager.Instance.getText(key).Replace("\\n", "\n", StringComparison.Ordinal);

    protected override void OnEnable()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = SORTING_ORDER;
        if (studioPresentsTex != null) studioPresentsTex.Value = Text("STUDIO_PRESENTS_TITLE");
        _analyticsVisitScreen.Handlers?.Invoke(SCREEN_NAME);
        EnterUsername();
    }

    /// <summary>At the tutorial's name stage (or without a name) the input starts empty with the invitation; otherwise it holds the current name.</summary>
    public void EnterUsername()
    {
        if (userNameText == null) return;
        userNameText.CharacterLimit = MAXIMUM_USER_NAME_LENGTH;
        EventSystem.Current.SetSelected(userNameText.GameObject);
        var name = GameManager.Instance.playerProfile?.getUserName() ?? "";
        if (name.Length == 0 || Stage == TutorialStage.USER_NAME_START)
        {
            userNameText.Value = "";
            ShowPlaceholder(Text("USER_NAME_PLACEHOLDER"));
        }
        else userNameText.Value = name;
    }

    public void OnClickEnterUsername()
    {
        enterUserNameText?.SetActive(true);
        userNameText?.GameObject.SetActive(true);
        confirmButton?.SetActive(true);
        EnterUsername();
    }

    /// <summary>What the rules say of <paramref name="name"/> once trimmed.</summary>
    public static Verdict Check(string name, BadWordFilter filter)
    {
        if (name.Length < MINIMUM_USER_NAME_LENGTH) return Verdict.TooShort;
        if (name.Length > MAXIMUM_USER_NAME_LENGTH) return Verdict.TooLong;
        if (name.Any(static c => c is '<' or '>' || char.IsControl(c) || char.IsSurrogate(c))) return Verdict.InvalidCharacters;
        return filter.ContainsBadWord(name) ? Verdict.BadWords : Verdict.Accepted;
    }

    public bool OnValidateUsername()
    {
        if (userNameText == null) return false;
        var name = (userNameText.Value ?? "").Trim();
        userNameText.Value = name;
        var verdict = Check(name, filter);
        if (verdict == Verdict.Accepted) return true;
        userNameText.Value = "";
        // The placeholder only shows on a field without focus: the reason stays in view until the next tap.
        if (EventSystem.Current.CurrentSelected == userNameText.GameObject) EventSystem.Current.SetSelected(null);
        ShowPlaceholder(verdict switch
        {
            Verdict.TooShort => Format("USER_NAME_NOT_LONG_ENOUGH", MINIMUM_USER_NAME_LENGTH),
            Verdict.TooLong => Format("USER_NAME_TOO_LONG", MAXIMUM_USER_NAME_LENGTH),
            Verdict.InvalidCharacters => Text("USER_NAME_INVALID_CHARACTERS"),
            _ => Text("USER_NAME_BAD_WORDS"),
        });
        return false;
    }

    private static string Format(string key, int number) =>
        Text(key).Replace("{0}", number.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private void ShowPlaceholder(string text)
    {
        if (userNamePlaceholderText != null) userNamePlaceholderText.Value = text;
    }

    /// <summary>The first naming: saves the name and closes; at the tutorial's name stage the confirm button then reports its tutorial event.</summary>
    public void OnClickConfirm()
    {
        if (!OnValidateUsername()) return;
        GameManager.Instance.playerProfile?.saveUserName(userNameText!.Value);
        GameObject.SetActive(false);
        if (Stage == TutorialStage.USER_NAME_START && confirmButton?.GetComponent<ButtonEventHandler>() is { } handler)
            handler.menuTutorialEvent = USER_NAME_CONFIRM_BUTTON_CLICKED;
    }

    /// <summary>The rename from the settings: the name is masked by the filter, saved and shown on the settings screen.</summary>
    public void OnClickRenameConfirm()
    {
        if (!OnValidateUsername()) return;
        var profile = GameManager.Instance.playerProfile;
        profile?.saveUserName(filter.ReplaceAll(userNameText!.Value));
        if (playerNameSettiingsText != null) playerNameSettiingsText.Value = profile?.getUserName() ?? "";
        GameObject.SetActive(false);
    }

    public void OnClickRenameCancel()
    {
        if (userNameText != null) userNameText.Value = "";
        GameObject.SetActive(false);
    }
}
