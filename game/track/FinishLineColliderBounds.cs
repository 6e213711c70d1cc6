using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>Notes the finish line's box for the card dispatcher when it wakes.</summary>
public sealed class FinishLineColliderBounds : Behaviour
{
    protected override void Awake()
    {
        var c = GetComponent<Collider>();
        if (c != null) TrackServices.Current.FinishLineColliderBounds = c.Bounds;
    }
}
