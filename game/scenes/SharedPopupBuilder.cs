using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// Lays out the shared popup: a full-screen dimmer that takes the tap, a box with the message and the
/// error-code line. Building it again while one exists leaves the first one in place.
/// </summary>
public static class SharedPopupBuilder
{
    public static MultiPurposePopup Build()
    {
        MultiPurposePopup popup;
        using (GameObject.Construct())
        {
            var canvas = UiFactory.Canvas("Multi Purpose Popup");
            MenuCanvasFit.On(canvas);
            popup = canvas.GameObject.AddComponent<MultiPurposePopup>();
            popup.canvas = canvas;

            var dim = UiFactory.Image(canvas.Transform, "Panel", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
            dim.RectTransform.Stretch();
            popup.panel = dim.GameObject;

            var box = UiFactory.Image(dim.Transform, "Box", Vector2.Zero, new Vector2(1100, 560), new Color(0.93f, 0.94f, 0.97f), UiSprites.Panel);
            box.RaycastTarget = false;
            var text = UiFactory.Text(box.Transform, "Description", "", new Vector2(0, 90), new Vector2(980, 260), 46);
            text.Color = new Color(0.12f, 0.13f, 0.2f);
            popup.descriptionText = text;

            var line = UiFactory.Text(box.Transform, "Error Code", "", new Vector2(0, -90), new Vector2(980, 70), 34);
            line.Color = new Color(0.75f, 0.2f, 0.2f);
            popup.errorCodeLine = line.GameObject;
            popup.errorCodeText = line;

            // A tap anywhere closes the popup; the button says so, and the back key does the same.
            var ok = UiFactory.Button(box.Transform, "OK", LocalizationManager.Instance.getText("MENU_OK"), new Vector2(0, -200), new Vector2(300, 90), new Color(0.2f, 0.42f, 0.78f));
            ok.OnClick.AddListener(popup.OnClickClose);
            BackKeyTarget.On(dim.GameObject, popup.OnClickClose);

            dim.GameObject.SetActive(false);
        }
        return MultiPurposePopup.Instance ?? popup;
    }
}
