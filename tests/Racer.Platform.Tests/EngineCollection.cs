namespace Racer.Platform.Tests;

/// <summary>Test classes that touch the engine's statics run one at a time in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
