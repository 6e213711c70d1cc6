namespace Racer.Game.Core;

/// <summary>The stand-in used while no networking service is plugged in: it never connects.</summary>
// Minimal: until the networking service lands.
public sealed class OfflineNetworkService : INetworkService
{
    public bool AutoJoinLobby { get; set; } = true;

    public bool OfflineMode { get; set; }

    public bool IsConnected => false;

    public bool IsConnectedAndReady => false;

    public bool IsConnecting => false;

    public CloudRegionCode ForcedRegion { get; private set; } = CloudRegionCode.none;

    public void Disconnect()
    {
    }

    public void ForceRegion(CloudRegionCode region) => ForcedRegion = region;

    public void ConnectUsingSettings(string gameVersion) =>
        Log.Warn($"No networking service is plugged in: the online play mode (version {gameVersion}) stays unconnected.");
}
