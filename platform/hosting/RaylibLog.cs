using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Racer.Platform.Hosting;

/// <summary>
/// Sends raylib's own messages (window, GL, audio device, shader compiler) to the game's log, so that
/// standard output carries only results. Warnings and errors are kept; raylib's chatter below is dropped.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _routed;

    /// <summary>Installs the callback once per process; call before the window or the sound device opens.</summary>
    public static void Route()
    {
        if (_routed) return;
        _routed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    private const int KeptMessages = 32;

    /// <summary>The warnings and errors raylib reported on this thread since the last take (a shader compiler's message).</summary>
    [ThreadStatic] private static List<string>? _messages;

    /// <summary>Takes the warnings and errors raylib reported on this thread since the last call.</summary>
    public static IReadOnlyList<string> TakeMessages()
    {
        var m = _messages;
        _messages = null;
        return m ?? (IReadOnlyList<string>)[];
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 2048;
            var buffer = stackalloc byte[size];
            var n = VsNPrintF(buffer, (nuint)size, format, args);
            var text = n < 0 ? Marshal.PtrToStringUTF8((IntPtr)format) ?? "" : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
            Forward((TraceLogLevel)level, text.TrimEnd());
        }
        catch
        {
            // A log line is never worth a crash inside a native call.
        }
    }

    internal static void Forward(TraceLogLevel level, string text)
    {
        switch (level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal:
                Keep(text);
                Log.Error($"raylib: {text}");
                break;
            case TraceLogLevel.Warning:
                Keep(text);
                Log.Warn($"raylib: {text}");
                break;
            default:
                Log.Debug($"raylib: {text}");
                break;
        }
    }

    private static void Keep(string text)
    {
        var m = _messages ??= [];
        if (m.Count == KeptMessages) m.RemoveAt(0);
        m.Add(text);
    }

    private static int VsNPrintF(byte* buffer, nuint size, sbyte* format, sbyte* args) =>
        OperatingSystem.IsWindows() ? VsNPrintFWindows(buffer, size, format, args) : VsNPrintFLibc(buffer, size, format, args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsNPrintFWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsNPrintFLibc(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
