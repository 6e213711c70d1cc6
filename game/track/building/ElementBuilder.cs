using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Track.Building;

/// <summary>
/// Builds the objects of a tile from its data: each element is an object with a local pose, and optionally
/// a shape drawn with a palette material, a collider on a layer with a tag, a body, components with their
/// fields, children, copies of a prop file ("prefab") and repeats. Everything is built inside the caller's
/// construction scope, so nothing wakes before the whole track stands.
/// </summary>
internal static class ElementBuilder
{
    private static readonly Dictionary<string, DataNode> PropFiles = new(StringComparer.Ordinal);

    static ElementBuilder()
    {
        StaticState.Register(PropFiles.Clear);
    }

    public static void BuildAll(IReadOnlyList<DataNode> elements, Transform parent, ElementContext context)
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
        var go = new GameObject(node.String("name", "Element") + suffix);
        var t = go.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = node.Vector("pos", Vector3.Zero) + offset;
        t.LocalEulerAngles = node.Vector("rot", Vector3.Zero);
        t.LocalScale = node.Vector("scale", Vector3.One);
        go.Layer = node.Int("layer", parent.GameObject.Layer, 0, 31);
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
        }
        if (node.Bool("respawn", false)) context.Respawns.Add(t);
        if (node.Get("sceneView") is { } view)
        {
            var nv = go.AddComponent<NetworkView>();
            nv.SceneViewId = view.Int("id", 0, 1, 99_999);
            context.SceneViews.Add(nv);
        }
        if (node.Get("prefab") is { } prefab) BuildAll(PropFile(prefab).ItemsOf("elements").Select(e => e.WithVariables(node.Variables)).ToList(), t, context);
        foreach (var c in node.ItemsOf("components")) AddComponent(c, go, context);
        foreach (var child in node.ItemsOf("children")) Build(child, t, context);
        if (!node.Bool("active", true)) go.SetActive(false);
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

    private static void AddComponent(DataNode node, GameObject go, ElementContext context)
    {
        var name = node.Require("type").AsString();
        var type = ComponentConfig.Find(name) ?? throw node.Require("type").Fault($"'{name}' is not a component a track may use");
        var component = go.GetComponent(type) ?? go.AddComponent(type);
        ComponentConfig.Apply(component, node, context, go);
    }

    /// <summary>The elements of a prop file ("Level/Props/Pine"), read once.</summary>
    private static DataNode PropFile(DataNode reference)
    {
        var path = reference.AsString();
        if (PropFiles.TryGetValue(path, out var cached)) return cached;
        var text = Resources.LoadText(path) ?? throw reference.Fault($"no prop file is at '{path}'");
        var root = DataNode.Parse($"data/{path}.json", text);
        if (!root.Has("elements")) throw root.Fault("a prop file lists its \"elements\"");
        return PropFiles[path] = root;
    }
}
