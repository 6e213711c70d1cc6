/*
 * Exercises scrolling, hit testing and fades with simulated pointer drags and direct raycasts. The
 * scroll tests share one horizontal list whose content can travel 2000 - 784 = 1216 units, so its
 * anchored x runs from 0 at the start to -1216 at the end. Raycasts read the laid-out rectangles,
 * so a layout is run after items are placed or scrolled. Motion that outlasts a drag is played out
 * by running further frames.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class ScrollAndHitTests
{
    private static readonly Vector2 Centre = new(960, 540);

    private static (UiFixture Ui, ScrollRect Scroll) HorizontalList(MovementType movement)
    {
        var ui = new UiFixture();
        // An 800-wide view (784 inside its 8-unit border) over 2000 units of content.
        var scroll = UiFactory.ScrollView(ui.Canvas.Transform, "list", Vector2.Zero, new Vector2(800, 300), new Vector2(2000, 284), Color.Grey);
        scroll.Vertical = false;
        scroll.MovementType = movement;
        ui.Layout();
        return (ui, scroll);
    }

    [Fact]
    public void A_clamped_view_stops_at_the_content_edges()
    {
        var (ui, scroll) = HorizontalList(MovementType.Clamped);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
        // Dragging right from the start would pull the content past its left edge, so a clamped
        // view must not move.
        ui.Drag(Centre, Centre + new Vector2(300, 0));
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.X, 3);

        // Three drags of 600 add up to 1800, more than the 1216 of travel; two would give only
        // 1200 without the help of inertia.
        ui.Drag(Centre + new Vector2(300, 0), Centre + new Vector2(-300, 0));
        ui.Drag(Centre + new Vector2(300, 0), Centre + new Vector2(-300, 0));
        ui.Drag(Centre + new Vector2(300, 0), Centre + new Vector2(-300, 0));
        ui.Frame(60);
        Assert.Equal(-(2000f - 784f), scroll.Content.AnchoredPosition.X, 2);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Inertia_carries_a_released_drag_on_and_comes_to_rest()
    {
        var (ui, scroll) = HorizontalList(MovementType.Elastic);
        ui.Drag(Centre + new Vector2(200, 0), Centre + new Vector2(-100, 0), steps: 6);
        var atRelease = scroll.Content!.AnchoredPosition.X;
        Assert.True(scroll.Velocity.X < 0);
        var moves = 0;
        // The limit of 300 frames ends the loop if the view never rests; the range check below
        // then fails, as moves would be 300.
        for (var i = 0; i < 300 && scroll.Velocity != Vector2.Zero; i++)
        {
            ui.Frame();
            moves++;
        }
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(moves, 2, 299);
        Assert.True(scroll.Content.AnchoredPosition.X < atRelease);
        var rest = scroll.Content.AnchoredPosition.X;
        ui.Frame(10);
        // Compared without tolerance, since a view at rest must not creep at all.
        Assert.Equal(rest, scroll.Content.AnchoredPosition.X);
    }

    [Fact]
    public void An_elastic_view_pulled_past_its_start_springs_back_and_reports_its_position()
    {
        var (ui, scroll) = HorizontalList(MovementType.Elastic);
        var positions = new List<Vector2>();
        scroll.OnValueChanged.AddListener(positions.Add);
        ui.Drag(Centre, Centre + new Vector2(400, 0));
        // Past its edge an elastic view resists, so the content moves less than the 400 units of
        // the pointer.
        Assert.True(scroll.Content!.AnchoredPosition.X is > 0 and < 400);
        ui.Frame(90);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.X, 1);
        Assert.NotEmpty(positions);
        scroll.StopMovement();
        scroll.HorizontalNormalizedPosition = 0.5f;
        // Half of the 1216 units of travel, so x is -608.
        Assert.Equal(-(2000f - 784f) / 2, scroll.Content.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// Must sit on the same object as the ScrollRect, which it looks up at each event to note the
    /// scroll position at that moment.
    /// </summary>
    private sealed class SnapProbe : Behaviour, IBeginDragHandler, IEndDragHandler
    {
        public List<float> Seen { get; } = [];
        public void OnBeginDrag(PointerEventData e) => Seen.Add(GetComponent<ScrollRect>()!.HorizontalNormalizedPosition);
        public void OnEndDrag(PointerEventData e) => Seen.Add(GetComponent<ScrollRect>()!.HorizontalNormalizedPosition);
    }

    [Fact]
    public void A_component_beside_the_scroll_view_hears_its_drags_begin_and_end()
    {
        var (ui, scroll) = HorizontalList(MovementType.Clamped);
        var probe = scroll.GameObject.AddComponent<SnapProbe>();
        var events = new List<string>();
        scroll.OnBeginDragEvent.AddListener(_ => events.Add("begin"));
        scroll.OnEndDragEvent.AddListener(_ => events.Add("end"));
        ui.Drag(Centre + new Vector2(200, 0), Centre + new Vector2(-200, 0));
        Assert.Equal(["begin", "end"], events);
        Assert.Equal(0f, probe.Seen[0]);
        // The pointer moves 400 of 1216 units, about 0.33, so 0.2 leaves slack while still proving
        // that the view had moved before the end was reported.
        Assert.True(probe.Seen[1] > 0.2f);
    }

    [Fact]
    public void Content_outside_the_viewport_is_not_hit()
    {
        var (ui, scroll) = HorizontalList(MovementType.Clamped);
        var item = UiFactory.Image(scroll.Content!.Transform, "far", Vector2.Zero, new Vector2(100, 100), Color.Red);
        item.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(1500, 0), new Vector2(100, 100));
        ui.Layout();
        // The viewport spans x 568 to 1352 and the item's centre lies at 568 + 1500 = 2068, beyond
        // its right edge.
        var hit = EventSystem.Current.Raycast(Centre + new Vector2(-392 + 1500, 0));
        Assert.NotSame(item.GameObject, hit.GameObject);
        // Scrolling to the end shifts the content by -1216, which brings the item's centre to 852,
        // inside the viewport.
        scroll.HorizontalNormalizedPosition = 1f;
        ui.Layout();
        var x = item.RectTransform.WorldPosition.X;
        Assert.Same(item.GameObject, EventSystem.Current.Raycast(new Vector2(x, 540)).GameObject);
    }

    [Fact]
    public void An_alpha_threshold_lets_taps_through_transparent_pixels()
    {
        var ui = new UiFixture();
        var back = UiFactory.Image(ui.Canvas.Transform, "back", Vector2.Zero, new Vector2(600, 600), Color.White);
        var coin = UiFactory.Image(ui.Canvas.Transform, "coin", Vector2.Zero, new Vector2(400, 400), Color.White, UiSprites.Coin);
        ui.Layout();
        // The coin reaches 200 units from the centre, so this point is 10 units inside its
        // top-left corner, and the larger image behind covers it too.
        var corner = Centre + new Vector2(-190, 190);
        Assert.Same(coin.GameObject, EventSystem.Current.Raycast(corner).GameObject);
        // Until a threshold is set the whole rectangle counts as hit; with one, the sprite's alpha
        // at the point decides.
        coin.AlphaHitTestMinimumThreshold = 0.1f;
        Assert.Same(back.GameObject, EventSystem.Current.Raycast(corner).GameObject);
        Assert.Same(coin.GameObject, EventSystem.Current.Raycast(Centre).GameObject);
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_its_event_camera()
    {
        var ui = new UiFixture(800, 600);
        var cam = new GameObject("road cam").AddComponent<Camera>();
        cam.FieldOfView = 90f;
        var world = UiFactory.Canvas("dots", mode: RenderMode.WorldSpace);
        world.WorldCamera = cam;
        world.Transform.Position = new Vector3(0, 0, 10);
        // At this scale 100 canvas units are one metre, so the canvas is 10 m wide and the dot 1
        // m.
        world.Transform.LocalScale = new Vector3(0.01f);
        world.RectTransform.SizeDelta = new Vector2(1000, 1000);
        var dot = UiFactory.Image(world.Transform, "dot", new Vector2(250, 0), new Vector2(100, 100), Color.Red);
        ui.Layout();
        // The dot's centre is 2.5 m right at 10 m: a quarter of the half-width beyond the centre at 90 degrees.
        var screen = CameraProjection.WorldToScreen(cam, dot.RectTransform.WorldPosition);
        // Half the window height, 300 pixels, covers 10 m at this depth, so 2.5 m is 75 pixels and
        // x is 475.
        Assert.Equal(400f + 0.25f * 300f, screen.X, 2);
        var hit = EventSystem.Current.Raycast(new Vector2(screen.X, screen.Y));
        Assert.Same(dot.GameObject, hit.GameObject);
        Assert.Same(cam, hit.Canvas!.EventCamera);
        // The mirrored point still lies on the canvas but no image is there, and a bare canvas
        // gives no hit.
        Assert.False(EventSystem.Current.Raycast(new Vector2(400 - 75, 300)).IsValid);
    }

    [Fact]
    public void Fades_of_groups_and_images_run_on_unscaled_time_through_the_tweens()
    {
        var ui = new UiFixture();
        var panel = UiFactory.Image(ui.Canvas.Transform, "panel", Vector2.Zero, new Vector2(100, 100), Color.White);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // SetUpdate(true) puts this tween on unscaled time; the image's fade below lacks it and
        // follows TimeScale.
        group.TweenFade(1f, 0.2f).SetUpdate(true).SetEase(Ease.Linear);
        panel.TweenFade(0.5f, 0.2f).SetEase(Ease.Linear);
        ui.Engine.Time.TimeScale = 0f;
        // Two frames of 0.1 s cover the full 0.2 s, so the group's fade ends while the image's has
        // not begun to move.
        ui.Engine.RunFrames(2, 0.1);
        Assert.Equal(1f, group.Alpha, 4);
        Assert.Equal(1f, panel.Color.A);
        ui.Engine.Time.TimeScale = 1f;
        // With time running again, the same two frames finish the image's fade.
        ui.Engine.RunFrames(2, 0.1);
        Assert.Equal(0.5f, panel.Color.A, 4);
        Assert.Equal(0.5f, panel.DrawColor.A, 4);
    }
}
