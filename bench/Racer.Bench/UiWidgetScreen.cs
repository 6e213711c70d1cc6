/*
 * Builds a fixed scene that puts the UI system's widgets, fills, text features and layout groups
 * on screen at once, over a small 3D scene. Build makes the camera, boxes and main canvas, then
 * passes the canvas root to three column methods, which place cards and fill them; Popup adds a
 * second canvas on top. Positions inside a card are relative to its centre. Nothing is returned or
 * kept, so the objects live in the current engine, which the caller must have started first.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;
using Racer.Platform.Video;

namespace Racer.Bench;

/// <summary>A screen with every UI widget, for the window check and the UI draw benchmark.</summary>
public static class UiWidgetScreen
{
    private static readonly Color Ink = new(0.12f, 0.13f, 0.18f);
    private static readonly Color Panel = new(0.93f, 0.94f, 0.97f);
    private static readonly Color Accent = new(0.16f, 0.45f, 0.86f);

    public static void Build()
    {
        // A 3D scene behind the UI: a camera and a few boxes, one with a world-space label.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 2, -8);
        camera.Transform.LookAt(new Vector3(0, 1.6f, 0));
        camera.BackgroundColor = new Color(0.32f, 0.42f, 0.58f);
        // The boxes stand at x -3, 0 and 3, with green rising from 0.5 through 0.65 to 0.8 to tell
        // them apart.
        for (var i = 0; i < 3; i++)
        {
            var box = new GameObject($"box{i}").AddComponent<MeshRenderer>();
            box.Material = new Material(new Color(0.9f, 0.5f + i * 0.15f, 0.2f));
            box.Transform.Position = new Vector3(-3 + i * 3, 0.5f, 4);
        }
        var label = new GameObject("label").AddComponent<WorldText>();
        // One unit nearer the camera than the centre of the middle box, so the text is not buried
        // inside it.
        label.Transform.Position = new Vector3(0, 0.55f, 3f);
        label.Text.Value = "<b>World text</b>";
        label.Text.FontSize = 60;
        label.Text.Color = Color.White;

        var canvas = UiFactory.Canvas("Widgets");
        var root = canvas.Transform;
        // The size is zero because Stretch then fits the image to the whole canvas. Its alpha of
        // 0.55 lets the 3D scene show through, and with raycasts off it takes no pointer hits
        // meant for other things.
        var bg = UiFactory.Image(root, "Background", Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.12f, 0.2f, 0.55f));
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;

        var title = UiFactory.Text(root, "Title", "<b>Velmoor UI</b> widgets <color=#FFC94DFF>every kind</color>", new Vector2(0, -50), new Vector2(1800, 80), 58);
        // Replaces the placement given above: anchored to the top centre, the title stays 20 units
        // under the top edge at any window size.
        title.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1800, 80));
        title.Color = Color.White;

        // A generated clip playing into a raw image beside the title.
        var screen = new GameObject("VideoScreen").AddComponent<RawImage>();
        screen.Transform.SetParent(root, false);
        // Pinned to the top right corner, 30 units in and 12 down. 176 by 99 has the clip's own
        // 16:9 shape, so the picture is not distorted.
        screen.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-30, -12), new Vector2(176, 99));
        var player = screen.GameObject.AddComponent<VideoPlayer>();
        player.Clip = VideoClip.Generated("bars", 64, 36, 48, 24f, static (f, px) =>
        {
            for (var y = 0; y < 36; y++)
                for (var x = 0; x < 64; x++)
                {
                    // Four bytes per pixel, row after row, with alpha last.
                    var i = (y * 64 + x) * 4;
                    // Four bands, each 8 pixels wide, move 2 pixels per frame, so the pattern
                    // repeats every 16 frames. For x 10 in frame 3, 16 / 8 gives band 2, the blue
                    // one; band 3 keeps only the base shades. Those peak at 180 for red and 153
                    // for blue, inside a byte.
                    var band = ((x + f * 2) / 8) % 4;
                    px[i] = (byte)(band == 0 ? 230 : 40 + y * 4);
                    px[i + 1] = (byte)(band == 1 ? 200 : 60);
                    px[i + 2] = (byte)(band == 2 ? 240 : 90 + x);
                    px[i + 3] = 255;
                }
        });
        player.IsLooping = true;
        player.TargetImage = screen;
        player.Play();

        Column1(root);
        Column2(root);
        Column3(root);
        Popup();
    }

    /// <summary>
    /// Makes a titled panel and returns its rectangle as the parent for the card's contents. The
    /// heading is placed from the centre: a height of 520 puts it at y 230, 30 below the top edge
    /// at 260.
    /// </summary>
    private static RectTransform Card(Transform root, string name, float x, float y, float w, float h, string heading)
    {
        var card = UiFactory.Image(root, name, new Vector2(x, y), new Vector2(w, h), Panel, UiSprites.Panel);
        card.RaycastTarget = false;
        var t = UiFactory.Text(card.Transform, "Heading", heading, new Vector2(0, h / 2 - 30), new Vector2(w - 40, 44), 32, TextAnchor.MiddleLeft);
        t.FontStyle = FontStyle.Bold;
        t.Color = Ink;
        return card.RectTransform;
    }

    private static void Column1(Transform root)
    {
        // Cards are 560 wide and centred on x -640, 0 and 640, which leaves 80 units between
        // columns. This one spans y -60 to 460 and the text card below it -500 to -100, so a
        // change of height must keep that 40-unit gap.
        var images = Card(root, "Images", -640, 200, 560, 520, "Images and fills");
        var t = images.Transform;
        UiFactory.Image(t, "Coin", new Vector2(-200, 130), new Vector2(90, 90), Color.White, UiSprites.Coin);
        UiFactory.Image(t, "Gem", new Vector2(-90, 130), new Vector2(90, 90), Color.White, UiSprites.Gem);
        var mirrored = UiFactory.Image(t, "Mirrored", new Vector2(20, 130), new Vector2(90, 90), Color.White, UiSprites.Checkmark);
        mirrored.Color = new Color(0.2f, 0.6f, 0.3f);
        // A negative x scale flips the image; the checkmark is lopsided, so the flip can be seen.
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        var rotated = UiFactory.Image(t, "Rotated", new Vector2(140, 130), new Vector2(80, 80), Accent, UiSprites.Panel);
        rotated.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var sliced = UiFactory.Image(t, "Sliced", new Vector2(0, 30), new Vector2(480, 70), new Color(0.95f, 0.55f, 0.2f), UiSprites.Panel);
        sliced.Type = ImageType.Sliced;
        var h = UiFactory.Image(t, "FillH", new Vector2(0, -50), new Vector2(480, 36), new Color(0.25f, 0.75f, 0.4f), UiSprites.White);
        h.Type = ImageType.Filled;
        h.FillAmount = 0.7f;
        // Added after the bar it backs, so it is moved to the first sibling place to be drawn
        // behind it.
        UiFactory.Image(t, "FillHBack", new Vector2(0, -50), new Vector2(480, 36), new Color(0, 0, 0, 0.15f)).Transform.SetAsFirstSibling();
        var v = UiFactory.Image(t, "FillV", new Vector2(-215, -150), new Vector2(50, 110), new Color(0.85f, 0.25f, 0.3f), UiSprites.White);
        v.Type = ImageType.Filled;
        v.FillMethod = FillMethod.Vertical;
        v.FillAmount = 0.45f;
        // One amount per radial image. Between them the three cover two origins and both
        // directions: the second alone uses origin 0, and the third alone runs anticlockwise.
        float[] amounts = [0.25f, 0.6f, 0.9f];
        for (var i = 0; i < 3; i++)
        {
            var r = UiFactory.Image(t, $"Radial{i}", new Vector2(-105 + i * 110, -150), new Vector2(100, 100), Accent, UiSprites.Circle);
            r.Type = ImageType.Filled;
            r.FillMethod = FillMethod.Radial360;
            r.FillOrigin = i == 1 ? 0 : 2;
            r.FillClockwise = i != 2;
            r.FillAmount = amounts[i];
        }
        // Dividing by 63 and 31, the last column and row, lets each channel reach exactly 1. Red
        // rises along x while blue falls, and green follows the row, so a swapped axis or channel
        // would show.
        var gradient = new Color[64 * 32];
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 64; x++)
                gradient[y * 64 + x] = new Color(x / 63f, y / 31f, 1f - x / 63f);
        var raw = new GameObject("Raw").AddComponent<RawImage>();
        raw.Transform.SetParent(t, false);
        raw.RectTransform.SizeDelta = new Vector2(110, 100);
        raw.RectTransform.AnchoredPosition = new Vector2(205, -150);
        raw.Texture = new Texture(64, 32, gradient);

        var texts = Card(root, "Texts", -640, -300, 560, 400, "Text");
        var tt = texts.Transform;
        var para = UiFactory.Text(tt, "Paragraph", "Wrapped text runs on to the next line at the last space that fits, in DejaVu Sans.", new Vector2(0, 80), new Vector2(500, 110), 28, TextAnchor.UpperLeft);
        para.Color = Ink;
        // Mixes nested tags, size changes and inline sprites in one line, so their spacing and
        // baselines can be compared.
        var rich = UiFactory.Text(tt, "Rich", "<b>Bold</b>, <color=#D800FF>colour</color>, <size=44>size</size>, 1 250 <color=#FF396D><sub>M</sub></color>, 150<sprite=0> 30<size=40><sprite=1></size>", new Vector2(0, -20), new Vector2(500, 80), 30, TextAnchor.MiddleLeft);
        rich.Color = Ink;
        var numbers = UiFactory.Text(tt, "Numbers", $"{NumberFormat.Grouped(1500)} · {NumberFormat.N0(12345.5)} · {NumberFormat.N2(3.14159)} · {NumberFormat.P1(0.125)}", new Vector2(0, -90), new Vector2(500, 40), 28, TextAnchor.MiddleCenter);
        numbers.Color = Ink;
        var fit = UiFactory.Text(tt, "AutoSize", "Auto-size fits this box", new Vector2(0, -150), new Vector2(360, 50), 20, TextAnchor.MiddleRight);
        // The size of 20 passed above is not final: the text may grow up to 80 as far as its box
        // allows. The faint image below has the same position and size, which makes the limit
        // visible.
        fit.AutoSize = true;
        fit.MaxFontSize = 80;
        fit.Color = Accent;
        UiFactory.Image(tt, "AutoSizeBox", new Vector2(0, -150), new Vector2(360, 50), new Color(0, 0, 0, 0.08f)).Transform.SetAsFirstSibling();
    }

    private static void Column2(Transform root)
    {
        var controls = Card(root, "Controls", 0, 225, 560, 470, "Controls");
        var t = controls.Transform;
        var play = UiFactory.Button(t, "Play", "Play", new Vector2(-125, 120), new Vector2(220, 80), Accent);
        // Swells to 1.05 in 0.6 s and back in the same time, without end, so the screen is not
        // static while frames are being measured.
        play.Transform.TweenScale(1.05f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var off = UiFactory.Button(t, "Disabled", "Disabled", new Vector2(125, 120), new Vector2(220, 80), Accent);
        off.Interactable = false;
        var on = UiFactory.Toggle(t, "ToggleOn", "Music on", new Vector2(-100, 35), isOn: true);
        SetLabel(on.Transform, Ink);
        var offToggle = UiFactory.Toggle(t, "ToggleOff", "Voices", new Vector2(-100, -25));
        SetLabel(offToggle.Transform, Ink);
        UiFactory.Switch(t, "SwitchOn", new Vector2(180, 35), isOn: true);
        UiFactory.Switch(t, "SwitchOff", new Vector2(180, -25));
        // The handle should rest about 72 % along, as 57.5 of 80.
        UiFactory.Slider(t, "Slider", new Vector2(0, -90), 460, 0, 80, 57.5f);
        var field = UiFactory.InputField(t, "Name", new Vector2(0, -145), new Vector2(460, 56), "Enter your name");
        _ = field;
        // The field above stays empty to show its placeholder; this one gets a value to show
        // entered text.
        var typed = UiFactory.InputField(t, "Typed", new Vector2(0, -205), new Vector2(460, 56), "");
        typed.Value = "Captain Velmoor";

        var rows = Card(root, "Layouts", 0, -350, 560, 340, "Layout groups");
        // Five chips of 80 with four gaps of 12 take 448 of the 500 units, so centring leaves 26
        // at each side. The chips pass a zero position because the group places them.
        var row = UiFactory.Rect(rows.Transform, "Row", new Vector2(0, 75), new Vector2(500, 70));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 12;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 5; i++)
            UiFactory.Image(row.Transform, $"Chip{i}", Vector2.Zero, new Vector2(80, 60), new Color(0.2f + i * 0.15f, 0.5f, 0.9f - i * 0.12f), UiSprites.Panel);
        var grid = UiFactory.Rect(rows.Transform, "Grid", new Vector2(0, -45), new Vector2(500, 150));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        // The cell size replaces the one-unit size the icons are created with. Six cells and their
        // gaps take 444 of the 500 units and a seventh would need 520, so the twelve icons form
        // two rows, 140 high in a box of 150.
        g.CellSize = new Vector2(64, 64);
        g.Spacing = new Vector2(12, 12);
        g.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 12; i++)
            UiFactory.Image(grid.Transform, $"Icon{i}", Vector2.Zero, Vector2.One, Color.White, i % 2 == 0 ? UiSprites.Coin : UiSprites.Gem);
        var faded = UiFactory.Text(rows.Transform, "Faded", "Canvas group at 40 %", new Vector2(0, -145), new Vector2(500, 36), 26);
        faded.Color = Ink;
        // The fade comes from the group, not from the text's own colour, which stays opaque.
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
    }

    /// <summary>
    /// Recolours the text of a toggle's child named "Label"; if that child or its Text is missing,
    /// the toggle is left as it is.
    /// </summary>
    private static void SetLabel(Transform toggle, Color c)
    {
        var label = toggle.Find("Label")?.GameObject.GetComponent<Text>();
        if (label != null) label.Color = c;
    }

    private static void Column3(Transform root)
    {
        var list = Card(root, "List", 640, 0, 560, 920, "Scroll view");
        // The content's height of 10 is only a start. The size fitter below sets it from the rows:
        // 14 of 90, 13 gaps of 10 and 20 of padding make 1410, more than the 800 shown, so the
        // list can scroll.
        var scroll = UiFactory.ScrollView(list.Transform, "Scroll", new Vector2(0, -30), new Vector2(500, 800), new Vector2(484, 10), new Color(0.82f, 0.84f, 0.9f));
        scroll.Horizontal = false;
        var content = scroll.Content!;
        var v = content.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10;
        v.Padding = new RectOffset(10, 10, 10, 10);
        v.ChildControlWidth = true;
        v.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 14; i++)
        {
            var item = UiFactory.Image(content.Transform, $"Item{i}", Vector2.Zero, new Vector2(460, 90), i % 2 == 0 ? Color.White : new Color(0.95f, 0.96f, 1f), UiSprites.Panel);
            var text = UiFactory.Text(item.Transform, "Name", $"League {i + 1}  <color=#2A73DBFF>{NumberFormat.Grouped(1000 + i * 250)}</color><sprite=0>", Vector2.Zero, new Vector2(420, 80), 30, TextAnchor.MiddleLeft);
            // Replaces the 420 by 80 size with the row's full area, less 20 units at the left and
            // right.
            text.RectTransform.Stretch(20, 0, 20, 0);
            text.Color = Ink;
        }
        // Scrolled a little so the clipped edge shows.
        scroll.VerticalNormalizedPosition = 0.85f;
    }

    private static void Popup()
    {
        // The higher sorting order puts this canvas above the main one. The box spans x 190 to 610
        // and so overlaps the cards of the middle and right columns, which makes a wrong order
        // easy to see.
        var popup = UiFactory.Canvas("Popup", sortingOrder: 10);
        var box = UiFactory.Image(popup.Transform, "Box", new Vector2(400, -430), new Vector2(420, 150), new Color(0.15f, 0.16f, 0.22f, 0.95f), UiSprites.Panel);
        var t = UiFactory.Text(box.Transform, "Message", "A popup on a canvas\nsorted above the rest", Vector2.Zero, new Vector2(380, 120), 30);
        t.Color = Color.White;
    }
}
