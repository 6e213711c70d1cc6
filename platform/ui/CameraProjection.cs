using System.Numerics;
using System.Reflection;
using Racer.Platform.Input;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// World, screen and viewport conversions through a camera, in window pixels with y up. The camera
/// looks along its forward (+z); perspective by the vertical field of view, or orthographic when the
/// camera says so.
/// </summary>
public static class CameraProjection
{
    private static readonly PropertyInfo? OrthoFlag = typeof(Camera).GetProperty("Orthographic");
    private static readonly PropertyInfo? OrthoSize = typeof(Camera).GetProperty("OrthographicSize");

    private static bool IsOrthographic(Camera cam, out float halfHeight)
    {
        halfHeight = 5f;
        if (OrthoFlag?.GetValue(cam) is not true) return false;
        if (OrthoSize?.GetValue(cam) is float s) halfHeight = s;
        return true;
    }

    /// <summary>Window pixels (y up) and, in z, the distance in front of the camera.</summary>
    public static Vector3 WorldToScreen(Camera cam, Vector3 world)
    {
        float w = Screen.Width, h = Screen.Height;
        var t = cam.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        if (IsOrthographic(cam, out var half))
        {
            var px = h * 0.5f / half;
            return new Vector3(w * 0.5f + local.X * px, h * 0.5f + local.Y * px, local.Z);
        }
        var f = 1f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        return new Vector3(w * 0.5f + local.X / z * f * h * 0.5f, h * 0.5f + local.Y / z * f * h * 0.5f, local.Z);
    }

    public static Vector3 WorldToViewport(Camera cam, Vector3 world)
    {
        var s = WorldToScreen(cam, world);
        return new Vector3(s.X / Screen.Width, s.Y / Screen.Height, s.Z);
    }

    /// <summary>The point at <paramref name="screen"/>.z in front of the camera under a window point.</summary>
    public static Vector3 ScreenToWorld(Camera cam, Vector3 screen)
    {
        var (origin, dir) = ScreenPointToRay(cam, new Vector2(screen.X, screen.Y));
        var forward = cam.Transform.Forward;
        var along = Vector3.Dot(dir, forward);
        return origin + dir * (screen.Z / (along == 0 ? 1 : along));
    }

    public static Vector3 ViewportToWorld(Camera cam, Vector3 viewport) =>
        ScreenToWorld(cam, new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z));

    /// <summary>The ray from the camera through a window point (origin, unit direction).</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Camera cam, Vector2 screen)
    {
        float w = Screen.Width, h = Screen.Height;
        var t = cam.Transform;
        if (IsOrthographic(cam, out var half))
        {
            var px = half / (h * 0.5f);
            var offset = new Vector3((screen.X - w * 0.5f) * px, (screen.Y - h * 0.5f) * px, 0f);
            return (t.Position + Vector3.Transform(offset, t.Rotation), t.Forward);
        }
        var f = 1f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var dir = new Vector3((screen.X - w * 0.5f) / (f * h * 0.5f), (screen.Y - h * 0.5f) / (f * h * 0.5f), 1f);
        return (t.Position, Vector3.Normalize(Vector3.Transform(dir, t.Rotation)));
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
