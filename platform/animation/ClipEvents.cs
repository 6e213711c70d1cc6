using Racer.Platform.Objects;

namespace Racer.Platform.Animation;

/// <summary>Finds the events a playback passed in one step and sends them to the animating object.</summary>
internal static class ClipEvents
{
    /// <summary>Most passes of one looping clip counted in a single step; a longer skip drops the rest.</summary>
    private const int MaxCyclesPerStep = 256;

    /// <summary>
    /// Adds the events passed while playback moved from <paramref name="from"/> to <paramref name="to"/>
    /// (normalized, counting whole passes). A looping clip passes its events once per pass; a clip that
    /// does not loop, once in all. With <paramref name="inclusiveStart"/> an event lying exactly at
    /// <paramref name="from"/> counts (the first step after a state is entered).
    /// </summary>
    public static void Collect(AnimationClip clip, double from, double to, bool inclusiveStart, List<AnimationClipEvent> into)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from) return;
        if (!clip.Loop)
        {
            for (var i = 0; i < events.Count; i++)
                if (Passed(events[i].Time, from, to, inclusiveStart)) into.Add(events[i]);
            return;
        }
        var first = Math.Floor(from);
        var last = Math.Min(Math.Floor(to), first + MaxCyclesPerStep);
        for (var k = first; k <= last; k++)
        {
            for (var i = 0; i < events.Count; i++)
                if (Passed(k + events[i].Time, from, to, inclusiveStart)) into.Add(events[i]);
        }
    }

    private static bool Passed(double at, double from, double to, bool inclusiveStart) =>
        at <= to && (at > from || (inclusiveStart && at >= from));

    /// <summary>
    /// Calls the event's method on every component of <paramref name="target"/> that has it. A method may take
    /// an <see cref="AnimationEvent"/>, the event's string, float or int parameter, or nothing.
    /// Returns whether any component received it.
    /// </summary>
    public static bool Send(GameObject target, AnimationClipEvent definition, AnimationClip clip, string? stateName, Component source)
    {
        AnimationEvent? evt = null;
        var received = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var methods = MethodCache.Find(c.GetType(), definition.Function);
            if (methods.Length == 0) continue;
            object? argument = null;
            foreach (var m in methods)
            {
                var ps = m.GetParameters();
                if (ps.Length == 0) continue;
                var type = ps[0].ParameterType;
                if (type == typeof(AnimationEvent)) argument = evt ??= new AnimationEvent(definition, clip, stateName, source);
                else if (type == typeof(string)) argument = definition.StringParameter ?? "";
                else if (type == typeof(float)) argument = definition.FloatParameter;
                else if (type == typeof(int)) argument = definition.IntParameter;
                else continue;
                break;
            }
            if (MethodCache.TryCall(c, definition.Function, argument)) received = true;
            if (target.IsDestroyed) break;
        }
        return received;
    }
}
