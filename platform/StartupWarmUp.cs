using Racer.Platform.Ui;

namespace Racer.Platform;

/// <summary>
/// Work a launch does on a worker thread while the main thread loads the catalogues and opens the window: the
/// reading metadata of the facilities' data files and the default font's metrics, each of which the main thread
/// would otherwise build on first use. Nothing it does changes what is read; it only makes the first read cheap.
/// </summary>
public static class StartupWarmUp
{
    /// <summary>Starts the worker; the task ends when it is done (a fault in it is logged, never thrown).</summary>
    public static Task Begin() => Task.Run(static () =>
    {
        try
        {
            DataFileJson.WarmUp();
            TextFont.WarmUpDefault();
        }
        catch (Exception e)
        {
            Log.Debug($"The start-up warm-up stopped early: {e.Message}");
        }
    });
}
