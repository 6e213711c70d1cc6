namespace Racer.Game.Track;

/// <summary>The race HUD, as the track keeper uses it.</summary>
// Minimal: the race HUD's operation the track keeper calls, until the race HUD lands and registers itself in TrackServices.
public interface IRaceHud
{
    void initializeDistanceRemaining(float trackLengthInMetres);
}
