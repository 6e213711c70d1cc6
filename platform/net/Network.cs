using Racer.Platform.Timing;

namespace Racer.Platform.Net;

/// <summary>
/// Game-facing access to the current engine's networking client (see <see cref="NetClient"/> for
/// everything it offers). A fresh engine has a fresh, disconnected client.
/// </summary>
public static class Network
{
    public static NetClient Client => Engine.Current.GetService<NetworkService>().Client;

    public static bool OfflineMode
    {
        get => Client.OfflineMode;
        set => Client.OfflineMode = value;
    }

    public static bool IsConnected => Client.IsConnected;

    public static bool IsConnectedAndReady => Client.IsConnectedAndReady;

    public static bool InRoom => Client.InRoom;

    public static bool IsMasterClient => Client.IsMasterClient;

    public static NetPlayer LocalPlayer => Client.LocalPlayer;

    public static NetRoom? CurrentRoom => Client.CurrentRoom;

    /// <summary>Server time in seconds (local time offline).</summary>
    public static double Time => Client.Time;
}
