namespace Racer.Game.Tests;

/// <summary>
/// Game test classes that touch state of the whole process (an environment variable, a data folder on disk that
/// other tests read, the process-wide caches <c>Engine.StartFresh</c> drops) run one at a time in this collection;
/// each such class says why beside its attribute. Every other headless class runs in parallel with the rest,
/// each test on an engine of its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
