/*
 * Builds a dimmed, full-screen panel with a name field and hands its parts to a UserNameHandler,
 * which owns the click logic. The one switch is whether a settings name text is passed: with it
 * the panel is a rename with OK and Cancel, without it a first naming with a single confirm
 * button. The panel is returned hidden, so it has to be activated before a player sees it.
 */
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>Lays out the user-name panel over a screen: the first naming (one confirm button) or the rename from the settings (OK and cancel).</summary>
public static class UserNamePanelBuilder
{
    public static readonly Color BoxColor = new(0.93f, 0.94f, 0.97f);
    public static readonly Color InkColor = new(0.12f, 0.13f, 0.2f);

    /// <param name="settingsName">The settings screen's name text; null for the first naming.</param>
    public static UserNameHandler Build(Transform parent, Text? settingsName = null)
    {
        var rename = settingsName != null;
        var dim = UiFactory.Image(parent, "User Name Panel", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        dim.RectTransform.Stretch();
        var box = UiFactory.Image(dim.Transform, "Box", Vector2.Zero, new Vector2(980, 470), BoxColor, UiSprites.Panel);
        var b = box.Transform;
        var title = UiFactory.Text(b, "Title", MenuLayout.Text(rename ? "OPTIONS_RENAME" : "USER_NAME_POPUP_TITLE"), new Vector2(0, 165), new Vector2(900, 70), 46);
        title.Color = InkColor;
        var label = UiFactory.Text(b, "Enter User Name", MenuLayout.Text("USER_NAME_ENTER"), new Vector2(0, 95), new Vector2(900, 50), 30);
        label.Color = new Color(0.3f, 0.32f, 0.4f);
        var field = UiFactory.InputField(b, "User Name Field", new Vector2(0, 10), new Vector2(760, 90), MenuLayout.Text("USER_NAME_PLACEHOLDER"));

        var handler = dim.GameObject.AddComponent<UserNameHandler>();
        handler.userNameText = field;
        // The cast gives null when the field's placeholder is some other kind of graphic.
        handler.userNamePlaceholderText = field.Placeholder as Text;
        handler.enterUserNameText = label.GameObject;
        handler.playerNameSettiingsText = settingsName;
        handler.filter = BadWordFilter.Load();

        if (rename)
        {
            MenuLayout.Button(b, "OK", "OPTIONS_OK", new Vector2(190, -140), handler.OnClickRenameConfirm, size: new Vector2(300, 100));
            // Only the rename registers a back key target, its Cancel button; the first naming
            // offers no way to cancel.
            BackKeyTarget.On(MenuLayout.Button(b, "Cancel", "OPTIONS_CANCEL", new Vector2(-190, -140), handler.OnClickRenameCancel, MenuLayout.BackColor, new Vector2(300, 100)).GameObject);
        }
        else
        {
            var confirm = UiFactory.Button(b, "Confirm", MenuLayout.Text("MENU_OK"), new Vector2(0, -140), new Vector2(360, 100), MenuLayout.ButtonColor);
            // The click reaches OnClickConfirm by way of this component's action list, so further
            // steps can be added to the list without touching the button's listener.
            var tutorialReport = confirm.GameObject.AddComponent<ButtonEventHandler>();
            tutorialReport.PostAnimActions.Add(handler.OnClickConfirm);
            confirm.OnClick.AddListener(tutorialReport.InvokePostAnimAction);
            handler.confirmButton = confirm.GameObject;
        }
        // Hidden last, once the handler's fields and the buttons are in place.
        dim.GameObject.SetActive(false);
        return handler;
    }
}
