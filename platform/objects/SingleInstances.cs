using Racer.Platform.Timing;

namespace Racer.Platform.Objects;

/// <summary>The instance of every single-instance component type, kept per engine (see <see cref="SingleInstance{T}"/>).</summary>
public sealed class SingleInstances : IEngineService
{
    private readonly Dictionary<Type, Behaviour> _instances = [];

    public void Attach(Engine engine)
    {
    }

    internal Behaviour? Get(Type type) => _instances.TryGetValue(type, out var b) && b != null ? b : null;

    /// <summary>The first live instance that is a <typeparamref name="TService"/>, or null.</summary>
    internal TService? Find<TService>() where TService : class
    {
        foreach (var b in _instances.Values)
            if (b != null && b is TService service) return service;
        return null;
    }

    internal void Set(Type type, Behaviour instance) => _instances[type] = instance;

    internal void Clear(Type type, Behaviour instance)
    {
        if (_instances.TryGetValue(type, out var b) && ReferenceEquals(b, instance)) _instances.Remove(type);
    }
}
