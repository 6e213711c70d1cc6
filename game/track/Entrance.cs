namespace Racer.Game.Track;

/// <summary>Marks the child of a tile that stands at its entrance: a trigger volume tagged "Entrance" that runners cross.</summary>
public sealed class Entrance : Behaviour
{
}
