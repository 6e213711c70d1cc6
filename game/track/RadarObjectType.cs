namespace Racer.Game.Track;

/// <summary>The kinds of icons on the race HUD's linear map.</summary>
// Minimal: the linear map's kinds the track registers, until the race HUD lands with its own.
public enum RadarObjectType
{
    Card = 1,
    Level = 2,
    Player = 3,
}
