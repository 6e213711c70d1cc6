namespace Racer.Platform.Physics;

/// <summary>A solid contact reported to both bodies after a fixed step.</summary>
public sealed class Collision
{
}
