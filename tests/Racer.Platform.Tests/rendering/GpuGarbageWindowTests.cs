/*
 * Runs real windowed frames and checks that dropped or destroyed objects are not kept alive, on
 * the GPU or in managed memory. Both tests hook phase handlers into a fresh engine and let
 * WindowHost run a fixed number of frames, with the frame count deciding what each handler does.
 * Objects are made in methods that are not inlined, so no stack slot of the caller holds them when
 * the collector is forced. The handlers store their findings in captured locals, which are
 * asserted after Run returns.
 */
using System.Runtime.CompilerServices;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

/// <summary>Images and meshes dropped without being disposed give their GPU side back at the next frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class GpuGarbageWindowTests
{
    [WindowFact]
    public void DroppedImagesAndMeshesAreFreedOnTheGpuAtTheNextFrame()
    {
        var engine = Engine.StartFresh(hasWindow: true);
        // All three start as zeros, so handlers that never ran fail the test: made would not be
        // one above before.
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
                    // Finalizers run on a thread of their own. Waiting for them here means they
                    // have finished before the later frames, in which the GPU side is given back.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    break;
                case 4:
                    after = Counts();
                    break;
            }
        });
        // The run must reach frame 4, where the last counts are taken.
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 4 }).Run(engine));
        Assert.Equal((before.Meshes + 1, before.Textures + 1, before.Targets + 1), made);
        Assert.Equal(before, after);
    }

    [WindowFact]
    public void ObjectsDrawnOnceAreNotKeptByTheDrawingOnceDestroyed()
    {
        var engine = Engine.StartFresh(hasWindow: true);
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -6f);
        var drawn = new List<WeakReference>();
        engine.AddPhaseHandler(EnginePhase.FrameStart, 0, () =>
        {
            if (engine.Time.FrameCount == 1) drawn.AddRange(MakeScene());
            // The objects are looked up again instead of being captured, since a strong reference
            // in this closure would keep them alive.
            if (engine.Time.FrameCount == 3)
                foreach (var go in EngineObject.FindObjectsOfType<MeshRenderer>()) EngineObject.Destroy(go.GameObject);
        });
        // Minus one can't come from a count, so a handler that never ran fails the final check.
        var alive = -1;
        engine.AddPhaseHandler(EnginePhase.EndOfFrame, 0, () =>
        {
            if (engine.Time.FrameCount != 6) return;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // Finalizers that ran after the first collection may have released more objects, and
            // this second pass takes those.
            GC.Collect();
            alive = drawn.Count(w => w.IsAlive);
        });
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 6 }).Run(engine));
        Assert.Equal(0, alive);
    }

    // An opaque box and a glass pane, drawn while they live; weak references to their objects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> MakeScene()
    {
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        box.Material = new Material(Shader.Standard);
        var glass = new GameObject("Glass").AddComponent<MeshRenderer>();
        glass.Material = new Material(Shader.Unlit) { Surface = SurfaceMode.Transparent };
        return [new WeakReference(box.GameObject), new WeakReference(glass.GameObject)];
    }

    /// <summary>
    /// The order must match the named tuple in the first test, because tuple elements are assigned
    /// by position.
    /// </summary>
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
        // Reading the property is what creates the GPU side. Without these reads the counts would
        // not rise by one each.
        _ = mesh.Gpu;
        _ = Texture.Solid(4, 4, Color.Red).Gpu;
        _ = new RenderTexture(32, 32).Target;
    }
}
