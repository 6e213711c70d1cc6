namespace Racer.Game.Track.Building;

/// <summary>A line of text shown on a sign or banner of the track.</summary>
public sealed class TrackLabel : Behaviour
{
    public string text = "";
}
