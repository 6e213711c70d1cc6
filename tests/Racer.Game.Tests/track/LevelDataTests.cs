/*
 * Checks how level data chooses maps, lights a scene and reports broken data assets. The selection
 * tests build a seven-map list in memory with Catalogue, put a completed-race count or a developer
 * override on GameManager, and then query LevelData. The lighting tests add presets to that
 * catalogue, create a tagged sun and camera, and call initialise before setSunParameters. The
 * loading tests write small JSON assets into a TempFolder and point Resources at it after
 * Fresh.Start; the shipped-data test sets no root of its own. GameManager, RenderSettings,
 * Resources and TrackServices are shared state, so each test starts from Fresh.Start, directly or
 * through Catalogue.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Track;

public sealed class LevelDataTests
{
    /// <summary>
    /// The name goes into both editorMapName and circuitInfo.mapName, so a lookup by either finds
    /// the map. The defaults describe an ordinary playable race map, and a caller names only the
    /// flag that sets its map apart.
    /// </summary>
    private static MultiplayerInfo Map(string name, bool coop = false, TutorialMode tutorial = TutorialMode.None, bool test = false, bool playable = true) =>
        new() { editorMapName = name, circuitInfo = new CircuitInfo { mapName = name }, isCoop = coop, tutorialMode = tutorial, testMap = test, isPlayable = playable, tileSize = 30f };

    /// <summary>The player's record of races completed, as the race manager keeps it.</summary>
    private static void RacesCompleted(int races)
    {
        var stats = new PlayerStatistics();
        stats.initialize();
        stats.setNumberOfRacesCompleted(races);
        GameManager.Instance.playerStatistics = stats;
    }

    /// <summary>
    /// Position in this list matters to the override test: 0 is Tutorial, 4 is Dunes, 6 is the last
    /// entry. Ruins and Dunes alone are playable race maps without a co-op, test or tutorial flag,
    /// so they are the whole pool for random draws. Adding or moving an entry changes the expected
    /// indexes, lists and the count of seven.
    /// </summary>
    private static LevelData Catalogue()
    {
        Fresh.Start();
        var data = new LevelData { OnboardingMapSequence = ["Ruins", "Dunes"] };
        data.multiplayerData.multiplayerList.AddRange(
        [
            Map("Tutorial", tutorial: TutorialMode.Phase_1),
            Map("Ruins"),
            Map("Graves", coop: true),
            Map("Lab", test: true),
            Map("Dunes"),
            Map("Hidden", playable: false),
            Map("Second tutorial", tutorial: TutorialMode.Phase_2),
        ]);
        return data;
    }

    /// <summary>
    /// The completed-race count serves as a zero-based index into the onboarding order: 0 gives
    /// Ruins and 1 gives Dunes, although Graves and Lab lie between them in the map list.
    /// </summary>
    [Theory]
    [InlineData(0, "Ruins")]
    [InlineData(1, "Dunes")]
    public void The_onboarding_order_gives_the_map_of_the_next_race(int racesCompleted, string expected)
    {
        var data = Catalogue();
        RacesCompleted(racesCompleted);
        Assert.Equal(expected, data.getMapInSequence()!.circuitInfo.mapName);
        Assert.Equal(2, data.getMapInSequenceCount());
    }

    [Fact]
    public void Past_the_onboarding_order_and_at_random_only_playable_race_maps_are_drawn()
    {
        var data = Catalogue();
        // Two completed races equal the length of the onboarding order, so index 2 is past its end
        // and getMapInSequence has to draw from the pool instead.
        RacesCompleted(2);
        var drawn = new HashSet<string>();
        // Both draws feed one set, which must end up holding exactly the two eligible names. With
        // 400 draws from a pool of two, missing a name by chance is negligible, and Order makes
        // the comparison independent of which came first.
        for (var i = 0; i < 200; i++) drawn.Add(data.getMapInSequence()!.circuitInfo.mapName);
        for (var i = 0; i < 200; i++) drawn.Add(data.getRandomMap()!.circuitInfo.mapName);
        Assert.Equal(["Dunes", "Ruins"], drawn.Order());
        Assert.Equal("Graves", data.getRandomCoopMap()!.circuitInfo.mapName);
        Assert.Equal("Second tutorial", data.getTutorialMap(TutorialMode.Phase_2)!.circuitInfo.mapName);
        // No map in the catalogue has this tutorial mode, so the answer is null and not some other
        // tutorial map.
        Assert.Null(data.getTutorialMap(TutorialMode.Zombie));
    }

    [Fact]
    public void Names_match_exactly_and_the_lists_of_each_mode_leave_out_what_they_should()
    {
        var data = Catalogue();
        Assert.NotNull(data.getMapByName("Ruins"));
        Assert.Null(data.getMapByName("ruins"));
        Assert.Null(data.getMapByName(null));
        // Hidden stays in the list although it is not playable: this list drops tutorial, co-op
        // and test maps, but unlike the random draw it does not filter on isPlayable.
        Assert.Equal(["Ruins", "Dunes", "Hidden"], data.getSortedRaceTrackList(PlayMode.PlayAgainstOnePlayer)!.Select(m => m.circuitInfo.mapName));
        Assert.Equal(["Ruins", "Dunes", "Hidden"], data.getSortedRaceTrackList(PlayMode.PlayAlone)!.Select(m => m.circuitInfo.mapName));
        // Modes without a race track list give null rather than an empty list, so callers have to
        // check before they enumerate.
        Assert.Null(data.getSortedRaceTrackList(PlayMode.PlayTutorialFirstRace));
        Assert.Null(data.getSortedRaceTrackList(PlayMode.FourPlayersFreeForAll));
        Assert.Null(data.getEpisodeInfo(0));
        // The count takes in the whole catalogue, including the hidden, test and tutorial maps
        // that the lists leave out.
        Assert.Equal(7, data.getNumberOfMultiplayerLevels());
    }

    /// <summary>
    /// The override is a zero-based index into the full map list, without the pool's filter: 0
    /// gives Tutorial, which a random draw would never return. With seven maps the last valid index
    /// is 6, so 7 is the first one past the end. It and the negative value both fall back to normal
    /// selection.
    /// </summary>
    [Theory]
    [InlineData(4, "Dunes")]
    [InlineData(0, "Tutorial")]
    [InlineData(7, null)]
    [InlineData(-5, null)]
    public void A_developer_map_override_is_used_only_when_it_names_a_map_of_the_list(int overrideMap, string? expected)
    {
        var data = Catalogue();
        GameManager.Instance.playerDebugConfiguration = new PlayerDebugConfiguration { overrideMap = overrideMap };
        var random = data.getRandomMap()!.circuitInfo.mapName;
        var next = data.getMapInSequence()!.circuitInfo.mapName;
        if (expected != null)
        {
            Assert.Equal(expected, random);
            Assert.Equal(expected, next);
        }
        else
        {
            // Without a usable override the random draw may be either pool map, while the sequence
            // still starts at its first onboarding entry.
            Assert.Contains(random, new[] { "Ruins", "Dunes" });
            Assert.Equal("Ruins", next);
        }
    }

    [Fact]
    public void The_sun_of_a_type_without_a_preset_leaves_the_lighting_as_it_was()
    {
        var data = Catalogue();
        data.lightingData.lightingDataList.Add(new LightingData { sunType = SunType.Sunset, sunRotation = new Vector3(10, 20, 0) });
        var sun = new GameObject("Sun") { Tag = "Sunlight" };
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        data.initialise();

        // The type without a preset has to come first: once Sunset is applied, the rotation and
        // RenderSettings.Sun are set and an untouched state could no longer be seen.
        data.setSunParameters(SunType.Blizzard);
        Assert.Equal(Quaternion.Identity, sun.Transform.Rotation);
        Assert.Null(RenderSettings.Sun);

        data.setSunParameters(SunType.Sunset);
        Assert.NotEqual(Quaternion.Identity, sun.Transform.Rotation);
        Assert.Same(sun.GetComponent<Light>(), RenderSettings.Sun);
        Assert.Same(data.skyBoxMaterial, RenderSettings.Skybox);
        _ = cam;
    }

    [Fact]
    public void A_preset_gives_the_camera_its_profile_and_the_scene_its_reflection_and_one_without_leaves_both()
    {
        using var folder = new TempFolder();
        folder.Write("Level/Profiles/Dusk.json", "{\"colorAdjustments\":{\"saturation\":-25,\"colorFilter\":\"#FFE0C0\"},\"vignette\":{\"intensity\":0.3}}");
        var data = Catalogue();
        Resources.UseRoot(folder.Path);
        data.lightingData.lightingDataList.Add(new LightingData { sunType = SunType.Sunset, cameraPostProcessProfile = "Dusk", reflectionCubemap = "Reflection Dusk" });
        data.lightingData.lightingDataList.Add(new LightingData { sunType = SunType.Noon });
        new GameObject("Sun") { Tag = "Sunlight" }.AddComponent<Light>();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var own = cam.GameObject.AddComponent<PostProcessVolume>();
        var effects = new RecordingScreenEffects();
        TrackServices.Current.ScreenEffects = effects;
        data.initialise();

        // Noon has a preset but names neither profile nor cubemap. It runs before Sunset so that
        // the null values show it set nothing.
        data.setSunParameters(SunType.Noon);
        Assert.Null(effects.Profile);
        Assert.Null(RenderSettings.CustomReflection);

        data.setSunParameters(SunType.Sunset);
        // The profile handed to the screen effects and the one on the camera's volume must be the
        // same instance, not two loads of the same asset.
        Assert.Same(effects.Profile, own.Profile);
        Assert.True(effects.Profile!.TryGet<ColorAdjustments>(out var grade));
        // The hex filter #FFE0C0 is read as channels over 255: FF is 255 and gives 1, E0 is 224
        // and C0 is 192.
        Assert.Equal((-25f, new Color(1f, 224f / 255f, 192f / 255f)), (grade.Saturation, grade.ColorFilter));
        Assert.True(effects.Profile.TryGet<Vignette>(out var edge) && edge.Intensity == 0.3f);
        Assert.Equal("Reflection Dusk", RenderSettings.CustomReflection?.Name);
    }

    /// <summary>
    /// Keeps the last profile it was given, so a null Profile means setProfile was not called with
    /// one. Fog calls are ignored.
    /// </summary>
    private sealed class RecordingScreenEffects : IScreenEffects
    {
        public PostProcessProfile? Profile;

        public void ActivateGradientFog(bool on, IReadOnlyList<Color> ramp, float distance, float intensity)
        {
        }

        public void setProfile(PostProcessProfile profile) => Profile = profile;
    }

    /// <summary>
    /// The bad name is caught while the presets load, before any sun is set. FieldPath carries the
    /// list index, here 0 because the file holds a single preset.
    /// </summary>
    [Theory]
    [InlineData("\"cameraPostProcessProfile\":\"Nowhere\"", "lightingDataList[0].cameraPostProcessProfile", "data/Level/Profiles/Nowhere.json: the camera profile is missing")]
    [InlineData("\"reflectionCubemap\":\"Mirror\"", "lightingDataList[0].reflectionCubemap", "'Mirror' is no reflection texture")]
    public void A_preset_naming_a_profile_or_reflection_that_is_not_there_names_the_file_and_the_field(string fields, string field, string message)
    {
        using var folder = new TempFolder();
        folder.Write("Level/LightingMapData.json", $"{{\"lightingDataList\":[{{\"sunType\":\"Sunset\",{fields}}}]}}");
        Fresh.Start();
        Resources.UseRoot(folder.Path);
        var e = Assert.Throws<DataAssetException>(() => LightingMapData.Load());
        Assert.Equal(field, e.FieldPath);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_shipped_level_data_loads_with_every_map_and_preset_it_names()
    {
        Fresh.Start();
        var data = LevelData.Load();
        Assert.NotEmpty(data.MultiplayerList);
        foreach (var map in data.MultiplayerList)
            Assert.NotNull(data.getLightingData(map.sunType));
        Assert.All(data.OnboardingMapSequence, name => Assert.NotNull(data.getMapByName(name)));
        Assert.Equal(2, data.MultiplayerList.Count(m => m.tutorialMode is TutorialMode.Phase_1 or TutorialMode.Phase_2));
        Assert.True(data.MultiplayerList.Count(m => !m.isCoop && !m.isTutorialMode() && !m.isTestMap() && m.isMapPlayable()) >= 4);
        Assert.Single(data.MultiplayerList, m => m.isCoop);
        // Equal counts mean that no two shipped maps share a sun type.
        Assert.Equal(data.MultiplayerList.Count, data.MultiplayerList.Select(m => m.sunType).Distinct().Count());
    }

    /// <summary>
    /// The whole message is compared, so its wording is part of the contract. In the second case
    /// lightingDataPath leads away from the preset file written below, and the message shows the
    /// path with .json added.
    /// </summary>
    [Theory]
    [InlineData("\"OnboardingMapSequence\":[\"Atlantis\"]", "data/Level/LevelData.json: field 'OnboardingMapSequence[0]': no race map is named 'Atlantis'")]
    [InlineData("\"lightingDataPath\":\"Level/Nothing\"", "data/Level/Nothing.json: the lighting presets are missing")]
    public void Broken_level_data_names_the_file_and_the_field(string json, string message)
    {
        using var folder = new TempFolder();
        // The doubled braces become literal ones around the inserted field, giving for example
        // {"lightingDataPath":"Level/Nothing"}.
        folder.Write("Level/LevelData.json", $"{{{json}}}");
        folder.Write("Level/LightingMapData.json", "{\"lightingDataList\":[]}");
        folder.Write("Maps/MultiplayerMapData.json", "{\"multiplayerList\":[]}");
        Fresh.Start();
        Resources.UseRoot(folder.Path);
        Assert.Equal(message, Assert.Throws<DataAssetException>(() => LevelData.Load()).Message);
    }

    /// <summary>
    /// The second and third cases supply a tileSize of 30 so that the length check passes and the
    /// field under test is the one reported.
    /// </summary>
    [Theory]
    [InlineData("\"tileSize\":0", "tileSize", "0 is not a positive length (map A)")]
    [InlineData("\"tileSize\":30,\"rainChance\":1.5", "rainChance", "1.5 is outside 0 to 1 (map A)")]
    [InlineData("\"tileSize\":30,\"sunType\":42", "sunType", "42 is not a sun type (map A)")]
    public void A_map_definition_out_of_range_names_the_map_and_the_field(string fields, string field, string message)
    {
        using var folder = new TempFolder();
        folder.Write("Maps/MultiplayerMapData.json", $"{{\"multiplayerList\":[{{\"editorMapName\":\"A\",\"circuitInfo\":{{\"mapName\":\"A\"}},{fields}}}]}}");
        Fresh.Start();
        Resources.UseRoot(folder.Path);
        var e = Assert.Throws<DataAssetException>(() => MultiplayerMapData.Load());
        Assert.Equal($"multiplayerList[0].{field}", e.FieldPath);
        Assert.EndsWith(message, e.Message);
    }
}
