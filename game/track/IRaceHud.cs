namespace Racer.Game.Track;

/// <summary>The race HUD, as the track keeper uses it; the race session hands it to <see cref="TrackServices.Hud"/> when the HUD registers.</summary>
public interface IRaceHud
{
    void initializeDistanceRemaining(float trackLengthInMetres);
}
