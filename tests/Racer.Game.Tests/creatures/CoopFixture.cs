using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Multiplayer;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Creatures;

/// <summary>
/// A co-operative race on Cemetery, offline (this client is the master): the co-op controller of the scene, the
/// person and a bot partner on a tile, and zombies made from their templates where a test wants them.
/// </summary>
internal sealed class CoopFixture
{
    /// <param name="triggers">Keep the map's wave triggers; without them only the test starts waves.</param>
    public CoopFixture(PlayMode mode = PlayMode.PlayCoopWithOneBot, bool triggers = false)
    {
        F = new RaceFixture("Cemetery", mode);
        Generator = CoopWaveGenerator.Instance!;
        F.Frames(1);
        if (!triggers)
            foreach (var t in EngineObject.FindObjectsOfType<TriggerWave>(includeInactive: true)) t.fired = true;
    }

    public RaceFixture F { get; }

    public CoopWaveGenerator Generator { get; }

    public PlayerControl? Person { get; private set; }

    public PlayerControl? Partner { get; private set; }

    /// <summary>A straight tile of the map (the second tile).</summary>
    public SegmentInfo Tile => F.Tile(1);

    /// <summary>The person and a still bot side by side on the straight tile, running.</summary>
    public (PlayerControl Person, PlayerControl Partner) Runners(float metres = 3f, bool go = true)
    {
        Person = F.Person(RaceFixture.OnTile(Tile, metres), PlayerControl.HeadingOf(Tile.Transform.Rotation));
        Partner = F.Bot(RaceFixture.OnTile(Tile, metres, 2f), PlayerControl.HeadingOf(Tile.Transform.Rotation));
        Partner.playerAI!.Enabled = false;
        F.Frames(2);
        if (go)
        {
            Racer.Game.Race.RaceSession.Current.StartRace("the test starts it");
            F.Go();
        }
        return (Person, Partner);
    }

    /// <summary>A zombie, as the master creates one, <paramref name="metres"/> into the straight tile, facing back along it.</summary>
    public ZombieController Zombie(ZombieSpawnType type, float metres = 20f, float lateral = 0f, bool follows = false, bool girl = false)
    {
        var at = RaceFixture.OnTile(Tile, metres, lateral) - Vector3.UnitY;
        var rotation = Tile.Transform.Rotation * EulerMath.FromEuler(0f, 180f, 0f);
        var go = Network.Client.InstantiateRoomObject(girl ? CreatureTemplates.ZOMBIE_GIRL : CreatureTemplates.ZOMBIE_BOY, at, rotation,
            new ZombieCreationData((int)type, follows).Write())!;
        return go.GetComponent<ZombieController>()!;
    }

    public void Seconds(double s) => F.Seconds(s);

    public void Frames(int n) => F.Frames(n);
}
