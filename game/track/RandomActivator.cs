namespace Racer.Game.Track;

/// <summary>An object the track keeper shows by chance when the race starts, with the same outcome on every client.</summary>
public sealed class RandomActivator : Behaviour
{
    public float chanceDisplayed = 0.3f;
}
