/*
 * Lays out a fixed field of trees once in Awake, as one trunk and one crown matrix per index, and
 * draws both arrays as instanced meshes from Update.
 */
using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Rendering.Showcase;

/// <summary>Draws a field of trees every frame as instanced copies, without scene objects.</summary>
public sealed class ShowcaseForest : Behaviour
{
    private readonly Matrix4x4[] _trunks = new Matrix4x4[160];
    private readonly Matrix4x4[] _crowns = new Matrix4x4[160];
    private readonly Material _trunk = new(new Color(0.42f, 0.28f, 0.16f)) { Name = "Trunk" };
    private readonly Material _crown = new(new Color(0.16f, 0.45f, 0.2f)) { Name = "Crown" };

    protected override void Awake()
    {
        // A constant seed gives the same forest each run. The draws for x, z and h share this
        // state, so adding or reordering one moves the trees.
        var rng = 12345u;
        for (var i = 0; i < _trunks.Length; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * (9f + ParticleRandom.Next01(ref rng) * 14f);
            var z = -4f + ParticleRandom.Next01(ref rng) * 60f;
            var h = 1.6f + ParticleRandom.Next01(ref rng) * 1.6f;
            // Scale comes before translation because row vectors apply the left matrix first;
            // swapped, the positions would be scaled too.
            _trunks[i] = Matrix4x4.CreateScale(0.25f, h * 0.25f, 0.25f) * Matrix4x4.CreateTranslation(x, h * 0.25f, z);
            _crowns[i] = Matrix4x4.CreateScale(1.4f, h, 1.4f) * Matrix4x4.CreateTranslation(x, h * 0.5f + h * 0.5f, z);
        }
    }

    protected override void Update()
    {
        Graphics.DrawMeshInstanced(Mesh.Primitive(PrimitiveShape.Cylinder), _trunk, _trunks, _trunks.Length, GameObject.Layer);
        Graphics.DrawMeshInstanced(Mesh.Primitive(PrimitiveShape.Cone), _crown, _crowns, _crowns.Length, GameObject.Layer);
    }
}
