namespace Racer.Game.Scenes;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update() =>
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * GameTime.DeltaTime, 0f));
}
