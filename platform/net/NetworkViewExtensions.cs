namespace Racer.Platform.Net;

public static class NetworkViewExtensions
{
    /// <summary>The client a view talks through: its own, or the engine's before it is registered.</summary>
    public static NetClient Net(this NetworkView view) => view.Client ?? Network.Client;
}
