/*
 * Checks how LaunchOptions.Parse turns an argument array into options, and that the help text
 * covers the switches in the usage text. Parse reports in two ways: a good command line gives
 * options and a null error, a bad one gives null and an error holding the reason. The tests call
 * it directly, with no engine or window.
 */
namespace Racer.Game.Tests;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// The second value is only a fragment of the error, so the wording around it may change. Port
    /// 70000 fails because ports end at 65535.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames x", "whole number")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--bogus", "unknown switch")]
    [InlineData("--no-window --screenshot a.png", "needs a window")]
    [InlineData("--scene -1", "at least 0")]
    [InlineData("--bot-vs-bot 0", "at least 1")]
    [InlineData("--bot-vs-bot", "needs a value")]
    [InlineData("--race 7", "play mode number")]
    [InlineData("--race solo", "play mode number")]
    [InlineData("--map Harbour", "goes with --race")]
    [InlineData("--server localhost", "HOST:PORT")]
    [InlineData("--server localhost:70000", "HOST:PORT")]
    [InlineData("--debug-info LOUD", "FRAME_RATE_TEST")]
    [InlineData("--debug-info 99", "NONE")]
    public void BadCommandLinesAreRefusedWithAReason(string line, string reason)
    {
        // Splitting at spaces leaves "--frames" as a one-element array, which is the missing-value
        // case; a value containing a space can't be written in this table.
        var o = LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void TheHelpHasALineForEverySwitchOfTheUsage()
    {
        // Trimming removes the indent, so a line can be matched by its start.
        var lines = LaunchOptions.HelpText.Split(Environment.NewLine).Skip(1).Select(static l => l.Trim()).ToList();
        // Brackets split too, so "[--x N]" would yield "--x" and "N", and only the first is kept.
        var switches = LaunchOptions.Usage.Split(' ', '[', ']').Where(static w => w.StartsWith("--", StringComparison.Ordinal)).Distinct();
        // A switch may also be explained inside another's line, in brackets.
        Assert.All(switches, s => Assert.Contains(lines, l => l.StartsWith(s, StringComparison.Ordinal) || l.Contains("[" + s, StringComparison.Ordinal)));
    }

    [Fact]
    public void SwitchesAreRead()
    {
        var o = LaunchOptions.Parse(["--no-window", "--frames", "300", "--data-dir", "/tmp/x", "--scene", "4"], out var error)!;
        // Checked before the options are read, so a refused line fails here with its reason, not
        // on a null reference.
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

    [Fact]
    public void TheDeveloperRaceAndServerSwitchesAreRead()
    {
        // Given as an array because the map name holds a space.
        var o = LaunchOptions.Parse(["--race", "2", "--map", "Harbour Run", "--server", "10.0.0.5:9050"], out var error)!;
        Assert.Null(error);
        Assert.Equal(Racer.Game.Core.PlayMode.PlayAgainstOnePlayer, o.RaceMode);
        Assert.Equal("Harbour Run", o.RaceMap);
        Assert.Equal("10.0.0.5", o.ServerHost);
        Assert.Equal(9050, o.ServerPort);
        Assert.False(o.MapEditor);
        Assert.True(LaunchOptions.Parse(["--map-editor", "--race", "6"], out _)!.MapEditor);
    }
}
