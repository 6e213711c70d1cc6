/*
 * Collects draw requests as entries that point, by start and length, into one shared matrix array.
 * Add appends, the indexer and Matrices read back, and Clear rewinds the counters while keeping
 * the matrix array and property blocks for the next frame.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>Meshes asked to be drawn this frame through <see cref="Graphics"/>, cleared at the end of every frame.</summary>
internal sealed class GraphicsQueue
{
    private readonly List<Entry> _items = [];
    private readonly List<ShaderProperties> _blocks = [];
    private int _blocksUsed;
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private int _matrixCount;

    public int Count => _items.Count;

    /// <summary>
    /// Refers into the list's own storage, so do not hold it across Add, which may move that
    /// storage.
    /// </summary>
    public ref readonly Entry this[int i] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items)[i];

    public ReadOnlySpan<Matrix4x4> Matrices(in Entry item) => _matrices.AsSpan(item.FirstMatrix, item.MatrixCount);

    public void Add(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> matrices, int layer, MaterialPropertyBlock? properties)
    {
        if (matrices.Length == 0) return;
        ShaderProperties? block = null;
        if (properties is { IsEmpty: false })
        {
            // Copies of the blocks, pooled: the caller may change its block right after the call.
            if (_blocksUsed == _blocks.Count) _blocks.Add(new ShaderProperties());
            block = _blocks[_blocksUsed++];
            block.CopyFrom(properties.Properties);
        }
        // Doubles, or grows to the exact need if larger: 200 used of 256 plus 400 new gives 600,
        // not 512.
        if (_matrixCount + matrices.Length > _matrices.Length)
            Array.Resize(ref _matrices, Math.Max(_matrices.Length * 2, _matrixCount + matrices.Length));
        matrices.CopyTo(_matrices.AsSpan(_matrixCount));
        _items.Add(new Entry(mesh, material, _matrixCount, matrices.Length, layer, block));
        _matrixCount += matrices.Length;
    }

    public void Clear()
    {
        _items.Clear();
        _matrixCount = 0;
        // Pooled blocks keep their old values until Add copies over them.
        _blocksUsed = 0;
    }

    internal readonly record struct Entry(Mesh Mesh, Material Material, int FirstMatrix, int MatrixCount, int Layer, ShaderProperties? Block);
}
