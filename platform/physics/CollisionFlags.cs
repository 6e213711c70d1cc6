namespace Racer.Platform.Physics;

/// <summary>Which parts of a character controller's capsule touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
