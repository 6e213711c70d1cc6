namespace Racer.Game.BountyRoad;

/// <summary>A whole-number cell of the road's grid (x along the road, y across it).</summary>
public readonly record struct RoadCell(int x, int y)
{
    public static readonly RoadCell Up = new(0, 1);
    public static readonly RoadCell Down = new(0, -1);
    public static readonly RoadCell Right = new(1, 0);
    public static readonly RoadCell Left = new(-1, 0);

    public static RoadCell operator +(RoadCell a, RoadCell b) => new(a.x + b.x, a.y + b.y);

    public static RoadCell operator -(RoadCell a, RoadCell b) => new(a.x - b.x, a.y - b.y);

    public static RoadCell operator *(RoadCell a, int k) => new(a.x * k, a.y * k);
}
