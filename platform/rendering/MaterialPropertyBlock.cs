/*
 * Wraps the same kind of input store that a material uses, but without a shader, so there are no
 * declared defaults to fall back on. Setters turn names into ids through Shader.PropertyToID,
 * which lets a block and a material refer to the same input by the same id. Getters report only
 * what this block holds, with zero, null or an empty array for an input that is not set.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>
/// Inputs for one renderer that override its material's without copying the material. A renderer
/// keeps its own copy: read it with <see cref="Renderer.GetPropertyBlock"/>, change it, and give it
/// back with <see cref="Renderer.SetPropertyBlock"/>.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal ShaderProperties Properties { get; } = new();

    /// <summary>
    /// Counts stored inputs, not their values: a float set to 0 still makes the block non-empty.
    /// </summary>
    public bool IsEmpty => Properties.Count == 0;

    public void Clear() => Properties.Clear();

    public void SetFloat(string name, float value) => Properties.SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    /// <summary>
    /// Stored as a float, so whole numbers beyond 16,777,216 in size may lose precision.
    /// </summary>
    public void SetInt(string name, int value) => Properties.SetFloat(Shader.PropertyToID(name), value);

    public void SetColor(string name, Color value) => Properties.SetVector(Shader.PropertyToID(name), value.ToVector4());

    public void SetColor(int id, Color value) => Properties.SetVector(id, value.ToVector4());

    public void SetVector(string name, Vector4 value) => Properties.SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);

    public void SetTexture(string name, Texture? value) => Properties.SetTexture(Shader.PropertyToID(name), value);

    public void SetFloatArray(string name, ReadOnlySpan<float> values) => Properties.SetFloatArray(Shader.PropertyToID(name), values);

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => Properties.SetVectorArray(Shader.PropertyToID(name), values);

    public bool HasProperty(string name) => Properties.Has(Shader.PropertyToID(name));

    /// <summary>
    /// Gives 0 for an unset input, where a material would give the shader's default. Call
    /// HasProperty first to tell an unset input from a stored 0.
    /// </summary>
    public float GetFloat(string name) =>
        Properties.TryGet(Shader.PropertyToID(name), out _, out var v, out _) ? v.X : 0f;

    public Vector4 GetVector(string name) =>
        Properties.TryGet(Shader.PropertyToID(name), out _, out var v, out _) ? v : Vector4.Zero;

    public Color GetColor(string name) => Color.FromVector4(GetVector(name));

    public Texture? GetTexture(string name) =>
        Properties.TryGet(Shader.PropertyToID(name), out _, out _, out var r) ? r as Texture : null;

    /// <summary>
    /// Returns a clone, so changes to the array reach the block only through SetVectorArray.
    /// </summary>
    public Vector4[] GetVectorArray(string name) =>
        Properties.TryGet(Shader.PropertyToID(name), out _, out _, out var r) && r is Vector4[] v ? (Vector4[])v.Clone() : [];
}
