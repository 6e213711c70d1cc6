using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>
/// Builds composed models: joints (empty objects that animation turns) carrying parts (child
/// objects with a mesh renderer, offset and scaled so the joint is the pivot). Build them inside
/// <see cref="GameObject.Construct"/> when behaviours should wake only once the model is complete.
/// </summary>
public static class ModelBuilder
{
    /// <summary>Joint names of <see cref="Humanoid"/>, children under their parents in this order.</summary>
    public static class Joints
    {
        public const string Hips = "Hips";
        public const string Spine = "Spine";
        public const string Chest = "Chest";
        public const string Neck = "Neck";
        public const string Head = "Head";
        public const string LeftUpperArm = "LeftUpperArm";
        public const string LeftLowerArm = "LeftLowerArm";
        public const string LeftHand = "LeftHand";
        public const string RightUpperArm = "RightUpperArm";
        public const string RightLowerArm = "RightLowerArm";
        public const string RightHand = "RightHand";
        public const string LeftUpperLeg = "LeftUpperLeg";
        public const string LeftLowerLeg = "LeftLowerLeg";
        public const string LeftFoot = "LeftFoot";
        public const string RightUpperLeg = "RightUpperLeg";
        public const string RightLowerLeg = "RightLowerLeg";
        public const string RightFoot = "RightFoot";
    }

    /// <summary>An empty child object at a local pose: the pivot that animation turns.</summary>
    public static Transform Joint(Transform parent, string name, Vector3 localPosition, Vector3 localEuler = default)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer, Tag = parent.GameObject.Tag };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalEulerAngles = localEuler;
        return go.Transform;
    }

    /// <summary>A visible child: a shape at a local position, scale and rotation, drawn with <paramref name="material"/>.</summary>
    public static MeshRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 localScale, Material material, Vector3 localEuler = default)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        go.Transform.LocalEulerAngles = localEuler;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// A figure standing on its root's origin, facing +z, about <paramref name="height"/> tall, with the
    /// joints of <see cref="Joints"/>. <paramref name="body"/> dresses torso and upper limbs, <paramref name="accent"/>
    /// the legs, feet and belt, <paramref name="skin"/> head and hands.
    /// </summary>
    public static GameObject Humanoid(string name, Material body, Material accent, Material skin, float height = 1.8f)
    {
        var root = new GameObject(name);
        var k = height / 1.8f;
        var rt = root.Transform;
        var hips = Joint(rt, Joints.Hips, new Vector3(0f, 0.95f * k, 0f));
        Part(hips, "Pelvis", PrimitiveShape.Box, new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.16f, 0.2f) * k, accent);
        var spine = Joint(hips, Joints.Spine, new Vector3(0f, 0.08f * k, 0f));
        Part(spine, "Belly", PrimitiveShape.Capsule, new Vector3(0f, 0.14f * k, 0f), new Vector3(0.3f, 0.12f, 0.19f) * k, body);
        var chest = Joint(spine, Joints.Chest, new Vector3(0f, 0.26f * k, 0f));
        Part(chest, "Torso", PrimitiveShape.Box, new Vector3(0f, 0.14f * k, 0f), new Vector3(0.4f, 0.3f, 0.22f) * k, body);
        var neck = Joint(chest, Joints.Neck, new Vector3(0f, 0.3f * k, 0f));
        Part(neck, "NeckPart", PrimitiveShape.Cylinder, new Vector3(0f, 0.04f * k, 0f), new Vector3(0.09f, 0.04f, 0.09f) * k, skin);
        var head = Joint(neck, Joints.Head, new Vector3(0f, 0.08f * k, 0f));
        Part(head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.11f * k, 0f), new Vector3(0.22f, 0.25f, 0.23f) * k, skin);
        Part(head, "Visor", PrimitiveShape.Box, new Vector3(0f, 0.13f * k, 0.1f * k), new Vector3(0.16f, 0.05f, 0.05f) * k, accent);
        foreach (var side in new[] { -1f, 1f })
        {
            var left = side < 0f;
            var shoulder = Joint(chest, left ? Joints.LeftUpperArm : Joints.RightUpperArm, new Vector3(side * 0.25f * k, 0.25f * k, 0f));
            Part(shoulder, "UpperArm", PrimitiveShape.Capsule, new Vector3(0f, -0.14f * k, 0f), new Vector3(0.1f, 0.14f, 0.1f) * k, body);
            var elbow = Joint(shoulder, left ? Joints.LeftLowerArm : Joints.RightLowerArm, new Vector3(0f, -0.28f * k, 0f));
            Part(elbow, "LowerArm", PrimitiveShape.Capsule, new Vector3(0f, -0.12f * k, 0f), new Vector3(0.085f, 0.12f, 0.085f) * k, body);
            var hand = Joint(elbow, left ? Joints.LeftHand : Joints.RightHand, new Vector3(0f, -0.26f * k, 0f));
            Part(hand, "HandPart", PrimitiveShape.Sphere, new Vector3(0f, -0.04f * k, 0f), new Vector3(0.09f, 0.1f, 0.09f) * k, skin);
            var hip = Joint(hips, left ? Joints.LeftUpperLeg : Joints.RightUpperLeg, new Vector3(side * 0.1f * k, -0.05f * k, 0f));
            Part(hip, "UpperLeg", PrimitiveShape.Capsule, new Vector3(0f, -0.2f * k, 0f), new Vector3(0.13f, 0.2f, 0.13f) * k, accent);
            var knee = Joint(hip, left ? Joints.LeftLowerLeg : Joints.RightLowerLeg, new Vector3(0f, -0.42f * k, 0f));
            Part(knee, "LowerLeg", PrimitiveShape.Capsule, new Vector3(0f, -0.2f * k, 0f), new Vector3(0.11f, 0.2f, 0.11f) * k, accent);
            var foot = Joint(knee, left ? Joints.LeftFoot : Joints.RightFoot, new Vector3(0f, -0.42f * k, 0f));
            Part(foot, "FootPart", PrimitiveShape.Box, new Vector3(0f, -0.03f * k, 0.05f * k), new Vector3(0.11f, 0.07f, 0.24f) * k, body);
        }
        return root;
    }
}
