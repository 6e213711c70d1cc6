namespace Racer.Platform.Rendering;

/// <summary>Names an image a screen pass reads or writes: the camera's own colour image, a render texture, or a named temporary.</summary>
public readonly record struct RenderTargetId
{
    private RenderTargetId(int kind, RenderTexture? texture, int nameId)
    {
        Kind = kind;
        Texture = texture;
        NameId = nameId;
    }

    /// <summary>The colour image of the camera being drawn.</summary>
    public static RenderTargetId CameraColor { get; } = new(0, null, -1);

    public static RenderTargetId Of(RenderTexture texture) => new(1, texture, -1);

    /// <summary>A temporary of the camera's size taken with <see cref="ScreenPassContext.GetTemporary"/>; while taken it is
    /// also a global shader texture of that name.</summary>
    public static RenderTargetId Named(string name) => new(2, null, Shader.PropertyToID(name));

    internal int Kind { get; }

    internal RenderTexture? Texture { get; }

    internal int NameId { get; }

    public bool IsCameraColor => Kind == 0;

    public override string ToString() => Kind switch
    {
        0 => "camera colour",
        1 => Texture!.ToString(),
        _ => Shader.PropertyName(NameId),
    };
}
