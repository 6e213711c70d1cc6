namespace Racer.Platform.Rendering;

/// <summary>Captures the whole frame once it is drawn (3D, UI and immediate-mode labels).</summary>
public static class ScreenCapture
{
    /// <summary>Writes this frame to a PNG file when its drawing ends (nothing without a window).</summary>
    public static void CaptureScreenshot(string path) => RenderSystem.Current.RequestCapture(new CaptureRequest(path, null));

    /// <summary>Hands this frame's pixels (top row first) to <paramref name="onCaptured"/> when its drawing ends; null without a window.</summary>
    public static void CaptureScreenshotAsTexture(Action<Texture?> onCaptured) =>
        RenderSystem.Current.RequestCapture(new CaptureRequest(null, onCaptured));
}
