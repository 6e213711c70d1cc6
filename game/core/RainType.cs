namespace Racer.Game.Core;

/// <summary>The rain of the current race.</summary>
public enum RainType
{
    No_Rain = 0,
    Light_Rain = 1,
    Heavy_Rain = 2,
}
