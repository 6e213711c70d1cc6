using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>
/// Where the track meets neighbours that land later, once per engine: the track keeper and the race's tile
/// size, and the hand-overs each neighbour registers (the race session registers the HUD here); the track skips
/// what is not registered (a headless client has no HUD). The HUD, the linear map, the screen effects and the
/// finish line register themselves, so the track needs none of their folders.
/// </summary>
public sealed class TrackServices : IEngineService
{
    /// <summary>The hand-overs of the running engine.</summary>
    public static TrackServices Current => Engine.Current.GetService<TrackServices>();

    public void Attach(Engine engine)
    {
    }

    /// <summary>The track keeper of the race scene, while it lives.</summary>
    public GenerateLevel? Keeper { get; set; }

    /// <summary>Length in metres of one depth unit of a tile of the track being built.</summary>
    public float TileSize { get; set; }

    public IRaceHud? Hud { get; set; }

    public ILinearMap? MiniMap { get; set; }

    public IScreenEffects? ScreenEffects { get; set; }

    /// <summary>The finish line's box, stored by the finish line when it wakes (read by the card dispatcher).</summary>
    public Bounds? FinishLineColliderBounds { get; set; }

    /// <summary>Ends a race that cannot start (unknown map, no tiles); by default back to the menu.</summary>
    public Action<string>? RaceCannotStart { get; set; }
}
