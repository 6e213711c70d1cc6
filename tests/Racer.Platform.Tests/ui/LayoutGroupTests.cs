/*
 * Builds small rectangle trees under the fixture's canvas, runs a layout and compares the
 * resulting rectangles with sums worked out by hand. Positions are set or read relative to the
 * parent's top-left corner, while the transforms themselves count from pivots with y up. Nothing
 * has its final place or size until the layout has run, so each test sets up its whole tree first.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class LayoutGroupTests
{
    private static RectTransform Child(Transform parent, string name, float w, float h) =>
        UiFactory.Rect(parent, name, Vector2.Zero, new Vector2(w, h));

    /// <summary>A child's rectangle in its parent's space, from the parent's top-left corner (x right, y down).</summary>
    private static (float X, float Y, float W, float H) Box(RectTransform child)
    {
        // LocalPosition runs from pivot to pivot and each Rect is relative to its own pivot, so
        // both must be combined. For "a" in the 1000 x 200 row: x is -430 - 50 + 500 = 20, and y
        // is 100 - (65 + 25) = 10.
        var parent = child.ParentRect!.Rect;
        var local = child.Transform.LocalPosition;
        var r = child.Rect;
        return (local.X + r.X - parent.X, parent.YMax - (local.Y + r.YMax), r.Width, r.Height);
    }

    [Fact]
    public void A_row_places_children_after_padding_with_spacing_and_skips_ignored_and_inactive_ones()
    {
        var ui = new UiFixture();
        var row = UiFactory.Rect(ui.Canvas.Transform, "row", Vector2.Zero, new Vector2(1000, 200));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(left: 20, top: 10);
        h.Spacing = 15;
        var a = Child(row.Transform, "a", 100, 50);
        var hidden = Child(row.Transform, "hidden", 500, 50);
        hidden.GameObject.SetActive(false);
        var free = Child(row.Transform, "free", 70, 70);
        // An ignored child stays active but keeps the position given to it, which the group would
        // otherwise overwrite.
        free.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        free.AnchoredPosition = new Vector2(300, 40);
        var b = Child(row.Transform, "b", 200, 80);
        ui.Layout();

        Assert.Equal((20f, 10f, 100f, 50f), Box(a));
        // b starts at 20 + 100 + 15 = 135: the hidden and the ignored child take up neither width
        // nor a gap.
        Assert.Equal((135f, 10f, 200f, 80f), Box(b));
        Assert.Equal(new Vector2(300, 40), free.AnchoredPosition);
        Assert.Equal(20 + 100 + 15 + 200, h.PreferredWidth);
    }

    [Fact]
    public void Child_size_control_shares_the_free_space_by_flexible_size()
    {
        var ui = new UiFixture();
        var col = UiFactory.Rect(ui.Canvas.Transform, "col", Vector2.Zero, new Vector2(300, 600));
        var v = col.GameObject.AddComponent<VerticalLayoutGroup>();
        // The children start at 0 x 0, so their final sizes can come only from the group.
        v.ChildControlWidth = v.ChildControlHeight = true;
        v.ChildForceExpandWidth = true;
        v.Spacing = 10;
        var title = Child(col.Transform, "title", 0, 0);
        title.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        var body = Child(col.Transform, "body", 0, 0);
        var le = body.GameObject.AddComponent<LayoutElement>();
        le.PreferredHeight = 100;
        le.FlexibleHeight = 1;
        ui.Layout();

        Assert.Equal((0f, 0f, 300f, 100f), Box(title));
        // Of 600 units, the two preferred heights and the gap use 210. The other 390 go to the
        // body, the one child with a flexible height, giving 490; it starts at 100 + 10.
        Assert.Equal((0f, 110f, 300f, 490f), Box(body));
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_a_fitter_sizes_its_content_to_it()
    {
        var ui = new UiFixture();
        var content = UiFactory.Rect(ui.Canvas.Transform, "icons", Vector2.Zero, new Vector2(400, 10));
        // With the pivot on the top edge, the fitter's growth from 10 to 410 extends downwards.
        content.Pivot = new Vector2(0.5f, 1f);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 120);
        grid.Spacing = new Vector2(20, 10);
        grid.Padding = new RectOffset(top: 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Child(content.Transform, $"icon{i}", 10, 10)).ToList();
        ui.Layout();

        // Seven icons need three rows: 30 + 3 × 120 + 2 × 10.
        Assert.Equal(410f, content.Size.Y);
        Assert.Equal((0f, 30f, 100f, 120f), Box(cells[0]));
        // The cell size replaces each icon's own 10 x 10. The third column starts at 2 × (100 +
        // 20) = 240, and the seventh icon opens the third row at 30 + 2 × (120 + 10) = 290.
        Assert.Equal((240f, 30f, 100f, 120f), Box(cells[2]));
        Assert.Equal((0f, 290f, 100f, 120f), Box(cells[6]));
    }

    [Fact]
    public void A_text_sized_by_a_fitter_wraps_at_its_width_first()
    {
        var ui = new UiFixture();
        var t = UiFactory.Text(ui.Canvas.Transform, "bio", "one two three four five six seven eight", Vector2.Zero, new Vector2(200, 10), 40);
        // Only the height is fitted, so the width stays at 200 and decides where the lines break;
        // the height then follows from the line count, 40 units a line.
        t.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(t.RectTransform);
        Assert.Equal(t.Layout.Lines.Count * 40f, t.RectTransform.Size.Y, 3);
        Assert.True(t.Layout.Lines.Count >= 3);
    }

    [Fact]
    public void Images_report_their_sprite_size_and_take_it_as_native_size()
    {
        var ui = new UiFixture();
        var img = UiFactory.Image(ui.Canvas.Transform, "coin", Vector2.Zero, new Vector2(10, 10), Color.White, UiSprites.Coin);
        // The rectangle starts at 10 x 10, so 64 x 64 can come only from the sprite.
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 64), img.RectTransform.SizeDelta);
        Assert.Equal(64f, LayoutUtility.GetPreferredSize(img.RectTransform, RectAxis.Horizontal));
    }
}
