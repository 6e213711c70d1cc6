using Racer.Game.Core;

namespace Racer.Game.Track;

/// <summary>
/// One race map: its scene (<see cref="editorMapName"/>, also the name of its map file), identity, light,
/// sounds and the track keeper's measures. Sounds and templates are named by resource path.
/// </summary>
public class MultiplayerInfo : IRaceMap
{
    /// <summary>The name of the map's race scene, loaded for everyone; also its label in lists of maps.</summary>
    public string editorMapName = "";

    public CircuitInfo circuitInfo = new();
    public SunType sunType = SunType.Afternoon;
    public float RunStartSpeed = 18f;
    public string mainAmbienceTrack = "";
    public string secondaryAmbienceTrack = "";
    public string quietMusicTrack = "";
    public string actionMusicTrack = "";
    public string introMusicTrack = "";
    public bool isFogEnabled;
    public int numberOfTileGroups = 25;
    public List<TileGroupType> tileGroupList = [];

    /// <summary>Metres per tile depth unit.</summary>
    public float tileSize;

    public int nbrVisibleTiles = 4;
    public float endTileDistanceToFinishLine = 20.7f;
    public float startDistanceInFirstTile;

    /// <summary>Chance of rain in a race, 0 to 1.</summary>
    public float rainChance;

    public string rainAudio = "";
    public bool isCoop;
    public TutorialMode tutorialMode = TutorialMode.None;
    public bool testMap;
    public bool isPlayable = true;
    public string overlayMapTemplate = "";
    public string endingScreen3DEnvironmentTemplate = "";

    public TutorialMode TutorialMode => tutorialMode;

    public bool isTutorialMode() => tutorialMode != TutorialMode.None;

    public bool isTestMap() => testMap;

    public bool isMapPlayable() => isPlayable;

    public string OverlayMapTemplate => overlayMapTemplate;

    public string EndingScreen3DEnvironmentTemplate => endingScreen3DEnvironmentTemplate;

    public override string ToString() => $"map {circuitInfo.mapName} ({editorMapName})";
}
