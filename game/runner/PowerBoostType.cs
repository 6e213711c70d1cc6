namespace Racer.Game.Runner;

/// <summary>The kind of a power pick-up; sent as its number.</summary>
public enum PowerBoostType
{
    NOT_SET = 0,
    SMALL = 10,
    MEDIUM = 20,
    FULL = 30,
}
