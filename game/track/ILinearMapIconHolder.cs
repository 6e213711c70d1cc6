namespace Racer.Game.Track;

/// <summary>A level object's marker that puts its icon on the linear map when the track is collected.</summary>
// Minimal: the linear map's icon markers, until the race HUD lands and implements this on its own marker.
public interface ILinearMapIconHolder
{
    void initialize();
}
