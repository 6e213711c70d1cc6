namespace Racer.Game.Creatures;

/// <summary>
/// A runner the creatures hunt besides the race runners (the story's runner). Like a race runner it stands on the
/// player layer; it says whether it is alive, whether it may be chosen now, whether it is going down and how fast it runs.
/// </summary>
public interface ICreatureQuarry
{
    Transform Transform { get; }

    /// <summary>Alive: a quarry that died is dropped as a target.</summary>
    bool isQuarryAlive { get; }

    /// <summary>Alive and under way (not waiting for the start): only then is it chosen.</summary>
    bool isHuntable { get; }

    /// <summary>In its death fall: a creature it runs into celebrates.</summary>
    bool isGoingDown { get; }

    /// <summary>Its run speed, the unit of the creatures' attack ranges.</summary>
    float quarryRunSpeed { get; }
}
