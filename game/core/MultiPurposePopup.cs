using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>
/// The shared modal popup: a localized message with an optional error code ("ERROR_CODE"). A tap
/// anywhere closes it and, when asked, returns to the title screen. Exists once and survives scene loads.
/// </summary>
// Minimal: the message, the code and the tap, until the shared popup lands with the menus.
public sealed class MultiPurposePopup : SingletonBehaviour<MultiPurposePopup>, IPointerClickHandler
{
    public const string ERROR_CODE_KEY = "ERROR_CODE";

    public GameObject? panel;
    public Text? messageText;
    public Text? errorCodeText;

    /// <summary>A tap returns to the title screen.</summary>
    public bool returnToTitleScreen;

    public bool IsShown => panel != null && panel.ActiveSelf;

    public string Message => messageText?.Value ?? "";

    public string ErrorCode => errorCodeText?.Value ?? "";

    /// <summary>Shows the text of <paramref name="key"/>, and the code unless it is NONE.</summary>
    public void displayPopup(string key, ConnexionErrorCode code = ConnexionErrorCode.NONE, bool returnToTitle = false)
    {
        var text = LocalizationManager.Instance;
        if (messageText != null) messageText.Value = text.getText(key);
        if (errorCodeText != null)
        {
            errorCodeText.Value = code == ConnexionErrorCode.NONE
                ? ""
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, text.getText(ERROR_CODE_KEY), (int)code);
        }
        returnToTitleScreen = returnToTitle;
        ActivityIndicator.Stop();
        panel?.SetActive(true);
    }

    /// <summary>The tap: closes the popup, and reloads the title scene when asked.</summary>
    public void OnPointerClick(PointerEventData eventData) => closePopup();

    public void closePopup()
    {
        if (!IsShown) return;
        panel!.SetActive(false);
        if (!returnToTitleScreen) return;
        returnToTitleScreen = false;
        SceneManager.LoadScene((int)GameScenes.TitleScreen);
    }

    /// <summary>A popup on its own canvas above everything, hidden; the one already there when there is one.</summary>
    public static MultiPurposePopup Create()
    {
        var canvas = UiFactory.Canvas("Shared Popup", 100);
        MultiPurposePopup popup;
        using (GameObject.Construct())
        {
            var shade = UiFactory.Image(canvas.Transform, "Panel", Vector2.Zero, new Vector2(1920f, 1080f), new Color(0f, 0f, 0f, 0.6f));
            shade.RectTransform.Stretch();
            var box = UiFactory.Image(shade.Transform, "Box", Vector2.Zero, new Vector2(900f, 360f), new Color(0.14f, 0.17f, 0.3f), UiSprites.Panel);
            box.RaycastTarget = false;
            var message = UiFactory.Text(box.Transform, "Message", "", new Vector2(0f, 50f), new Vector2(820f, 160f), 44f);
            message.Color = Color.White;
            var code = UiFactory.Text(box.Transform, "Error Code", "", new Vector2(0f, -90f), new Vector2(820f, 70f), 34f);
            code.Color = new Color(1f, 0.75f, 0.35f);
            popup = canvas.GameObject.AddComponent<MultiPurposePopup>();
            popup.panel = shade.GameObject;
            popup.messageText = message;
            popup.errorCodeText = code;
        }
        if (popup == null) return Instance!;
        popup.panel?.SetActive(false);
        return popup;
    }
}
