using Racer.Game.Runner;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Runner;

/// <summary>Plain race states with network ids: made by the offline client in a one-seat room, each its owner's runner.</summary>
public static class OfflineRunners
{
    private const string Template = "Test/Racer";

    /// <summary>
    /// One runner per name (its object and user name), each with a network view, a race state and whatever
    /// <paramref name="extras"/> adds; a frame runs so each starts as its owner's runner.
    /// </summary>
    public static List<PlayerRace> Make(string[] names, Action<GameObject>? extras = null)
    {
        // A race of bare runners has no HUD by design.
        var session = Racer.Game.Race.RaceSession.Current;
        session.Hud = session.RegisteredHud ?? Racer.Game.Race.NoRunnerHud.Instance;
        var client = Network.Client;
        client.OfflineMode = true;
        Assert.True(client.CreateRoom(null, new RoomOptions { MaxPlayers = 1 }));
        Templates.Register(Template, () =>
        {
            var go = new GameObject("Racer");
            go.AddComponent<NetworkView>();
            go.AddComponent<PlayerRace>();
            extras?.Invoke(go);
            return go;
        });
        client.TemplateResolver = Templates.Find;
        var list = new List<PlayerRace>();
        foreach (var name in names)
        {
            var race = client.Instantiate(Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<PlayerRace>()!;
            race.GameObject.Name = race.userName = name;
            list.Add(race);
        }
        Engine.Current.RunFrames(1, 1f / 30f);
        return list;
    }
}
