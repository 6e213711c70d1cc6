using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>The kinds of value a named shader input holds.</summary>
internal enum PropertyKind : byte
{
    Float,
    Vector,
    Texture,
    FloatArray,
    VectorArray,
    Matrix,
    Keyword,
}

/// <summary>
/// Named shader inputs by property id: the store behind materials, property blocks and global
/// inputs. Values are kept whether or not a shader reads them, so game code and tests can read
/// back what was set. Lookups are linear over a small array and allocate nothing.
/// </summary>
internal sealed class ShaderProperties
{
    private int[] _ids = new int[8];
    private PropertyKind[] _kinds = new PropertyKind[8];
    private Vector4[] _values = new Vector4[8];
    private object?[] _refs = new object?[8];
    private int _count;

    /// <summary>Grows by one on every change, so bound programs can tell when to upload again.</summary>
    public int Version { get; private set; }

    public int Count => _count;

    public int IdAt(int index) => _ids[index];

    public PropertyKind KindAt(int index) => _kinds[index];

    public int IndexOf(int id)
    {
        var ids = _ids;
        for (var i = 0; i < _count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    public bool Has(int id) => IndexOf(id) >= 0;

    public bool TryGet(int id, out PropertyKind kind, out Vector4 value, out object? reference)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            kind = default;
            value = default;
            reference = null;
            return false;
        }
        kind = _kinds[i];
        value = _values[i];
        reference = _refs[i];
        return true;
    }

    public void SetFloat(int id, float v) => Set(id, PropertyKind.Float, new Vector4(v, 0f, 0f, 0f), null);

    public void SetVector(int id, Vector4 v) => Set(id, PropertyKind.Vector, v, null);

    public void SetTexture(int id, Texture? texture) => Set(id, PropertyKind.Texture, default, texture);

    public void SetMatrix(int id, Matrix4x4 m)
    {
        var i = IndexOf(id);
        if (i >= 0 && _refs[i] is Matrix4x4[] box)
        {
            box[0] = m;
            _kinds[i] = PropertyKind.Matrix;
            Version++;
            return;
        }
        Set(id, PropertyKind.Matrix, default, new[] { m });
    }

    public void SetFloatArray(int id, ReadOnlySpan<float> values)
    {
        var i = IndexOf(id);
        var array = i >= 0 && _refs[i] is float[] old && old.Length == values.Length ? old : new float[values.Length];
        values.CopyTo(array);
        Set(id, PropertyKind.FloatArray, new Vector4(values.Length, 0f, 0f, 0f), array);
    }

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        var i = IndexOf(id);
        var array = i >= 0 && _refs[i] is Vector4[] old && old.Length == values.Length ? old : new Vector4[values.Length];
        values.CopyTo(array);
        Set(id, PropertyKind.VectorArray, new Vector4(values.Length, 0f, 0f, 0f), array);
    }

    public void SetKeyword(int id, bool on)
    {
        if (on) Set(id, PropertyKind.Keyword, Vector4.UnitX, null);
        else Remove(id);
    }

    public bool IsKeyword(int id)
    {
        var i = IndexOf(id);
        return i >= 0 && _kinds[i] == PropertyKind.Keyword;
    }

    public void Remove(int id)
    {
        var i = IndexOf(id);
        if (i < 0) return;
        _count--;
        for (var j = i; j < _count; j++)
        {
            _ids[j] = _ids[j + 1];
            _kinds[j] = _kinds[j + 1];
            _values[j] = _values[j + 1];
            _refs[j] = _refs[j + 1];
        }
        _refs[_count] = null;
        Version++;
    }

    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_refs, 0, _count);
        _count = 0;
        Version++;
    }

    /// <summary>
    /// Makes this store hold copies of <paramref name="other"/>'s values (arrays copied too). Values
    /// that do not change are not touched, and arrays of the same length are reused, so copying a
    /// block every frame allocates nothing.
    /// </summary>
    public void CopyFrom(ShaderProperties other)
    {
        if (ReferenceEquals(other, this)) return;
        if (_count == other._count && _ids.AsSpan(0, _count).SequenceEqual(other._ids.AsSpan(0, _count)))
        {
            // The usual case, a block read from a renderer and written back: the same inputs in the same order.
            for (var i = 0; i < _count; i++) CopyAt(i, other);
            return;
        }
        for (var i = _count - 1; i >= 0; i--)
            if (other.IndexOf(_ids[i]) < 0) Remove(_ids[i]);
        for (var i = 0; i < other._count; i++)
        {
            var id = other._ids[i];
            switch (other._refs[i])
            {
                case float[] f: SetFloatArray(id, f); break;
                case Vector4[] v: SetVectorArray(id, v); break;
                case Matrix4x4[] m: SetMatrix(id, m[0]); break;
                default: Set(id, other._kinds[i], other._values[i], other._refs[i]); break;
            }
        }
    }

    // Copies input i of other (which has the same id) over input i, as the setters would.
    private void CopyAt(int i, ShaderProperties other)
    {
        switch (other._refs[i])
        {
            case float[] f:
                CopyArrayAt(i, f, PropertyKind.FloatArray);
                break;
            case Vector4[] v:
                CopyArrayAt(i, v, PropertyKind.VectorArray);
                break;
            case Matrix4x4[] m:
                if (_refs[i] is Matrix4x4[] box) box[0] = m[0];
                else
                {
                    _refs[i] = new[] { m[0] };
                    _values[i] = default;
                }
                _kinds[i] = PropertyKind.Matrix;
                Version++;
                break;
            default:
                var kind = other._kinds[i];
                var value = other._values[i];
                var reference = other._refs[i];
                if (_kinds[i] == kind && _values[i] == value && ReferenceEquals(_refs[i], reference) && kind is not (PropertyKind.FloatArray or PropertyKind.VectorArray)) return;
                _kinds[i] = kind;
                _values[i] = value;
                _refs[i] = reference;
                Version++;
                break;
        }
    }

    // An array input copied into this store's own array of that length (reused when it has one).
    private void CopyArrayAt<T>(int i, T[] source, PropertyKind kind)
    {
        var own = _refs[i] is T[] old && old.Length == source.Length ? old : new T[source.Length];
        source.CopyTo(own, 0);
        _refs[i] = own;
        _kinds[i] = kind;
        _values[i] = new Vector4(source.Length, 0f, 0f, 0f);
        Version++;
    }

    private void Set(int id, PropertyKind kind, Vector4 value, object? reference)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            if (_count == _ids.Length)
            {
                var n = _count * 2;
                Array.Resize(ref _ids, n);
                Array.Resize(ref _kinds, n);
                Array.Resize(ref _values, n);
                Array.Resize(ref _refs, n);
            }
            i = _count++;
            _ids[i] = id;
        }
        else if (_kinds[i] == kind && _values[i] == value && ReferenceEquals(_refs[i], reference) && kind is not (PropertyKind.FloatArray or PropertyKind.VectorArray))
        {
            return;
        }
        _kinds[i] = kind;
        _values[i] = value;
        _refs[i] = reference;
        Version++;
    }
}
