namespace Racer.Game.Track;

/// <summary>The geometry class of a tile when tracks are built from templates.</summary>
public enum TileSubType
{
    None = -1,
    Straight = 3,
    Left = 4,
    Right = 5,
}
