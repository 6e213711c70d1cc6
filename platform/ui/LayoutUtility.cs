/*
 * Works out how large an object's own components ask it to be. The three size methods share Get,
 * which scans the components anew on each call; they differ in the value they ask for and in the
 * floor they put under it.
 */
using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>Reads the layout sizes of an object from its parts; a <see cref="LayoutElement"/> value of 0 or more wins.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, RectAxis axis) => Get(rt, axis, 0);

    /// <summary>
    /// A preferred size below the minimum is raised to it: minimum 80 and preferred 50 give 80.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, RectAxis axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));

    public static float GetFlexibleSize(RectTransform rt, RectAxis axis) => MathF.Max(0f, Get(rt, axis, 2));

    public static bool IgnoresLayout(RectTransform rt) =>
        rt.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };

    private static float Get(RectTransform rt, RectAxis axis, int which)
    {
        var h = axis == RectAxis.Horizontal;
        float best = which == 2 ? -1f : 0f;
        // -1 means that no LayoutElement gave a value; a negative value leaves the others' maximum
        // in force, and of several at 0 or more the last wins.
        float overridden = -1f;
        var comps = rt.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement e || c is Behaviour { IsActiveAndEnabled: false }) continue;
            var v = which switch
            {
                0 => h ? e.MinWidth : e.MinHeight,
                1 => h ? e.PreferredWidth : e.PreferredHeight,
                _ => h ? e.FlexibleWidth : e.FlexibleHeight,
            };
            if (c is LayoutElement)
            {
                if (v >= 0f) overridden = v;
                continue;
            }
            best = MathF.Max(best, v);
        }
        return overridden >= 0f ? overridden : best;
    }
}
