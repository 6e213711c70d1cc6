using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>The box of a placed set of light probes, in its object's space: where it starts and how big it is.</summary>
public sealed class LightProbeVolume : Component
{
    public Vector3 Origin { get; set; }

    public Vector3 Size { get; set; } = new(10f);
}
