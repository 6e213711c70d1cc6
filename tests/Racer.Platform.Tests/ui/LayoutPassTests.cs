/*
 * Compares the layout an ordinary frame leaves behind with the one a forced layout then produces,
 * and counts passes to see that unchanged frames do none. A shared scene holds a row whose
 * children get their widths from different sources, plus a bar stretched over the canvas. Its
 * rectangles are reduced to a string, so one comparison covers order, position and size. Frames
 * are run before each baseline so that the work of building the scene is already done.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

/// <summary>The frame's layout pass runs when something it reads changed, and then gives what a full layout gives.</summary>
[Collection(EngineCollection.Name)] // counts layout passes, and the layout change counter is the process's
public sealed class LayoutPassTests
{
    /// <summary>
    /// A scene in which each listed change moves or resizes something: text, sprite and layout
    /// element each supply one child's width, and both the row and the bar are anchored to the
    /// canvas.
    /// </summary>
    private sealed class Row
    {
        public Row(UiFixture ui)
        {
            Ui = ui;
            Rect = UiFactory.Rect(ui.Canvas.Transform, "row", Vector2.Zero, new Vector2(1200, 200));
            Rect.AnchorMin = Vector2.Zero;
            Rect.AnchorMax = new Vector2(1f, 0f);
            Group = Rect.GameObject.AddComponent<HorizontalLayoutGroup>();
            Group.ChildControlWidth = true;
            // Centred children depend on the row's free space, so resizing the row shows in their
            // left edges.
            Group.ChildAlignment = TextAnchor.UpperCenter;
            Group.Padding = new RectOffset(left: 10);
            Group.Spacing = 5;
            Label = UiFactory.Text(Rect.Transform, "label", "Cards", Vector2.Zero, new Vector2(10, 50));
            Icon = UiFactory.Image(Rect.Transform, "icon", Vector2.Zero, new Vector2(10, 50), Color.White, new Sprite(Texture.Solid(64, 32, Color.White)));
            Element = UiFactory.Rect(Rect.Transform, "box", Vector2.Zero, new Vector2(10, 50)).GameObject.AddComponent<LayoutElement>();
            Element.PreferredWidth = 80;
            var stretched = UiFactory.Rect(ui.Canvas.Transform, "bar", Vector2.Zero, Vector2.Zero);
            stretched.AnchorMin = Vector2.Zero;
            stretched.AnchorMax = Vector2.One;
            Stretched = stretched;
        }

        public UiFixture Ui { get; }
        public RectTransform Rect { get; }
        public HorizontalLayoutGroup Group { get; }
        public Text Label { get; }
        public Image Icon { get; }
        public LayoutElement Element { get; }
        public RectTransform Stretched { get; }

        /// <summary>Every child's left edge (from the row's) and width, and the stretched bar's size, as laid out now.</summary>
        public string Shape()
        {
            var parts = new List<string>();
            foreach (var t in Rect.Transform.Children)
            {
                // A hidden child keeps its last rectangle, which is no longer part of the layout.
                // The others are listed in sibling order, so reordering changes the string too.
                if (!t.GameObject.ActiveInHierarchy) continue;
                var rt = t.GameObject.GetComponent<RectTransform>()!;
                parts.Add($"{t.GameObject.Name}@{rt.Transform.LocalPosition.X + rt.Rect.X - Rect.Rect.X:F1}+{rt.Rect.Width:F1}");
            }
            parts.Add($"bar {Stretched.Rect.Width:F0}x{Stretched.Rect.Height:F0}");
            return string.Join(" ", parts);
        }
    }

    /// <summary>
    /// Each name must have a case in the switch below; one without would change nothing and fail
    /// the NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "text", "font size", "sprite", "preferred width", "spacing", "padding", "child added", "sibling order", "child hidden",
        "element ignored", "group disabled", "row resized", "window resized",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_at_the_next_frame_as_a_full_layout_would_lay_it_out(string change)
    {
        var ui = new UiFixture(1600, 900);
        var row = new Row(ui);
        ui.Frame(3);
        var before = row.Shape();

        switch (change)
        {
            case "text": row.Label.Value = "All the cards"; break;
            case "font size": row.Label.FontSize = 60; break;
            case "sprite": row.Icon.Sprite = new Sprite(Texture.Solid(150, 32, Color.White)); break;
            case "preferred width": row.Element.PreferredWidth = 300; break;
            case "spacing": row.Group.Spacing = 40; break;
            // This changes the padding object in place without assigning the group's Padding, so
            // the change has to be noticed inside that object.
            case "padding": row.Group.Padding.Left = 100; break;
            case "child added": UiFactory.Rect(row.Rect.Transform, "new", Vector2.Zero, new Vector2(10, 50)).Transform.SetSiblingIndex(0); break;
            case "sibling order": row.Label.Transform.SetAsLastSibling(); break;
            case "child hidden": row.Label.GameObject.SetActive(false); break;
            case "element ignored": row.Element.IgnoreLayout = true; row.Icon.Transform.SetAsLastSibling(); break;
            // With the group off, nothing overwrites the label's width, so the size set by hand
            // has to show.
            case "group disabled": row.Group.Enabled = false; row.Label.RectTransform.SizeDelta = new Vector2(20, 50); break;
            case "row resized": row.Rect.SizeDelta = new Vector2(-400, 200); break;
            // The canvas goes from 1920 x 1080 units to about 1663 x 1247, because its scale
            // factor falls from 0.833 to 0.481.
            case "window resized": Screen.SetHeadlessSize(800, 600); break;
        }
        ui.Frame();
        // Taken before the forced layout, which would hide anything the frame had missed.
        var framed = row.Shape();
        ui.Layout();

        // Without this check, a change that had no effect would pass the comparison below.
        Assert.NotEqual(before, framed);
        Assert.Equal(row.Shape(), framed);
    }

    [Fact]
    public void A_still_screen_is_not_laid_out_again_and_a_moving_one_is()
    {
        var ui = new UiFixture();
        var row = new Row(ui);
        ui.Frame(3);
        var passes = CanvasSystem.Current.LayoutPasses;
        ui.Frame(10);
        Assert.Equal(passes, CanvasSystem.Current.LayoutPasses);

        // A tween moving a rectangle every frame is a change every frame.
        for (var i = 0; i < 5; i++)
        {
            // Starts at 1 because the bar already sits at 0, and setting the same position would
            // be no change.
            row.Stretched.AnchoredPosition = new Vector2(i + 1, 0);
            ui.Frame();
        }
        // A lower bound, since a frame may need more than one pass.
        Assert.True(CanvasSystem.Current.LayoutPasses >= passes + 5, "each moved frame is laid out");
    }
}
