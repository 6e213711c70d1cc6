/*
 * Tells which behaviours have handlers for trigger or collision messages, so that message sending
 * can pass over the rest. Of answers from a number kept on the behaviour's Traits, and when that
 * is still unset it asks Find, which looks for the six handler methods by reflection and caches
 * the result per type. Any puts the same question to a whole object and stops at the first live
 * behaviour that matches.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>Which behaviour types answer trigger or contact messages, found once per type.</summary>
internal static class ContactListeners
{
    private static readonly ConcurrentDictionary<Type, Kind> Cache = new();

    [Flags]
    public enum Kind
    {
        None = 0,
        Trigger = 1,
        Collision = 2,
    }

    public static Kind Of(Behaviour b)
    {
        var traits = b.Traits;
        // A negative value means not looked up yet. Zero is a real answer (no handlers), so it is
        // not searched for again.
        if (traits.ContactKinds < 0) traits.ContactKinds = (int)Find(b.GetType());
        return (Kind)traits.ContactKinds;
    }

    private static Kind Find(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var kind = Kind.None;
        if (Overrides(t, "OnTriggerEnter", typeof(Collider)) || Overrides(t, "OnTriggerStay", typeof(Collider)) || Overrides(t, "OnTriggerExit", typeof(Collider)))
            kind |= Kind.Trigger;
        if (Overrides(t, "OnCollisionEnter", typeof(Collision)) || Overrides(t, "OnCollisionStay", typeof(Collision)) || Overrides(t, "OnCollisionExit", typeof(Collision)))
            kind |= Kind.Collision;
        return kind;
    });

    /// <summary>Whether a live behaviour of the object answers messages of this kind.</summary>
    public static bool Any(GameObject? go, Kind kind)
    {
        if (go is null) return false;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { IsLive: true } b && (Of(b) & kind) != 0) return true;
        return false;
    }

    private static bool Overrides(Type type, string name, Type argument)
    {
        // The search also returns inherited methods, so the declaring type is what tells a
        // subclass's own handler from the one declared on Behaviour.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [argument]);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
