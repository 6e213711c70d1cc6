/*
 * Tests that a flush is all or nothing when the process dies. A child process keeps rewriting one
 * database, a numbered generation at a time, and prints "begin n" and "done n" around each. One
 * test kills it from outside after a varying delay, the other has the store end its own process at
 * a chosen write. ReadConsistentGeneration then judges the file for both.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Racer.Platform.Mathematics;
using Racer.Platform.Storage;
using Xunit.Abstractions;

namespace Racer.Platform.Tests.Storage;

/// <summary>Kills a child process in the middle of large flushes and checks that the file always holds one whole set.</summary>
public sealed class StoreCrashTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// 4000 values of 400 characters are about 1.6 million characters per generation, which makes a
    /// flush long enough for a kill to land inside it.
    /// </summary>
    private const int Keys = 4000;
    private const int ValueLength = 400;
    private const int Rounds = 8;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_kill_during_a_flush_leaves_the_old_or_the_new_set_never_a_mix()
    {
        var path = _folder.File("prefs.db");
        // The fixed seed repeats the same kill points and delays on every run, though process
        // timing still decides where each kill lands.
        var random = new RandomGenerator(20240607);
        var killedMidFlush = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var (lastBegun, lastDone) = RunChildAndKill(path, random.Range(1, 3), random.Range(0, 40));
            var generation = ReadConsistentGeneration(path);
            output.WriteLine($"round {round}: began {lastBegun}, done {lastDone}, file holds {generation}");
            // If 5 was begun but not reported done, the file may hold 4 or 5: the commit can
            // finish just before the child gets to print. Rounds share one file, so the numbers
            // carry on from what the last round left.
            Assert.InRange(generation, lastDone, lastBegun);
            if (generation < lastBegun) killedMidFlush++;
        }
        // Every round must have been able to cut a flush short; at least some of them did.
        Assert.True(killedMidFlush > 0, "no kill landed inside a flush");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public async Task The_kill_hook_ends_the_process_inside_its_nth_write_and_leaves_the_writes_before_it(int write)
    {
        var path = _folder.File("prefs.db");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Racer.Platform.StoreChild.dll"));
        foreach (var a in new[] { "flush-loop", path, "10", "10" }) psi.ArgumentList.Add(a);
        psi.Environment[SqliteKeyValueStore.KillAtWriteVariable] = write.ToString();
        using var child = Process.Start(psi)!;
        // Both streams are read while the child runs; otherwise it could block on a full pipe and
        // never reach the write that ends it.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(20_000), "the child was not killed");
        Assert.NotEqual(0, child.ExitCode);
        Assert.Contains($"killed in write {write}", await stderr);
        Assert.DoesNotContain($"done {write}", await stdout);
        // Generations count from 1, so ending in write 3 must leave generation 2, and ending in
        // write 1 must leave 0, an empty store.
        Assert.Equal(write - 1, ReadConsistentGeneration(path, 10, 10));
    }

    /// <summary>Every key holds the same generation as the "generation" key, and the file is sound.</summary>
    private static int ReadConsistentGeneration(string path, int keys = Keys, int valueLength = ValueLength)
    {
        // The integrity check comes before the store opens the file. The store sets a corrupt file
        // aside and starts empty, which would otherwise pass for generation 0.
        using (var check = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            check.Open();
            using var command = check.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", command.ExecuteScalar());
        }
        using var store = new SqliteKeyValueStore(path);
        var generation = store.GetInt("generation");
        // GetInt gives 0 for a missing key, so 0 means that nothing was ever committed, and then
        // no value key may exist either.
        if (generation == 0)
        {
            Assert.False(store.HasKey("key0"));
            return 0;
        }
        // The colon keeps generation 1 from matching values of generation 12. Length is checked
        // too: in generation 12 a value of 400 characters must be 3 + 400 = 403 long, so a cut-off
        // value fails.
        var prefix = $"{generation}:";
        for (var i = 0; i < keys; i++)
        {
            var value = store.GetString($"key{i}");
            Assert.True(value.StartsWith(prefix, StringComparison.Ordinal) && value.Length == prefix.Length + valueLength,
                $"key{i} holds '{value[..Math.Min(12, value.Length)]}…' in generation {generation}");
        }
        return generation;
    }

    /// <summary>
    /// Returns the range the file may hold. A begun generation implies that the one before it
    /// finished, so if only "begin 5" was seen, LastDone is raised from -1 to 4.
    /// </summary>
    private static (int LastBegun, int LastDone) RunChildAndKill(string path, int beginsBeforeKill, int delayMs)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Racer.Platform.StoreChild.dll"));
        foreach (var a in new[] { "flush-loop", path, Keys.ToString(), ValueLength.ToString() }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var lastBegun = -1;
        var lastDone = -1;
        // Output arrives on another thread, and this collection passes the lines to the waiting
        // loop.
        var lines = new System.Collections.Concurrent.BlockingCollection<string>();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) lines.Add(e.Data);
        };
        child.BeginOutputReadLine();
        var stderr = child.StandardError.ReadToEndAsync();
        var begins = 0;
        var deadline = Stopwatch.StartNew();
        // Waits for a begin line, so the delay that follows is counted from the start of a flush
        // and not from process start.
        while (begins < beginsBeforeKill)
        {
            if (!lines.TryTake(out var line, TimeSpan.FromSeconds(20)) || deadline.Elapsed > TimeSpan.FromSeconds(20))
            {
                // The child must be killed before stderr.Result is read, as that read ends only
                // when the child closes the stream.
                child.Kill();
                throw new TimeoutException($"the child never flushed: {stderr.Result}");
            }
            Record(line, ref lastBegun, ref lastDone, ref begins);
        }
        Thread.Sleep(delayMs);
        child.Kill();
        // Without a timeout, this also waits for the redirected output to end, so the loop below
        // sees every line the child got out.
        child.WaitForExit();
        while (lines.TryTake(out var line)) Record(line, ref lastBegun, ref lastDone, ref begins);
        // The first flush of a fresh file starts from generation 0.
        return (lastBegun, Math.Max(lastDone, lastBegun - 1));
    }

    private static void Record(string line, ref int lastBegun, ref int lastDone, ref int begins)
    {
        // Expects a word and a number, such as "begin 7"; a line without a number in second place
        // throws.
        var parts = line.Split(' ');
        var n = int.Parse(parts[1]);
        if (parts[0] == "begin")
        {
            lastBegun = n;
            begins++;
        }
        else if (parts[0] == "done")
        {
            lastDone = n;
        }
    }
}
