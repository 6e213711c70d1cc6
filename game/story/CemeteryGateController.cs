using Racer.Platform.Animation;
using Racer.Platform.Audio;

namespace Racer.Game.Story;

/// <summary>The cemetery gate creaks slowly open as the level starts and sways in the wind; then the player may start.</summary>
public sealed class CemeteryGateController : LevelStartScene
{
    public const string OPEN_CLIP = "open slowly";
    public const string SWAY_CLIP = "sway in wind";

    protected override void Start() => Invoke(nameof(openCemeteryGate), 1.5f);

    public void openCemeteryGate()
    {
        GetComponent<AudioSource>()?.Play();
        var clips = GetComponent<AnimationPlayer>();
        var length = 0f;
        if (clips != null && clips.HasClip(OPEN_CLIP))
        {
            clips.Play(OPEN_CLIP);
            if (clips.HasClip(SWAY_CLIP)) clips.PlayQueued(SWAY_CLIP);
            length = clips.GetClipLength(OPEN_CLIP);
        }
        Invoke(nameof(displayTapToPlay), length);
    }

    public void displayTapToPlay() => showTapToPlay();
}
