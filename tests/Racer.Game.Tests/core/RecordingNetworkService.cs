/*
 * Takes the place of the networking service in tests: commands and property writes append one text
 * each to a shared list, which a test compares.
 */
using Racer.Game.Core;

namespace Racer.Game.Tests.Core;

/// <summary>A networking service that only notes what it was told, in order.</summary>
internal sealed class RecordingNetworkService(bool connected = false, bool ready = false, bool connecting = false) : INetworkService
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Reading gives false even after true was set; the write shows only in Calls.
    /// </summary>
    public bool AutoJoinLobby
    {
        get => false;
        set => Calls.Add($"AutoJoinLobby={value}");
    }

    public bool OfflineMode
    {
        get => false;
        set => Calls.Add($"OfflineMode={value}");
    }

    /// <summary>
    /// The three states stay as constructed, so ConnectUsingSettings and Disconnect do not change
    /// them.
    /// </summary>
    public bool IsConnected => connected;

    public bool IsConnectedAndReady => ready;

    public bool IsConnecting => connecting;

    public void Disconnect() => Calls.Add("Disconnect");

    public void ForceRegion(CloudRegionCode region) => Calls.Add($"ForceRegion({region})");

    public void ConnectUsingSettings(string gameVersion) => Calls.Add($"Connect({gameVersion})");
}
