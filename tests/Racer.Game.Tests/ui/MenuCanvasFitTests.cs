using Racer.Game.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>The menu canvas's balance at each window shape: the usual one while the layout fits, scaled by width in tall windows.</summary>
public sealed class MenuCanvasFitTests
{
    private static readonly Vector2 Reference = new(1920, 1080);

    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(2560, 1080, 2217, 935)]
    [InlineData(1024, 768, 1663, 1247)]
    [InlineData(720, 1080, MenuCanvasFit.MinWidth, 2400)]
    [InlineData(540, 1200, MenuCanvasFit.MinWidth, 3556)]
    public void The_canvas_keeps_the_usual_scale_until_a_tall_window_would_make_it_narrower_than_the_layout(int width, int height, float units, float tall)
    {
        var match = MenuCanvasFit.Match(Reference, width, height);
        var canvasHeight = MenuCanvasFit.Height(Reference, width, height, match);
        Assert.Equal(units, canvasHeight * width / height, 0.5f);
        Assert.Equal(tall, canvasHeight, 0.5f);
    }

    [Fact]
    public void The_stage_camera_keeps_its_view_at_the_reference_height_and_widens_with_a_taller_canvas()
    {
        Assert.Equal(40f, MenuCanvasFit.View(40f, 1f), 0.01f);
        var wider = MenuCanvasFit.View(40f, 2400f / 1080f);
        Assert.Equal(MathF.Tan(20f * MathF.PI / 180f) * 2400f / 1080f, MathF.Tan(wider * MathF.PI / 360f), 0.001f);
        Assert.Equal(MenuCanvasFit.WidestView, MenuCanvasFit.View(100f, 10f));
    }
}
