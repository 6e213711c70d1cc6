using System.Runtime.InteropServices;

namespace Racer.Platform.Rendering;

/// <summary>
/// raylib's framebuffer block copy, declared here with its arguments (the binding's own declaration has none): the
/// source and destination rectangles as corner coordinates, and the buffers to copy.
/// </summary>
internal static class FramebufferBlit
{
    internal const int ColorBufferBit = 0x4000;

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static extern void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
