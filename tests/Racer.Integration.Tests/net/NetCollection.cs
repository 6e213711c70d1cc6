namespace Racer.Integration.Tests.Net;

/// <summary>Networking tests drive the engine's statics, so they run one class at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetCollection
{
    public const string Name = "Net";
}
