using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>
/// The layout pass: every controller (size fitters, layout groups) in tree order sets the
/// horizontal sizes and positions, then all of them the vertical ones; then the positions are
/// written to the transforms. Runs for every canvas each frame, and at once on request.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the tree under <paramref name="root"/> now (after code changed it).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root, activeOnly: false);

    internal static void Rebuild(RectTransform root, bool activeOnly = true)
    {
        root.SyncChain();
        Visit(root.GameObject, horizontal: true);
        Visit(root.GameObject, horizontal: false);
        if (activeOnly) root.RefreshActiveTree();
        else root.RefreshTree();
    }

    private static void Visit(GameObject go, bool horizontal)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        // Self-fitting first, then the children's layout.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                if ((comps[i] is ContentSizeFitter) != (pass == 0)) continue;
                try
                {
                    if (horizontal) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"layout of '{go.Name}'");
                }
            }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, horizontal);
    }
}
