using System.Collections.Concurrent;
using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>
/// The GPU side of meshes, textures and render textures that the collector found unreachable without their being
/// disposed (a scene's objects when it is unloaded): their finalizers hand them here, and the drawing thread frees
/// them at its next frame, where the graphics context is current. A session of many races would otherwise keep the
/// images and buffers of every race before.
/// </summary>
internal static class GpuGarbage
{
    private static readonly ConcurrentQueue<(int Generation, Raylib_cs.Mesh Mesh)> Meshes = new();
    private static readonly ConcurrentQueue<(int Generation, uint Texture)> Textures = new();
    private static readonly ConcurrentQueue<(int Generation, RenderTexture2D Target, uint[] Framebuffers)> Targets = new();

    public static void Add(int generation, Raylib_cs.Mesh mesh) => Meshes.Enqueue((generation, mesh));

    public static void Add(int generation, uint texture) => Textures.Enqueue((generation, texture));

    public static void Add(int generation, RenderTexture2D target, uint[] framebuffers) => Targets.Enqueue((generation, target, framebuffers));

    /// <summary>Frees what was handed over under the current context; what an earlier, closed context held went with it.</summary>
    public static void Collect()
    {
        var live = Screen.HasLiveWindow;
        var now = GpuContext.Generation;
        while (Meshes.TryDequeue(out var m))
        {
            if (!live || m.Generation != now) continue;
            Raylib.UnloadMesh(m.Mesh);
            GpuCounts.Meshes--;
        }
        while (Textures.TryDequeue(out var t))
        {
            if (!live || t.Generation != now) continue;
            Rlgl.UnloadTexture(t.Texture);
            GpuCounts.Textures--;
        }
        while (Targets.TryDequeue(out var r))
        {
            if (!live || r.Generation != now) continue;
            foreach (var fbo in r.Framebuffers) Rlgl.UnloadFramebuffer(fbo);
            Raylib.UnloadRenderTexture(r.Target);
            GpuCounts.RenderTextures--;
        }
    }
}
