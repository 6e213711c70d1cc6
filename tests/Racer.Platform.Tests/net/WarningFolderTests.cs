/*
 * Plays timed scripts of warnings through a WarningFolder with a five-second window and compares
 * the lines that reach the log. Run moves a pretend clock by hand, so no test waits, and collects
 * its lines through the Log.Written event, which the whole process shares.
 */
namespace Racer.Platform.Tests.Net;

public sealed class WarningFolderTests
{
    /// <summary>Runs a script of warnings ("sender:kind" at a time, or "flush" at a time) and gives the lines the log got.</summary>
    private static List<string> Run(params (double At, string Step)[] script)
    {
        // Marks this run's own messages, so that warnings logged by other tests at the same time
        // are left out; it is stripped again before comparing.
        var tag = $"[{Guid.NewGuid():N}]";
        var now = 0.0;
        var folder = new WarningFolder(() => now, 5);
        var lines = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Warning && message.Contains(tag, StringComparison.Ordinal)) lock (lines) lines.Add(message.Replace(tag, "", StringComparison.Ordinal));
        }
        Log.Written += Listen;
        try
        {
            foreach (var (at, step) in script)
            {
                // The folder reads this variable through its clock, so it must be set before the
                // step runs.
                now = at;
                if (step == "flush")
                {
                    folder.Flush();
                    continue;
                }
                var parts = step.Split(':');
                folder.Warn(long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1], $"{tag}{step}@{at}");
            }
        }
        finally
        {
            Log.Written -= Listen;
        }
        return lines;
    }

    /// <summary>
    /// A count line repeats the latest folded message. In the flood, the flush at 5 writes a count
    /// and opens a new window, so the warnings at 6 and 7 are both folded and come out at 10. After
    /// a window without repeats no new one opens, and the warning at 9 is logged directly.
    /// </summary>
    public static TheoryData<string, (double, string)[], string[]> Scripts => new()
    {
        {
            "repeats within the window are one count line when it has passed",
            [(0, "2:a"), (1, "2:a"), (2, "2:a"), (4.9, "2:a"), (5, "flush")],
            ["2:a@0", "2:a@4.9 (repeated 3 more times in 5 s)"]
        },
        {
            "senders and kinds fold apart",
            [(0, "2:a"), (0, "3:a"), (0, "2:b"), (1, "3:a"), (6, "flush")],
            ["2:a@0", "3:a@0", "2:b@0", "3:a@1 (repeated 1 more time in 5 s)"]
        },
        {
            "a flood gives one count line a window",
            [(0, "2:a"), (1, "2:a"), (5, "flush"), (6, "2:a"), (7, "2:a"), (10, "flush")],
            ["2:a@0", "2:a@1 (repeated 1 more time in 5 s)", "2:a@7 (repeated 2 more times in 5 s)"]
        },
        {
            "a quiet window ends without a line and the next warning is logged at once",
            [(0, "2:a"), (5, "flush"), (9, "2:a")],
            ["2:a@0", "2:a@9"]
        },
        {
            "a due count goes out at the next warning without a flush",
            [(0, "2:a"), (1, "2:a"), (8, "3:b")],
            ["2:a@0", "2:a@1 (repeated 1 more time in 5 s)", "3:b@8"]
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Repeated_warnings_from_one_sender_are_folded_into_a_count(string what, (double, string)[] script, string[] expected)
    {
        Assert.True(expected.SequenceEqual(Run(script)), what);
    }

    [Fact]
    public void A_sender_making_up_endless_kinds_is_folded_beyond_the_limit()
    {
        // All kinds come at time zero. Those within the limit give one line each, and the 50
        // beyond it together add just two by the time of the flush.
        var script = Enumerable.Range(0, WarningFolder.MaxKinds + 50).Select(i => (0.0, $"2:k{i}")).ToArray();
        Assert.Equal(WarningFolder.MaxKinds + 2, Run([.. script, (5, "flush")]).Count);
    }
}
