/*
 * Keeps the current frame in memory and sends it to the GPU only when Gpu is read. Show swaps the
 * frame and marks it changed; the first read creates the texture and later ones update it, so
 * several frames shown between reads cost one upload.
 */
using Racer.Platform.Rendering;
using Raylib_cs;

namespace Racer.Platform.Video;

/// <summary>The image a video player draws into: one texture whose pixels change with each frame shown.</summary>
public sealed class VideoTexture : Texture
{
    private byte[] _frame;
    private bool _changed = true;
    private bool _uploaded;
    private Texture2D _gpu;

    internal VideoTexture(int width, int height) : base(width, height)
    {
        _frame = new byte[width * height * 4];
    }

    /// <summary>The shown frame as RGBA bytes, rows from the top.</summary>
    public ReadOnlySpan<byte> FrameBytes => _frame;

    /// <summary>
    /// Keeps the caller's array without copying it. The same array passed again is skipped even if
    /// its bytes have changed, so each new frame needs a different array.
    /// </summary>
    internal void Show(byte[] rgba)
    {
        if (ReferenceEquals(rgba, _frame)) return;
        _frame = rgba;
        _changed = true;
    }

    internal override Texture2D Gpu
    {
        get
        {
            if (!_uploaded)
            {
                unsafe
                {
                    fixed (byte* p = _frame)
                    {
                        var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        _gpu = Raylib.LoadTextureFromImage(image);
                    }
                }
                Raylib.SetTextureFilter(_gpu, TextureFilter.Bilinear);
                _uploaded = true;
                _changed = false;
            }
            else if (_changed)
            {
                Raylib.UpdateTexture(_gpu, _frame);
                _changed = false;
            }
            return _gpu;
        }
    }

    public override void Dispose()
    {
        if (_uploaded) Raylib.UnloadTexture(_gpu);
        // Clearing the flag keeps a second Dispose from unloading the texture twice.
        _uploaded = false;
        GC.SuppressFinalize(this);
    }
}
