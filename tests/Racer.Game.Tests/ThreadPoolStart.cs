using System.Runtime.CompilerServices;

namespace Racer.Game.Tests;

/// <summary>
/// The test classes run side by side, and many of them wait on a worker synchronously (a save's flush, a loopback
/// server's answer): the pool grows by a thread or two a second, so a file read queued behind them waited 30 s. The
/// pool starts with enough threads for every class running at once.
/// </summary>
internal static class ThreadPoolStart
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 128), Math.Max(io, 32));
    }
}
