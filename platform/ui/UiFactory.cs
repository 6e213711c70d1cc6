/*
 * Builds ready-made widgets as small trees of game objects. Canvas makes an object without a
 * parent; the other builders start from Rect, directly or through Image, which creates the object,
 * parents it and places it. The composite ones then hang child graphics on that root, add the
 * control component to the root itself and hand it the graphics through its properties. Starting
 * values are set last, once the parts they affect are connected.
 */
using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// Builders for the usual UI objects, for scene builders and tests. Each returns the main
/// component; positions are anchored positions in canvas units (y up) with anchors and pivot at
/// the centre unless changed afterwards.
/// </summary>
public static class UiFactory
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, RenderMode mode = RenderMode.ScreenSpaceOverlay)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.RenderMode = mode;
        c.SortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // Size and position are written after parenting, so the values passed in are the ones that
        // stay, whatever SetParent does to the transform.
        go.Transform.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = Rect(parent, name, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        // Only a sprite with a non-zero border is sliced, as UiSprites.Panel is with its 16-pixel
        // borders; a null sprite or a zero border leaves Type at its default.
        if (sprite?.Border is { } b && b != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    public static Text Text(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize = 36f, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Rect(parent, name, position, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = align;
        // Text does not take raycasts, so a label lying over a button leaves the tap to the image
        // beneath it.
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color)
    {
        var img = Image(parent, name, position, size, color, UiSprites.Panel);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // The font is half the button's height, capped at 40: a height of 60 gives 30, and a
        // height of 100 gives 40.
        var t = Text(img.Transform, "Label", label, Vector2.Zero, size, MathF.Min(40f, size.Y * 0.5f));
        t.RectTransform.Stretch();
        t.Color = Rendering.Color.White;
        return b;
    }

    public static Toggle Toggle(Transform parent, string name, string label, Vector2 position, bool isOn = false)
    {
        var rt = Rect(parent, name, position, new Vector2(320, 60));
        rt.GameObject.AddComponent<Image>().Color = Rendering.Color.Clear; // the hit area
        // Positions are measured from the centre of the 320-wide root: the box spans -155 to -105
        // and the label below -95 to 155, which leaves a gap of 10 and keeps both inside the hit
        // area.
        var box = Image(rt.Transform, "Box", new Vector2(-130, 0), new Vector2(50, 50), new Color(0.92f, 0.92f, 0.95f), UiSprites.Panel);
        var check = Image(box.Transform, "Check", Vector2.Zero, new Vector2(44, 44), new Color(0.15f, 0.55f, 0.25f), UiSprites.Checkmark);
        check.RaycastTarget = false;
        var t = Text(rt.Transform, "Label", label, new Vector2(30, 0), new Vector2(250, 60), 30, TextAnchor.MiddleLeft);
        t.Color = Rendering.Color.White;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        // SetIsOnWithoutNotify returns early when the value does not change, as with false on a
        // new toggle, and then does not call ShowState. Without this line the check mark would
        // stay visible on a toggle that starts off.
        check.Enabled = isOn;
        return toggle;
    }

    public static Switch Switch(Transform parent, string name, Vector2 position, bool isOn = false)
    {
        var track = Image(parent, name, position, new Vector2(120, 56), new Color(0.3f, 0.3f, 0.36f), UiSprites.Panel);
        var fill = Image(track.Transform, "On", Vector2.Zero, new Vector2(120, 56), new Color(0.2f, 0.7f, 0.35f), UiSprites.Panel);
        fill.RaycastTarget = false;
        var knob = Image(track.Transform, "Knob", new Vector2(-30, 0), new Vector2(48, 48), Rendering.Color.White, UiSprites.Circle);
        knob.RaycastTarget = false;
        var s = track.GameObject.AddComponent<Switch>();
        s.TargetGraphic = track;
        s.Graphic = fill;
        s.Knob = knob.RectTransform;
        s.SetIsOnWithoutNotify(isOn);
        fill.Enabled = isOn;
        // Moves the knob to the switch's own OnX or OffX, replacing the -30 it was created with.
        knob.RectTransform.AnchoredPosition = new Vector2(isOn ? s.OnX : s.OffX, 0);
        return s;
    }

    public static Slider Slider(Transform parent, string name, Vector2 position, float width, float min = 0f, float max = 1f, float value = 0.5f)
    {
        var bg = Image(parent, name, position, new Vector2(width, 24), new Color(0.25f, 0.25f, 0.3f), UiSprites.Panel);
        var fill = Image(bg.Transform, "Fill", Vector2.Zero, Vector2.Zero, new Color(0.95f, 0.65f, 0.15f), UiSprites.Panel);
        // Anchors from (0, 0) to (0.5, 1) with no extra size make the fill cover the left half of
        // the track until the slider places it.
        fill.RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // A press on the filled part falls through to the track, whose object carries the slider.
        fill.RaycastTarget = false;
        var handle = Image(bg.Transform, "Handle", Vector2.Zero, new Vector2(44, 44), Rendering.Color.White, UiSprites.Circle);
        handle.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(44, 44));
        var s = bg.GameObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        // The range goes in before the value, so the value is applied against the caller's limits
        // and not the slider's initial ones.
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A scroll view: the view (with a clipping viewport) and a content rectangle anchored to its top-left.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 position, Vector2 size, Vector2 contentSize, Color background)
    {
        var view = Image(parent, name, position, size, background, UiSprites.Panel);
        var viewport = Rect(view.Transform, "Viewport", Vector2.Zero, size);
        // Insets the viewport by 8 on each side, so content is clipped short of the panel's edge.
        viewport.Stretch(8, 8, 8, 8);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Rect(viewport.Transform, "Content", Vector2.Zero, contentSize);
        // With anchors and pivot all at (0, 1), the content's top-left corner is held to the
        // viewport's, and a larger size extends it right and down.
        content.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, contentSize);
        var sr = view.GameObject.AddComponent<ScrollRect>();
        sr.Viewport = viewport;
        sr.Content = content;
        return sr;
    }

    public static InputField InputField(Transform parent, string name, Vector2 position, Vector2 size, string placeholder)
    {
        var bg = Image(parent, name, position, size, new Color(0.95f, 0.95f, 0.97f), UiSprites.Panel);
        var text = Text(bg.Transform, "Text", "", Vector2.Zero, size, 30, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(14, 4, 14, 4);
        text.Color = new Color(0.1f, 0.1f, 0.15f);
        var ph = Text(bg.Transform, "Placeholder", placeholder, Vector2.Zero, size, 30, TextAnchor.MiddleLeft);
        // Uses the same insets, font size and alignment as the text above, so typed text starts
        // where the placeholder did.
        ph.RectTransform.Stretch(14, 4, 14, 4);
        ph.Color = new Color(0.45f, 0.45f, 0.5f);
        var field = bg.GameObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = ph;
        return field;
    }
}
