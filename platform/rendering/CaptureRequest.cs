/*
 * Carries out one pending screen capture, either saving it to a path or handing a texture to a
 * callback, which receives null on failure.
 */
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
        // Flushes batched draws so the read-back includes them.
        Rlgl.DrawRenderBatchActive();
        callback?.Invoke(Texture.FromImage(Raylib.LoadImageFromScreen(), "Screen capture"));
    }

    public void Fail(string why)
    {
        Log.Warn($"Screen capture skipped: {why}.");
        callback?.Invoke(null);
    }
}
