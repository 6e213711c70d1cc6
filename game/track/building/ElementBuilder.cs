using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Track.Building;

/// <summary>
/// Builds the objects of a tile from its data: each element is an object with a local pose, and optionally
/// a shape drawn with a palette material, a collider on a layer with a tag, a body, components with their
/// fields, children, copies of a prop file ("prefab") or of a registered object template ("template") and repeats. Everything is built inside the caller's
/// construction scope, so nothing wakes before the whole track stands.
/// </summary>
internal static class ElementBuilder
{
    public static void BuildAll(DataNode[] elements, Transform parent, ElementContext context)
    {
        foreach (var element in elements) Build(element, parent, context);
    }

    public static void Build(DataNode node, Transform parent, ElementContext context)
    {
        if (!node.IsObject) throw node.Fault("an element is an object { \"name\": ..., ... }");
        var repeat = node.Get("repeat");
        if (repeat is not { } r)
        {
            BuildOne(node, parent, context, Vector3.Zero, null);
            return;
        }
        var count = r.Int("count", 1, 1, 200);
        var step = r.Vector("step", Vector3.Zero);
        for (var i = 0; i < count; i++) BuildOne(node, parent, context, step * i, count > 1 ? $" {i + 1}" : null);
    }

    private static void BuildOne(DataNode node, Transform parent, ElementContext context, Vector3 offset, string? suffix)
    {
        if (node.Get("let") is { } let)
        {
            // Measures of this element and everything under it ("let": { "L": 40 } lays a shorter road).
            var measures = new Dictionary<string, float>(node.Variables.Count + 2, StringComparer.Ordinal);
            foreach (var (k, v) in node.Variables) measures[k] = v;
            foreach (var (k, v) in let.Properties()) measures[k] = v.AsFloat();
            node = node.WithVariables(measures);
        }
        var template = node.Get("template");
        var go = template is { } t0 ? FromTemplate(t0) : new GameObject();
        go.Name = node.String("name", template != null ? go.Name : "Element") + suffix;
        var t = go.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = node.Vector("pos", Vector3.Zero) + offset;
        t.LocalEulerAngles = node.Vector("rot", Vector3.Zero);
        t.LocalScale = node.Vector("scale", Vector3.One);
        // An object made from a template keeps its own layer (a creature's) unless the element names one.
        if (template == null || node.Has("layer")) go.Layer = node.Int("layer", parent.GameObject.Layer, 0, 31);
        if (node.Get("tag") is { } tag) go.Tag = tag.AsString();

        if (node.Get("shape") is { } shape)
        {
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Shape = shape.AsEnum<PrimitiveShape>();
            renderer.Material = node.Get("material") is { } m ? context.Palette.Get(m) : context.Palette.Find("default") ?? new Material(Color.Grey);
        }
        AddCollider(node, go);
        if (node.Get("body") is { } body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = body.AsString() switch
            {
                "kinematic" => true,
                "dynamic" => false,
                var other => throw body.Fault($"'{other}' is not a body kind (kinematic or dynamic)"),
            };
            rb.Mass = node.Float("mass", 1f, 0.001f, 100000f);
            rb.UseGravity = node.Bool("gravity", true);
            rb.Drag = node.Float("drag", 0f, 0f, 100f);
            rb.AngularDrag = node.Float("angularDrag", 0.05f, 0f, 100f);
        }
        if (node.Bool("respawn", false)) context.Respawns.Add(t);
        if (node.Get("sceneView") is { } view)
        {
            // Every client builds the track in the same order, so the ids given in that order agree.
            var nv = go.AddComponent<NetworkView>();
            nv.SceneViewId = view.Kind == System.Text.Json.JsonValueKind.True ? context.NextSceneViewId() : view.AsInt();
            context.SceneViews.Add(nv);
        }
        if (node.Get("prefab") is { } prefab)
        {
            var path = prefab.AsString();
            if (path.StartsWith('$'))
            {
                // One prop of the palette's set, the same one every time for this tile and element.
                var set = context.Palette.Props(path[1..]);
                path = set.Count == 0 ? "" : set[(int)((uint)StableHash.Of((context.TileRoot?.Name ?? "") + "/" + node.Path) % (uint)set.Count)];
            }
            if (path.Length > 0) BuildAll(DataNode.WithVariables(PropFile(prefab, path).ItemsOf("elements"), node.Variables), t, context);
        }
        if (node.Get("scatter") is { } scatter) Scatter(scatter, t, context);
        foreach (var c in node.ItemsOf("components")) AddComponent(c, go, context);
        foreach (var child in node.ItemsOf("children")) Build(child, t, context);
        if (!node.Bool("active", true)) go.SetActive(false);
    }

    /// <summary>A copy of a registered object template ("Creatures/Skeleton"): a figure built in code, which the element then places and sets up.</summary>
    private static GameObject FromTemplate(DataNode template)
    {
        var path = template.AsString();
        var prefab = Templates.Find(path) ?? throw template.Fault($"no object template is at '{path}'");
        var go = GameObject.Instantiate(prefab);
        go.Name = prefab.Name;
        return go;
    }

    private static void AddCollider(DataNode node, GameObject go)
    {
        if (node.Get("collider") is not { } kind) return;
        Collider collider = kind.AsString() switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            "capsule" => go.AddComponent<CapsuleCollider>(),
            var other => throw kind.Fault($"'{other}' is not a collider (box, sphere or capsule)"),
        };
        collider.IsTrigger = node.Bool("trigger", false);
        if (collider is BoxCollider box)
        {
            box.Center = node.Vector("center", Vector3.Zero);
            box.Size = node.Vector("size", Vector3.One);
        }
        else if (collider is SphereCollider sphere)
        {
            sphere.Center = node.Vector("center", Vector3.Zero);
            sphere.Radius = node.Float("radius", 0.5f, 0.001f, 1000f);
        }
    }

    /// <summary>Adds or sets up components and adds children on an object already built: the tile root (no "path") or a child named by "path".</summary>
    public static void Configure(DataNode node, Transform root, ElementContext context)
    {
        var target = node.Get("path") is { } path ? root.Find(path.AsString()) ?? throw path.Fault($"'{path.AsString()}' is no object of the tile") : root;
        foreach (var c in node.ItemsOf("components")) AddComponent(c, target.GameObject, context);
        foreach (var child in node.ItemsOf("children")) Build(child, target, context);
    }

    public static void AddComponent(DataNode node, GameObject go, ElementContext context)
    {
        var name = node.Require("component").AsString();
        var type = ComponentConfig.Find(name) ?? throw node.Require("component").Fault($"'{name}' is not a component a track may use");
        var component = go.GetComponent(type) ?? go.AddComponent(type);
        ComponentConfig.Apply(component, node, context, go);
    }

    /// <summary>
    /// Scenery strewn beside the track in the element's frame: props of the listed files at distances
    /// "along" (z) and "across" (x, on "left", "right" or "both" sides), each turned and sized at random.
    /// The draws come from a generator of the tile's own, so a tile looks the same every time.
    /// </summary>
    private static void Scatter(DataNode node, Transform parent, ElementContext context)
    {
        // A "$name" entry stands for the palette's set of that name, so one template dresses every map in its own way.
        var props = new List<Prop>();
        foreach (var item in node.ItemsOf("props"))
        {
            var path = item.AsString();
            if (!path.StartsWith('$'))
            {
                props.Add(new Prop(item, path));
                continue;
            }
            foreach (var p in context.Palette.Props(path[1..])) props.Add(new Prop(item, p));
        }
        if (props.Count == 0) return;
        var count = node.Int("count", 6, 1, 200);
        var along = Range(node, "along", 0f, 30f);
        var across = Range(node, "across", 6f, 20f);
        var scale = Range(node, "scale", 0.8f, 1.3f);
        var sides = node.String("sides", "both");
        if (sides is not ("both" or "left" or "right")) throw node.Require("sides").Fault($"'{sides}' is not a side (left, right or both)");
        var random = new RandomGenerator(StableHash.Of((context.TileRoot?.Name ?? "") + "/" + parent.Name + "/" + node.Path));
        for (var i = 0; i < count; i++)
        {
            var side = sides switch { "left" => -1f, "right" => 1f, _ => random.Value < 0.5f ? -1f : 1f };
            var holder = new GameObject($"{parent.Name} {i + 1}");
            holder.Transform.SetParent(parent, false);
            holder.Transform.LocalPosition = new Vector3(side * random.Range(across.Min, across.Max), 0f, random.Range(along.Min, along.Max));
            holder.Transform.LocalEulerAngles = new Vector3(0f, random.Range(0f, 360f), 0f);
            holder.Transform.LocalScale = new Vector3(random.Range(scale.Min, scale.Max));
            holder.Layer = parent.GameObject.Layer;
            var (propNode, propPath) = props[random.Range(0, props.Count)];
            BuildAll(DataNode.WithVariables(PropFile(propNode, propPath).ItemsOf("elements"), node.Variables), holder.Transform, context);
        }
    }

    /// <summary>A prop file a scatter may place, and the entry of the list that names it.</summary>
    private sealed record Prop(DataNode Node, string Path);

    private static (float Min, float Max) Range(DataNode node, string name, float min, float max)
    {
        if (node.Get(name) is not { } range) return (min, max);
        var items = range.Items();
        if (items.Length != 2) throw range.Fault("a range is [from, to]");
        var (a, b) = (items[0].AsFloat(), items[1].AsFloat());
        return a <= b ? (a, b) : throw range.Fault("a range runs from the smaller value to the larger");
    }

    /// <summary>The elements of a prop file ("Level/Props/Pine"), read once.</summary>
    private static DataNode PropFile(DataNode reference) => PropFile(reference, reference.AsString());

    private static DataNode PropFile(DataNode reference, string path)
    {
        var root = TrackFiles.Read(path) ?? throw reference.Fault($"no prop file is at '{path}'");
        if (!root.Has("elements")) throw root.Fault("a prop file lists its \"elements\"");
        return root;
    }
}
