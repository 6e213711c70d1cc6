using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Track;

/// <summary>The race HUD's linear map, as the track uses it.</summary>
public interface ILinearMap
{
    void registerNewRadarObject(GameObject owner, RadarObjectType radarObjectType, Sprite? icon, float distanceFromStart);

    void changeColorOfNewRadarObject(GameObject owner, Color color);

    void deregisterNewRadarObject(GameObject owner);
}
