using Racer.Game.Core;
using Racer.Game.Tests.Bots;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Runner;

// A test client's bots: the master makes them, and any client can set their chances or show them a pick-up of its own.
internal sealed partial class RunnerClient
{
    /// <summary>A bot of this master on tile <paramref name="tile"/>, with every chance at 0 once it has started; its network id.</summary>
    public int SpawnBot(int tile, float metres, float lateral)
    {
        var t = Tile(tile);
        _engine.MakeCurrent();
        var bot = BotTrack.Spawn(RaceFixture.OnTile(t, metres, lateral), BotSkillLevel.MEDIUM);
        return bot.GetComponent<NetworkView>()!.ViewId;
    }

    public void SetBotChances(int viewId, float pickUp, float tackle)
    {
        var ai = Runner(viewId).playerAI!;
        ai.percentageWillTryToAvoidObstacle = ai.percentageWillTryToTakeTheTurnInside = ai.percentageWillGetATurnBoost = ai.percentageWillTryToDodgeMissile = 0f;
        ai.percentageWillTryToPickUpCollectable = pickUp;
        ai.percentageWillTryToTacklePlayer = tackle;
    }

    /// <summary>A pick-up that only this client has, <paramref name="metres"/> ahead of the runner, one lane to its right or left.</summary>
    public void PlacePickUpAhead(int viewId, float metres, bool right)
    {
        var runner = Runner(viewId).Transform;
        _engine.MakeCurrent();
        var go = new GameObject("Local pick-up") { Layer = MaskHandler.collectableLayer };
        go.Transform.Position = runner.Position + runner.Forward * metres + runner.Right * (right ? 2f : -2f) + Vector3.UnitY;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.8f;
        sphere.IsTrigger = true;
    }

    /// <summary>This copy of the bot leads and holds a hand that notes what it is asked for; the list it notes in.</summary>
    public List<Racer.Game.Core.CardName> LeadWithTestHand(int viewId)
    {
        var runner = Runner(viewId);
        var hand = new TestBotCardHand();
        runner.playerAI!.botCardHandler = hand;
        runner.playerRace!.racePosition = Racer.Game.Core.RacePosition.FIRST_PLACE;
        return hand.Asked;
    }

    /// <summary>A trigger volume with that tag that only this client has, <paramref name="metres"/> ahead of the runner.</summary>
    public void PlaceVolumeAhead(int viewId, float metres, string tag)
    {
        var runner = Runner(viewId).Transform;
        _engine.MakeCurrent();
        var go = new GameObject(tag) { Tag = tag, Layer = MaskHandler.ignoreRaycastLayer };
        go.Transform.Position = runner.Position + runner.Forward * metres + Vector3.UnitY;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 3f, 1f);
        box.IsTrigger = true;
    }

    public bool ChangingLanes(int viewId) => Runner(viewId).isChangingLanes;

    public int Heading(int viewId) => Runner(viewId).getHeading();

    public int TileIndex(int viewId) => Runner(viewId).tileIndex;
}
