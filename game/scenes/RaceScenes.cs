using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Game.Track.Building;
using Racer.Game.Ui;
using Racer.Platform.Rendering;

namespace Racer.Game.Scenes;

/// <summary>
/// One race scene per race map, at build index <see cref="FirstMapScene"/> + the map's place in the map list
/// and under the map's scene name (<c>editorMapName</c>), so the master loads a map for everyone by the scene
/// index it looks up by that name. Each scene holds the map's tiles, built from its file, with the camera,
/// the sun, the track keeper, the race referee and the race HUD; the track keeper then reads the room's "Map" and "Seed" as in any race.
/// </summary>
public static class RaceScenes
{
    public const int FirstMapScene = 100;

    /// <summary>The popup text for a map that cannot be built: the map's name, then what is wrong.</summary>
    public const string MAP_LOAD_FAILED_KEY = "MAP_LOAD_FAILED";

    /// <summary>How far below the road the valley floor lies, seen across gaps and chasms.</summary>
    public const float ValleyDepth = 12f;

    /// <summary>Registers a scene for every race map; a broken map list registers none and says why.</summary>
    public static void Register(SceneDirector scenes)
    {
        MultiplayerMapData maps;
        try
        {
            maps = MultiplayerMapData.Load();
        }
        catch (DataAssetException e)
        {
            Log.Error($"No race scene is registered: {e.Message}");
            return;
        }
        for (var i = 0; i < maps.multiplayerList.Count; i++)
        {
            var map = maps.multiplayerList[i];
            scenes.Register(FirstMapScene + i, map.editorMapName, _ =>
            {
                Build(map.circuitInfo.mapName);
                RaceSessionBuilder.Build();
                RaceEmoteBuilder.Build();
            });
        }
    }

    /// <summary>The build index of a map's race scene, or null when no scene has its name.</summary>
    public static int? SceneIndexOf(MultiplayerInfo map) => Engine.Current.Scenes.IndexOf(map.editorMapName);

    /// <summary>Lays out the track of the race scene of the map named <paramref name="mapName"/> (the registered scene adds the referee and the HUD).</summary>
    public static void Build(string mapName)
    {
        TrackContent.Install();
        RunnerTemplates.Install();
        Racer.Game.Creatures.CreatureTemplates.Install();
        Racer.Game.Creatures.CreaturePlacements.Ensure();
        Racer.Game.Cards.Objects.CardServices.Install(LockstepManager.Ensure);
        var levelManager = LevelManager.Instance;
        var levelData = levelManager.getLevelData();
        if (levelData?.getMapByName(mapName) == null)
        {
            try
            {
                levelData = LevelData.Load();
                levelManager.setLevelData(levelData);
            }
            catch (DataAssetException e)
            {
                Log.Error($"The race scene of {mapName} has no level data: {e.Message}");
            }
        }
        var map = levelData?.getMapByName(mapName);
        if (map != null && levelManager.getSelectedCircuit() == null) levelManager.setSelectedCircuit(map);
        TutorialRaceScene.Build(levelManager.getSelectedCircuit() ?? map);

        if (MaskHandler.GetMaskLevel() == 0) new GameObject("Masks").AddComponent<MaskHandler>();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.FarClip = 420f;
        camera.NearClip = 0.2f;
        cam.Transform.Position = new Vector3(0f, 3.2f, -7f);
        cam.Transform.LookAt(new Vector3(0f, 1.2f, 12f));
        new GameObject("Sun") { Tag = "Sunlight" }.AddComponent<Light>().Intensity = 1f;
        MapEditorBuild.Equip(new GameObject("Level Generator").AddComponent<GenerateLevel>());
        Multiplayer.CoopWaveGenerator.Create();
        if (map == null) return;

        RaceMapBuilder.BuiltTrack track;
        try
        {
            track = RaceMapBuilder.Build(map);
        }
        catch (DataAssetException e)
        {
            Log.Error(e.Message);
            MultiPurposePopup.Instance?.displayPopup(MAP_LOAD_FAILED_KEY, ConnexionErrorCode.NONE, mapName, e.Message);
            return;
        }
        AddValley(track);
    }

    /// <summary>A wide floor far below the track, as large as the whole track and the ground beside it.</summary>
    private static void AddValley(RaceMapBuilder.BuiltTrack track)
    {
        var tiles = track.Tiles;
        if (tiles.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in tiles)
        {
            min = Vector3.Min(min, t.Transform.Position);
            max = Vector3.Max(max, t.Transform.Position);
        }
        var margin = 400f;
        var valley = new GameObject("Valley");
        var r = valley.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Plane;
        r.Material = track.Palette.Find("valley") ?? new Material(new Color(0.3f, 0.35f, 0.3f));
        valley.Transform.Position = new Vector3((min.X + max.X) / 2f, min.Y - ValleyDepth, (min.Z + max.Z) / 2f);
        valley.Transform.LocalScale = new Vector3((max.X - min.X + margin) / 10f, 1f, (max.Z - min.Z + margin) / 10f);
    }
}
