namespace Racer.Game.Track.Building;

/// <summary>Draws a cable through a list of points.</summary>
public sealed class CableLine : Behaviour
{
    public Vector3[] points = [];

    public void Show(Vector3[] linePoints) => points = linePoints;
}
