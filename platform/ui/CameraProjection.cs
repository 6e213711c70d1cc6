using System.Numerics;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// World, screen and viewport conversions through a camera, in window pixels with y up, for the
/// UI's hit tests and layouts; the camera does the projecting.
/// </summary>
public static class CameraProjection
{
    /// <summary>Window pixels (y up) and, in z, the distance in front of the camera.</summary>
    public static Vector3 WorldToScreen(Camera cam, Vector3 world) => cam.WorldToScreenPoint(world);

    public static Vector3 WorldToViewport(Camera cam, Vector3 world) => cam.WorldToViewportPoint(world);

    /// <summary>The point at <paramref name="screen"/>.z in front of the camera under a window point.</summary>
    public static Vector3 ScreenToWorld(Camera cam, Vector3 screen) => cam.ScreenToWorldPoint(screen);

    public static Vector3 ViewportToWorld(Camera cam, Vector3 viewport) => cam.ViewportToWorldPoint(viewport);

    /// <summary>The ray from the camera through a window point (origin, unit direction).</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        return (ray.Origin, ray.Direction);
    }

    /// <summary>True when a window point (y up) falls on a rectangle seen through <paramref name="cam"/> (null for screen space).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screen, cam, out var local) && rect.Rect.Contains(local);

    /// <summary>Where the ray under a window point meets the plane of a world-space rectangle, in its local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? cam, out Vector2 local)
    {
        local = default;
        rect.SyncChain();
        var inv = rect.Transform.WorldToLocalMatrix;
        if (cam == null)
        {
            var p = Vector3.Transform(new Vector3(screen, 0f), inv);
            local = new Vector2(p.X, p.Y);
            return true;
        }
        var (origin, dir) = ScreenPointToRay(cam, screen);
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        var k = -o.Z / d.Z;
        if (k < 0) return false;
        var hit = o + d * k;
        local = new Vector2(hit.X, hit.Y);
        return true;
    }
}
