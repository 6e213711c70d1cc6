using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The developer autopilot's hand at a magic mirror: once the mirror may be touched it taps the middle of its surface
/// after a moment, as a player would, so an autopilot run plays on past the vision.
/// </summary>
public sealed class StoryAutopilotMirror : Behaviour
{
    public const float TAP_DELAY = 1.5f;

    public MagicalMirror? mirror;
    private float armedAt = -1f;

    protected override void Update()
    {
        if (!StoryLaunch.Autopilot || mirror == null || mirror.hasTriggered || !mirror.allowPlayerActivation) return;
        if (armedAt < 0f) armedAt = GameTime.Time;
        if (GameTime.Time - armedAt < TAP_DELAY || Camera.Main is not { } camera) return;
        var screen = camera.WorldToScreenPoint(mirror.Transform.Position);
        mirror.GetHit(new Vector2(screen.X, screen.Y));
    }
}
