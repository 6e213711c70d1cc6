/*
 * Reflects over a behaviour type once and keeps the answers, so asking whether it takes part in a
 * frame phase costs only a property read. Behaviour's constructor fetches the entry through Of,
 * and all instances of a type share it, including the settable ContactKinds.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Racer.Platform.Objects;

/// <summary>What a behaviour type overrides and its execution order, computed once per type.</summary>
internal sealed class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> Cache = new();

    private BehaviourTraits(Type type)
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasGui = Overrides(type, "OnGui");
    }

    public int Order { get; }
    public bool HasFixedUpdate { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasGui { get; }

    /// <summary>Which contact messages the type answers, filled in by physics at first need (-1 until then).</summary>
    public int ContactKinds { get; set; } = -1;

    public bool Has(FramePhase phase) => phase switch
    {
        FramePhase.FixedUpdate => HasFixedUpdate,
        FramePhase.Update => HasUpdate,
        FramePhase.LateUpdate => HasLateUpdate,
        _ => HasGui,
    };

    public static BehaviourTraits Of(Type type) => Cache.GetOrAdd(type, t => new BehaviourTraits(t));

    /// <summary>
    /// The lookup yields the most derived parameterless method, so an override inherited from an
    /// intermediate class counts too. The names passed in must match Behaviour's methods: a
    /// misspelt one gives false without any error.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
