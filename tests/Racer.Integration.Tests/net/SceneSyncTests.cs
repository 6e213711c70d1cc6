/*
 * Checks that a client which follows the master's scene gets only the buffered or waiting calls
 * that belong to the scene it ends up in. `Setup` makes the master, its room and the three scenes;
 * each test then creates the follower, boots it in scene 2 and lets the master load another scene.
 * Each call is recorded by the `CallLog` on the view it reaches, so the logs show which scene's
 * object ran it.
 */
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Integration.Tests.Net;

/// <summary>
/// The master here drives no engine; the follower owns the harness engine's scenes: scene 2 and
/// scene 3 both hold a scene view 5, scene 4 a scene view 42.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class SceneSyncTests
{
    private static readonly PropertyTable Lobby = new() { { "League", 4 } };

    /// <summary>
    /// The follower comes as a function because it does not exist yet: the scene builders ask for
    /// it only when a scene loads, by which time the test must have assigned it.
    /// </summary>
    private static (NetClient Master, CallLog MasterFive, CallLog MasterFortyTwo) Setup(NetHarness h, Func<NetClient> follower)
    {
        var master = h.NewClient("master");
        h.CreateRoom(master, 4, Lobby);
        var five = CallLog.SceneObject(master, 5);
        var fortyTwo = CallLog.SceneObject(master, 42);
        // Both clients' objects live in one engine, so without this the follower's scene loads
        // would destroy the master's views as well.
        EngineObject.DontDestroyOnLoad(five.GameObject);
        EngineObject.DontDestroyOnLoad(fortyTwo.GameObject);
        h.Engine.Scenes.Register(2, "Lobby", _ => CallLog.SceneObject(follower(), 5).GameObject.Name = "lobby five");
        h.Engine.Scenes.Register(3, "Race", _ => CallLog.SceneObject(follower(), 5).GameObject.Name = "race five");
        h.Engine.Scenes.Register(4, "Other", _ => CallLog.SceneObject(follower(), 42).GameObject.Name = "other forty-two");
        return (master, five, fortyTwo);
    }

    private static CallLog Five(NetClient c, string name)
    {
        // View id 5 exists in scenes 2 and 3, so only the name tells which scene's object the id
        // now leads to.
        var view = c.GetView(5)!;
        Assert.Equal(name, view.Name);
        return view.GetComponent<CallLog>()!;
    }

    [Fact]
    public void ALateJoinerLoadsTheRoomsSceneBeforeItsBufferedCallsRun()
    {
        using var h = new NetHarness();
        NetClient? late = null;
        var (master, five, _) = Setup(h, () => late!);

        five.View.Rpc("Note", RpcTarget.AllBuffered, "lobby only");
        master.LoadLevel(3);
        // `LoadLevel` has been called, but the room's scene is not 3 yet, so this call still
        // belongs to the old scene and the late joiner must not get it.
        five.View.Rpc("Note", RpcTarget.AllBuffered, "sent before the load came back");
        h.Pump(() => master.RoomSceneIndex == 3, "the master's load comes back");
        five.View.Rpc("Note", RpcTarget.AllBufferedViaServer, "for the race");
        h.Settle();
        Assert.Equal(["1:lobby only", "1:sent before the load came back", "1:for the race"], five.Calls);

        late = h.NewClient("late");
        late.AutomaticallySyncScene = true;
        late.AttachScenes(h.Engine.Scenes);
        h.Engine.Scenes.Boot(2);
        // Kept from before the join, because id 5 leads to the race's object after the load; a
        // buffered call run too early would show up in this log.
        var lobbyFive = Five(late, "lobby five");
        h.JoinRandom(late, Lobby, 4);
        // While the scenes change, view 5 may be missing; the comparison with null is then false
        // and the wait goes on.
        h.Pump(() => h.Engine.Scenes.ActiveScene.BuildIndex == 3 && !late.IsLoadingScene && late.GetView(5)?.GetComponent<CallLog>()?.Calls.Count > 0, "the late joiner loads the race");
        Assert.Empty(lobbyFive.Calls);
        Assert.Equal(["1:for the race"], Five(late, "race five").Calls);
        Assert.Equal(3, late.RoomSceneIndex);
    }

    [Fact]
    public void AFollowerLoadsWithTheMasterAndDropsTheOldScenesWaitingCalls()
    {
        using var h = new NetHarness();
        NetClient? follower = null;
        var (master, five, fortyTwo) = Setup(h, () => follower!);
        follower = h.NewClient("follower");
        follower.AutomaticallySyncScene = true;
        follower.AttachScenes(h.Engine.Scenes);
        h.Engine.Scenes.Boot(2);
        h.JoinRandom(follower, Lobby, 4);

        // Scene 2 has no view 42, so this call finds no target at the follower. Scene 4 has one,
        // and the call must not be handed to it after the load.
        fortyTwo.View.Rpc("Note", RpcTarget.Others, "for the lobby's forty-two");
        five.View.Rpc("Note", RpcTarget.Others, "lobby");
        h.Pump(() => Five(follower, "lobby five").Calls.Count == 1, "the lobby call arrives");

        master.LoadLevel(4);
        h.Pump(() => h.Engine.Scenes.ActiveScene.BuildIndex == 4 && !follower.IsLoadingScene, "the follower loads the master's scene");
        // Until its own load comes back the master still speaks for the old scene, and the server drops that.
        h.Pump(() => master.RoomSceneIndex == 4, "the master's load comes back");
        fortyTwo.View.Rpc("Note", RpcTarget.Others, "for the new forty-two");
        h.Pump(() => follower.GetView(42)!.GetComponent<CallLog>()!.Calls.Count > 0, "the new scene's call arrives");
        h.Settle();
        Assert.Equal(["1:for the new forty-two"], follower.GetView(42)!.GetComponent<CallLog>()!.Calls);
        Assert.Null(follower.GetView(5));

        Assert.False(follower.IsMasterClient);
        // The follower is not the master, so its load must move neither the room nor the engine.
        // Nothing signals a load that doesn't happen, hence the settling before the checks.
        follower.LoadLevel(3);
        h.Settle();
        Assert.Equal(4, master.RoomSceneIndex);
        Assert.Equal(4, h.Engine.Scenes.ActiveScene.BuildIndex);
    }
}
