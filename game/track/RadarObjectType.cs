namespace Racer.Game.Track;

/// <summary>The kinds of icons on the race HUD's linear map.</summary>
public enum RadarObjectType
{
    Card = 1,
    Level = 2,
    Player = 3,
}
