/*
 * Records which remote calls ran on a networked object and who sent them, so a test can compare
 * Calls with what it expects. The remote methods differ in the sender their attribute names, and
 * each appends one entry in the order they run; a call that does not run leaves no entry.
 */
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Integration.Tests.Net;

/// <summary>A networked test object that writes down every call it runs, as "sender:what".</summary>
public sealed class CallLog : Behaviour
{
    public List<string> Calls { get; } = [];

    public NetMessageInfo? Created { get; private set; }

    /// <summary>A scene object with a fixed view id, bound to one client.</summary>
    public static CallLog SceneObject(NetClient client, int viewId, bool enabled = true)
    {
        CallLog log;
        using (GameObject.Construct())
        {
            var go = new GameObject($"scene view {viewId} of {client.NickName}");
            var view = go.AddComponent<NetworkView>();
            view.SceneViewId = viewId;
            view.Client = client;
            log = go.AddComponent<CallLog>();
            log.Enabled = enabled;
        }
        return log;
    }

    /// <summary>
    /// The factory builds a new object each time it runs and, unlike SceneObject, sets neither a
    /// view id nor a client.
    /// </summary>
    public static Prefab Template(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkView>();
        go.AddComponent<CallLog>();
        return go;
    });

    public NetworkView View => GetComponent<NetworkView>()!;

    /// <summary>
    /// The number is the sender's, not the receiver's: "go" sent by actor 2 is stored as "2:go".
    /// </summary>
    [RemoteCall(RemoteSender.Anyone)]
    private void Note(string what, NetMessageInfo info) => Calls.Add($"{info.SenderActorNumber}:{what}");

    [RemoteCall(RemoteSender.Master)]
    private void SetCountdown(int count, NetMessageInfo info) => Calls.Add($"{info.SenderActorNumber}:countdown {count}");

    /// <summary>
    /// Only X is written down, so moves that differ just in Y or Z leave identical entries.
    /// </summary>
    [RemoteCall(RemoteSender.Owner)]
    private void Moved(System.Numerics.Vector3 to, NetMessageInfo info) => Calls.Add($"{info.SenderActorNumber}:moved {to.X}");

    [RemoteCall(RemoteSender.OwnerOrMaster)]
    private void Corrected(NetMessageInfo info) => Calls.Add($"{info.SenderActorNumber}:corrected");

    private void OnNetworkInstantiate(NetMessageInfo info) => Created = info;
}
