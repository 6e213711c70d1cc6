using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Runner;

/// <summary>A race HUD that only remembers what was put on its linear map, which runner it was told is local and the power its bar was asked to add.</summary>
internal sealed class RecordingRunnerHud : SilentRaceHud
{
    public List<GameObject> RadarObjects { get; } = [];

    public PlayerRace? LocalRunner { get; private set; }

    public List<(PlayerPower Power, int Points)> PowerAdded { get; } = [];

    public static RecordingRunnerHud Install()
    {
        var hud = new RecordingRunnerHud();
        RaceSession.Current.Hud = hud;
        return hud;
    }

    public override void registerLocalPlayer(PlayerRace runner, string localPlayerHeroSkinName) => LocalRunner = runner;

    public override void registerNewRadarObject(GameObject owner, RadarObjectType radarObjectType, Sprite? icon, float distanceFromStart) => RadarObjects.Add(owner);

    public override bool addPower(PlayerPower power, int pointsToAdd, bool playVFX)
    {
        PowerAdded.Add((power, pointsToAdd));
        return true;
    }

    public override void deregisterNewRadarObject(GameObject owner) => RadarObjects.Remove(owner);
}
