/*
 * Forwards the INetworkService members to Network.Client, which is looked up afresh on each
 * access, so this object holds no state and follows a client that is replaced.
 */
using Racer.Platform.Net;

namespace Racer.Game.Core;

/// <summary>The game manager's view of the current engine's room networking client.</summary>
public sealed class RoomNetworkService : INetworkService
{
    private static NetClient Client => Network.Client;

    public bool AutoJoinLobby
    {
        get => Client.AutoJoinLobby;
        set => Client.AutoJoinLobby = value;
    }

    public bool OfflineMode
    {
        get => Client.OfflineMode;
        set => Client.OfflineMode = value;
    }

    public bool IsConnected => Client.IsConnected;

    public bool IsConnectedAndReady => Client.IsConnectedAndReady;

    /// <summary>
    /// True just while the client's state is Connecting, not once it is connected.
    /// </summary>
    public bool IsConnecting => Client.State == ClientState.Connecting;

    public void Disconnect() => Client.Disconnect();

    /// <summary>
    /// Stores the enum's name as text in the settings; it starts no connection itself.
    /// </summary>
    public void ForceRegion(CloudRegionCode region) => Client.Settings.FixedRegion = region.ToString();

    public void ConnectUsingSettings(string gameVersion) => Client.Connect(gameVersion);
}
