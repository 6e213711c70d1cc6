/*
 * Checks trails, lines, draw requests, screen captures and renderer registration against an engine
 * with no window. xUnit builds a new instance of the class per test, so each test begins with the
 * engine that the field initializer has just started. The tests change objects, step that engine
 * by hand in sixtieths of a second, and read the outcome back from the component or from
 * RenderSystem.Current.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class EffectRendererTests
{
    private const double Frame = 1.0 / 60;

    private readonly Engine _engine = Engine.StartFresh();

    [Fact]
    public void ATrailLeavesPointsAtTheMinimumDistanceAndForgetsOldOnes()
    {
        var go = new GameObject("Runner");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 1f;
        // The object ends at z = 7.25, so points fall at z = 0 to 7. The one at 0 is about 0.5 s
        // old by then and may already be gone, which is why 7 and 8 both pass.
        for (var i = 0; i < 30; i++)
        {
            go.Transform.Position = new Vector3(0f, 0f, i * 0.25f);
            _engine.Step(Frame);
        }
        // 30 frames at 0.25 m: a point every 4 frames, kept for 0.5 s (30 frames) of the last moves.
        Assert.InRange(trail.PositionCount, 7, 8);
        for (var i = 1; i < trail.PositionCount; i++)
            Assert.Equal(1f, trail.GetPosition(i).Z - trail.GetPosition(i - 1).Z, 4);

        // With emission off no point replaces an expired one, and 0.6 s outlasts the 0.5 s each is
        // kept.
        trail.Emitting = false;
        _engine.RunSeconds(0.6, Frame);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void ALineInLocalSpaceMovesWithItsObject()
    {
        var go = new GameObject("Arc");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f)]);
        line.StartWidth = line.EndWidth = 0.2f;
        Assert.Equal(new Vector3(0f, 0f, 5f), line.Bounds.Center);

        // From here the same points are read relative to the object, so the centre (0, 0, 5)
        // shifts by the object's 100 along x.
        line.UseWorldSpace = false;
        go.Transform.Position = new Vector3(100f, 0f, 0f);
        Assert.Equal(new Vector3(100f, 0f, 5f), line.Bounds.Center);
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(0f, 4f, 10f));
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(0f, 4f, 10f), line.GetPosition(2));
    }

    [Fact]
    public void DrawRequestsLastOneFrameAndCheckTheirCount()
    {
        var mesh = Mesh.Primitive(PrimitiveShape.Cone);
        var material = new Material(Color.Green);
        var matrices = new Matrix4x4[10];
        Graphics.DrawMeshInstanced(mesh, material, matrices, 10, layer: 31);
        Graphics.DrawMesh(mesh, Matrix4x4.Identity, material);
        // Ten instances in one call count as one request, so the two calls give two entries.
        Assert.Equal(2, RenderSystem.Current.Queue.Count);
        _engine.Step(Frame);
        Assert.Equal(0, RenderSystem.Current.Queue.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshInstanced(mesh, material, matrices, 11));
    }

    [Fact]
    public void ScreenCapturesWithoutAWindowReportNothing()
    {
        // Starts as a real texture, so the null check passes only if the callback delivered null.
        Texture? captured = Texture.Solid(1, 1, Color.Red);
        var called = false;
        ScreenCapture.CaptureScreenshotAsTexture(t => { captured = t; called = true; });
        _engine.Step(Frame);
        Assert.True(called);
        Assert.Null(captured);
    }

    [Fact]
    public void RenderersRegisterWhileLiveOnly()
    {
        var r = new GameObject("Box").AddComponent<MeshRenderer>();
        Assert.Contains(r, RenderSystem.Current.Renderers);
        r.GameObject.SetActive(false);
        Assert.DoesNotContain(r, RenderSystem.Current.Renderers);
        r.GameObject.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, RenderSystem.Current.Renderers);
        r.Enabled = true;
        // Enabled was turned back on first, so the last check tests destruction. The step lets the
        // destruction take effect.
        EngineObject.Destroy(r.GameObject);
        _engine.Step(Frame);
        Assert.DoesNotContain(r, RenderSystem.Current.Renderers);
    }
}
