using System.Collections.Concurrent;
using System.Reflection;

namespace Racer.Platform.Objects;

/// <summary>
/// The instance methods a type and its bases declare, by name, the most derived first: each type's methods are
/// read once, so finding a method by name does not walk the whole hierarchy's method lists again.
/// </summary>
internal static class DeclaredMethods
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, MethodInfo[]> OwnMethods = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> ByName = new();

    /// <summary>The methods named <paramref name="name"/> declared by <paramref name="type"/> and its bases (not object's).</summary>
    public static MethodInfo[] Named(Type type, string name) =>
        ByName.GetOrAdd(type, static t => Index(t)).TryGetValue(name, out var methods) ? methods : [];

    private static Dictionary<string, MethodInfo[]> Index(Type type)
    {
        var lists = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        for (var cur = type; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var m in OwnMethods.GetOrAdd(cur, static c => c.GetMethods(Declared)))
            {
                if (!lists.TryGetValue(m.Name, out var list)) lists[m.Name] = list = [];
                list.Add(m);
            }
        }
        var index = new Dictionary<string, MethodInfo[]>(lists.Count, StringComparer.Ordinal);
        foreach (var (name, list) in lists) index[name] = [.. list];
        return index;
    }
}
