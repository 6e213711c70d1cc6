/*
 * Turns each server message into bytes and back. On the way out, Write puts the opcode first and
 * the record's WriteBody appends its fields; on the way in, Read picks a record type by that first
 * byte and rebuilds it from the reader. Fields carry no names or lengths of their own, so each
 * WriteBody and its arm in Read must handle the same fields in the same order. PlayerInfo and
 * RoomSnapshot are parts nested inside messages, with their own Write and Read pairs and no
 * opcode.
 */
using System.Numerics;

namespace Racer.Net.Protocol;

/// <summary>
/// A message from the room server to a client: one opcode byte, then the fields in order. Every
/// room event is forwarded on one reliable ordered channel in the order the server received it.
/// </summary>
public abstract record ServerMessage
{
    public abstract ServerOpcode Opcode { get; }

    /// <summary>
    /// Appends to whatever the writer already holds and does not reset it, so a caller reusing one
    /// writer must call Reset between messages.
    /// </summary>
    public void Write(WireWriter w)
    {
        w.Byte((byte)Opcode);
        WriteBody(w);
    }

    /// <summary>
    /// Uses a fresh writer per call, and the returned array is a copy that the caller owns.
    /// </summary>
    public byte[] ToBytes()
    {
        var w = new WireWriter();
        Write(w);
        return w.ToArray();
    }

    /// <summary>
    /// Must write the fields in the order the matching arm of Read consumes them, without the
    /// opcode, which Write has already put down.
    /// </summary>
    protected abstract void WriteBody(WireWriter w);

    /// <summary>Parses one whole message; throws <see cref="WireFormatException"/> when it is not one.</summary>
    public static ServerMessage Read(WireReader r)
    {
        // Casting an undefined byte to the enum does not throw; a value such as 0 or 16 simply
        // matches no arm and ends in the default one, which refuses it.
        var op = (ServerOpcode)r.Byte();
        // C# evaluates constructor arguments from left to right, so the order of the calls in each
        // arm is the wire order. Swapping two reads of the same type would still compile and parse
        // but exchange the fields.
        ServerMessage m = op switch
        {
            ServerOpcode.Welcome => new Welcome(r.Double(), r.Name()),
            ServerOpcode.Pong => new Pong(r.Double(), r.Double()),
            ServerOpcode.OperationFailed => new OperationFailed(ReadOperation(r), ReadError(r), r.String()),
            ServerOpcode.Joined => new Joined(RoomSnapshot.Read(r), r.Bool()),
            ServerOpcode.Left => new Left(),
            ServerOpcode.PlayerJoined => new PlayerJoined(PlayerInfo.Read(r)),
            ServerOpcode.PlayerLeft => new PlayerLeft(r.Int(), r.Int()),
            ServerOpcode.MasterChanged => new MasterChanged(r.Int()),
            ServerOpcode.RoomProperties => new RoomProperties(r.Properties()),
            ServerOpcode.RoomFlags => new RoomFlags(r.Bool(), r.Bool()),
            ServerOpcode.PlayerProperties => new PlayerProperties(r.Int(), r.Properties()),
            ServerOpcode.Rpc => new Rpc(r.Int(), r.Double(), r.Int(), r.Name(), r.Values()),
            ServerOpcode.Instantiate => new Instantiate(r.Int(), r.Double(), r.Int(), r.Name(), r.Vector3(), r.Quaternion(), r.Bool(), r.Values()),
            ServerOpcode.Destroy => new Destroy(r.Int(), r.Int()),
            ServerOpcode.LoadScene => new LoadScene(r.Int(), r.Int()),
            _ => throw new WireFormatException($"unknown server message {(byte)op}"),
        };
        // Catches a body longer than its opcode allows: a Left message of two bytes leaves one
        // unread and is refused.
        r.End();
        return m;
    }

    public static ServerMessage Read(byte[] data)
    {
        // The size is checked before any parsing: 262,144 bytes pass and 262,145 are refused. The
        // overload taking a reader has no such check, so its callers must bound the size
        // themselves.
        if (data.Length > ProtocolLimits.MaxServerMessageBytes) throw new WireFormatException($"message of {data.Length} bytes");
        return Read(new WireReader(data));
    }

    private static RoomOperation ReadOperation(WireReader r)
    {
        var b = r.Byte();
        // The operations run from 0 to 2 without gaps, so one upper bound is enough: 3 is refused.
        // An operation added after JoinOrCreate is rejected here until this bound moves with it.
        if (b > (byte)RoomOperation.JoinOrCreate) throw new WireFormatException($"unknown operation {b}");
        return (RoomOperation)b;
    }

    private static NetErrorCode ReadError(WireReader r)
    {
        var b = r.Byte();
        // Accepts codes up to ServerBusy, so a code numbered above it would be refused on reading
        // until the bound is raised.
        if (b > (byte)NetErrorCode.ServerBusy) throw new WireFormatException($"unknown error code {b}");
        return (NetErrorCode)b;
    }

    /// <summary>One player of a room as the server describes it.</summary>
    public sealed record PlayerInfo(int Actor, string NickName, PropertyTable Properties)
    {
        public void Write(WireWriter w)
        {
            w.Int(Actor);
            // The writer takes far longer text than Name accepts on reading, so the nickname must
            // already fit in 64 UTF-8 bytes or the receiver rejects the whole message.
            w.String(NickName);
            w.Properties(Properties);
        }

        public static PlayerInfo Read(WireReader r) => new(r.Int(), r.Name(), r.Properties());
    }

    /// <summary>The room a client has just joined. A scene index of -1 means the master has loaded none through the service.</summary>
    public sealed record RoomSnapshot(
        string Name,
        byte MaxPlayers,
        bool IsOpen,
        bool IsVisible,
        PropertyTable Properties,
        string[] LobbyKeys,
        int LocalActor,
        int MasterActor,
        int SceneIndex,
        int SceneSeq,
        PlayerInfo[] Players)
    {
        public void Write(WireWriter w)
        {
            w.String(Name);
            w.Byte(MaxPlayers);
            w.Bool(IsOpen);
            w.Bool(IsVisible);
            w.Properties(Properties);
            w.Strings(LobbyKeys);
            w.Int(LocalActor);
            w.Int(MasterActor);
            w.Int(SceneIndex);
            w.Int(SceneSeq);
            // The checked cast makes 256 players throw an OverflowException instead of wrapping to
            // a count of 0. The reader is stricter and accepts at most 16.
            w.Byte(checked((byte)Players.Length));
            foreach (var p in Players) p.Write(w);
        }

        public static RoomSnapshot Read(WireReader r)
        {
            // Locals fix the read order to that of Write; the player count comes last because the
            // entries follow it directly.
            var name = r.Name();
            var max = r.Byte();
            var open = r.Bool();
            var visible = r.Bool();
            var props = r.Properties();
            var keys = r.Names(ProtocolLimits.MaxLobbyKeys);
            var local = r.Int();
            var master = r.Int();
            var scene = r.Int();
            var seq = r.Int();
            int count = r.Byte();
            // Checked before the array is allocated, so a bad count fails at once instead of after
            // reading players.
            if (count > ProtocolLimits.MaxPlayersPerRoom) throw new WireFormatException($"{count} players");
            var players = new PlayerInfo[count];
            for (var i = 0; i < count; i++) players[i] = PlayerInfo.Read(r);
            return new RoomSnapshot(name, max, open, visible, props, keys, local, master, scene, seq, players);
        }
    }

    /// <summary>The connection is accepted; the server's clock and region.</summary>
    public sealed record Welcome(double ServerTime, string Region) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.Welcome;

        protected override void WriteBody(WireWriter w)
        {
            w.Double(ServerTime);
            w.String(Region);
        }
    }

    public sealed record Pong(double ClientTime, double ServerTime) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.Pong;

        protected override void WriteBody(WireWriter w)
        {
            w.Double(ClientTime);
            w.Double(ServerTime);
        }
    }

    public sealed record OperationFailed(RoomOperation Operation, NetErrorCode Code, string Message) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.OperationFailed;

        protected override void WriteBody(WireWriter w)
        {
            w.Byte((byte)Operation);
            w.Byte((byte)Code);
            w.String(Message);
        }
    }

    /// <summary>The client is in the room; the room's buffered events follow as ordinary messages.</summary>
    public sealed record Joined(RoomSnapshot Room, bool Created) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.Joined;

        protected override void WriteBody(WireWriter w)
        {
            // The snapshot has no length prefix, so Created sits right after the last player. A
            // field added to only one side of RoomSnapshot would make this flag read the wrong
            // byte.
            Room.Write(w);
            w.Bool(Created);
        }
    }

    /// <summary>The client's request to leave its room is done.</summary>
    public sealed record Left : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.Left;

        /// <summary>
        /// Nothing to add: the whole message is the single opcode byte 5.
        /// </summary>
        protected override void WriteBody(WireWriter w)
        {
        }
    }

    public sealed record PlayerJoined(PlayerInfo Player) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.PlayerJoined;

        protected override void WriteBody(WireWriter w) => Player.Write(w);
    }

    /// <summary>A player left; <see cref="NewMaster"/> is the new master when the leaver was the master, else 0.</summary>
    public sealed record PlayerLeft(int Actor, int NewMaster) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.PlayerLeft;

        /// <summary>
        /// Always nine bytes: the opcode and two four-byte integers. NewMaster is sent even when it
        /// is 0, because Read expects both.
        /// </summary>
        protected override void WriteBody(WireWriter w)
        {
            w.Int(Actor);
            w.Int(NewMaster);
        }
    }

    public sealed record MasterChanged(int Actor) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.MasterChanged;

        protected override void WriteBody(WireWriter w) => w.Int(Actor);
    }

    public sealed record RoomProperties(PropertyTable Changes) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.RoomProperties;

        /// <summary>
        /// Sends whatever entries the table holds; the receiver refuses more than 64 of them, an
        /// empty key or a repeated one.
        /// </summary>
        protected override void WriteBody(WireWriter w) => w.Properties(Changes);
    }

    public sealed record RoomFlags(bool IsOpen, bool IsVisible) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.RoomFlags;

        protected override void WriteBody(WireWriter w)
        {
            w.Bool(IsOpen);
            w.Bool(IsVisible);
        }
    }

    public sealed record PlayerProperties(int Actor, PropertyTable Changes) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.PlayerProperties;

        protected override void WriteBody(WireWriter w)
        {
            w.Int(Actor);
            w.Properties(Changes);
        }
    }

    /// <summary>A remote call, stamped by the server with its sender and the server time it arrived.</summary>
    public sealed record Rpc(int Sender, double ServerTime, int ViewId, string Method, object?[] Args) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.Rpc;

        protected override void WriteBody(WireWriter w)
        {
            w.Int(Sender);
            w.Double(ServerTime);
            w.Int(ViewId);
            w.String(Method);
            // Values allows up to 255 entries, but Read takes at most 32 for this message, so
            // callers must stay within that.
            w.Values(Args);
        }
    }

    public sealed record Instantiate(int Creator, double ServerTime, int ViewId, string Template, Vector3 Position, Quaternion Rotation, bool RoomObject, object?[] Data) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.Instantiate;

        /// <summary>
        /// With an empty Data the message takes 49 bytes plus the UTF-8 length of Template: 1 for
        /// the opcode, 16 for Creator, ServerTime and ViewId, 2 for the text length, 28 for
        /// position and rotation, 1 for the flag and 1 for the value count. Position and rotation
        /// must be finite, since the reader refuses NaN and infinity.
        /// </summary>
        protected override void WriteBody(WireWriter w)
        {
            w.Int(Creator);
            w.Double(ServerTime);
            w.Int(ViewId);
            w.String(Template);
            w.Vector3(Position);
            w.Quaternion(Rotation);
            w.Bool(RoomObject);
            w.Values(Data);
        }
    }

    public sealed record Destroy(int Sender, int ViewId) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.Destroy;

        protected override void WriteBody(WireWriter w)
        {
            w.Int(Sender);
            w.Int(ViewId);
        }
    }

    /// <summary>The master loaded a scene for the room; <see cref="Seq"/> counts the room's scene changes.</summary>
    public sealed record LoadScene(int SceneIndex, int Seq) : ServerMessage
    {
        public override ServerOpcode Opcode => ServerOpcode.LoadScene;

        protected override void WriteBody(WireWriter w)
        {
            w.Int(SceneIndex);
            w.Int(Seq);
        }
    }
}
