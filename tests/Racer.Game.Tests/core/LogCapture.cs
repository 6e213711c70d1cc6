using Racer.Platform;

namespace Racer.Game.Tests.Core;

/// <summary>
/// Collects the warnings and errors logged while it lives by the test that made it (its flow of control, and the
/// tasks and threads started from it): the log is the process's, and other tests log beside it.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Own = new();

    public LogCapture()
    {
        Own.Value = this;
        Log.Written += OnWritten;
    }

    public List<string> Lines { get; } = [];

    public void Dispose() => Log.Written -= OnWritten;

    private void OnWritten(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning && Own.Value == this) lock (Lines) Lines.Add(message);
    }
}
