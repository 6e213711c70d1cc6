/*
 * Taps the screen at pixel positions and counts the pointer messages that reach a ball in front of
 * a camera, with the physics raycaster as the link between them. Scene builds the fixture, camera
 * and ball for each test and hands back the parts the test acts on. From there a tap goes through
 * the UI fixture and the raycaster to Clicks, whose counters the tests read.
 */
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Tests.UiTests;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.Physics;

/// <summary>Pointers on 3D objects through a camera's physics raycaster.</summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class PhysicsRaycasterTests
{
    private sealed class Clicks : Behaviour, IPointerClickHandler, IPointerDownHandler
    {
        public int Count;
        public int Downs;
        public void OnPointerClick(PointerEventData e) => Count++;
        public void OnPointerDown(PointerEventData e) => Downs++;
    }

    private static readonly Vector2 Centre = new(960, 540);

    private static (UiFixture Ui, Clicks Ball, PhysicsRaycaster Raycaster) Scene()
    {
        var ui = new UiFixture();
        var cam = new GameObject("camera");
        cam.AddComponent<Camera>();
        // Camera and ball share x 0 and y 1, so the ray through the screen's middle meets the
        // ball's near side at z -0.5.
        cam.Transform.Position = new Vector3(0, 1, -5);
        var raycaster = cam.AddComponent<PhysicsRaycaster>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        return (ui, ball.AddComponent<Clicks>(), raycaster);
    }

    [Fact]
    public void A_tap_on_a_collider_clicks_its_object_and_a_tap_beside_it_does_not()
    {
        var (ui, ball, _) = Scene();
        ui.Tap(Centre);
        Assert.Equal((1, 1), (ball.Count, ball.Downs));
        ui.Tap(new Vector2(100, 100));
        Assert.Equal(1, ball.Count);
        var hit = EventSystem.Current.Raycast(Centre);
        Assert.Same(ball.GameObject, hit.GameObject);
        Assert.Equal(-0.5f, hit.WorldPosition.Z, 2);
    }

    [Fact]
    public void The_ui_in_front_takes_the_tap_and_a_disabled_raycaster_or_masked_layer_sees_nothing()
    {
        var (ui, ball, raycaster) = Scene();
        var cover = UiFactory.Image(ui.Canvas.Transform, "cover", Vector2.Zero, new Vector2(200, 200), Color.White);
        ui.Tap(Centre);
        Assert.Equal(0, ball.Count);

        // The cover has to go first, or it would take the later taps and their zero counts would
        // prove nothing about the raycaster.
        EngineObject.Destroy(cover.GameObject);
        // Clears bit 5 alone, so the ball is hidden by its layer while every other layer stays
        // visible.
        raycaster.EventMask = ~(1 << 5);
        ball.GameObject.Layer = 5;
        ui.Tap(Centre);
        Assert.Equal(0, ball.Count);

        raycaster.EventMask = Racer.Platform.Physics.Physics.DefaultRaycastLayers;
        raycaster.Enabled = false;
        ui.Tap(Centre);
        Assert.Equal(0, ball.Count);
        // The ball is still on layer 5, so this click shows that the earlier misses came from the
        // mask and the switch.
        raycaster.Enabled = true;
        ui.Tap(Centre);
        Assert.Equal(1, ball.Count);
    }
}
