namespace Racer.Game.Core;

/// <summary>
/// What the game manager asks of the room networking service when the play mode changes.
/// </summary>
// The operations setPlayMode uses; RoomNetworkService adapts the room networking client to it.
public interface INetworkService
{
    /// <summary>Whether the service joins its lobby by itself once connected.</summary>
    bool AutoJoinLobby { get; set; }

    /// <summary>Rooms and remote calls run in this process only.</summary>
    bool OfflineMode { get; set; }

    bool IsConnected { get; }

    /// <summary>Connected and ready for room operations.</summary>
    bool IsConnectedAndReady { get; }

    bool IsConnecting { get; }

    void Disconnect();

    /// <summary>Connects to this region instead of the best one.</summary>
    void ForceRegion(CloudRegionCode region);

    /// <summary>Connects with the service's own settings; peers of another version are kept apart.</summary>
    void ConnectUsingSettings(string gameVersion);
}
