/*
 * Turns client requests into bytes and back. Each kind of request is a nested record that names
 * its opcode and writes its own fields; Write puts the opcode first and then calls the record's
 * WriteBody. The static Read goes the other way: a switch on the opcode byte calls the matching
 * constructor with reader calls as its arguments. C# evaluates those from left to right, so the
 * argument order is the wire order. Fields carry no names on the wire, so a record's WriteBody and
 * its arm in Read must change together.
 */
using System.Numerics;

namespace Racer.Net.Protocol;

/// <summary>
/// A message from a client to the room server: one opcode byte, then the fields in order.
/// Room events (calls, creations, destructions) carry the scene sequence the sender is in, so the
/// server can drop what a client sent for a scene the room has already left.
/// </summary>
public abstract record ClientMessage
{
    /// <summary>
    /// Written as the first byte and used by Read to choose the record. A new kind of message needs
    /// a ClientOpcode member, an override of this property and an arm in Read's switch; without the
    /// arm its bytes are refused as unknown.
    /// </summary>
    public abstract ClientOpcode Opcode { get; }

    /// <summary>
    /// The opcode has to go first because Read picks the field layout from it: LoadScene(3) gives
    /// the byte 14, then the int 3.
    /// </summary>
    public void Write(WireWriter w)
    {
        w.Byte((byte)Opcode);
        WriteBody(w);
    }

    public byte[] ToBytes()
    {
        // No total length is written, so the receiver must be handed exactly these bytes:
        // Read(byte[]) takes its whole array as one message.
        var w = new WireWriter();
        Write(w);
        return w.ToArray();
    }

    protected abstract void WriteBody(WireWriter w);

    /// <summary>Parses one whole message; throws <see cref="WireFormatException"/> when it is not one.</summary>
    public static ClientMessage Read(WireReader r)
    {
        // The cast itself accepts any byte; a value without a member, such as 0 or 15, falls
        // through to the last arm below and throws there.
        var op = (ClientOpcode)r.Byte();
        // Where neighbouring fields share a wire type, as the scene sequence and view id do,
        // swapping them here would still parse and silently exchange their values.
        ClientMessage m = op switch
        {
            ClientOpcode.Ping => new Ping(r.Double()),
            ClientOpcode.JoinRandom => new JoinRandom(r.Properties(), r.Byte(), r.Name(), r.Properties()),
            ClientOpcode.CreateRoom => new CreateRoom(r.Name(), RoomSetup.Read(r), r.Name(), r.Properties()),
            ClientOpcode.JoinOrCreate => new JoinOrCreate(r.Name(), RoomSetup.Read(r), r.Name(), r.Properties()),
            ClientOpcode.LeaveRoom => new LeaveRoom(r.Bool()),
            ClientOpcode.SetRoomProperties => new SetRoomProperties(r.Properties()),
            ClientOpcode.SetRoomFlags => new SetRoomFlags(r.Bool(), r.Bool()),
            ClientOpcode.SetPlayerProperties => new SetPlayerProperties(r.Int(), r.Properties()),
            ClientOpcode.SetMaster => new SetMaster(r.Int()),
            ClientOpcode.Kick => new Kick(r.Int()),
            ClientOpcode.Rpc => new Rpc(r.Int(), r.Int(), r.Name(), ReadTarget(r), r.Int(), r.Values()),
            ClientOpcode.Instantiate => new Instantiate(r.Int(), r.Int(), r.Name(), r.Vector3(), r.Quaternion(), r.Bool(), r.Values()),
            ClientOpcode.Destroy => new Destroy(r.Int(), r.Int()),
            ClientOpcode.LoadScene => new LoadScene(r.Int()),
            _ => throw new WireFormatException($"unknown client message {(byte)op}"),
        };
        // Must come after the switch, when the constructor arguments have consumed the last field;
        // any earlier, a good message would still have unread bytes.
        r.End();
        return m;
    }

    public static ClientMessage Read(byte[] data)
    {
        // The size is tested before a reader exists, so an oversized message costs no parsing; one
        // of exactly the limit passes. Callers that enter through Read(WireReader) do not get this
        // test.
        if (data.Length > ProtocolLimits.MaxClientMessageBytes) throw new WireFormatException($"message of {data.Length} bytes");
        return Read(new WireReader(data));
    }

    /// <summary>
    /// A cast alone would let undefined targets through. The members run from 0 to Player (7)
    /// without gaps, so one upper bound is enough: 7 passes and 8 throws. A member added after
    /// Player needs this bound moved.
    /// </summary>
    private static RpcTarget ReadTarget(WireReader r)
    {
        var t = r.Byte();
        if (t > (byte)RpcTarget.Player) throw new WireFormatException($"unknown call target {t}");
        return (RpcTarget)t;
    }

    /// <summary>The options of a new room; an empty room name asks the server to name it.</summary>
    public sealed record RoomSetup(byte MaxPlayers, bool IsOpen, bool IsVisible, PropertyTable Properties, string[] LobbyKeys)
    {
        /// <summary>
        /// Has no opcode of its own: the setup is embedded between the room name and the nickname
        /// of CreateRoom and JoinOrCreate. Its order must match Read below, where IsOpen and
        /// IsVisible could be swapped without any parse error.
        /// </summary>
        public void Write(WireWriter w)
        {
            w.Byte(MaxPlayers);
            w.Bool(IsOpen);
            w.Bool(IsVisible);
            w.Properties(Properties);
            w.Strings(LobbyKeys);
        }

        public static RoomSetup Read(WireReader r) =>
            new(r.Byte(), r.Bool(), r.Bool(), r.Properties(), r.Names(ProtocolLimits.MaxLobbyKeys));
    }

    public sealed record Ping(double ClientTime) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.Ping;

        protected override void WriteBody(WireWriter w) => w.Double(ClientTime);
    }

    /// <summary>Join any open, visible, not-full room whose lobby properties match; a maximum of 0 matches any.</summary>
    public sealed record JoinRandom(PropertyTable Expected, byte MaxPlayers, string NickName, PropertyTable PlayerProperties) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.JoinRandom;

        /// <summary>
        /// Two property tables travel in this message, the room filter first and the player's own
        /// last. They look alike on the wire, so only their position tells them apart.
        /// </summary>
        protected override void WriteBody(WireWriter w)
        {
            w.Properties(Expected);
            w.Byte(MaxPlayers);
            w.String(NickName);
            w.Properties(PlayerProperties);
        }
    }

    public sealed record CreateRoom(string Name, RoomSetup Setup, string NickName, PropertyTable PlayerProperties) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.CreateRoom;

        protected override void WriteBody(WireWriter w)
        {
            w.String(Name);
            Setup.Write(w);
            w.String(NickName);
            w.Properties(PlayerProperties);
        }
    }

    /// <summary>
    /// The body has the same layout as CreateRoom's, so the opcode alone tells the server whether
    /// an existing room will do.
    /// </summary>
    public sealed record JoinOrCreate(string Name, RoomSetup Setup, string NickName, PropertyTable PlayerProperties) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.JoinOrCreate;

        protected override void WriteBody(WireWriter w)
        {
            w.String(Name);
            Setup.Write(w);
            w.String(NickName);
            w.Properties(PlayerProperties);
        }
    }

    public sealed record LeaveRoom(bool BecomeInactive) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.LeaveRoom;

        protected override void WriteBody(WireWriter w) => w.Bool(BecomeInactive);
    }

    /// <summary>
    /// Carries only the entries to change. A null value is not the same as a missing key:
    /// PropertyTable.Merge removes the key for a null and leaves an unmentioned key as it was.
    /// </summary>
    public sealed record SetRoomProperties(PropertyTable Changes) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.SetRoomProperties;

        protected override void WriteBody(WireWriter w) => w.Properties(Changes);
    }

    /// <summary>
    /// Both flags are always sent, so a sender that wants to change one must also fill in the
    /// present value of the other.
    /// </summary>
    public sealed record SetRoomFlags(bool IsOpen, bool IsVisible) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.SetRoomFlags;

        protected override void WriteBody(WireWriter w)
        {
            w.Bool(IsOpen);
            w.Bool(IsVisible);
        }
    }

    public sealed record SetPlayerProperties(int Actor, PropertyTable Changes) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.SetPlayerProperties;

        protected override void WriteBody(WireWriter w)
        {
            w.Int(Actor);
            w.Properties(Changes);
        }
    }

    public sealed record SetMaster(int Actor) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.SetMaster;

        protected override void WriteBody(WireWriter w) => w.Int(Actor);
    }

    public sealed record Kick(int Actor) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.Kick;

        protected override void WriteBody(WireWriter w) => w.Int(Actor);
    }

    /// <summary>
    /// TargetActor is written whatever the Target is, which keeps the layout fixed. Record equality
    /// compares Args by reference, so two calls with equal arguments in separate arrays are not
    /// equal.
    /// </summary>
    public sealed record Rpc(int SceneSeq, int ViewId, string Method, RpcTarget Target, int TargetActor, object?[] Args) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.Rpc;

        protected override void WriteBody(WireWriter w)
        {
            w.Int(SceneSeq);
            w.Int(ViewId);
            w.String(Method);
            w.Byte((byte)Target);
            w.Int(TargetActor);
            w.Values(Args);
        }
    }

    public sealed record Instantiate(int SceneSeq, int ViewId, string Template, Vector3 Position, Quaternion Rotation, bool RoomObject, object?[] Data) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.Instantiate;

        /// <summary>
        /// The first two ints are the scene sequence and the view id, in the same order as in Rpc
        /// and Destroy.
        /// </summary>
        protected override void WriteBody(WireWriter w)
        {
            w.Int(SceneSeq);
            w.Int(ViewId);
            w.String(Template);
            w.Vector3(Position);
            w.Quaternion(Rotation);
            w.Bool(RoomObject);
            w.Values(Data);
        }
    }

    public sealed record Destroy(int SceneSeq, int ViewId) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.Destroy;

        protected override void WriteBody(WireWriter w)
        {
            w.Int(SceneSeq);
            w.Int(ViewId);
        }
    }

    public sealed record LoadScene(int SceneIndex) : ClientMessage
    {
        public override ClientOpcode Opcode => ClientOpcode.LoadScene;

        protected override void WriteBody(WireWriter w) => w.Int(SceneIndex);
    }
}
