namespace Racer.Game.Track;

/// <summary>Spins an effect about its own up axis.</summary>
public sealed class VFX_Rotate : Behaviour
{
    public float rotationSpeed;

    protected override void Update() => Transform.Rotate(new Vector3(0f, rotationSpeed * GameTime.DeltaTime, 0f));
}
