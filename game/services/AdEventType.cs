namespace Racer.Game.Services;

/// <summary>The moments of an advert that are reported: asked for, shown, closed.</summary>
public enum AdEventType
{
    REQUEST = 0,
    SHOW = 1,
    CLOSED = 2,
}
