using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>The look shared by the plain menu screens: a camera, a canvas with a backdrop and a title, and buttons.</summary>
internal static class MenuLayout
{
    public static readonly Color Backdrop = new(0.11f, 0.13f, 0.22f);
    public static readonly Color ButtonColor = new(0.2f, 0.42f, 0.78f);
    public static readonly Color BackColor = new(0.45f, 0.25f, 0.3f);
    public static readonly Color TitleColor = new(1f, 0.85f, 0.35f);

    public static readonly Vector2 ButtonSize = new(640, 110);

    public static string Text(string key) => LocalizationManager.Instance.getText(key);

    /// <summary>
    /// A camera and a full-screen canvas with its backdrop and a title; returns the canvas. The canvas keeps the
    /// whole reference layout inside the window at any shape, the title hangs from the top edge.
    /// </summary>
    public static Canvas Screen(string name, string titleKey)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        cam.AddComponent<Racer.Game.Presentation.MainMenuPostProcessingManager>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = Backdrop;

        var canvas = UiFactory.Canvas(name);
        MenuCanvasFit.On(canvas);
        var back = UiFactory.Image(canvas.Transform, "Backdrop", Vector2.Zero, Vector2.Zero, new Color(0.16f, 0.19f, 0.32f));
        back.RectTransform.Stretch(40, 40, 40, 40);
        back.Sprite = UiSprites.Panel;
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        var title = UiFactory.Text(canvas.Transform, "Title", Text(titleKey), new Vector2(0, 420), new Vector2(1600, 140), 80);
        title.Color = TitleColor;
        title.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0, -120), new Vector2(1600, 140));
        return canvas;
    }

    public static Button Button(Transform parent, string name, string labelKey, Vector2 position, Action onClick, Color? color = null, Vector2? size = null)
    {
        var b = UiFactory.Button(parent, name, Text(labelKey), position, size ?? ButtonSize, color ?? ButtonColor);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A column of buttons centred on <paramref name="top"/>, downwards.</summary>
    public static void Column(Transform parent, float top, params (string Name, string Key, Action Click)[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var (n, k, a) = buttons[i];
            Button(parent, n, k, new Vector2(0, top - i * (ButtonSize.Y + 30)), a);
        }
    }

    /// <summary>The back button, held at the bottom left corner; the back key (Escape) presses it too.</summary>
    public static Button Back(Transform parent, Action onClick)
    {
        var b = Button(parent, "Back", "MENU_BACK", new Vector2(-700, -440), onClick, BackColor, new Vector2(300, 100));
        b.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(260, 100), new Vector2(300, 100));
        BackKeyTarget.On(b.GameObject);
        return b;
    }

    public static GameObject Note(Transform parent, string key)
    {
        var t = UiFactory.Text(parent, "Note", Text(key), new Vector2(0, -470), new Vector2(1500, 60), 30);
        t.Color = new Color(0.7f, 0.72f, 0.8f);
        return t.GameObject;
    }
}
