using System.Globalization;

namespace Racer.Net;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// Log lines with levels, to standard error and to a log file in the data folder. Thread-safe, and it
/// never throws: a log file that cannot be written (a full disk) is dropped with one line on standard error.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static LogLevel FileLevel { get; set; } = LogLevel.Debug;

    // A listener hears the lines written in the flow of control it subscribed from, and in the tasks and
    // threads that flow starts afterwards: tests running side by side each hear their own lines.
    private static readonly AsyncLocal<object?> _flow = new();
    private static readonly List<(Action<LogLevel, string> Handler, object Flow)> _listeners = [];
    private static (Action<LogLevel, string> Handler, object Flow)[] _listenerSnapshot = [];

    /// <summary>Receives every line at any level written in the subscriber's own flow of control (tests listen here).</summary>
    public static event Action<LogLevel, string>? Written
    {
        add
        {
            if (value == null) return;
            var flow = _flow.Value ??= new object();
            lock (Gate)
            {
                _listeners.Add((value, flow));
                _listenerSnapshot = [.. _listeners];
            }
        }
        remove
        {
            if (value == null) return;
            lock (Gate)
            {
                var i = _listeners.FindLastIndex(l => l.Handler == value);
                if (i < 0) return;
                _listeners.RemoveAt(i);
                _listenerSnapshot = [.. _listeners];
            }
        }
    }

    public static string? FilePath { get; private set; }

    /// <summary>Starts writing to <paramref name="path"/> (the folder is created); the previous file is closed.
    /// False when the file cannot be opened; logging then goes on to standard error only.</summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Unbuffered below the writer, so a failed write leaves nothing for a later flush to throw on.
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 0)) { AutoFlush = true };
                FilePath = path;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ToStandardError($"The log file {path} cannot be opened ({e.Message}); logging to standard error only.");
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
#pragma warning disable RS0030 // a log line is stamped with the wall clock
        var line = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Tag(level)} {message}";
#pragma warning restore RS0030
        lock (Gate)
        {
            if (level >= ConsoleLevel) ToStandardError(line);
            if (_file != null && level >= FileLevel)
            {
                try
                {
                    _file.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    var path = FilePath;
                    CloseFileLocked();
                    ToStandardError($"The log file {path} cannot be written ({e.Message}); logging to standard error only.");
                }
            }
        }
        var listeners = _listenerSnapshot;
        if (listeners.Length == 0) return;
        var flow = _flow.Value;
        if (flow == null) return;
        foreach (var (handler, listenerFlow) in listeners)
            if (ReferenceEquals(listenerFlow, flow)) handler(level, message);
    }

    private static void CloseFileLocked()
    {
        var file = _file;
        _file = null;
        FilePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }

    private static void ToStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
