using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class DrawBeforeWindowTests
{
    [Fact]
    public void An_engine_made_for_a_window_steps_its_scene_and_canvas_before_the_window_opens_without_drawing()
    {
        // A test or a loader may step frames of a window engine before its host opens the window: no graphics call may run then.
        var engine = Engine.StartFresh(hasWindow: true);
        new GameObject("Camera").AddComponent<Camera>();
        var canvas = UiFactory.Canvas();
        UiFactory.Image(canvas.Transform, "Panel", Vector2.Zero, new Vector2(200, 100), Color.White);

        engine.RunFrames(3, 1.0 / 30.0);

        Assert.Equal(3, engine.Time.FrameCount);
    }
}
