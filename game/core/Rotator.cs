namespace Racer.Game.Core;

/// <summary>Spins about one of its own axes at a steady speed.</summary>
public sealed class Rotator : Behaviour
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 200f;
    public Axis rotationAxis = Axis.Y;

    private Vector3 axis = Vector3.UnitY;

    protected override void Awake() => axis = rotationAxis switch
    {
        Axis.X => Vector3.UnitX,
        Axis.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    protected override void Update() => Transform.Rotate(axis * -(rotationSpeed * GameTime.DeltaTime));
}
