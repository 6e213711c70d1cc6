using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>
/// Where the track meets neighbours that land later: each registers itself here, and the track skips
/// what is not registered (a headless client has no HUD).
/// </summary>
// Minimal: a hand-over point for the race HUD, its linear map, the screen effects, the player statistics
// and the card dispatcher's finish-line box, until those subsystems land and the track calls them directly.
public static class TrackServices
{
    static TrackServices()
    {
        StaticState.Register(Reset);
    }

    public static IRaceHud? Hud { get; set; }

    public static ILinearMap? MiniMap { get; set; }

    public static IScreenEffects? ScreenEffects { get; set; }

    /// <summary>The player's RACES_COMPLETED statistic; 0 until the statistics record registers it.</summary>
    public static Func<int>? RacesCompleted { get; set; }

    /// <summary>The finish line's box, stored by the finish line when it wakes (read by the card dispatcher).</summary>
    public static Bounds? FinishLineColliderBounds { get; set; }

    /// <summary>Ends a race that cannot start (unknown map, no tiles); by default back to the menu.</summary>
    public static Action<string>? RaceCannotStart { get; set; }

    public static void Reset()
    {
        Hud = null;
        MiniMap = null;
        ScreenEffects = null;
        RacesCompleted = null;
        FinishLineColliderBounds = null;
        RaceCannotStart = null;
    }
}
