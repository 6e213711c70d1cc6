using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Race;

/// <summary>
/// The race HUD's linear map: every runner and card object is registered on it, the local runner also as the
/// local player; its message feed and the card icons beside the runners.
/// </summary>
public interface IRaceMapHud
{
    void registerLocalPlayerOnMap(Transform runner);

    void registerNewRadarObject(GameObject owner, RadarObjectType radarObjectType, Sprite? icon, float distanceFromStart);

    void changeColorOfLocalPlayerIcon(GameObject owner, Color background, Color hero);

    void deregisterNewRadarObject(GameObject owner);

    void hideNewRadarObject(GameObject owner, bool hide);

    void displayMessage(string message);

    void displaySecondaryIcon(int runnerNetworkId, CardName card, float duration);
}
