namespace Racer.Platform.Objects;

/// <summary>
/// The one registry of static state. Every class that keeps state in statics (single instances,
/// static events, caches) registers a reset here once, usually from its static constructor, so a
/// test or a fresh launch can start clean with <see cref="ResetAll"/>.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = [];
    private static readonly object Gate = new();

    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Runs every registered reset, in registration order.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = [.. Resets];
        foreach (var reset in resets) reset();
    }
}
