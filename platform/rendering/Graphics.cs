using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>
/// Draws meshes without scene objects, for this frame only: call every frame the mesh should show
/// (from <c>Update</c> or <c>LateUpdate</c>). Every camera whose culling mask holds the layer draws them.
/// Matrices are world transforms (row vectors, as <see cref="Objects.Transform.LocalToWorldMatrix"/>).
/// </summary>
public static class Graphics
{
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer = 0, MaterialPropertyBlock? properties = null) =>
        RenderSystem.Current.Queue.Add(mesh, material, new ReadOnlySpan<Matrix4x4>(ref matrix), layer, properties);

    /// <summary>Draws the first <paramref name="count"/> matrices' copies of a mesh in one batch (no view culling; shadows are never cast).</summary>
    public static void DrawMeshInstanced(Mesh mesh, Material material, Matrix4x4[] matrices, int count, int layer = 0, MaterialPropertyBlock? properties = null)
    {
        if (count < 0 || count > matrices.Length) throw new ArgumentOutOfRangeException(nameof(count), count, "The count must lie within the matrix array.");
        RenderSystem.Current.Queue.Add(mesh, material, matrices.AsSpan(0, count), layer, properties);
    }
}
