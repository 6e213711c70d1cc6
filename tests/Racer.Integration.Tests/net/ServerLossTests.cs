/*
 * Runs a room server and two games against it, waits until both report the race in progress, then
 * ends the server. Each game must exit by itself with code 3 and name the lost server in its error
 * output. The theory covers a hard kill (false) and SIGTERM (true).
 */
namespace Racer.Integration.Tests.Net;

/// <summary>Two headless games racing online through a room server process that dies in the middle of the race.</summary>
[Collection(NetCollection.Name)]
public sealed class ServerLossTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_games_end_the_race_and_exit_3_when_the_server_dies_mid_race(bool orderly)
    {
        using var server = new RoomServerProcess();
        var dirs = new[] { "first", "second" }.Select(_ => Directory.CreateTempSubdirectory("racer-lost-").FullName).ToArray();
        var games = new List<RunningGame>();
        try
        {
            foreach (var dir in dirs)
            {
                games.Add(new RunningGame(["--no-window", "--race", "2", "--server", $"127.0.0.1:{server.Port}", "--data-dir", dir]));
                Thread.Sleep(1000);
            }
            // Both games must be racing before the server goes, or the loss would hit one of them
            // outside the race.
            foreach (var g in games) Assert.True(g.WaitForLine("-> IN_PROGRESS", Limit), g.Err);
            server.Kill(orderly);
            foreach (var g in games)
            {
                Assert.True(g.WaitForExit(Limit) == 3, g.Err);
                Assert.Contains("The room server was lost during the race", g.Err);
            }
        }
        finally
        {
            // The games are disposed before their data directories are deleted, as a running game
            // could still be using its files.
            foreach (var g in games) g.Dispose();
            foreach (var dir in dirs) Directory.Delete(dir, true);
        }
    }
}
