using Raylib_cs;

namespace Racer.Platform.Hosting;

/// <summary>Captures the frame being drawn to a PNG file. Call it while drawing, before the frame is shown.</summary>
public static class Screenshot
{
    public static bool Capture(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Flush what is still batched, or the last 2D draws are missing from the capture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var ok = Raylib.ExportImage(image, full);
            if (ok) Log.Info($"Screenshot written to {full}.");
            else Log.Error($"Screenshot could not be written to {full}.");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
