/*
 * Runs MenuCanvasFit on a live engine and changes the window size under it. One test covers both
 * triggers in turn: a resize picked up by a frame, then a resize made while the component is
 * disabled. Canvas match and camera view are checked together after each change.
 */
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>The menu canvas's fit on a running engine: worked out again when the window changes size and when the canvas is enabled.</summary>
public sealed class MenuCanvasFitResizeTests
{
    [Fact]
    public void The_fit_follows_a_window_resized_while_it_runs_or_while_it_is_disabled()
    {
        var engine = Fresh.Start();
        Screen.SetHeadlessSize(1280, 720);
        var canvas = UiFactory.Canvas();
        var fit = canvas.GameObject.AddComponent<MenuCanvasFit>();
        var stage = new GameObject("Stage").AddComponent<Camera>();
        stage.FieldOfView = 40f;
        fit.stageCamera = stage;
        fit.Fit();
        engine.RunFrames(1, 1.0 / 30.0);
        Assert.Equal(MenuCanvasFit.UsualMatch, canvas.MatchWidthOrHeight);
        Assert.Equal(40f, stage.FieldOfView, 0.01f);

        Screen.SetHeadlessSize(720, 1080);
        engine.RunFrames(1, 1.0 / 30.0);
        Assert.Equal(MenuCanvasFit.Match(canvas.ReferenceResolution, 720, 1080, canvas.ReferenceResolution), canvas.MatchWidthOrHeight);
        Assert.True(stage.FieldOfView > 40f, $"the stage keeps a view of {stage.FieldOfView} in a tall window");

        // No frame runs between enabling and the asserts, so enabling must refit at once. Getting
        // exactly 40 back also shows that the view is worked out from the starting angle, not from
        // the widened one.
        fit.Enabled = false;
        Screen.SetHeadlessSize(1280, 720);
        fit.Enabled = true;
        Assert.Equal(MenuCanvasFit.UsualMatch, canvas.MatchWidthOrHeight);
        Assert.Equal(40f, stage.FieldOfView, 0.01f);
    }
}
