using System.Text;

namespace Racer.Platform.Device;

/// <summary>What a <see cref="TcpQuery"/> read: the bytes (also on failure, as far as they came), and why it failed.</summary>
public sealed record TcpQueryResult(bool Succeeded, byte[] Data, bool Truncated, string? Error)
{
    /// <summary>The bytes as ASCII text (other bytes show as '?').</summary>
    public string Text => Encoding.ASCII.GetString(Data);
}
