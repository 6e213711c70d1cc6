using Racer.Platform.Objects;

namespace Racer.Platform.Animation;

/// <summary>Finds a model's parts by name anywhere below a root.</summary>
internal static class PartFinder
{
    public static Transform? Find(Transform root, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t != root && t.GameObject.Name == name) return t;
            foreach (var c in t.Children) queue.Enqueue(c);
        }
        return null;
    }

    /// <summary>The root the parts hang under: the avatar (a skin's object or transform) when it is below the animated object, else the object.</summary>
    public static Transform RootFor(Component owner, object? avatar)
    {
        var own = owner.Transform;
        var candidate = avatar switch
        {
            Transform t => t,
            GameObject g => g.Transform,
            Component c => c.Transform,
            _ => null,
        };
        return candidate != null && candidate.IsChildOf(own) ? candidate : own;
    }
}
