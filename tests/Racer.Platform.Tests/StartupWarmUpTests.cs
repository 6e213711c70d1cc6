using Racer.Platform.Ui;

namespace Racer.Platform.Tests;

[Collection(EngineCollection.Name)] // the warm-up reads the process-wide font caches a fresh start drops
public sealed class StartupWarmUpTests
{
    [Fact]
    public void The_warm_up_goes_through_every_step_and_the_default_font_then_comes_from_the_metrics_read_ahead()
    {
        StartupWarmUp.Run();

        var regular = TextFont.Default.Regular;
        Assert.Same(FontMetrics.Load(regular.Path), regular);
    }

    /// <summary>A launch starts it before the engine, whose start resets the static state: that must not start it again.</summary>
    [Fact]
    public async Task The_warm_up_runs_once_a_process_across_a_reset_of_the_static_state()
    {
        var first = StartupWarmUp.Begin();
        Racer.Platform.Objects.StaticState.ResetAll();
        Assert.Same(first, StartupWarmUp.Begin());
        await first;
    }
}
