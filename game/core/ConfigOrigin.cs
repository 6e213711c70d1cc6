namespace Racer.Game.Core;

/// <summary>Where a remote-configuration answer came from.</summary>
public enum ConfigOrigin
{
    Default = 0,
    Cached = 1,
    Remote = 2,
}
