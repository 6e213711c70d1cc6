namespace Racer.Game.Track.Building;

/// <summary>Falling rain drawn over a tile: <see cref="rate"/> drops a second.</summary>
public sealed class RainFall : Behaviour
{
    public float rate = 100f;
}
