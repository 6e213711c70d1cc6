namespace Racer.Game.Track;

/// <summary>The race HUD, as the track keeper uses it; the HUD registers itself in <see cref="TrackServices.Hud"/> when it wakes.</summary>
public interface IRaceHud
{
    void initializeDistanceRemaining(float trackLengthInMetres);
}
