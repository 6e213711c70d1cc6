namespace Racer.Game.TestScenes;

/// <summary>A bullet of the demonstration: flies straight ahead.</summary>
public sealed class BulletScript : Behaviour
{
    public float speed = 20f;

    protected override void Update() => Transform.Position += Transform.Forward * (speed * GameTime.DeltaTime);
}
