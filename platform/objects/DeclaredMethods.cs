using System.Collections.Concurrent;
using System.Reflection;

namespace Racer.Platform.Objects;

/// <summary>
/// The instance methods a type and its bases declare, by name, the most derived first. Each type's own methods
/// are read and sorted by name once, so finding a method by name does not read the hierarchy's method lists again.
/// </summary>
internal static class DeclaredMethods
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> Own = new();

    /// <summary>The methods named <paramref name="name"/> declared by <paramref name="type"/> and its bases (not object's).</summary>
    public static MethodInfo[] Named(Type type, string name)
    {
        MethodInfo[]? first = null;
        List<MethodInfo>? all = null;
        for (var cur = type; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            if (!Own.GetOrAdd(cur, static t => Index(t)).TryGetValue(name, out var methods)) continue;
            if (first == null) first = methods;
            else (all ??= [.. first]).AddRange(methods);
        }
        return all != null ? [.. all] : first ?? [];
    }

    private static Dictionary<string, MethodInfo[]> Index(Type type)
    {
        var index = new Dictionary<string, MethodInfo[]>(StringComparer.Ordinal);
        foreach (var m in type.GetMethods(Declared))
            index[m.Name] = index.TryGetValue(m.Name, out var known) ? [.. known, m] : [m];
        return index;
    }
}
