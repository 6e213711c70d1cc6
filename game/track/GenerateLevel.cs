using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Track.Building;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>
/// The track keeper of a race scene. When the scene starts it reads the map and the seed from the room,
/// applies the map's light, fog and rain, collects the scene's tiles in tile-index order, measures the
/// track, draws the random props that must agree on every client and hides the tiles beyond the first
/// window. During the race it keeps a window of shown tiles ahead of the runners and answers questions
/// about tiles and distances. Every client runs the same steps on the same scene with the same seed, so
/// every client holds the same track. The story and endless modes build their track from tile templates
/// instead (<see cref="createSinglePlayerLevel"/>).
/// </summary>
public sealed class GenerateLevel : Behaviour
{
    public const float TILE_SIZE_CAMPAIGN = 36.4f;
    public const float UNDERNEATH_TILE_BY = 12f;
    public const int NUMBER_OF_THEMES = 8;
    public const string TILE_TEMPLATE_FOLDER = "Level/Tiles/";
    public const string TILE_HOLDER_NAME = "Tile Holder";

    /// <summary>The track keeper of the running engine's race scene, or null.</summary>
    public static GenerateLevel? Instance => TrackServices.Current.Keeper is { } k && k != null ? k : null;

    /// <summary>Length in metres of one depth unit of a tile.</summary>
    public float tileSize
    {
        get => TrackServices.Current.TileSize;
        set => TrackServices.Current.TileSize = value;
    }

    public LevelData? levelData;
    public int tileDepthMult = 1;

    /// <summary>The track: element i is the tile whose index is i.</summary>
    public List<GameObject> worldRoadSegments = new(300);

    public int tileCreationIndex;
    public Vector3 previousTilePos;
    public Quaternion previousTileRot = Quaternion.Identity;
    public TileSubType previousTileType = TileSubType.None;
    public float tileEndHeight;
    public int nbrVisibleTiles = 4;
    public IStoryPowerUps? powerUpManager;
    public TileGroupManager? tileGroupManager;
    public GameObject? levelNetworkingManager;
    public SegmentTheme currentTheme = SegmentTheme.Desert;
    public Dictionary<SegmentTheme, Dictionary<TileType, Prefab>> tileTemplatesPerTheme = new(NUMBER_OF_THEMES);
    public Queue<TileType> endlessTileList = new();
    public TileGroupType previousRandomTileGroupType = TileGroupType.None;
    public List<int> indexOfCheckpointTiles = [];

    /// <summary>Length of the whole track in metres.</summary>
    public float levelLengthInMeters;

    public int seed;
    public Prefab? overlayMapTemplate;
    public bool usingOverlayMapEditor;
    public Dictionary<string, SegmentInfo> tileNameToSegmentInfoDic = [];

    /// <summary>The room's "Map" when the scene started, or null when the room named none.</summary>
    public string? roomMapName;

    /// <summary>Set when the race could not start (unknown map, no tiles) and was ended.</summary>
    public bool raceAbandoned;

    private GameObject? overlayObject;

    protected override void Awake()
    {
        var services = TrackServices.Current;
        if (services.Keeper != null && services.Keeper != this)
        {
            Destroy(this);
            return;
        }
        services.Keeper = this;
    }

    protected override void OnDestroy()
    {
        var services = TrackServices.Current;
        if (ReferenceEquals(services.Keeper, this)) services.Keeper = null;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(TrackServices.Current.Keeper, this)) return;
        ActivityIndicator.Stop();
        levelData = LevelManager.Instance.getLevelData();
        var holder = GameObject.Find(TILE_HOLDER_NAME);
        if (holder != null) Destroy(holder);
        ReadRoom();

        if (GameManager.Instance.isMultiplayer())
        {
            createMultiplayerLevel(MapEditorBuild.IsRequested);
            var map = LevelManager.Instance.getSelectedCircuit();
            if (map == null || worldRoadSegments.Count == 0)
            {
                abandonRace(map == null
                    ? $"The race cannot start: no race map is named '{roomMapName ?? "(none)"}'."
                    : $"The race cannot start: the map '{map.circuitInfo.mapName}' has no tiles.");
                return;
            }
        }
        else
        {
            createSinglePlayerLevel();
        }

        TrackServices.Current.Hud?.initializeDistanceRemaining(levelLengthInMeters);
        for (var i = 0; i < worldRoadSegments.Count; i++)
        {
            var tile = worldRoadSegments[i].GetComponent<SegmentInfo>();
            if (tile == null) continue;
            tileNameToSegmentInfoDic[worldRoadSegments[i].Name] = tile;
            if (i + 1 >= worldRoadSegments.Count) continue;
            if (tile.tileType is TileType.Left or TileType.Right or TileType.Landmark_Zipline or TileType.Teleport_Tx or TileType.Teleport_Rx) continue;
            var next = worldRoadSegments[i + 1].GetComponent<SegmentInfo>();
            if (next != null && next.tileType is TileType.Left or TileType.Right) tile.incomingTurnType = next.tileType;
        }
    }

    /// <summary>Seeds the shared generator with the room's "Seed" and selects the map named by its "Map".</summary>
    private void ReadRoom()
    {
        var room = Network.Client.CurrentRoom;
        if (room == null || room.CustomProperties.Count == 0) return;
        if (room.CustomProperties.TryGet(RoomProperties.Seed, out var s))
        {
            seed = s;
            SharedRandom.Seed(seed);
        }
        if (room.CustomProperties.TryGet(RoomProperties.Map, out var mapName))
        {
            roomMapName = mapName;
            LevelManager.Instance.setSelectedCircuit(levelData?.getMapByName(mapName));
        }
    }

    /// <summary>Reports a race that cannot start and ends it: by default the client leaves the room and goes back to the menu.</summary>
    private void abandonRace(string reason)
    {
        raceAbandoned = true;
        Log.Error(reason);
        if (TrackServices.Current.RaceCannotStart is { } end)
        {
            end(reason);
            return;
        }
        if (Network.Client.InRoom) Network.Client.LeaveRoom();
        var scenes = Engine.Current.Scenes;
        if (scenes.IsRegistered((int)GameScenes.MainMenu)) scenes.Load((int)GameScenes.MainMenu);
        else if (scenes.IsRegistered((int)GameScenes.TitleScreen)) scenes.Load((int)GameScenes.TitleScreen);
    }

    /// <summary>The race build: the scene's own tiles, with the map's light, rain, random props and fog.</summary>
    public void createMultiplayerLevel(bool usingOverlayMapEditor)
    {
        this.usingOverlayMapEditor = usingOverlayMapEditor;
        worldRoadSegments.Clear();
        tileCreationIndex = 0;
        var map = LevelManager.Instance.getSelectedCircuit();
        if (map == null) return;
        nbrVisibleTiles = map.nbrVisibleTiles;
        tileSize = map.tileSize;
        levelData?.initialise();
        levelData?.setSunParameters(map.sunType);

        var sound = GameObject.FindWithTag("World Sound Manager")?.GetComponent<IWorldSoundManager>();
        var levelManager = LevelManager.Instance;
        levelManager.rainType = RainType.No_Rain;
        if (map.rainChance > 0f && SharedRandom.Value <= map.rainChance)
        {
            levelManager.rainType = (RainType)SharedRandom.Range(1, 3);
            if (map.rainAudio.Length > 0 && sound?.mainAmbienceAudioSource is { } ambience) ambience.Clip = AudioClip.Load(map.rainAudio);
        }
        if (sound != null) StartRoutine(sound.crossFadeToMainAmbience(3f));

        if (usingOverlayMapEditor) generateMultiplayerLevel(map);
        else populateTiles();
        enableRandomActivators();
        deactivateTiles();

        SceneLook.SetCameraFogEnabled(Camera.Main, map.isFogEnabled);
        if (map.isFogEnabled) levelData?.setFogParameters(map.sunType);
    }

    /// <summary>Collects the scene's tiles in index order (a stable order: equal indices keep the scene's order) and measures them.</summary>
    public void populateTiles()
    {
        var tiles = FindObjectsOfType<SegmentInfo>(includeInactive: true).OrderBy(static t => t.tileIndex).ToList();
        foreach (var tile in tiles) worldRoadSegments.Add(tile.GameObject);
        foreach (var tile in tiles)
        {
            tile.distanceToStartTile = levelLengthInMeters;
            CalculateLevelLengthInMeters(tile);
            if (tile.device != null)
                TrackServices.Current.MiniMap?.registerNewRadarObject(tile.device.GameObject, RadarObjectType.Level, tile.device.minimapIcon, GetDistanceFromStart(tile, tile.device.Transform));
        }
        foreach (var holder in FindObjectsOfType<ILinearMapIconHolder>(includeInactive: true)) holder.initialize();
    }

    /// <summary>
    /// One draw per random activator in scene order, after a fresh seeding in the online modes. Hidden activators
    /// draw too, so a cosmetic prop that hid one on a single client cannot shift the others' draws.
    /// </summary>
    public void enableRandomActivators()
    {
        if (GameManager.Instance.isOnlinePlayMode()) SharedRandom.Seed(seed);
        foreach (var activator in FindObjectsOfType<RandomActivator>(includeInactive: true))
        {
            var v = SharedRandom.Value;
            activator.GameObject.SetActive(activator.chanceDisplayed >= v);
        }
    }

    /// <summary>metres from the start line along the track to <paramref name="obj"/>, standing on <paramref name="tile"/>.</summary>
    public static float GetDistanceFromStart(SegmentInfo tile, Transform obj) =>
        tile.distanceToStartTile + tile.GetDistanceFromTileEntrance(obj.Position);

    public void tileEntranceCrossed(SegmentInfo tile)
    {
        var manager = GameManager.Instance;
        if (!manager.isMultiplayer() && manager.getGameMode() == GameMode.Endless && !tile.wasTileAdded)
        {
            tile.wasTileAdded = true;
            addTileInEndlessMode();
        }
        activateNextTile(tile.tileIndex);
    }

    private int OverrideOf(int index)
    {
        var tile = getTileAt(index);
        var info = tile != null ? tile.GetComponent<SegmentInfo>() : null;
        return info?.overrideNbrVisibileTiles ?? 0;
    }

    private void SetShown(int index, bool shown)
    {
        var tile = getTileAt(index);
        if (tile != null && tile.ActiveSelf != shown) tile.SetActive(shown);
    }

    private bool IsShown(int index)
    {
        var tile = getTileAt(index);
        return tile != null && tile.ActiveSelf;
    }

    /// <summary>The window step of a runner crossing tile <paramref name="k"/>'s entrance.</summary>
    public void activateNextTile(int k)
    {
        var v = nbrVisibleTiles;
        var o = OverrideOf(k);
        SetShown(k + v, true);
        if (o > v)
            for (var i = k + v + 1; i <= k + o; i++) SetShown(i, true);
    }

    /// <summary>Shows the window ahead of tile <paramref name="k"/>; a tile's own window size replaces the map's, even when smaller.</summary>
    public void activateNextTiles(int k)
    {
        var o = OverrideOf(k);
        var w = o != 0 ? o : nbrVisibleTiles;
        for (var i = k + 1; i <= k + w; i++) SetShown(i, true);
    }

    /// <summary>Closes a gap of hidden tiles ahead of tile <paramref name="k"/> after a position correction.</summary>
    public void activeDeactivatedTilesAhead(int k)
    {
        if (getTileAt(k) == null || IsShown(k)) return;
        SetShown(k, true);
        for (var j = k + 1; j < worldRoadSegments.Count; j++)
        {
            if (!IsShown(j)) continue;
            for (var i = k + 1; i < j; i++) SetShown(i, true);
            return;
        }
        activateNextTiles(k);
    }

    /// <summary>Hides every tile from 0 to <paramref name="k"/> − 2 (the tiles behind the last runner).</summary>
    public void deactivatePreviousTile(int k)
    {
        for (var i = 0; i <= k - 2; i++) SetShown(i, false);
    }

    /// <summary>Shows the last five tiles, for the camera of the finish.</summary>
    public void activateTilesForCamera()
    {
        for (var i = Math.Max(0, worldRoadSegments.Count - 5); i < worldRoadSegments.Count; i++) SetShown(i, true);
    }

    /// <summary>Hides every tile beyond the first window.</summary>
    public void deactivateTiles()
    {
        if (usingOverlayMapEditor) return;
        var last = Math.Max(nbrVisibleTiles, OverrideOf(0));
        for (var i = last + 1; i < worldRoadSegments.Count; i++) SetShown(i, false);
    }

    public GameObject? getTileAt(int index) => index >= 0 && index < worldRoadSegments.Count ? worldRoadSegments[index] : null;

    public static SegmentInfo? getSegmentInfo(GameObject? obj) => obj == null ? null : obj.GetComponent<SegmentInfo>();

    public TileType getTileType(GameObject tile) => getSegmentInfo(tile)?.tileType ?? TileType.None;

    /// <summary>The index of the last tile the story builder placed.</summary>
    public int getNumberOfTiles() => tileCreationIndex - 1;

    public List<int> getIndexOfCheckpointTiles() => indexOfCheckpointTiles;

    /// <summary>Length of the track before tile <paramref name="k"/>: the lengths of tiles 0 to k − 1.</summary>
    public float getLevelLength(int k)
    {
        var sum = 0f;
        for (var i = 0; i < k && i < worldRoadSegments.Count; i++)
        {
            var tile = getSegmentInfo(worldRoadSegments[i]);
            if (tile != null) sum += LengthOf(tile);
        }
        return sum;
    }

    /// <summary>The tile's length, also added to the track length.</summary>
    public float CalculateLevelLengthInMeters(SegmentInfo tile)
    {
        var length = LengthOf(tile);
        levelLengthInMeters += length;
        return length;
    }

    /// <summary>Start: the part in front of the start line; End: up to the finish line; others: tile size × depth.</summary>
    public static float LengthOf(SegmentInfo tile)
    {
        var map = LevelManager.Instance.getSelectedCircuit();
        return tile.tileType switch
        {
            TileType.Start when map != null => map.startDistanceInFirstTile,
            TileType.End when map != null => map.endTileDistanceToFinishLine,
            _ => TrackServices.Current.TileSize * tile.tileDepth,
        };
    }

    /// <summary>True on the last two tiles, where the master corrects everybody.</summary>
    public bool ShouldMasterSyncEveryone(int k) => k >= worldRoadSegments.Count - 2;

    public bool TryGetSegmentInfoFromTileName(string tileName, out SegmentInfo? tile) => tileNameToSegmentInfoDic.TryGetValue(tileName, out tile);

    public void setLevelData(LevelData data) => levelData = data;

    public void setCurrentTheme(SegmentTheme theme) => currentTheme = theme;

    // ---------------------------------------------------------------- story and endless tracks

    /// <summary>Builds the current episode's track from tile templates (story and endless modes).</summary>
    public void createSinglePlayerLevel()
    {
        worldRoadSegments.Clear();
        tileCreationIndex = 0;
        tileSize = TILE_SIZE_CAMPAIGN;
        var episode = levelData?.getEpisodeInfo(LevelManager.Instance.getCurrentEpisodeNumber());
        if (episode == null)
        {
            Log.Warn("No story episode is selected: no track is built.");
            return;
        }
        levelData?.initialise();
        levelData?.setSunParameters(episode.sunType);
        if (GameManager.Instance.getGameMode() == GameMode.Story) generateStoryLevel(episode.tileGroupList);
        else generateEndlessLevel(episode.tileGroupList);
        deactivateTiles();
        SceneLook.SetCameraFogEnabled(Camera.Main, episode.isFogEnabled);
        if (episode.isFogEnabled) levelData?.setFogParameters(episode.sunType);
    }

    /// <summary>
    /// Places the story groups in order. After checkpoints were passed (a restart from the last one) the track
    /// begins at the checkpoint tile last passed; the tiles before it are left out.
    /// </summary>
    public void generateStoryLevel(List<TileGroupType> groups)
    {
        var checkpointsToSkip = LevelManager.Instance.getNumberOfCheckpointsPassed();
        var checkpointsInLevel = 0;
        foreach (var type in groups)
        {
            var group = tileGroupManager?.getTileGroup(type);
            if (group == null || !placedInStory(group)) continue;
            checkpointsInLevel += group.tileList.Count(t => t == TileType.Checkpoint);
        }
        checkpointsToSkip = Math.Min(checkpointsToSkip, checkpointsInLevel);
        var checkpointsSeen = 0;
        var placing = checkpointsToSkip == 0;
        foreach (var type in groups)
        {
            var group = tileGroupManager?.getTileGroup(type);
            if (group == null || !placedInStory(group)) continue;
            currentTheme = group.theme;
            foreach (var tileType in group.tileList)
            {
                if (!placing && tileType == TileType.Checkpoint && ++checkpointsSeen == checkpointsToSkip) placing = true;
                if (!placing) continue;
                if (tileType == TileType.Checkpoint) indexOfCheckpointTiles.Add(tileCreationIndex);
                addTile(tileType);
            }
        }
        worldRoadSegments.TrimExcess();
    }

    private static bool placedInStory(TileGroup group) =>
        group.frequency != TileGroup.FrequencyType.Never && group.validGameMode is ValidGameMode.Story or ValidGameMode.Any;

    /// <summary>Places the first listed group and queues a random one.</summary>
    public void generateEndlessLevel(List<TileGroupType> groups)
    {
        var first = groups.Count > 0 ? tileGroupManager?.getTileGroup(groups[0]) : null;
        if (first != null && first.validGameMode is ValidGameMode.Endless or ValidGameMode.Any)
        {
            currentTheme = first.theme;
            foreach (var tileType in first.tileList) addTile(tileType);
        }
        addRandomTileGroupToEndlessTilesQueue();
    }

    /// <summary>Queues the tiles of a weighted random group of the current theme, drawn once more when it repeats the last one.</summary>
    public void addRandomTileGroupToEndlessTilesQueue()
    {
        var group = NextRandomGroup();
        if (group == null) return;
        foreach (var tileType in group.tileList) endlessTileList.Enqueue(tileType);
    }

    private TileGroup? NextRandomGroup()
    {
        var group = tileGroupManager?.getRandomTileGroup(currentTheme);
        if (group != null && group.tileGroupType == previousRandomTileGroupType) group = tileGroupManager?.getRandomTileGroup(currentTheme);
        if (group == null)
        {
            Log.Warn($"No tile group of theme {currentTheme} can be drawn.");
            return null;
        }
        previousRandomTileGroupType = group.tileGroupType;
        return group;
    }

    /// <summary>Places the next queued tile, queueing a random group first when the queue is empty.</summary>
    public void addTileInEndlessMode()
    {
        if (endlessTileList.Count == 0) addRandomTileGroupToEndlessTilesQueue();
        if (endlessTileList.Count == 0) return;
        addTile(endlessTileList.Dequeue());
    }

    /// <summary>Loads the templates of a theme once: the first template of each tile type under "Level/Tiles/&lt;theme&gt;/".</summary>
    public void loadTileTemplates(SegmentTheme theme)
    {
        if (tileTemplatesPerTheme.ContainsKey(theme)) return;
        var byType = new Dictionary<TileType, Prefab>();
        foreach (var template in TileTemplateLibrary.LoadFolder(TILE_TEMPLATE_FOLDER + theme + "/"))
            if (template.tileType != TileType.None) byType.TryAdd(template.tileType, template.Prefab);
        tileTemplatesPerTheme[theme] = byType;
    }

    /// <summary>Places one tile of <paramref name="type"/> at the end of the track; none when the theme has no template of it.</summary>
    public GameObject? addTile(TileType type)
    {
        loadTileTemplates(currentTheme);
        if (!tileTemplatesPerTheme[currentTheme].TryGetValue(type, out var template))
        {
            Log.Error($"Theme {currentTheme} has no tile template of type {type}: the tile is left out.");
            return null;
        }
        var rotation = getTileRotation();
        var position = getTilePosition();
        GameObject tile;
        SegmentInfo? info;
        using (GameObject.Construct())
        {
            tile = GameObject.Instantiate(template, position, rotation);
            tile.Name = type + " " + tileCreationIndex;
            info = tile.GetComponent<SegmentInfo>();
            if (info != null) info.tileIndex = tileCreationIndex;
        }
        if (info == null)
        {
            Log.Error($"The tile template of {type} has no tile data.");
            Destroy(tile);
            return null;
        }
        tileDepthMult = info.tileDepth;
        previousTileType = info.tileSubType;
        previousTilePos = position;
        previousTileRot = rotation;
        tileEndHeight = info.tileEndHeight;
        if (!GameManager.Instance.isMultiplayer()) powerUpManager?.considerAddingPowerUp(tile, tileCreationIndex);
        worldRoadSegments.Add(tile);
        tileCreationIndex++;
        CalculateLevelLengthInMeters(info);
        return tile;
    }

    /// <summary>
    /// The previous tile's heading in whole degrees, 0 to 359, rounded to the nearest degree: a rotation built
    /// from 90 degrees reads back as 89.99998, which rounding down would turn into 89.
    /// </summary>
    private int PreviousHeading()
    {
        var yaw = EulerMath.ToEuler(previousTileRot).Y % 360f;
        if (yaw < 0f) yaw += 360f;
        return (int)MathF.Round(yaw, MidpointRounding.AwayFromZero) % 360;
    }

    /// <summary>The next tile keeps the heading after a straight tile, and turns away from +z and back after a turn.</summary>
    public Quaternion getTileRotation()
    {
        var h = PreviousHeading();
        var heading = previousTileType switch
        {
            TileSubType.None => 0f,
            TileSubType.Straight => h,
            TileSubType.Left => h == 0 ? -90f : 0f,
            TileSubType.Right => h == 0 ? 90f : 0f,
            _ => h,
        };
        return previousTileType == TileSubType.None ? Quaternion.Identity : EulerMath.FromEuler(new Vector3(0f, heading, 0f));
    }

    public Vector3 getTilePosition()
    {
        if (previousTileType == TileSubType.None) return Vector3.Zero;
        var p = previousTilePos;
        var c = tileSize * tileDepthMult;
        var y = p.Y + tileEndHeight;
        var h = PreviousHeading();
        return previousTileType switch
        {
            TileSubType.Straight => h == 0 ? new Vector3(p.X, y, p.Z + c) : h == 270 ? new Vector3(p.X - c, y, p.Z) : new Vector3(p.X + c, y, p.Z),
            TileSubType.Left => h == 0 ? new Vector3(p.X - c, y, p.Z) : h == 270 ? new Vector3(p.X, y, p.Z - c) : new Vector3(p.X, y, p.Z + c),
            TileSubType.Right => h == 0 ? new Vector3(p.X + c, y, p.Z) : h == 270 ? new Vector3(p.X, y, p.Z + c) : new Vector3(p.X, y, p.Z - c),
            _ => Vector3.Zero,
        };
    }

    /// <summary>The map-editor build: the map's listed groups, then random groups of the first group's theme up to the map's count.</summary>
    public void generateMultiplayerLevel(MultiplayerInfo map)
    {
        var groups = new List<TileGroupType>(map.tileGroupList);
        var first = groups.Count > 0 ? tileGroupManager?.getTileGroup(groups[0]) : null;
        if (first == null)
        {
            Log.Warn($"The map {map.circuitInfo.mapName} lists no tile group this scene knows: no track is built.");
            return;
        }
        currentTheme = first.theme;
        var randoms = map.numberOfTileGroups - groups.Count - 1;
        for (var i = 0; i < randoms; i++)
        {
            var group = NextRandomGroup();
            if (group == null) break;
            groups.Add(group.tileGroupType);
        }
        if (overlayMapTemplate != null) overlayObject = GameObject.Instantiate(overlayMapTemplate);
        addTileGroups(groups);
        worldRoadSegments.TrimExcess();
    }

    public void addTileGroups(List<TileGroupType> groups)
    {
        foreach (var type in groups)
            if (tileGroupManager?.getTileGroup(type) is { } group) addTileGroup(group);
    }

    public void addTileGroup(TileGroup group)
    {
        currentTheme = group.theme;
        foreach (var tileType in group.tileList) addTile(tileType);
    }

    /// <summary>Removes every placed tile and restarts the builder (an editing aid).</summary>
    public void deleteAllTiles()
    {
        foreach (var tile in worldRoadSegments) DestroyImmediate(tile);
        worldRoadSegments.Clear();
        tileCreationIndex = 0;
        tileDepthMult = 1;
        previousTilePos = Vector3.Zero;
        previousTileRot = Quaternion.Identity;
        previousTileType = TileSubType.None;
        tileEndHeight = 0f;
        levelLengthInMeters = 0f;
        if (overlayObject != null) DestroyImmediate(overlayObject);
        overlayObject = null;
    }
}
