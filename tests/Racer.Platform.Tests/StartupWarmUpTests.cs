using Racer.Platform.Ui;

namespace Racer.Platform.Tests;

[Collection(EngineCollection.Name)]
public sealed class StartupWarmUpTests
{
    [Fact]
    public void The_warm_up_goes_through_every_step_and_the_default_font_then_comes_from_the_metrics_read_ahead()
    {
        StartupWarmUp.Run();

        var regular = TextFont.Default.Regular;
        Assert.Same(FontMetrics.Load(regular.Path), regular);
    }
}
