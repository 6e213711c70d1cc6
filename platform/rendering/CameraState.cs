using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>A camera pose and lens, as a virtual camera computes it and a brain blends it.</summary>
public readonly record struct CameraState(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float OrthographicSize,
    float NearClip,
    float FarClip)
{
    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
        a.NearClip + (b.NearClip - a.NearClip) * t,
        a.FarClip + (b.FarClip - a.FarClip) * t);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}
