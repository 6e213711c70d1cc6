namespace Racer.Platform.Objects;

/// <summary>
/// An object template: a name and a builder that lays out a fresh copy. Builders run inside a
/// construction scope, so nothing wakes until the whole copy stands.
/// </summary>
public sealed class Prefab(string name, Func<GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build() => build();

    public override string ToString() => $"Prefab {Name}";
}
