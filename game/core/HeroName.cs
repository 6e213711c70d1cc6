namespace Racer.Game.Core;

/// <summary>The heroes; the numbers travel on the wire and are stored. The name is shown as the hero's name.</summary>
public enum HeroName
{
    NONE = 0,
    CALUM = 1,
    DELPHINE = 2,
    GIN = 3,
    SOPHIA = 4,
    JOSHUA = 5,
    BROOKE = 6,
}
