namespace Racer.Game.Tests;

/// <summary>Game tests share the engine's statics, so their classes run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
