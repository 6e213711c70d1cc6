namespace Racer.Net.Protocol;

/// <summary>The first byte of the data the server sends with a refusal or a disconnection; a text reason follows.</summary>
public enum DisconnectCode : byte
{
    None = 0,
    VersionMismatch = 1,
    ServerFull = 2,
    Kicked = 3,
    ProtocolViolation = 4,
    ServerShutdown = 5,
}
