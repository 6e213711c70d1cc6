namespace Racer.Game.Core;

/// <summary>The story mode's character.</summary>
public enum Avatar
{
    None = 0,
    Hero = 1,
    Heroine = 2,
}
