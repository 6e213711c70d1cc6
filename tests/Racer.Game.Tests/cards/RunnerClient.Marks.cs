using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Cards.Objects;
using Racer.Game.Ui;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Runner;

// A test client's card marks: the race HUD's hit mark and the linear map's network view, with this client's runner as the HUD's.
internal sealed partial class RunnerClient
{
    private HUDMultiplayer? _marksHud;

    public void BuildMarks(int ownViewId)
    {
        _engine.MakeCurrent();
        var canvas = UiFactory.Canvas("Marks Canvas", 10);
        using (GameObject.Construct())
        {
            var hud = new GameObject("Race HUD");
            hud.AddComponent<NetworkView>().SceneViewId = HUDMultiplayer.SceneViewId;
            _marksHud = hud.AddComponent<HUDMultiplayer>();
            _marksHud.hitMarks = UiFactory.Image(canvas.Transform, "Hit Marks", Vector2.Zero, new Vector2(120, 120), Color.White);
            var map = new GameObject("Linear Map");
            map.AddComponent<NetworkView>().SceneViewId = MiniMap.SceneViewId;
            _marksHud.miniMap = map.AddComponent<MiniMap>();
        }
        _engine.RunFrames(1, 1.0 / 30.0);
        _marksHud.localPlayerControl = Runner(ownViewId);
    }

    /// <summary>The hit mark's tint while it shows; none while hidden.</summary>
    public Color? Mark
    {
        get
        {
            _engine.MakeCurrent();
            return _marksHud!.hitMarks!.GameObject.ActiveSelf ? _marksHud.hitMarks.Color : null;
        }
    }

    /// <summary>On this client, as the master's decoy rule does: the card of <paramref name="casterViewId"/> aimed at <paramref name="targetViewId"/> went to a decoy.</summary>
    public void AnnounceDecoy(int targetViewId, int casterViewId)
    {
        _engine.MakeCurrent();
        CardServices.Current.Announcer!.showDecoyTargeted(targetViewId, CardName.Freeze, casterViewId);
    }

    public void ForgeDecoyMark(int targetViewId, int casterViewId) =>
        Client.GetView(MiniMap.SceneViewId)!.Rpc("decoyWasTargetedRPC", RpcTarget.All, targetViewId, (int)CardName.Freeze, casterViewId);
}
