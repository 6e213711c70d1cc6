namespace Racer.Platform.Rendering;

/// <summary>What a running screen pass can do: take and give back temporary images, and draw one image into another through a material.</summary>
public sealed class ScreenPassContext
{
    private readonly CameraRenderer _renderer;
    private readonly List<(int NameId, RenderTexture Texture)> _named = [];

    internal ScreenPassContext(CameraRenderer renderer)
    {
        _renderer = renderer;
    }

    public Camera Camera { get; internal set; } = null!;

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Takes a temporary image of the camera's size under a name (see <see cref="RenderTargetId.Named"/>).</summary>
    public void GetTemporary(RenderTargetId id)
    {
        if (id.Kind != 2) throw new ArgumentException("Only named targets are taken as temporaries.", nameof(id));
        if (TryNamed(id.NameId, out _)) return;
        var rt = RenderTexture.GetTemporary(Width, Height);
        _named.Add((id.NameId, rt));
        RenderSystem.Current.Globals.SetTexture(id.NameId, rt);
    }

    public void ReleaseTemporary(RenderTargetId id)
    {
        for (var i = 0; i < _named.Count; i++)
        {
            if (_named[i].NameId != id.NameId) continue;
            RenderTexture.ReleaseTemporary(_named[i].Texture);
            RenderSystem.Current.Globals.Remove(id.NameId);
            _named.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/>: with a material, through its shader
    /// (the source bound as "_MainTex", the camera depth as "_CameraDepthTexture"); without one, a plain copy.
    /// Source and destination may be the same image.
    /// </summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null, int passIndex = -1)
    {
        _ = passIndex;
        _renderer.Blit(Resolve(source), Resolve(destination), material);
    }

    /// <summary>
    /// As <see cref="Blit(RenderTargetId, RenderTargetId, Material?, int)"/>, and in the same draw the shader's second output
    /// (location 1) goes into <paramref name="alsoInto"/>, an image of the camera's size that the material does not read.
    /// </summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material material, RenderTexture alsoInto) =>
        _renderer.Blit(Resolve(source), Resolve(destination), material, alsoInto);

    public void Copy(RenderTargetId source, RenderTargetId destination) => Blit(source, destination);

    /// <summary>The render texture behind a target.</summary>
    public RenderTexture Resolve(RenderTargetId id) => id.Kind switch
    {
        0 => _renderer.CameraColor ?? throw new InvalidOperationException("The camera has no colour image outside its passes."),
        1 => id.Texture!,
        _ => TryNamed(id.NameId, out var rt) ? rt : throw new InvalidOperationException($"The temporary '{id}' was not taken (GetTemporary)."),
    };

    private bool TryNamed(int nameId, out RenderTexture texture)
    {
        foreach (var (n, t) in _named)
        {
            if (n != nameId) continue;
            texture = t;
            return true;
        }
        texture = null!;
        return false;
    }

    /// <summary>Gives back temporaries a pass forgot, at the end of the camera's frame.</summary>
    internal void ReleaseAll()
    {
        foreach (var (n, t) in _named)
        {
            RenderTexture.ReleaseTemporary(t);
            RenderSystem.Current.Globals.Remove(n);
        }
        _named.Clear();
    }
}
