using System.Collections.Concurrent;
using System.Reflection;

namespace Racer.Platform.Objects;

/// <summary>Finds and calls instance methods by name (messages, delayed calls, animation events); lookups are cached per type.</summary>
public static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>The instance methods of <paramref name="type"/> and its bases with this name and at most one parameter.</summary>
    public static MethodInfo[] Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        foreach (var m in DeclaredMethods.Named(t, n))
        {
            if (m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
            var definition = m.GetBaseDefinition();
            if (found.Exists(f => f.GetBaseDefinition() == definition)) continue;
            found.Add(m);
        }
        return [.. found];
    });

    public static bool Has(object target, string name) => Find(target.GetType(), name).Length > 0;

    /// <summary>
    /// Calls the method on <paramref name="target"/>: the one-parameter form when it takes the argument,
    /// else the parameterless form. An exception inside is logged, not thrown. Returns whether a method was found.
    /// </summary>
    public static bool TryCall(object target, string name, object? argument)
    {
        var methods = Shapes.GetOrAdd((target.GetType(), name), static key => Array.ConvertAll(Find(key.Item1, key.Item2), Shape.Of));
        if (methods.Length == 0) return false;
        Shape? best = null;
        foreach (var m in methods)
        {
            if (m.Parameter != null && argument != null && m.Parameter.IsInstanceOfType(argument)) { best = m; break; }
            if (m.Parameter == null && best == null) best = m;
        }
        if (best == null)
        {
            foreach (var m in methods)
            {
                if (m.Parameter != null && argument == null && !m.Parameter.IsValueType) { best = m; break; }
            }
        }
        if (best == null) return false;
        try
        {
            best.Method.Invoke(target, best.Parameter != null ? [argument] : null);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, $"{target.GetType().Name}.{name}");
        }
        return true;
    }

    private static readonly ConcurrentDictionary<(Type, string), Shape[]> Shapes = new();

    /// <summary>A found method and the type of its one parameter (null when it takes none).</summary>
    private sealed record Shape(MethodInfo Method, Type? Parameter)
    {
        public static Shape Of(MethodInfo m)
        {
            var ps = m.GetParameters();
            return new Shape(m, ps.Length == 1 ? ps[0].ParameterType : null);
        }
    }
}
