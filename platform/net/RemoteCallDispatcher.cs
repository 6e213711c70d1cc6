/*
 * Runs an incoming remote call on the object that owns the addressed view. Deliver walks that
 * object's components, takes each component type's handlers from a cache shared by the whole
 * process, and puts every handler through Allowed for the sender and Fits for the arguments before
 * Invoke calls it by reflection. On a cache miss, Find builds the handler list by reflection, so
 * signatures are vetted there and not on each call. A refusal skips one handler and is reported
 * against the sending actor, while the remaining handlers still get their turn.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Racer.Platform.Objects;

namespace Racer.Platform.Net;

/// <summary>
/// Finds the handlers of a remote call by name among the components of a view's object (disabled
/// ones too), checks the sender against each handler's declared rule and calls it with the arguments.
/// Handler lookups are cached per call name, then per component type. A dropped call's warning is folded
/// with its repeats from the same sender.
/// </summary>
internal static class RemoteCallDispatcher
{
    private static readonly ConcurrentDictionary<string, ConcurrentDictionary<Type, Handler[]>> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Membership is by exact type, so an enum or a derived type does not qualify as a parameter. A
    /// parameter declared as object accepts whatever argument arrives.
    /// </summary>
    private static readonly HashSet<Type> WireTypes =
    [
        typeof(int), typeof(float), typeof(double), typeof(bool), typeof(byte), typeof(string),
        typeof(Vector3), typeof(Quaternion), typeof(int[]), typeof(float[]), typeof(object),
    ];

    /// <summary>Runs the call on every matching handler; returns whether any ran.</summary>
    public static bool Deliver(NetClient client, NetworkView view, string method, object?[] args, NetMessageInfo info)
    {
        var go = view.GameObject;
        // Set as soon as a handler exists, even if it then refuses the call, so a refused call
        // gets its own warning and not the "unknown" one as well.
        var found = false;
        var ran = false;
        var byType = Cache.GetOrAdd(method, static _ => new ConcurrentDictionary<Type, Handler[]>());
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            if (!byType.TryGetValue(type, out var handlers)) handlers = byType.GetOrAdd(type, static (t, name) => Find(t, name), method);
            // Overloads of one name are separate handlers: each is checked on its own, and more
            // than one may run for a single call.
            foreach (var h in handlers)
            {
                found = true;
                if (!Allowed(client, view, h.Rule, info.SenderActorNumber))
                {
                    client.WarnAboutPeer(info.SenderActorNumber, method + " sender",
                        $"Dropped '{method}' on view {view.ViewId} ('{go.Name}') from actor {info.SenderActorNumber}: only {Describe(h.Rule)} may send it.");
                    continue;
                }
                if (!Fits(h, args))
                {
                    client.WarnAboutPeer(info.SenderActorNumber, method + " arguments",
                        $"Dropped '{method}' on view {view.ViewId} ('{go.Name}') from actor {info.SenderActorNumber}: arguments ({DescribeArgs(args)}) do not fit {c.GetType().Name}.{method}.");
                    continue;
                }
                Invoke(c, h, args, info);
                // Also reached when the handler threw, because Invoke logs that exception instead
                // of passing it on.
                ran = true;
            }
            // A handler may destroy the view or its object, so later components are skipped then.
            // The remaining handlers of the current component have already run.
            if (view.IsDestroyed || go.IsDestroyed) break;
        }
        // Names nothing answers are not kept, so calls a peer makes up do not grow the cache.
        if (!found && byType.Values.All(static h => h.Length == 0)) Cache.TryRemove(method, out _);
        if (!found)
            client.WarnAboutPeer(info.SenderActorNumber, method + " unknown",
                $"No handler for remote call '{method}' on view {view.ViewId} ('{go.Name}') from actor {info.SenderActorNumber}; mark it with [RemoteCall].");
        return ran;
    }

    /// <summary>
    /// The test for a positive sender matters because OwnerActorNumber falls back to 0 when there
    /// is no client: without it, sender 0 would equal owner 0 and pass as the owner.
    /// </summary>
    public static bool Allowed(NetClient client, NetworkView view, RemoteSender rule, int sender) => rule switch
    {
        RemoteSender.Master => sender == client.MasterActorNumber && sender > 0,
        RemoteSender.Owner => sender == view.OwnerActorNumber && sender > 0,
        RemoteSender.OwnerOrMaster => sender > 0 && (sender == view.OwnerActorNumber || sender == client.MasterActorNumber),
        _ => true,
    };

    private static string Describe(RemoteSender rule) => rule switch
    {
        RemoteSender.Master => "the master client",
        RemoteSender.OwnerOrMaster => "the view's owner or the master client",
        _ => "the view's owner",
    };

    /// <summary>
    /// No numeric conversion takes place: for parameters (int, string), the arguments (5, null)
    /// fit, but (5f, "a") and (null, "a") do not.
    /// </summary>
    private static bool Fits(Handler h, object?[] args)
    {
        if (args.Length != h.Parameters.Length) return false;
        for (var i = 0; i < args.Length; i++)
        {
            var p = h.Parameters[i];
            var a = args[i];
            if (a == null)
            {
                if (p.IsValueType) return false;
            }
            else if (!p.IsInstanceOfType(a))
            {
                return false;
            }
        }
        return true;
    }

    private static void Invoke(Component target, Handler h, object?[] args, NetMessageInfo info)
    {
        object?[] values;
        if (h.TakesInfo)
        {
            // Two arguments become three values, with the info at index 2. A new array is needed
            // because the next handler is given the same args.
            values = new object?[args.Length + 1];
            Array.Copy(args, values, args.Length);
            values[^1] = info;
        }
        else
        {
            values = args;
        }
        try
        {
            h.Method.Invoke(target, values);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what a handler throws, so the inner exception is the one worth
            // logging.
            Log.Exception(e.InnerException ?? e, $"remote call {target.GetType().Name}.{h.Method.Name}");
        }
    }

    private static Handler[] Find(Type t, string n)
    {
        var found = new List<Handler>();
        foreach (var m in DeclaredMethods.Named(t, n))
        {
            if (m.IsGenericMethodDefinition) continue;
            var attr = m.GetCustomAttribute<RemoteCallAttribute>(true);
            if (attr == null) continue;
            var definition = m.GetBaseDefinition();
            // An override and the method it overrides share a base definition; keeping both would
            // run the override twice, since reflection calls dispatch virtually.
            if (found.Exists(f => f.Method.GetBaseDefinition() == definition)) continue;
            var ps = m.GetParameters().Select(p => p.ParameterType).ToArray();
            var takesInfo = ps.Length > 0 && ps[^1] == typeof(NetMessageInfo);
            // Parameters holds only what the sender must supply, which is the count Fits compares.
            // NetMessageInfo in any other position stays in the list and is rejected below as a
            // type that does not travel.
            if (takesInfo) ps = ps[..^1];
            var bad = Array.Find(ps, p => !WireTypes.Contains(p));
            if (bad != null)
            {
                Log.Error($"{t.Name}.{n} cannot be a remote call: parameters of type {bad.Name} do not travel.");
                continue;
            }
            found.Add(new Handler(m, attr.Sender, ps, takesInfo));
        }
        return [.. found];
    }

    private static string DescribeArgs(object?[] args) => string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));

    private sealed record Handler(MethodInfo Method, RemoteSender Rule, Type[] Parameters, bool TakesInfo);
}
