using System.Numerics;
using Raylib_cs;
using Racer.Platform.Timing;

namespace Racer.Platform.Rendering;

/// <summary>Draws every live camera's view of the live mesh renderers, then the immediate-mode pass.</summary>
public sealed class RenderSystem : IEngineService
{
    public const int SceneOrder = 0;
    public const int GuiOrder = 200;

    private readonly List<MeshRenderer> _renderers = [];
    private Engine? _engine;

    public static RenderSystem Current => Engine.Current.GetService<RenderSystem>();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.Draw, SceneOrder, DrawScene);
        engine.AddPhaseHandler(EnginePhase.Draw, GuiOrder, DrawGui);
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    private void DrawScene()
    {
        var cameras = Objects.EngineObject.FindObjectsOfType<Camera>();
        Array.Sort(cameras, static (a, b) => a.Depth.CompareTo(b.Depth));
        var first = true;
        foreach (var cam in cameras)
        {
            if (first) Raylib.ClearBackground(cam.BackgroundColor.ToRaylib());
            first = false;
            var t = cam.Transform;
            var cam3 = new Camera3D
            {
                Position = RaylibSpace.ToRaylib(t.Position),
                Target = RaylibSpace.ToRaylib(t.Position + t.Forward),
                Up = RaylibSpace.ToRaylib(t.Up),
                FovY = cam.FieldOfView,
                Projection = CameraProjection.Perspective,
            };
            Raylib.BeginMode3D(cam3);
            foreach (var r in _renderers) Draw(r);
            Raylib.EndMode3D();
        }
    }

    private static unsafe void Draw(MeshRenderer r)
    {
        var m = RaylibSpace.ToRaylib(r.Transform.LocalToWorldMatrix);
        var color = r.Material.Color.ToRaylib();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(&m.M11);
        switch (r.Shape)
        {
            case PrimitiveShape.Sphere:
                Raylib.DrawSphere(Vector3.Zero, 0.5f, color);
                break;
            case PrimitiveShape.Cylinder:
                Raylib.DrawCylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 0.5f, 1f, 16, color);
                break;
            case PrimitiveShape.Cone:
                Raylib.DrawCylinder(new Vector3(0f, -0.5f, 0f), 0f, 0.5f, 1f, 16, color);
                break;
            case PrimitiveShape.Plane:
                Raylib.DrawPlane(Vector3.Zero, new Vector2(10f, 10f), color);
                break;
            case PrimitiveShape.Capsule:
                Raylib.DrawCapsule(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.5f, 12, 8, color);
                break;
            default:
                Raylib.DrawCube(Vector3.Zero, 1f, 1f, 1f, color);
                Raylib.DrawCubeWires(Vector3.Zero, 1.001f, 1.001f, 1.001f, new Raylib_cs.Color(0, 0, 0, 90));
                break;
        }
        Rlgl.PopMatrix();
    }

    private void DrawGui()
    {
        Gui.InPass = true;
        try
        {
            _engine?.RunGuiPass();
        }
        finally
        {
            Gui.InPass = false;
        }
    }
}
