namespace Racer.Game.Tests;

/// <summary>
/// Game tests that step an engine run one class at a time: the running-engine pointer and the reset registry
/// (which a fresh engine runs) are the process's. The race and the singletons are per engine, so tests without
/// an engine (the race rules) stay out of this collection and run beside it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
