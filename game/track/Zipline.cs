using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>
/// The cable of a zipline tile, drawn along the tile's first curve: point 0 at the curve's start, then
/// points at parameter steps of 0.005, so the last of the 200 lies at 0.995. The runner reads the ride's
/// duration and exit angle here.
/// </summary>
public sealed class Zipline : Behaviour
{
    public const int LINE_VERTEX_COUNT = 200;

    /// <summary>Heading of a runner leaving the cable, in degrees.</summary>
    public float ziplineExitAngle;

    public float ziplineDuration = 3.5f;
    public SegmentInfo.BezierData? curve;
    public float step = 0.005f;

    /// <summary>The cable's points, in world space.</summary>
    public Vector3[] linePoints = [];

    protected override void Awake() => GenerateZipline();

    public void GenerateZipline()
    {
        var tile = GetComponent<SegmentInfo>();
        curve = tile != null && tile.curveList.Count > 0 ? tile.curveList[0] : null;
        if (curve == null || !curve.IsComplete)
        {
            linePoints = [];
            return;
        }
        var s = curve.bezierStart!.Position;
        var c1 = curve.bezierControl1!.Position;
        var c2 = curve.bezierControl2!.Position;
        var e = curve.bezierEnd!.Position;
        linePoints = new Vector3[LINE_VERTEX_COUNT];
        linePoints[0] = s;
        for (var i = 1; i < LINE_VERTEX_COUNT; i++) linePoints[i] = Utilities.Bezier3(s, c1, c2, e, step * i);
        var line = GetComponent<LineRenderer>();
        if (line != null)
        {
            line.UseWorldSpace = true;
            line.SetPositions(linePoints);
        }
    }
}
