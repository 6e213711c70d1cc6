/*
 * Builds a small 3D scene from nothing: a tagged camera, a green ground plane, an orange box with
 * a Spinner and an object with a TitleLabel. No reference is kept, so whatever happens afterwards
 * comes from the components.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;

namespace Racer.Game.Scenes;

/// <summary>A stand-in title screen: the game's name over a turning box.</summary>
public static class PlaceholderTitleScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.12f, 0.16f, 0.28f);
        cam.Transform.Position = new Vector3(0f, 2.5f, -6f);
        // Aim only after placing the camera, since the direction depends on its position: 2 units
        // down over 6 forward, about 18 degrees.
        cam.Transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var ground = new GameObject("Ground");
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Material = new Material(new Color(0.25f, 0.55f, 0.3f));

        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        box.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
        var r = box.AddComponent<MeshRenderer>();
        r.Material = new Material(new Color(0.95f, 0.55f, 0.15f));
        box.AddComponent<Spinner>();

        new GameObject("Title").AddComponent<TitleLabel>();
    }
}
