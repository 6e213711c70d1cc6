using Racer.Platform.Mathematics;

namespace Racer.Game.Track;

/// <summary>Sways about its forward axis by a degree either way.</summary>
public sealed class SwayObject : Behaviour
{
    public float strength = 4f;

    protected override void Update() => Transform.Rotation = EulerMath.FromEuler(0f, 0f, MathF.Sin(GameTime.Time * strength));
}
