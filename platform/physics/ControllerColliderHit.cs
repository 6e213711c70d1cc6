namespace Racer.Platform.Physics;

/// <summary>A collider touched by a character-controller move.</summary>
public sealed class ControllerColliderHit
{
}
