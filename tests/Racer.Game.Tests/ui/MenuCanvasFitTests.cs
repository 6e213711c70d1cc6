/*
 * Checks the arithmetic of MenuCanvasFit without an engine: Match picks the balance, Height turns
 * it into canvas units, and View widens the camera to suit.
 */
using Racer.Game.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>The menu canvas's balance at each window shape: the usual one while the kept layout fits, else scaled so that it just fits.</summary>
public sealed class MenuCanvasFitTests
{
    private static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>
    /// Worked row: 1024x768 has scales 0.533 and 0.711 against the reference; their geometric mean
    /// is 0.616, giving 1663 x 1247. Keeping 1920 units would cut that width, so the later row
    /// becomes 1920 x 1440.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, MenuCanvasFit.MinWidth, 1080, 1920, 1080)]
    [InlineData(2560, 1080, MenuCanvasFit.MinWidth, 1080, 2560, 1080)]
    [InlineData(1280, 400, MenuCanvasFit.MinWidth, 1080, 3456, 1080)]
    [InlineData(1024, 768, MenuCanvasFit.MinWidth, 1080, 1663, 1247)]
    [InlineData(720, 1080, MenuCanvasFit.MinWidth, 1080, MenuCanvasFit.MinWidth, 2400)]
    [InlineData(540, 1200, MenuCanvasFit.MinWidth, 1080, MenuCanvasFit.MinWidth, 3556)]
    [InlineData(1024, 768, 1920, 1080, 1920, 1440)]
    [InlineData(480, 720, 1920, 1080, 1920, 2880)]
    [InlineData(3840, 2160, 1920, 1080, 1920, 1080)]
    [InlineData(480, 400, 1920, 1080, 1920, 1600)]
    public void The_canvas_keeps_the_usual_scale_until_the_window_would_cut_the_part_of_the_layout_it_keeps(int width, int height, float keepWidth, float keepHeight, float units, float tall)
    {
        var match = MenuCanvasFit.Match(Reference, width, height, new Vector2(keepWidth, keepHeight));
        var canvasHeight = MenuCanvasFit.Height(Reference, width, height, match);
        Assert.Equal(units, canvasHeight * width / height, 0.5f);
        Assert.Equal(tall, canvasHeight, 0.5f);
    }

    [Fact]
    public void The_stage_camera_keeps_its_view_at_the_reference_height_and_widens_with_a_taller_canvas()
    {
        Assert.Equal(40f, MenuCanvasFit.View(40f, 1f), 0.01f);
        var wider = MenuCanvasFit.View(40f, 2400f / 1080f);
        // The tangent of the half angle grows with the height, not the angle itself: 0.364 x 2.222
        // = 0.809, a view of about 78 degrees.
        Assert.Equal(MathF.Tan(20f * MathF.PI / 180f) * 2400f / 1080f, MathF.Tan(wider * MathF.PI / 360f), 0.001f);
        // Uncapped, this would be about 170 degrees, so the limit must apply.
        Assert.Equal(MenuCanvasFit.WidestView, MenuCanvasFit.View(100f, 10f));
    }
}
