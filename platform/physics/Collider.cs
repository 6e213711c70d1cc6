using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>Base of the physics colliders.</summary>
public abstract class Collider : Behaviour
{
}
