using Raylib_cs;
using Racer.Platform.Hosting;

namespace Racer.Platform.Rendering;

/// <summary>A screen capture waiting for the end of the frame's drawing.</summary>
internal sealed class CaptureRequest(string? path, Action<Texture?>? callback)
{
    public void Take()
    {
        if (path != null)
        {
            Screenshot.Capture(path);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var px = new Color[image.Width * image.Height];
            unsafe
            {
                var p = (byte*)image.Data;
                for (var i = 0; i < px.Length; i++) px[i] = Color.FromBytes(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
            }
            callback?.Invoke(new Texture(image.Width, image.Height, px) { Name = "Screen capture" });
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Fail(string why)
    {
        Log.Warn($"Screen capture skipped: {why}.");
        callback?.Invoke(null);
    }
}
