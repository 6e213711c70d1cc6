using Racer.Game.Track;
using Racer.Platform.Rendering;

namespace Racer.Game.Presentation;

/// <summary>
/// Keeps the occlusion area on its object matched to the light-probe volume beside it, every frame. A parent
/// turned about the vertical axis swaps the box's width and depth.
/// </summary>
[TrackDataComponent]
public sealed class VolumeSynch_LightData : Behaviour
{
    public OcclusionArea? occlusionArea;
    public LightProbeVolume? lightProbeVolume;
    public Vector3 center;
    public Vector3 size;

    protected override void Update()
    {
        lightProbeVolume ??= GetComponent<LightProbeVolume>();
        occlusionArea ??= GetComponent<OcclusionArea>();
        if (lightProbeVolume == null || occlusionArea == null) return;
        center = lightProbeVolume.Origin;
        size = lightProbeVolume.Size;
        occlusionArea.Center = center;
        var turned = Transform.Parent is { } parent && MathF.Abs(parent.Rotation.Y) > 1e-5f;
        occlusionArea.Size = turned ? new Vector3(size.Z, size.Y, size.X) : size;
    }
}
