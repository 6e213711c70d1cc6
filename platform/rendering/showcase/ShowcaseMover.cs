using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Rendering.Showcase;

/// <summary>Moves its object round a circle, or straight ahead when the radius is 0 (a trail's carrier, a dolly).</summary>
public sealed class ShowcaseMover : Behaviour
{
    private Vector3 _origin;

    public float Radius { get; set; } = 1.5f;

    public float Speed { get; set; } = 2f;

    public Vector3 Velocity { get; set; }

    protected override void Start() => _origin = Transform.Position;

    protected override void Update()
    {
        var t = (float)GameTime.Time;
        if (Radius > 0f)
            Transform.Position = _origin + new Vector3(MathF.Sin(t * Speed) * Radius, MathF.Sin(t * Speed * 2f) * 0.4f, MathF.Cos(t * Speed) * Radius);
        else
            Transform.Position += Velocity * GameTime.DeltaTime;
    }
}
