namespace Racer.Net;

/// <summary>
/// Folds repeated warnings about what one sender did. The first warning of a kind from a sender is logged at once;
/// repeats within <see cref="Window"/> seconds are only counted, and when the window has passed (checked at the next
/// warning and at <see cref="Flush"/>) one line gives their count and the last of them, and a new window starts. A
/// window without repeats ends quietly, so the next warning of that kind is logged at once again. Time comes from the
/// owner's clock, so tests fold on a manual one. Thread-safe.
/// </summary>
public sealed class WarningFolder(Func<double> clock, double window = WarningFolder.DefaultWindow)
{
    public const double DefaultWindow = 5.0;

    /// <summary>Kinds followed at once; beyond them a sender's further kinds are folded together.</summary>
    public const int MaxKinds = 256;

    private const string OtherKinds = "";

    private readonly Dictionary<(long Sender, string Kind), Entry> _entries = [];
    private readonly List<(long Sender, string Kind)> _due = [];
    private readonly object _gate = new();
    private double _nextDue = double.PositiveInfinity;

    public double Window { get; } = window;

    /// <summary>Logs <paramref name="message"/>, or counts it when a warning of <paramref name="kind"/> from <paramref name="sender"/> was logged within the window.</summary>
    public void Warn(long sender, string kind, string message)
    {
        var log = false;
        List<string>? counts;
        lock (_gate)
        {
            var now = clock();
            counts = FlushLocked(now);
            var key = (sender, kind);
            if (!_entries.ContainsKey(key) && _entries.Count >= MaxKinds) key = (sender, OtherKinds);
            if (_entries.TryGetValue(key, out var entry))
            {
                entry.Repeats++;
                entry.Last = message;
            }
            else
            {
                _entries[key] = new Entry(now + Window, message);
                _nextDue = Math.Min(_nextDue, now + Window);
                log = true;
            }
        }
        Write(counts);
        if (log) Log.Warn(message);
    }

    /// <summary>Logs the counts of the windows that have passed.</summary>
    public void Flush()
    {
        List<string>? counts;
        lock (_gate) counts = FlushLocked(clock());
        Write(counts);
    }

    /// <summary>Forgets every window, logging the counts not yet logged (a room left, a client closed).</summary>
    public void Reset()
    {
        List<string>? counts;
        lock (_gate)
        {
            counts = FlushLocked(double.PositiveInfinity);
            _entries.Clear();
            _nextDue = double.PositiveInfinity;
        }
        Write(counts);
    }

    private static void Write(List<string>? lines)
    {
        if (lines == null) return;
        foreach (var line in lines) Log.Warn(line);
    }

    /// <summary>The count lines of the windows passed by <paramref name="now"/>; null when none is due.</summary>
    private List<string>? FlushLocked(double now)
    {
        if (now < _nextDue) return null;
        List<string>? lines = null;
        _due.Clear();
        foreach (var (key, entry) in _entries)
            if (entry.Due <= now) _due.Add(key);
        foreach (var key in _due)
        {
            var entry = _entries[key];
            if (entry.Repeats == 0)
            {
                _entries.Remove(key);
                continue;
            }
            (lines ??= []).Add($"{entry.Last} (repeated {entry.Repeats} more time{(entry.Repeats == 1 ? "" : "s")} in {Window.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s)");
            entry.Repeats = 0;
            entry.Due = double.IsPositiveInfinity(now) ? now : now + Window;
        }
        _nextDue = double.PositiveInfinity;
        foreach (var entry in _entries.Values) _nextDue = Math.Min(_nextDue, entry.Due);
        return lines;
    }

    private sealed class Entry(double due, string message)
    {
        public double Due = due;
        public string Last = message;
        public int Repeats;
    }
}
