using System.Runtime;

namespace Racer.Platform.Hosting;

/// <summary>
/// Records which methods a launch compiles at run time (those the precompiled build leaves out: mostly the
/// framework's generic code over the game's types) into a file in the data folder, and on the next launch of the
/// same kind compiles them on another core ahead of the main thread from that file. A missing, stale or broken file
/// only costs the head start; what runs is the same.
/// </summary>
public static class JitProfile
{
    /// <summary>The folder under the data folder that holds the profiles.</summary>
    public const string FolderName = "cache";

    private static int _state; // 0 idle, 1 recording, 2 finished

    /// <summary>Starts recording (and, when a profile of <paramref name="kind"/> is there, compiling ahead from it); false when it could not.</summary>
    public static bool Start(string dataDirectory, string kind)
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) return false;
        try
        {
            var folder = Path.Combine(dataDirectory, FolderName);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(kind + ".jitprofile");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Debug($"The run-time compilation profile was not started: {e.Message}");
            _state = 2;
            return false;
        }
    }

    /// <summary>
    /// Ends the recording and writes the profile on a worker (it takes tens of milliseconds), so neither the frame
    /// nor the exit waits for it; methods first compiled after this are left out of the profile. Once a run.
    /// </summary>
    public static Task Finish()
    {
        if (Interlocked.CompareExchange(ref _state, 2, 1) != 1) return Task.CompletedTask;
        return Task.Run(static () =>
        {
            try
            {
                ProfileOptimization.StartProfile(null);
            }
            catch (Exception e)
            {
                Log.Debug($"The run-time compilation profile was not written: {e.Message}");
            }
        });
    }
}
