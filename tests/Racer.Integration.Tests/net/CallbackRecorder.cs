/*
 * Turns a client's notices into an ordered list of short strings, so that a test can compare a
 * whole sequence of events or wait for a single line. On registers a fresh recorder as a callback
 * target, and from then on the callbacks append to Lines as they are raised. What happened before
 * that call is not in the list, so the moment of the call decides where a recording begins.
 */
using Racer.Platform.Net;

namespace Racer.Integration.Tests.Net;

/// <summary>Writes down every notice a client gives, as short lines.</summary>
public sealed class CallbackRecorder : INetworkCallbacks
{
    public List<string> Lines { get; } = [];

    public static CallbackRecorder On(NetClient client)
    {
        var r = new CallbackRecorder();
        client.AddCallbackTarget(r);
        return r;
    }

    /// <summary>
    /// Compares whole lines: "player left p1" is found, "player left" alone is not.
    /// </summary>
    public bool Has(string line) => Lines.Contains(line);

    public void OnConnectedToMaster() => Lines.Add("connected");

    public void OnDisconnected(DisconnectCause cause) => Lines.Add($"disconnected {cause}");

    public void OnJoinRandomFailed(NetErrorCode code, string message) => Lines.Add($"join random failed {code}");

    public void OnCreateRoomFailed(NetErrorCode code, string message) => Lines.Add($"create failed {code}");

    public void OnJoinRoomFailed(NetErrorCode code, string message) => Lines.Add($"join failed {code}");

    public void OnCreatedRoom() => Lines.Add("created");

    public void OnJoinedRoom() => Lines.Add("joined");

    public void OnLeftRoom() => Lines.Add("left");

    public void OnPlayerEnteredRoom(NetPlayer player) => Lines.Add($"entered {player.NickName}");

    public void OnPlayerLeftRoom(NetPlayer player) => Lines.Add($"player left {player.NickName}");

    public void OnMasterClientSwitched(NetPlayer newMaster) => Lines.Add($"master {newMaster.NickName}");

    public void OnRoomPropertiesChanged(PropertyTable changes) => Lines.Add($"room props {changes}");

    public void OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changes)
    {
        // NetHarness.Settle writes its marker as a player property, which would otherwise add
        // lines to exact comparisons. A change that holds the marker key is skipped whole.
        if (!changes.ContainsKey(NetHarness.SettleKey)) Lines.Add($"player props {player.NickName} {changes}");
    }
}
