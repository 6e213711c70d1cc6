namespace Racer.Game.Runner;

/// <summary>The states that make a runner's power refill faster.</summary>
public enum PowerState
{
    NORMAL = 0,
    EMERGENCY = 10,
    SUPERCHARGER = 20,
    LASTMINUTERUSH = 30,
}
