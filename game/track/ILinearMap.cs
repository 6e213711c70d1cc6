using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Track;

/// <summary>The race HUD's linear map, as the track uses it.</summary>
// Minimal: the linear map's operations the devices call, until the race HUD lands and registers its map in TrackServices.
public interface ILinearMap
{
    void registerNewRadarObject(GameObject owner, RadarObjectType radarObjectType, Sprite? icon, float distanceFromStart);

    void changeColorOfNewRadarObject(GameObject owner, Color color);

    void deregisterNewRadarObject(GameObject owner);
}
