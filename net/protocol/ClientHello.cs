namespace Racer.Net.Protocol;

/// <summary>What a client sends with its connection request; the server refuses other versions.</summary>
public sealed record ClientHello(int ProtocolVersion, string GameVersion, string NickName, string Region)
{
    public byte[] ToBytes()
    {
        var w = new WireWriter(64);
        w.Int(ProtocolVersion);
        w.String(GameVersion);
        w.String(NickName);
        w.String(Region);
        return w.ToArray();
    }

    public static ClientHello Read(byte[] data)
    {
        var r = new WireReader(data);
        var hello = new ClientHello(r.Int(), r.Name(), r.Name(), r.Name());
        r.End();
        return hello;
    }
}
