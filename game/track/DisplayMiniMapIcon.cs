using Racer.Game.Core;
using Racer.Platform.Physics;
using Racer.Platform.Ui;

namespace Racer.Game.Track;

/// <summary>A level object that shows on the linear map: once the track is collected it finds the tile under it and registers at its distance from the start.</summary>
public sealed class DisplayMiniMapIcon : Behaviour, ILinearMapIconHolder
{
    public Sprite? minimapSprite;

    public void initialize()
    {
        var tile = getTile();
        if (tile == null) return;
        var parent = Transform.Parent;
        Transform.SetParent(tile.Transform, true);
        var distance = GenerateLevel.GetDistanceFromStart(tile, Transform);
        Transform.SetParent(parent, true);
        TrackServices.Current.MiniMap?.registerNewRadarObject(GameObject, RadarObjectType.Level, minimapSprite, distance);
    }

    /// <summary>The tile under the object, by a ray straight down from 6 m above it (the object itself ignored).</summary>
    public SegmentInfo? getTile()
    {
        var layer = GameObject.Layer;
        GameObject.Layer = MaskHandler.ignoreRaycastLayer;
        try
        {
            if (!Physics.Raycast(Transform.Position + new Vector3(0f, 6f, 0f), -Vector3.UnitY, out var hit, 20f, MaskHandler.GetMaskLevel(), includeTriggers: true)) return null;
            return hit.Collider.Transform.Root.GetComponent<SegmentInfo>();
        }
        finally
        {
            GameObject.Layer = layer;
        }
    }
}
