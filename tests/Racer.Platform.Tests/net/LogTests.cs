/*
 * Checks that Log outlives a log file that fails, whether on writing or on opening. Both tests
 * work on the process-wide Log, so each must end without an open file.
 */
using Racer.Platform.Tests.Storage;

namespace Racer.Platform.Tests.Net;

[Collection(EngineCollection.Name)] // swaps the process's standard error
public sealed class LogTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_with_one_line_and_logging_goes_on()
    {
        // /dev/full fails every write with "no space left on device", as a full disk does.
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(TextWriter.Synchronized(error));
        try
        {
            // Opening succeeds here; it is the writes after it that fail.
            Assert.True(Log.OpenFile("/dev/full"));
            Log.Warn("first line after the disk filled");
            Log.Warn("second line");
            Log.CloseFile();
            Assert.Null(Log.FilePath);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests get the real standard error back
            // and no file stays open.
            Console.SetError(previous);
            Log.CloseFile();
        }
        var text = error.ToString();
        Assert.Single(text.Split('\n'), l => l.Contains("/dev/full cannot be written"));
        Assert.Contains("second line", text);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_not_thrown()
    {
        using var folder = new TempFolder();
        // A plain file named logs makes any path below it impossible to open.
        File.WriteAllText(folder.File("logs"), "a file where the folder belongs");
        Assert.False(Log.OpenFile(Path.Combine(folder.File("logs"), "game.log")));
        Assert.Null(Log.FilePath);
        Log.Info("still logging");
    }
}
