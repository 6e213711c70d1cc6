using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>
/// Base of everything drawn in the world. A renderer draws while it is enabled and its object is
/// active, only for cameras whose culling mask holds its object's layer and whose view its
/// bounds touch.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] _materials = [new Material(Color.White)];
    private ShaderProperties? _block;
    private bool _ownsFirstMaterial;

    /// <summary>The first material, shared with whoever else uses it.</summary>
    public Material Material
    {
        get => _materials[0];
        set
        {
            _materials[0] = value;
            _ownsFirstMaterial = false;
        }
    }

    /// <summary>The shared materials; a mesh renderer draws its mesh once per material.</summary>
    public Material[] Materials
    {
        get => _materials;
        set
        {
            if (value.Length == 0) throw new ArgumentException("A renderer needs at least one material.", nameof(value));
            _materials = value;
            _ownsFirstMaterial = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use; changes to it touch no other renderer.</summary>
    public Material InstanceMaterial
    {
        get
        {
            if (!_ownsFirstMaterial)
            {
                _materials[0] = new Material(_materials[0]);
                _ownsFirstMaterial = true;
            }
            return _materials[0];
        }
    }

    public ShadowCastingMode ShadowCasting { get; set; } = ShadowCastingMode.On;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>True when a camera drew it in the last frame drawn.</summary>
    public bool IsVisible => VisibleFrame == RenderSystem.Current.DrawnFrame && VisibleFrame != 0;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    public bool HasPropertyBlock => _block is { Count: > 0 };

    /// <summary>Gives this renderer a copy of the block's inputs (null or an empty block clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }
        (_block ??= new ShaderProperties()).CopyFrom(block.Properties);
    }

    /// <summary>Fills <paramref name="into"/> with this renderer's block inputs (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block == null) into.Clear();
        else into.Properties.CopyFrom(_block);
    }

    internal ShaderProperties? Block => _block is { Count: > 0 } ? _block : null;

    internal int RegistryIndex { get; set; } = -1;

    internal long VisibleFrame { get; set; }

    /// <summary>Effect renderers (everything but meshes) build camera-facing quads here; they draw with the transparent queue.</summary>
    internal virtual void BuildQuads(QuadBatch batch, in ViewInfo view)
    {
    }

    /// <summary>A texture the renderer supplies itself (a font), bound under an input id.</summary>
    internal virtual TextureOverrides QuadTextures => TextureOverrides.None;

    internal override void LiveEnable() => RenderSystem.Current.Register(this);

    internal override void LiveDisable() => RenderSystem.Current.Unregister(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        RegistryIndex = -1;
        VisibleFrame = 0;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        if (_block != null)
        {
            var copy = new ShaderProperties();
            copy.CopyFrom(_block);
            _block = copy;
        }
        _materials = (Material[])_materials.Clone();
        if (_ownsFirstMaterial) _materials[0] = new Material(_materials[0]);
    }
}
