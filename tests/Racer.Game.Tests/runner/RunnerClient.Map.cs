using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Runner;

internal sealed partial class RunnerClient
{
    /// <summary>A race HUD that only keeps which runners' linear-map icons it was told to hide.</summary>
    private sealed class MapRecordingHud : SilentRaceHud
    {
        public readonly HashSet<GameObject> Hidden = [];

        public override void hideNewRadarObject(GameObject owner, bool hide)
        {
            if (hide) Hidden.Add(owner);
            else Hidden.Remove(owner);
        }
    }

    /// <summary>From now on this client's HUD is one that records the linear map's hidden icons.</summary>
    public void RecordMapIcons()
    {
        _engine.MakeCurrent();
        RaceSession.Current.Hud = new MapRecordingHud();
    }

    /// <summary>Whether this client's linear map hides the icon of the runner <paramref name="viewId"/>.</summary>
    public bool MapIconHidden(int viewId)
    {
        _engine.MakeCurrent();
        return RaceSession.Current.Hud is MapRecordingHud hud && hud.Hidden.Contains(Runner(viewId).GameObject);
    }
}
