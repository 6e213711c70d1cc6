using System.Collections.Concurrent;
using System.Reflection;

namespace Racer.Platform.Objects;

/// <summary>Finds and calls instance methods by name (messages, delayed calls, animation events); lookups are cached per type.</summary>
public static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Found> Cache = new();

    /// <summary>The instance methods of <paramref name="type"/> and its bases with this name and at most one parameter.</summary>
    public static MethodInfo[] Find(Type type, string name) => Lookup(type, name).Methods;

    public static bool Has(object target, string name) => Find(target.GetType(), name).Length > 0;

    /// <summary>
    /// Calls the method on <paramref name="target"/>: the one-parameter form when it takes the argument,
    /// else the parameterless form. An exception inside is logged, not thrown. Returns whether a method was found.
    /// </summary>
    public static bool TryCall(object target, string name, object? argument)
    {
        var found = Lookup(target.GetType(), name);
        var methods = found.Methods;
        if (methods.Length == 0) return false;
        var parameters = found.Parameters;
        var best = -1;
        for (var i = 0; i < methods.Length; i++)
        {
            var p = parameters[i];
            if (p != null && argument != null && p.IsInstanceOfType(argument)) { best = i; break; }
            if (p == null && best < 0) best = i;
        }
        if (best < 0)
        {
            for (var i = 0; i < methods.Length; i++)
            {
                if (parameters[i] is { IsValueType: false } && argument == null) { best = i; break; }
            }
        }
        if (best < 0) return false;
        try
        {
            methods[best].Invoke(target, parameters[best] != null ? [argument] : null);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, $"{target.GetType().Name}.{name}");
        }
        return true;
    }

    private static Found Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key => new Found(Scan(key.Item1, key.Item2)));

    private static MethodInfo[] Scan(Type type, string name)
    {
        var found = new List<MethodInfo>();
        foreach (var m in DeclaredMethods.Named(type, name))
        {
            if (m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
            var definition = m.GetBaseDefinition();
            if (found.Exists(f => f.GetBaseDefinition() == definition)) continue;
            found.Add(m);
        }
        return [.. found];
    }

    /// <summary>The methods found for one type and name, with the type of each one's parameter (null when it takes none).</summary>
    private sealed class Found(MethodInfo[] methods)
    {
        public readonly MethodInfo[] Methods = methods;

        public readonly Type?[] Parameters = Array.ConvertAll(methods, static m => m.GetParameters() is [var p] ? p.ParameterType : null);
    }
}
