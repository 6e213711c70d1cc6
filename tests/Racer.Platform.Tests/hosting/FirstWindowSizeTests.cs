using Racer.Platform.Hosting;

namespace Racer.Platform.Tests.Hosting;

/// <summary>The first window on screens of every shape: as asked when it fits, else the largest of its shape, else the screen.</summary>
public sealed class FirstWindowSizeTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(3840, 2160, 1280, 720)]
    [InlineData(1280, 400, 711, 400)]
    [InlineData(720, 1080, 720, 405)]
    [InlineData(1024, 768, 1024, 576)]
    [InlineData(1280, 380, 1280, 380)]
    [InlineData(600, 800, 600, 800)]
    [InlineData(0, 0, 1280, 720)]
    public void The_first_window_fits_the_screen_and_keeps_its_shape_where_it_can(int screenWidth, int screenHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowHost.FirstSize(1280, 720, screenWidth, screenHeight));
    }
}
