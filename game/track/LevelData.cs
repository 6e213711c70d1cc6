using Racer.Game.Core;
using Racer.Game.Track.Building;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>
/// The game's catalogue of places to race ("Level/LevelData"): the race maps, the onboarding order of a new
/// player's first races, the story episodes and the lighting presets. It picks the map for a race, lists the
/// maps a play mode offers and applies a map's light, sky and fog to the scene.
/// </summary>
public class LevelData : ILevelData
{
    public const string ResourcePath = "Level/LevelData";
    public const int NUMBER_OF_EPISODES = 9;
    public const float REFLECTION_INTENSITY = 0.614f;

    /// <summary>Where <see cref="lightingData"/> and <see cref="multiplayerData"/> are read from.</summary>
    public string lightingDataPath = LightingMapData.ResourcePath;
    public string multiplayerDataPath = MultiplayerMapData.ResourcePath;

    [NotStored] public LightingMapData lightingData = new();
    public List<EpisodeInfo> episodeList = [];

    /// <summary>The maps of a new player's first races, by map name.</summary>
    public List<string> OnboardingMapSequence = [];

    [NotStored] public MultiplayerMapData multiplayerData = new();

    /// <summary>The object tagged "Sunlight", found by <see cref="initialise"/>.</summary>
    [NotStored] public GameObject? Sun;

    [NotStored] public Material? skyBoxMaterial;
    [NotStored] public Camera? mainCam;

    public IReadOnlyList<LightingData> LightingDataList => lightingData.lightingDataList;
    public IReadOnlyList<EpisodeInfo> EpisodeList => episodeList;
    public IReadOnlyList<MultiplayerInfo> MultiplayerList => multiplayerData.multiplayerList;

    /// <summary>The level data at <paramref name="path"/> with its maps and presets, checked.</summary>
    /// <exception cref="DataAssetException">A file is missing or broken, or the onboarding order names an unknown map.</exception>
    public static LevelData Load(string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var data = Resources.Load<LevelData>(path) ?? throw new DataAssetException(file, "", "the level data is missing");
        data.lightingData = LightingMapData.Load(data.lightingDataPath);
        data.multiplayerData = MultiplayerMapData.Load(data.multiplayerDataPath);
        for (var i = 0; i < data.OnboardingMapSequence.Count; i++)
        {
            if (data.getMapByName(data.OnboardingMapSequence[i]) == null)
                throw new DataAssetException(file, $"OnboardingMapSequence[{i}]", $"no race map is named '{data.OnboardingMapSequence[i]}'");
        }
        return data;
    }

    /// <summary>The shipped level data, or an empty one (with the fault logged) when its files are broken.</summary>
    public static LevelData LoadOrEmpty()
    {
        try
        {
            return Load();
        }
        catch (DataAssetException e)
        {
            Log.Error($"The level data could not be loaded: {e.Message}");
            return new LevelData();
        }
    }

    public void initialise()
    {
        Sun = GameObject.FindWithTag("Sunlight");
        mainCam = Camera.Main;
    }

    public EpisodeInfo? getEpisodeInfo(int episodeNumber) =>
        episodeNumber >= 0 && episodeNumber < episodeList.Count ? episodeList[episodeNumber] : null;

    public int getNumberOfMultiplayerLevels() => MultiplayerList.Count;

    public LightingData? getLightingData(SunType sunType)
    {
        foreach (var preset in LightingDataList)
            if (preset.sunType == sunType) return preset;
        return null;
    }

    /// <summary>
    /// Applies the lighting preset of the sun type: sun, ambient light, sky, linear or gradient fog, the camera's profile
    /// and the custom reflection. Nothing without a preset; a profile or reflection that cannot be had is logged, naming its file.
    /// </summary>
    public void setSunParameters(SunType sunType)
    {
        var preset = getLightingData(sunType);
        if (preset == null) return;
        if (Sun != null)
        {
            SceneLook.ApplyLighting(preset, Sun, REFLECTION_INTENSITY);
            TrackServices.Current.ScreenEffects?.ActivateGradientFog(preset.useGradientFog, preset.GradientFogRamp, preset.gradientFogDistance, preset.gradientFogIntensity);
            var sky = getSkyBox(sunType);
            if (sky != null)
            {
                skyBoxMaterial = sky;
                SceneLook.ApplySky(sky);
            }
        }
        if (mainCam != null && preset.cameraPostProcessProfile.Length > 0)
        {
            try
            {
                var profile = CameraProfile.Load(preset.cameraPostProcessProfile);
                // The camera's own volume when it has one; the screen-effect controller's, which every camera sees, in any case.
                if (mainCam.GetComponent<PostProcessVolume>() is { } volume) volume.Profile = profile;
                TrackServices.Current.ScreenEffects?.setProfile(profile);
            }
            catch (DataAssetException e)
            {
                Log.Error($"The lighting preset {sunType} has no camera profile: {e.Message}");
            }
        }
        if (preset.reflectionCubemap.Length > 0)
        {
            if (TrackImages.Image(preset.reflectionCubemap) is { } reflection) RenderSettings.CustomReflection = reflection;
            else Log.Error($"data/{lightingDataPath}.json: the lighting preset {sunType} names the reflection '{preset.reflectionCubemap}', which is no texture of the tracks");
        }
    }

    /// <summary>The preset's sky, or none.</summary>
    public Material? getSkyBox(SunType sunType)
    {
        var preset = getLightingData(sunType);
        return preset == null ? null : SceneLook.SkyMaterial(preset);
    }

    /// <summary>The main camera's fog effect: the Blizzard settings for Blizzard; every sun type then refreshes the effect.</summary>
    public void setFogParameters(SunType sunType)
    {
        var fog = SceneLook.CameraFog(mainCam);
        if (fog == null) return;
        if (sunType == SunType.Blizzard) SceneLook.ApplyBlizzardFog(fog);
        fog.UpdateMaterialProperties();
    }

    /// <summary>A random race map: not co-op, not a tutorial or test map, playable; or the developer's map.</summary>
    IRaceMap? ILevelData.pickRandomMap() => getRandomMap();

    public MultiplayerInfo? getRandomMap()
    {
        if (OverrideIndex() is { } index) return MultiplayerList[index];
        var candidates = MultiplayerList.Where(m => !m.isCoop && !m.isTutorialMode() && !m.isTestMap() && m.isMapPlayable()).ToList();
        return candidates.Count == 0 ? null : candidates[SharedRandom.Range(0, candidates.Count)];
    }

    public MultiplayerInfo? getRandomCoopMap()
    {
        var candidates = MultiplayerList.Where(m => m.isCoop).ToList();
        return candidates.Count == 0 ? null : candidates[SharedRandom.Range(0, candidates.Count)];
    }

    public MultiplayerInfo? getTutorialMap(TutorialMode mode)
    {
        foreach (var map in MultiplayerList)
            if (map.tutorialMode == mode) return map;
        return null;
    }

    /// <summary>The onboarding map of the player's next race; a random map once the order is run through.</summary>
    public MultiplayerInfo? getMapInSequence()
    {
        if (OverrideIndex() is { } index) return MultiplayerList[index];
        var n = GameManager.Instance.playerStatistics?.getStatisticData(StatisticDataType.RACES_COMPLETED) ?? 0;
        if (OnboardingMapSequence.Count == 0) return null;
        if (n < 0 || n >= OnboardingMapSequence.Count) return getRandomMap();
        return getMapByName(OnboardingMapSequence[n]);
    }

    /// <summary>The first map whose name equals <paramref name="mapName"/> exactly (letter case counts).</summary>
    public MultiplayerInfo? getMapByName(string? mapName)
    {
        if (mapName == null) return null;
        foreach (var map in MultiplayerList)
            if (string.Equals(map.circuitInfo.mapName, mapName, StringComparison.Ordinal)) return map;
        return null;
    }

    public int getMapInSequenceCount() => OnboardingMapSequence.Count;

    /// <summary>The maps a play mode offers, or none for the modes that offer no choice.</summary>
    public List<MultiplayerInfo>? getSortedRaceTrackList(PlayMode mode)
    {
        var races = MultiplayerList.Where(m => !m.isCoop && !m.isTestMap() && !m.isTutorialMode());
        return mode switch
        {
            PlayMode.PlayAgainstOnePlayer or PlayMode.PlayAgainstOneBot or PlayMode.PlayCoopWithOnePlayer
                or PlayMode.PlayCoopWithOneBot or PlayMode.PlayBotAgainstBot => races.ToList(),
            PlayMode.PlayAlone => races.OrderBy(m => !m.isTutorialMode()).ToList(),
            _ => null,
        };
    }

    /// <summary>The developer's map index, when it names a map of the list.</summary>
    private int? OverrideIndex()
    {
        var debug = GameManager.Instance.playerDebugConfiguration;
        var index = debug?.getOverrideMap(MultiplayerList.Count) ?? PlayerDebugConfiguration.NO_MAP_OVERRIDE;
        return index == PlayerDebugConfiguration.NO_MAP_OVERRIDE ? null : index;
    }
}
