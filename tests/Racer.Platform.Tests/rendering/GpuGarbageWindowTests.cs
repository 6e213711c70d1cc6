using System.Runtime.CompilerServices;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

/// <summary>Images and meshes dropped without being disposed give their GPU side back at the next frame.</summary>
[Collection(EngineCollection.Name)]
public sealed class GpuGarbageWindowTests
{
    [WindowFact]
    public void DroppedImagesAndMeshesAreFreedOnTheGpuAtTheNextFrame()
    {
        var engine = Engine.StartFresh(hasWindow: true);
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        (int Meshes, int Textures, int Targets) before = default, made = default, after = default;
        engine.AddPhaseHandler(EnginePhase.Draw, RenderSystem.SceneOrder + 1, () =>
        {
            switch (engine.Time.FrameCount)
            {
                case 2:
                    before = Counts();
                    MakeAndDrop();
                    made = Counts();
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    break;
                case 4:
                    after = Counts();
                    break;
            }
        });
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 4 }).Run(engine));
        Assert.Equal((before.Meshes + 1, before.Textures + 1, before.Targets + 1), made);
        Assert.Equal(before, after);
    }

    private static (int, int, int) Counts() => (GpuCounts.Meshes, GpuCounts.Textures, GpuCounts.RenderTextures);

    // Out of line, so nothing of what it makes stays reachable from the caller's frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeAndDrop()
    {
        var mesh = new Mesh("Dropped")
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            Triangles = [0, 1, 2],
        };
        _ = mesh.Gpu;
        _ = Texture.Solid(4, 4, Color.Red).Gpu;
        _ = new RenderTexture(32, 32).Target;
    }
}
