namespace Racer.Game.Track;

/// <summary>An empty class kept beside <see cref="TileType"/>.</summary>
public class TileTypes
{
}
