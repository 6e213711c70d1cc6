namespace Racer.Game.Track;

/// <summary>Spins by <see cref="rotateVector"/> degrees a second, in its own axes or the world's.</summary>
public sealed class VectorRotation : Behaviour
{
    public enum spaceEnum
    {
        Local = 0,
        World = 1,
    }

    public Vector3 rotateVector;
    public spaceEnum rotateSpace;

    protected override void Update() => Transform.Rotate(rotateVector * GameTime.DeltaTime, rotateSpace == spaceEnum.World);
}
