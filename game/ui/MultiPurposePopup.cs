using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The one shared modal message: a localized text and an optional error-code line. The first copy
/// stays for the whole run; a later copy destroys its own object as it wakes. A pointer going down
/// anywhere on the popup's object closes it (and, once asked, reloads the title screen).
/// </summary>
public sealed class MultiPurposePopup : Menu, IPointerDownHandler, IMessagePopup
{
    /// <summary>Above every menu canvas while the popup is up.</summary>
    public const int SORTING_ORDER = 500;

    /// <summary>The popup's visible content.</summary>
    public GameObject? panel;
    public Text? descriptionText;
    /// <summary>The object holding <see cref="errorCodeText"/>; hidden when there is no code.</summary>
    public GameObject? errorCodeLine;
    public Text? errorCodeText;
    /// <summary>The popup's own canvas, raised above the menus while the panel shows.</summary>
    public Canvas? canvas;

    private bool forceReturnToTitleScreen;

    public static MultiPurposePopup? Instance => SingleInstance<MultiPurposePopup>.Current;

    public bool IsShown => panel != null && panel.ActiveSelf;

    public bool ForceReturnToTitleScreen => forceReturnToTitleScreen;

    /// <summary>The message shown.</summary>
    public string Message => descriptionText?.Value ?? "";

    /// <summary>The error-code line as shown; empty when it is hidden.</summary>
    public string ErrorCode => errorCodeLine != null && errorCodeLine.ActiveSelf ? errorCodeText?.Value ?? "" : "";

    protected override void Awake()
    {
        if (!SingleInstance<MultiPurposePopup>.Claim(this, SecondCopy.FirstWins)) return;
        DontDestroyOnLoad(Transform.Root.GameObject);
    }

    protected override void OnDestroy() => SingleInstance<MultiPurposePopup>.Release(this);

    /// <summary>Shows the text of <paramref name="descriptionKey"/>, its placeholders filled with <paramref name="values"/>.</summary>
    public void displayPopup(string descriptionKey, ConnexionErrorCode errorCode, params object?[] values)
    {
        ActivityIndicator.Stop();
        var texts = LocalizationManager.Instance;
        var description = texts.getText(descriptionKey);
        if (values.Length > 0) description = string.Format(GameCulture.EnUs, description, values);
        if (descriptionText != null) descriptionText.Value = description;
        if (errorCode != ConnexionErrorCode.NONE)
        {
            errorCodeLine?.SetActive(true);
            if (errorCodeText != null) errorCodeText.Value = string.Format(GameCulture.EnUs, texts.getText("ERROR_CODE"), (int)errorCode);
        }
        else
        {
            errorCodeLine?.SetActive(false);
        }
        panel?.SetActive(true);
        Log.Info($"Popup: {descriptionKey} (code {(int)errorCode}).");
    }

    public void setForceReturnToTitleScreen(bool value) => forceReturnToTitleScreen = value;

    public void OnPointerDown(PointerEventData eventData) => OnClickClose();

    /// <summary>Closes the popup as a tap on it does (the popup's OK button and the back key).</summary>
    public void OnClickClose()
    {
        if (!IsShown) return;
        panel!.SetActive(false);
        IMenuSounds.Instance?.playUISound(UISoundType.NEGATIVE);
        if (!forceReturnToTitleScreen) return;
        forceReturnToTitleScreen = false;
        StartRoutine(loadScene(GameScenes.TitleScreen));
    }

    /// <summary>Hides the panel: no sound, no return to the title.</summary>
    public void OnClickHideMultiPurposePopup() => panel?.SetActive(false);

    protected override void Update()
    {
        if (IsShown && canvas != null) canvas.SortingOrder = SORTING_ORDER;
    }
}
