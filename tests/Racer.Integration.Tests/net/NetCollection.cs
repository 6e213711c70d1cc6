namespace Racer.Integration.Tests.Net;

/// <summary>
/// Networking tests start their engines fresh, which drops every network client of the process, so they run one
/// class at a time; the collection as a whole runs beside the classes that only start game and server processes.
/// </summary>
[CollectionDefinition(Name)]
public sealed class NetCollection
{
    public const string Name = "Net";
}
