using System.Numerics;
using System.Runtime.CompilerServices;

namespace Racer.Platform.Animation;

/// <summary>
/// Offsets from a model's rest pose: Euler degrees per part (x pitch, y yaw, z roll, applied in the
/// part's own frame; a positive pitch swings a hanging limb backwards and tips the body or head forward)
/// and a move of the body in model units.
/// </summary>
public struct BodyPose
{
    private PartAngles _angles;

    public Vector3 BodyOffset;

    public Vector3 this[BodyPart part]
    {
        readonly get => _angles[(int)part];
        set => _angles[(int)part] = value;
    }

    public void Add(in BodyPose other, float weight)
    {
        for (var i = 0; i < PartAngles.Count; i++) _angles[i] += other._angles[i] * weight;
        BodyOffset += other.BodyOffset * weight;
    }

    public void Scale(float k)
    {
        for (var i = 0; i < PartAngles.Count; i++) _angles[i] *= k;
        BodyOffset *= k;
    }

    [InlineArray(Count)]
    private struct PartAngles
    {
        public const int Count = 7;
        private Vector3 _first;
    }
}
