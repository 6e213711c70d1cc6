using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>
/// Fades and gates a subtree: the alphas of nested groups multiply, a non-interactable group
/// disables the controls below it, and one that does not block raycasts lets pointers through
/// to whatever lies behind. <see cref="IgnoreParentGroups"/> stops the chain here.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the groups on <paramref name="t"/> and above.</summary>
    public static float AlphaOf(Transform t)
    {
        var alpha = 1f;
        for (var n = t; n != null; n = n.Parent)
        {
            var g = n.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    public static bool AllowsInteraction(Transform t)
    {
        for (var n = t; n != null; n = n.Parent)
        {
            var g = n.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public static bool BlocksRaycastsAt(Transform t)
    {
        for (var n = t; n != null; n = n.Parent)
        {
            var g = n.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
