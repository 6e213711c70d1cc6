using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Mathematics;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Bots;

/// <summary>
/// A bot on Forest's tile 1 of an offline room (this client is the master), with every chance at 0 unless the
/// test sets it, and small stand-ins for what it meets: pick-ups, obstacles, dangers and trigger volumes.
/// </summary>
internal sealed class BotTrack
{
    private BotTrack(RaceFixture f, PlayerControl bot, SegmentInfo tile)
    {
        F = f;
        Bot = bot;
        Ai = bot.playerAI!;
        Tile = tile;
    }

    public RaceFixture F { get; }

    public PlayerControl Bot { get; }

    public PlayerAI Ai { get; }

    public SegmentInfo Tile { get; }

    /// <summary>The bot stands <paramref name="lateral"/> from the centre line, 3 m into tile 1, and has not started running.</summary>
    public static BotTrack Start(float lateral, int seed = 4242, BotSkillLevel skill = BotSkillLevel.MEDIUM, bool tutorial = false, Action<PlayerAI>? chances = null, bool zero = true)
    {
        var f = new RaceFixture();
        Network.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Seed"] = seed });
        var tile = f.Tile(1);
        var bot = Spawn(RaceFixture.OnTile(tile, 3f, lateral), skill, tutorial);
        f.Frames(1);
        var ai = bot.playerAI!;
        if (zero)
        {
            ai.percentageWillTryToAvoidObstacle = ai.percentageWillTryToPickUpCollectable = ai.percentageWillTryToTakeTheTurnInside = 0f;
            ai.percentageWillTryToTacklePlayer = ai.percentageWillGetATurnBoost = ai.percentageWillTryToDodgeMissile = 0f;
        }
        chances?.Invoke(ai);
        return new BotTrack(f, bot, tile);
    }

    /// <summary>A bot of this master with the bot creation data of a race.</summary>
    public static PlayerControl Spawn(Vector3 at, BotSkillLevel skill, bool tutorial = false, string name = "Botty")
    {
        RunnerTemplates.Install();
        object?[] data = [(int)HeroName.GIN, null, 7, 5, 2, name, (int)skill, "Raging_Bull,3,Heal,2", false, tutorial, 120, (byte)0, false];
        var go = Network.Client.InstantiateRoomObject(RunnerTemplates.BOT_RUNNER, at, Quaternion.Identity, data)!;
        return go.GetComponent<PlayerControl>()!;
    }

    public void Go() => F.Go();

    /// <summary>A point <paramref name="metres"/> ahead of the bot, <paramref name="lateral"/> right of the tile's centre line, 1 m up.</summary>
    public Vector3 Ahead(float metres, float lateral)
    {
        var p = Bot.Transform.Position + Bot.Transform.Forward * metres;
        return new Vector3(Tile.Transform.Position.X + lateral, p.Y + 1f, p.Z);
    }

    public GameObject PickUp(float metres, float lateral)
    {
        var go = new GameObject("Pick-up") { Layer = MaskHandler.collectableLayer };
        go.Transform.Position = Ahead(metres, lateral);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.8f;
        sphere.IsTrigger = true;
        return go;
    }

    /// <summary>A box on the danger layers, with a tag and (for the obstacle tag) the ways around it the bots may take.</summary>
    public GameObject Danger(float metres, float lateral, string tag = "Untagged", int layer = MaskHandler.obstacleLayer, params AvoidanceTechnique[] techniques)
    {
        var go = new GameObject("Danger") { Layer = layer, Tag = tag };
        go.Transform.Position = Ahead(metres, lateral);
        go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2f, 1f);
        if (techniques.Length > 0)
        {
            using (GameObject.Construct())
            {
                var info = go.AddComponent<ObstacleInfo>();
                info._playerStumbles = true;
                foreach (var t in techniques) info._avoidanceTechniques.Add(new ObstacleInfo.AvoidanceTechniqueInfo { m_avoidanceTechnique = t, m_probability = 1f });
            }
        }
        return go;
    }

    /// <summary>A trigger volume across the three lanes, with a tag.</summary>
    public GameObject Volume(float metres, string tag)
    {
        var go = new GameObject(tag) { Tag = tag, Layer = MaskHandler.ignoreRaycastLayer };
        go.Transform.Position = Ahead(metres, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 3f, 1f);
        box.IsTrigger = true;
        return go;
    }

    /// <summary>The shared generator seeded as the bot seeds it on its current tile; its first float draw.</summary>
    public float FirstDraw()
    {
        var tile = Bot.currentTilePos;
        var seed = Bot.GetComponent<NetworkView>()!.ViewId + (int)MathF.Round(tile.X + tile.Z, MidpointRounding.ToEven) + Bot.numberOfTimesDiedDuringRace + Ai.sessionSeed;
        SharedRandom.Seed(seed);
        return SharedRandom.Value;
    }

    /// <summary>Steps until the bot starts a lane change; its direction (true for right).</summary>
    public bool FirstSwipe(double limit = 2)
    {
        F.Until(() => Bot.isChangingLanes, limit, "a lane change");
        return Bot.isGoingRight;
    }
}
