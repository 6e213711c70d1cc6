/*
 * Pins down the wire format: values, client and server messages and property tables must survive
 * being written and read, and bad input must be refused with WireFormatException. The sample
 * arrays feed the round-trip theories, the check that every opcode has a sample, and the damage
 * test, so a new message kind needs just one new entry to be covered by all of them. The last
 * tests turn to PropertyTable and PropertyKey, which refuse unsupported values when they are set,
 * before anything is written.
 */
using Racer.Platform.Net;
using Racer.Net.Protocol;

namespace Racer.Platform.Tests.Net;

public sealed class ProtocolTests
{
    /// <summary>
    /// Must stay above the sample arrays, since static fields are set in the order they are written
    /// and the samples would otherwise hold null. Gone has a null value on purpose, to show that
    /// null entries travel too.
    /// </summary>
    private static readonly PropertyTable SomeProperties = new() { { "Map", "Forest" }, { "League", 5 }, { "Seed", 77 }, { "Gone", null } };

    /// <summary>
    /// Covers the edges of each type: the ends of the int range, negative zero, empty and non-ASCII
    /// text, and text and arrays at exactly their limits. The long text is all x because that takes
    /// one byte per character in UTF-8.
    /// </summary>
    public static TheoryData<object?> Values() => new()
    {
        null, 0, int.MinValue, int.MaxValue, 1.5f, -0.0f, float.MaxValue, 2.25e300, true, false, (byte)0, (byte)255,
        "", "Calum", "Ünïcødé 名前 🏁", new string('x', ProtocolLimits.MaxStringBytes),
        new Vector3(1, -2, 3.5f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        Array.Empty<int>(), new[] { 1, -2, 3 }, Enumerable.Range(0, ProtocolLimits.MaxArrayLength).ToArray(),
        Array.Empty<float>(), new[] { 0.5f, -1f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EveryValueTypeRoundTrips(object? value)
    {
        var w = new WireWriter();
        w.Value(value);
        var r = new WireReader(w.ToArray());
        var back = r.Value();
        // Fails if the reader left bytes behind, which the value alone would not show.
        r.End();
        // The type is checked separately so that a byte coming back as an int does not pass.
        Assert.Equal(value?.GetType(), back?.GetType());
        Assert.True(NetValues.AreEqual(value, back), $"{value} came back as {back}");
    }

    /// <summary>
    /// At least one message for each ClientOpcode. Keep a single Instantiate, because
    /// ReadFieldsMatchWhatWasWritten picks it out with Single and checks its fields by position.
    /// </summary>
    private static readonly ClientMessage[] ClientSamples =
    [
        new ClientMessage.Ping(12.5),
        new ClientMessage.JoinRandom(new PropertyTable { { "League", 3 } }, 2, "Brooke", SomeProperties),
        new ClientMessage.CreateRoom("", new ClientMessage.RoomSetup(4, true, false, SomeProperties, ["League", "Map"]), "Gin", new PropertyTable()),
        new ClientMessage.JoinOrCreate("CalumJoshua", new ClientMessage.RoomSetup(2, true, false, new PropertyTable(), []), "Calum", new PropertyTable { { "Hero", 1 } }),
        new ClientMessage.LeaveRoom(true),
        new ClientMessage.SetRoomProperties(SomeProperties),
        new ClientMessage.SetRoomFlags(false, true),
        new ClientMessage.SetPlayerProperties(3, new PropertyTable { { "PlayerPosition", 2 } }),
        new ClientMessage.SetMaster(2),
        new ClientMessage.Kick(4),
        new ClientMessage.Rpc(2, 100_001, "positionSynchronizationRPC", RpcTarget.Others, 0, [new Vector3(1, 2, 3), 90f, Vector3.UnitZ, 12, 33.25]),
        new ClientMessage.Rpc(0, 5, "cardArmorMasterRPC", RpcTarget.Player, 2, [3, 100_001]),
        new ClientMessage.Instantiate(1, 200_003, "Bot", new Vector3(2, 0, -4), Quaternion.Identity, true, [1, null, 7, 12, 3, "Calum", 20, "Heal,3,Armor,2", false, false, 500, (byte)2, false]),
        new ClientMessage.Destroy(1, 200_003),
        new ClientMessage.LoadScene(21),
    ];

    private static readonly ServerMessage[] ServerSamples = MakeServerSamples();

    public static TheoryData<ClientMessage> ClientMessages() => new(ClientSamples);

    public static TheoryData<ServerMessage> ServerMessages() => new(ServerSamples);

    /// <summary>
    /// Needs at least one message for each ServerOpcode and exactly one Joined. The player is
    /// shared by Joined and PlayerJoined.
    /// </summary>
    private static ServerMessage[] MakeServerSamples()
    {
        var player = new ServerMessage.PlayerInfo(2, "Sophia", SomeProperties);
        return
        [
            new ServerMessage.Welcome(1234.5, "local"),
            new ServerMessage.Pong(3.25, 99.5),
            new ServerMessage.OperationFailed(RoomOperation.JoinRandom, NetErrorCode.NoMatchFound, "no open room matches"),
            new ServerMessage.Joined(new ServerMessage.RoomSnapshot("room-1-abc", 4, true, true, SomeProperties, ["League"], 2, 1, 21, 3,
                [new ServerMessage.PlayerInfo(1, "Gin", new PropertyTable()), player]), false),
            new ServerMessage.Left(),
            new ServerMessage.PlayerJoined(player),
            new ServerMessage.PlayerLeft(1, 2),
            new ServerMessage.MasterChanged(3),
            new ServerMessage.RoomProperties(SomeProperties),
            new ServerMessage.RoomFlags(false, false),
            new ServerMessage.PlayerProperties(2, new PropertyTable { { "CP", 1200 } }),
            new ServerMessage.Rpc(2, 55.125, 7, "RaceResultsFourPlayers", [100_001, 200_001, 0, 0]),
            new ServerMessage.Instantiate(1, 60, 100_002, "Power Boost Collectable", new Vector3(0, 1, 40), new Quaternion(0, 0.7071f, 0, 0.7071f), true, [2, 4.5f]),
            new ServerMessage.Destroy(1, 100_002),
            new ServerMessage.LoadScene(2, 4),
        ];
    }

    [Theory]
    [MemberData(nameof(ClientMessages))]
    public void EveryClientMessageRoundTrips(ClientMessage message)
    {
        var bytes = message.ToBytes();
        Assert.Equal((byte)message.Opcode, bytes[0]);
        var back = ClientMessage.Read(bytes);
        Assert.Equal(message.GetType(), back.GetType());
        // Comparing the bytes of a second write covers nested arrays and tables without needing
        // the messages to be equal by value.
        Assert.Equal(bytes, back.ToBytes());
    }

    [Theory]
    [MemberData(nameof(ServerMessages))]
    public void EveryServerMessageRoundTrips(ServerMessage message)
    {
        var bytes = message.ToBytes();
        Assert.Equal((byte)message.Opcode, bytes[0]);
        var back = ServerMessage.Read(bytes);
        Assert.Equal(message.GetType(), back.GetType());
        Assert.Equal(bytes, back.ToBytes());
    }

    /// <summary>
    /// Fails when an opcode is added without a sample, which would leave that message out of the
    /// round-trip and damage tests unnoticed. Distinct is needed because Rpc has two client
    /// samples.
    /// </summary>
    [Fact]
    public void TheSamplesCoverEveryMessageKind()
    {
        Assert.Equal(Enum.GetValues<ClientOpcode>().Order(), ClientSamples.Select(m => m.Opcode).Distinct().Order());
        Assert.Equal(Enum.GetValues<ServerOpcode>().Order(), ServerSamples.Select(m => m.Opcode).Distinct().Order());
    }

    /// <summary>
    /// Looks at the fields themselves, because a field that was never written would read back as
    /// the same default each time and still give equal bytes.
    /// </summary>
    [Fact]
    public void ReadFieldsMatchWhatWasWritten()
    {
        var back = (ClientMessage.Instantiate)ClientMessage.Read(ClientSamples.OfType<ClientMessage.Instantiate>().Single().ToBytes());
        Assert.Equal("Bot", back.Template);
        Assert.Equal(new Vector3(2, 0, -4), back.Position);
        Assert.True(back.RoomObject);
        Assert.Equal(13, back.Data.Length);
        Assert.Null(back.Data[1]);
        // Entry 11 of the 13 was written as a byte among ints and booleans, and entry 1 as null,
        // so neither may shift the ones after it.
        Assert.Equal((byte)2, back.Data[11]);
        Assert.Equal("Heal,3,Armor,2", back.Data[7]);

        var joined = (ServerMessage.Joined)ServerMessage.Read(ServerSamples.OfType<ServerMessage.Joined>().Single().ToBytes());
        Assert.Equal(["Gin", "Sophia"], joined.Room.Players.Select(p => p.NickName));
        Assert.Equal("Forest", joined.Room.Properties["Map"]);
        // A null value is kept as a key on the wire; it is Merge that treats it as a removal.
        Assert.True(joined.Room.Properties.ContainsKey("Gone"));
        Assert.Equal(21, joined.Room.SceneIndex);

        var hello = ClientHello.Read(new ClientHello(1, "1.0", "Joshua", "eu").ToBytes());
        Assert.Equal(new ClientHello(1, "1.0", "Joshua", "eu"), hello);
    }

    /// <summary>
    /// Each sample is cut at every length, given one byte too many, and then damaged 200 times in a
    /// single byte. Any exception other than WireFormatException escapes and fails the test.
    /// </summary>
    [Fact]
    public void DamagedMessagesFailOnlyAsMalformed()
    {
        var samples = ClientSamples.Select(m => (Bytes: m.ToBytes(), Server: false))
            .Concat(ServerSamples.Select(m => (Bytes: m.ToBytes(), Server: true)));
        // The fixed seed makes the damage the same on each run, so a failure can be repeated.
        var random = new Random(17);
        foreach (var (bytes, server) in samples)
        {
            // Starts at zero, so the empty message is covered as well; no shorter piece of a
            // message may pass for a whole one.
            for (var cut = 0; cut < bytes.Length; cut++)
                Assert.Throws<WireFormatException>(() => Parse(bytes[..cut], server));
            Assert.Throws<WireFormatException>(() => Parse([.. bytes, 1], server));
            for (var i = 0; i < 200; i++)
            {
                var damaged = (byte[])bytes.Clone();
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
                // A changed byte may still give a valid message, so both a clean parse and a
                // WireFormatException are accepted.
                try
                {
                    _ = Parse(damaged, server);
                }
                catch (WireFormatException)
                {
                }
            }
        }
    }

    /// <summary>
    /// Each entry starts with a type code, and numbers follow low byte first. The bad text
    /// announces two bytes, but 0x28 cannot follow 0xC3 in UTF-8. The long array announces 1025
    /// elements, and the last entry announces three floats, 12 bytes, with only four there.
    /// </summary>
    public static TheoryData<string, byte[]> BadValues()
    {
        // The writer lets this text through one byte over the limit, so it is the reader that has
        // to refuse it.
        var longText = new WireWriter();
        longText.Byte((byte)ValueCode.String);
        longText.String(new string('y', ProtocolLimits.MaxStringBytes + 1));
        return new TheoryData<string, byte[]>
        {
            { "unknown type", [42] },
            { "bad boolean", [(byte)ValueCode.Bool, 2] },
            { "NaN", [(byte)ValueCode.Float, 0, 0, 0xC0, 0x7F] },
            { "infinite double", [(byte)ValueCode.Double, 0, 0, 0, 0, 0, 0, 0xF0, 0x7F] },
            { "long text", longText.ToArray() },
            { "bad UTF-8", [(byte)ValueCode.String, 2, 0, 0xC3, 0x28] },
            { "long array", [(byte)ValueCode.IntArray, 0x01, 0x04] },
            { "array past the end", [(byte)ValueCode.FloatArray, 3, 0, 0, 0, 0, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void BadValuesAreRefused(string what, byte[] bytes)
    {
        var e = Assert.Throws<WireFormatException>(() => new WireReader(bytes).Value());
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void TablesAndListsBeyondTheLimitsAreRefused()
    {
        var w = new WireWriter();
        w.Byte(ProtocolLimits.MaxArguments + 1);
        // Writes as many values as the count says, one more than allowed, so the limit is the
        // reason for the refusal and not a missing value.
        for (var i = 0; i <= ProtocolLimits.MaxArguments; i++) w.Value(i);
        Assert.Throws<WireFormatException>(() => new WireReader(w.ToArray()).Values());

        // The count of two is right and both entries are well formed; the repeated name is what
        // must be refused.
        w.Reset();
        w.Byte(2);
        w.String("Hero");
        w.Value(1);
        w.String("Hero");
        w.Value(2);
        Assert.Throws<WireFormatException>(() => new WireReader(w.ToArray()).Properties());

        Assert.Throws<WireFormatException>(() => ClientMessage.Read(new byte[ProtocolLimits.MaxClientMessageBytes + 1]));
    }

    [Fact]
    public void ValuesTheWireCannotCarryAreRefusedWhenSet()
    {
        var table = new PropertyTable();
        Assert.Throws<ArgumentException>(() => table["When"] = DateTime.Now);
        Assert.Throws<ArgumentException>(() => table["Long"] = 5L);
        Assert.Throws<ArgumentException>(() => table["Speed"] = float.NaN);
        Assert.Throws<ArgumentException>(() => table["Where"] = new Vector3(float.PositiveInfinity, 0, 0));
        Assert.Throws<ArgumentException>(() => table[new string('k', ProtocolLimits.MaxNameBytes + 1)] = 1);
        Assert.Throws<ArgumentException>(() => table[""] = 1);
        // A refused set must leave nothing behind, not even the key.
        Assert.Empty(table);
    }

    [Fact]
    public void TablesMergeAndMatchByValue()
    {
        var room = new PropertyTable { { "League", 4 }, { "Map", "Forest" }, { "Grid", new[] { 1, 2 } } };
        // A null in the changes removes the key, so Map goes while League and Grid stay and Seed
        // is added.
        room.Merge(new PropertyTable { { "Map", null }, { "Seed", 9 } });
        Assert.False(room.ContainsKey("Map"));
        Assert.Equal(9, room.Get("Seed", 0));
        // Seed holds the int 9, which is not read as a long, so Get returns its fallback of -1 and
        // the expression gives -1. Had 9 been converted, it would give 0.
        Assert.Equal(-1, room.Get("Seed", -1L) == -1L ? -1 : 0);
        Assert.True(room.Matches(new PropertyTable { { "League", 4 }, { "Grid", new[] { 1, 2 } } }));
        // A null in the wanted table matches a key that is absent.
        Assert.True(room.Matches(new PropertyTable { { "Map", null } }));
        // Matching is strict about type, so a byte 4 does not match the int 4, and arrays match
        // only with the same elements in the same order.
        Assert.False(room.Matches(new PropertyTable { { "League", (byte)4 } }));
        Assert.False(room.Matches(new PropertyTable { { "Grid", new[] { 2, 1 } } }));
    }

    [Fact]
    public void DeclaredKeysReadTheirTypeAndWriteThePlainName()
    {
        var seed = new PropertyKey<int>("Seed");
        var map = new PropertyKey<string>("Map");
        var places = new PropertyKey<int[]>("Places");
        var table = new PropertyTable { { seed, 9 }, { map, "Forest" } };
        Assert.Equal(9, table["Seed"]);
        Assert.Equal("Forest", table.Find(map));
        Assert.Null(table.Find(places));

        // A whole number a peer sent as a byte still reads as an int; a value of another type is absent.
        table["Seed"] = (byte)7;
        Assert.Equal(7, table.Get(seed, -1));
        table["Map"] = 3;
        // The int 3 is still stored under Map, but through a string key it counts as absent and
        // does not throw.
        Assert.False(table.TryGet(map, out _));

        var changes = new PropertyTable();
        // Unset records a removal in the change table, which takes effect on the other table when
        // merged.
        changes.Unset(seed);
        table.Merge(changes);
        Assert.False(table.ContainsKey(seed));

        // Both faults are caught when the key is made, before any table is involved.
        Assert.Throws<ArgumentException>(() => new PropertyKey<long>("Long"));
        Assert.Throws<ArgumentException>(() => new PropertyKey<int>(new string('k', ProtocolLimits.MaxNameBytes + 1)));
    }

    private static object Parse(byte[] bytes, bool server) => server ? ServerMessage.Read(bytes) : ClientMessage.Read(bytes);
}
