using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Racer.Platform.Tests.Storage;

namespace Racer.Integration.Tests;

/// <summary>The built game run after run over a data folder whose save was damaged, locked, or whose log cannot grow.</summary>
public sealed partial class SaveProcessTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("racer-save-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, true);

    private string Save => Path.Combine(_dataDir, "prefs.db");

    public static TheoryData<string> Forms => [.. CorruptStore.Forms];

    /// <summary>One solo race headless, which saves the player's statistics at its end.</summary>
    private (int Code, string Err) Race()
    {
        var (code, _, err) = GameProcess.Run(["--no-window", "--race", "1", "--data-dir", _dataDir], TimeSpan.FromSeconds(120));
        return (code, err);
    }

    /// <summary>How many races the saved statistics count, read straight from the file.</summary>
    private int RacesSaved()
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Save, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'playerStatistics'";
        var m = RacesPlayed().Match(command.ExecuteScalar() as string ?? "");
        return m.Success ? int.Parse(m.Groups[1].Value) : 0;
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_corrupt_save_is_set_aside_and_the_next_runs_save_and_read_back(string form)
    {
        Assert.Equal(0, Race().Code);
        Assert.Equal(1, RacesSaved());
        CorruptStore.Make(Save, form);
        var damaged = File.Exists(Save) ? File.ReadAllBytes(Save) : null;

        var (code, err) = Race();
        Assert.True(code == 0, err);
        Assert.Contains("prefs.db.corrupt", err);
        if (damaged != null) Assert.Equal(damaged, File.ReadAllBytes(Save + ".corrupt"));
        else Assert.True(Directory.Exists(Save + ".corrupt"));
        Assert.Equal(1, RacesSaved());

        Assert.Equal(0, Race().Code);
        Assert.Equal(2, RacesSaved());
        Assert.False(File.Exists(Save + ".corrupt.2"));
    }

    [Fact]
    public void A_locked_save_is_left_untouched_the_player_is_told_and_the_next_run_reads_it()
    {
        Assert.Equal(0, Race().Code);
        var before = File.ReadAllBytes(Save);
        // Nothing in this process may open the file while the lock is held: closing any handle drops its locks.
        using (var locker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Save, Pooling = false }.ToString()))
        {
            locker.Open();
            using var command = locker.CreateCommand();
            command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
            command.ExecuteNonQuery();

            var (code, err) = Race();
            Assert.True(code == 0, err);
            Assert.Contains("Progress cannot be saved", err);
        }
        Assert.Equal(before, File.ReadAllBytes(Save));
        Assert.False(File.Exists(Save + ".corrupt"));
        Assert.Equal(1, RacesSaved());
        Assert.Equal(0, Race().Code);
        Assert.Equal(2, RacesSaved());
    }

    [Fact]
    public void A_log_that_cannot_grow_is_dropped_with_one_line_and_the_game_ends_cleanly()
    {
        // Every write to /dev/full fails with "no space left on device", as on a full disk.
        Directory.CreateDirectory(Path.Combine(_dataDir, "logs"));
        File.CreateSymbolicLink(Path.Combine(_dataDir, "logs", "game.log"), "/dev/full");
        var (code, _, err) = GameProcess.Run(["--no-window", "--frames", "60", "--data-dir", _dataDir], TimeSpan.FromSeconds(60));
        Assert.True(code == 0, err);
        Assert.Single(err.Split('\n'), l => l.Contains("cannot be written"));
    }

    [RootFact]
    public void On_a_full_disk_the_save_is_kept_the_player_told_the_log_dropped_and_the_game_ends_cleanly()
    {
        Assert.Equal(0, Mount("-t", "tmpfs", "-o", "size=1m", "tmpfs", _dataDir));
        try
        {
            Assert.Equal(0, Race().Code);
            File.Delete(Path.Combine(_dataDir, "logs", "game.log"));
            var before = File.ReadAllBytes(Save);
            try
            {
                using var fill = new FileStream(Path.Combine(_dataDir, "fill"), FileMode.Create);
                var block = new byte[64 * 1024];
                while (true) fill.Write(block);
            }
            catch (IOException)
            {
            }

            var (code, err) = Race();
            Assert.True(code == 0, err);
            Assert.Contains("Progress cannot be saved", err);
            // Every read the start makes fails; each says so in its line, and none ends in a stack trace.
            Assert.DoesNotContain("   at ", err);
            Assert.Single(err.Split('\n'), l => l.Contains("game.log cannot be written"));
            Assert.Equal(before, File.ReadAllBytes(Save));

            File.Delete(Path.Combine(_dataDir, "fill"));
            Assert.Equal(0, Race().Code);
            Assert.Equal(2, RacesSaved());
        }
        finally
        {
            Mount("-l", _dataDir);
        }
    }

    /// <summary>Runs mount (or, with "-l", umount) and returns its exit code.</summary>
    private static int Mount(params string[] args)
    {
        var umount = args[0] == "-l";
        var psi = new System.Diagnostics.ProcessStartInfo(umount ? "umount" : "mount") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    [GeneratedRegex("\"type\":6,\"value\":(\\d+)")]
    private static partial Regex RacesPlayed();
}
