using Racer.Platform.Rendering;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class RectTransformTests
{
    [Theory]
    // Scale factor: 1 at the reference size; 2/3 at 1280 x 720; width and height matched halfway at 1024 x 768.
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(1024, 768, 0.6158403f)]
    public void Anchored_rects_follow_the_window(int w, int h, float scale)
    {
        var ui = new UiFixture(w, h);
        var root = ui.Canvas.Transform;
        // A 200 x 100 badge 20 units in from the top-right corner.
        var badge = UiFactory.Rect(root, "badge", new Vector2(-20, -20), new Vector2(200, 100));
        badge.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        // A bar along the bottom edge, inset 10 units left and right, 50 high.
        var bar = UiFactory.Rect(root, "bar", Vector2.Zero, Vector2.Zero);
        bar.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(-20, 50));
        ui.Layout();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        var c = badge.GetWorldCorners();
        Assert.Equal(w - 20 * scale, c[2].X, 2);
        Assert.Equal(h - 20 * scale, c[2].Y, 2);
        Assert.Equal(200 * scale, c[2].X - c[0].X, 2);
        var b = bar.GetWorldCorners();
        Assert.Equal(10 * scale, b[0].X, 2);
        Assert.Equal(0f, b[0].Y, 2);
        Assert.Equal(w - 10 * scale, b[3].X, 2);
        Assert.Equal(50 * scale, b[1].Y, 2);
        Assert.Equal(w / scale - 20, bar.Size.X, 2);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_reparenting_keeps_it()
    {
        var ui = new UiFixture();
        var panel = UiFactory.Rect(ui.Canvas.Transform, "panel", new Vector2(100, 0), new Vector2(400, 400));
        var child = UiFactory.Rect(panel.Transform, "child", new Vector2(10, 20), new Vector2(50, 50));
        child.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(10, 20), new Vector2(50, 50));

        child.Transform.LocalPosition += new Vector3(5, 0, 0);
        Assert.Equal(new Vector2(15, 20), child.AnchoredPosition);

        // A new parent of another size: the anchored position stays, so the corner anchor moves with it.
        var other = UiFactory.Rect(ui.Canvas.Transform, "other", Vector2.Zero, new Vector2(100, 100));
        child.Transform.SetParent(other.Transform, false);
        Assert.Equal(new Vector2(15, 20), child.AnchoredPosition);
        Assert.Equal(new Vector3(-50 + 15, -50 + 20, 0), child.Transform.LocalPosition);

        // Growing the parent keeps the child on its lower-left anchor.
        other.SizeDelta = new Vector2(300, 300);
        Assert.Equal(new Vector3(-150 + 15, -150 + 20, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_negative_scale_mirrors_the_corners_and_offsets_move_the_edges()
    {
        var ui = new UiFixture();
        var rt = UiFactory.Rect(ui.Canvas.Transform, "flag", new Vector2(0, 0), new Vector2(100, 50));
        ui.Layout();
        rt.Transform.LocalScale = new Vector3(-1, 1, 1);
        var c = rt.GetWorldCorners();
        Assert.True(c[0].X > c[3].X);
        Assert.Equal(1010f, c[0].X, 2);

        rt.Transform.LocalScale = Vector3.One;
        rt.OffsetMin = new Vector2(-60, -25);
        Assert.Equal(new Vector2(110, 50), rt.SizeDelta);
        Assert.Equal(new Vector2(-5, 0), rt.AnchoredPosition);
    }

    [Fact]
    public void Screen_and_world_points_convert_through_a_perspective_camera()
    {
        Racer.Platform.Timing.Engine.StartFresh();
        Screen.SetHeadlessSize(800, 600);
        var cam = new GameObject("cam").AddComponent<Racer.Platform.Rendering.Camera>();
        cam.FieldOfView = 90f;
        var centre = CameraProjection.WorldToScreen(cam, new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(400, 300, 10), centre);
        // At 90 degrees the top edge is as far up as the point is deep.
        var top = CameraProjection.WorldToScreen(cam, new Vector3(0, 10, 10));
        Assert.Equal(600f, top.Y, 3);
        var right = CameraProjection.WorldToViewport(cam, new Vector3(5, 0, 10));
        Assert.Equal(0.5f + 0.5f * 0.5f * 600f / 800f, right.X, 4);
        var back = CameraProjection.ScreenToWorld(cam, new Vector3(600, 450, 10));
        Assert.Equal(600f, CameraProjection.WorldToScreen(cam, back).X, 3);
        var (_, dir) = CameraProjection.ScreenPointToRay(cam, new Vector2(400, 300));
        Assert.Equal(Vector3.UnitZ, dir);
    }
}
