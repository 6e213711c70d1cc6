namespace Racer.Platform.Objects;

/// <summary>
/// The one registry of process-wide state: the caches that every engine of the process shares (a file read once,
/// the one window's shaders and textures). Each registers its reset here once, from its static constructor, so a
/// windowed launch, or a test that changed the files a cache was read from, starts clean with <see cref="ResetAll"/>.
/// Everything else is kept per engine and needs no reset.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = [];
    private static readonly List<Action> FlowResets = [];
    private static readonly object Gate = new();

    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>
    /// Registers what every fresh start does to the engine it replaces in its own flow of control (close its network
    /// connections): it touches only that engine, so it also runs while other engines run beside it.
    /// </summary>
    public static void RegisterForReplacedEngine(Action release)
    {
        lock (Gate) FlowResets.Add(release);
    }

    /// <summary>Runs the releases of the replaced engine, then every registered reset, in registration order.</summary>
    public static void ResetAll()
    {
        ReleaseReplacedEngine();
        Action[] resets;
        lock (Gate) resets = [.. Resets];
        lock (Gate)
            foreach (var reset in resets) reset();
    }

    /// <summary>Runs only the releases of the engine a fresh start replaces in this flow of control.</summary>
    public static void ReleaseReplacedEngine()
    {
        Action[] releases;
        lock (Gate) releases = [.. FlowResets];
        foreach (var release in releases) release();
    }
}
