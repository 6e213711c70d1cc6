using Racer.Game.Core;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>Makes its object a child of the tile below it, found by a ray from above against the level.</summary>
public sealed class ReparentToTileBelowMe : Behaviour
{
    public Transform? _overrideRaycastPosition;

    protected override void Start()
    {
        var probe = _overrideRaycastPosition != null ? _overrideRaycastPosition.Position
            : GetComponent<Collider>() is { } c ? c.Bounds.Center : Transform.Position;
        if (!Physics.Raycast(probe + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 100f, MaskHandler.GetMaskLevel(), includeTriggers: true)) return;
        var root = hit.Collider.Transform.Root;
        if (root.GetComponent<SegmentInfo>() != null && root != Transform) Transform.SetParent(root, true);
    }
}
