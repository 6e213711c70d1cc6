using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Track;

/// <summary>
/// A race scene made in code: a fresh engine in offline mode, a map definition, tiles with their tile data
/// and entrances, a track keeper, stepped frame by frame at 30 frames a second.
/// </summary>
internal sealed class TrackFixture
{
    public const double Frame = 1.0 / 30.0;

    public TrackFixture(float tileSize = 30f, int visibleTiles = 4)
    {
        Engine = Fresh.Start();
        new GameObject("Masks").AddComponent<MaskHandler>();
        Map = new MultiplayerInfo
        {
            editorMapName = "Test",
            circuitInfo = new CircuitInfo { mapName = "Test" },
            tileSize = tileSize,
            nbrVisibleTiles = visibleTiles,
            startDistanceInFirstTile = tileSize,
        };
        Level = new LevelData();
        Level.multiplayerData.multiplayerList.Add(Map);
        LevelManager.Instance.setLevelData(Level);
        LevelManager.Instance.setSelectedCircuit(Map);
    }

    public Engine Engine { get; }

    public MultiplayerInfo Map { get; }

    public LevelData Level { get; }

    public GenerateLevel? Keeper { get; private set; }

    /// <summary>An offline room of one, with room properties as matchmaking writes them.</summary>
    public void JoinRoom(int? seed = null, string? mapName = null)
    {
        var client = Network.Client;
        client.OfflineMode = true;
        var properties = new PropertyTable();
        if (seed is { } s) properties["Seed"] = s;
        if (mapName != null) properties["Map"] = mapName;
        Assert.True(client.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = properties }));
    }

    /// <summary>A tile whose root stands at <paramref name="position"/> facing <paramref name="heading"/>, its entrance <paramref name="entranceBack"/> metres behind the root.</summary>
    public SegmentInfo Tile(int index, TileType type = TileType.Straight, Vector3 position = default, float heading = 0f, float entranceBack = 0f, int depth = 1, string? name = null)
    {
        SegmentInfo tile;
        using (GameObject.Construct())
        {
            var root = new GameObject(name ?? $"{type} {index}") { Layer = MaskHandler.levelLayer };
            root.Transform.Position = position;
            root.Transform.Rotation = EulerMath.FromEuler(new Vector3(0f, heading, 0f));
            tile = root.AddComponent<SegmentInfo>();
            tile.tileType = type;
            tile.tileIndex = index;
            tile.tileDepth = depth;
            var entrance = new GameObject("Entrance") { Tag = "Entrance", Layer = 2 };
            entrance.Transform.SetParent(root.Transform, false);
            entrance.Transform.LocalPosition = new Vector3(0f, 1f, -entranceBack);
            entrance.AddComponent<Entrance>();
            var box = entrance.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(8f, 2f, 0.5f);
        }
        return tile;
    }

    /// <summary>A straight track of <paramref name="count"/> tiles heading +z: a Start, straights and an End, each 30 m.</summary>
    public List<SegmentInfo> StraightTrack(int count)
    {
        var tiles = new List<SegmentInfo>();
        for (var i = 0; i < count; i++)
        {
            var type = i == 0 ? TileType.Start : i == count - 1 ? TileType.End : TileType.Straight;
            tiles.Add(Tile(i, type, new Vector3(0f, 0f, i * Map.tileSize)));
        }
        return tiles;
    }

    /// <summary>The track keeper; it collects the track when it starts, at the next step.</summary>
    public GenerateLevel StartKeeper()
    {
        Keeper = new GameObject("Level Generator").AddComponent<GenerateLevel>();
        Step();
        return Keeper;
    }

    public void Step(int frames = 1) => Engine.RunFrames(frames, Frame);

    public void Seconds(double seconds) => Engine.RunSeconds(seconds, Frame);

    /// <summary>The indices of the tiles that are shown.</summary>
    public int[] Shown() => Keeper!.worldRoadSegments.Select((t, i) => (t, i)).Where(x => x.t.ActiveSelf).Select(x => x.i).ToArray();
}
