namespace Racer.Game.Presentation;

/// <summary>Caps the frame rate at 60 when its scene starts.</summary>
public sealed class FPS_Cap : Behaviour
{
    public const int TARGET_FRAME_RATE = 60;

    protected override void Start() => Engine.Current.Time.TargetFrameRate = TARGET_FRAME_RATE;
}
