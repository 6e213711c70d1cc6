namespace Racer.Game.Runner;

/// <summary>The power bar's refill look.</summary>
public enum RefillRateSpeed
{
    NORMAL = 0,
    FAST = 10,
}
