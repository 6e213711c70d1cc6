/*
 * Listens to Log.Written from construction until Dispose, so an undisposed capture goes on
 * collecting; lines are added under a lock because messages may come from several threads.
 */
using Racer.Platform;

namespace Racer.Game.Tests.Core;

/// <summary>Collects the warnings and errors logged while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.Written += OnWritten;
    }

    public List<string> Lines { get; } = [];

    public void Dispose() => Log.Written -= OnWritten;

    private void OnWritten(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) lock (Lines) Lines.Add(message);
    }
}
