using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Game.Tutorial;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Tutorial;

/// <summary>A built tutorial track measured along its way: where its volumes and the things a runner must get past lie, in metres from the start.</summary>
internal static class TutorialCourse
{
    /// <summary>The events whose instruction or robot line announces something ahead on the track.</summary>
    public static readonly HashSet<TutorialEvent> Announcing =
    [
        TutorialEvent.Change_Lane_Left, TutorialEvent.Change_Lane_Right, TutorialEvent.Turn_Corner_Left, TutorialEvent.Turn_Corner_Right,
        TutorialEvent.Jump, TutorialEvent.Slide, TutorialEvent.Attach_to_Zipline, TutorialEvent.Double_jump, TutorialEvent.Teleporter,
    ];

    public static float Metres(Transform t) =>
        t.GameObject.GetComponentInParent<SegmentInfo>() is { } tile ? GenerateLevel.GetDistanceFromStart(tile, t) : float.NaN;

    public static float Metres(PlayerControl runner) =>
        runner.currentTileSegmentInfo is { } tile ? GenerateLevel.GetDistanceFromStart(tile, runner.Transform) : float.NaN;

    /// <summary>The track's volumes, nearest the start first.</summary>
    public static List<(float Metres, TutorialTrigger Volume)> Volumes() =>
        [.. EngineObject.FindObjectsOfType<TutorialTrigger>(includeInactive: true).Select(v => (Metres(v.Transform), v)).OrderBy(v => v.Item1)];

    /// <summary>What a runner must get past: obstacles, zipline handles and teleporters; nearest the start first.</summary>
    public static List<(float Metres, string What)> Hurdles()
    {
        var found = new List<(float, string)>();
        foreach (var o in EngineObject.FindObjectsOfType<ObstacleInfo>(includeInactive: true)) found.Add((Metres(o.Transform), o.GameObject.Name));
        foreach (var t in EngineObject.FindObjectsOfType<Teleporter>(includeInactive: true))
            if (t.type == Teleporter.TeleporterType.Transmitter) found.Add((Metres(t.Transform), t.GameObject.Name));
        foreach (var c in EngineObject.FindObjectsOfType<Racer.Platform.Physics.Collider>(includeInactive: true))
            if (c.CompareTag("AttachZiplineTrigger")) found.Add((Metres(c.Transform), c.GameObject.Name));
        return [.. found.OrderBy(h => h.Item1)];
    }

    /// <summary>The first hurdle beyond <paramref name="metres"/>, or null.</summary>
    public static (float Metres, string What)? NextHurdle(IReadOnlyList<(float Metres, string What)> hurdles, float metres)
    {
        foreach (var h in hurdles)
            if (h.Metres > metres) return h;
        return null;
    }
}
