namespace Racer.Game.Ui;

/// <summary>Turns a UI element steadily in its own plane (a waiting wheel), in unscaled time.</summary>
public sealed class UISpinner : Behaviour
{
    public float degreesPerSecond = -180f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, degreesPerSecond * GameTime.UnscaledDeltaTime));
}
