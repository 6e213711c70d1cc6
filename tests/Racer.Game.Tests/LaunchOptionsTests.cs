namespace Racer.Game.Tests;

public sealed class LaunchOptionsTests
{
    [Theory]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames x", "whole number")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--bogus", "unknown switch")]
    [InlineData("--no-window --screenshot a.png", "needs a window")]
    [InlineData("--scene -1", "at least 0")]
    [InlineData("--bot-vs-bot 0", "at least 1")]
    [InlineData("--bot-vs-bot", "needs a value")]
    public void BadCommandLinesAreRefusedWithAReason(string line, string reason)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void SwitchesAreRead()
    {
        var o = LaunchOptions.Parse(["--no-window", "--frames", "300", "--data-dir", "/tmp/x", "--scene", "4"], out var error)!;
        Assert.Null(error);
        Assert.True(o.NoWindow);
        Assert.Equal(300, o.Frames);
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.Equal(4, o.StartScene);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.BotVsBot);
    }

    [Fact]
    public void TheBotAgainstBotSwitchGivesTheNumberOfRaces()
    {
        var o = LaunchOptions.Parse(["--no-window", "--bot-vs-bot", "5"], out var error)!;
        Assert.Null(error);
        Assert.Equal(5, o.BotVsBot);
    }
}
