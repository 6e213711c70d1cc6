using Racer.Platform.Animation;

namespace Racer.Game.Ui;

/// <summary>Plays one clip of its object's clip player for ever at its own speed, from the moment it is enabled.</summary>
public sealed class AnimateMe : Behaviour
{
    public string animationClip = "";
    public float animationSpeed = 1f;

    private AnimationPlayer? player;

    protected override void OnEnable()
    {
        player = GetComponent<AnimationPlayer>();
        if (player == null || !player.HasClip(animationClip)) return;
        player[animationClip]!.Speed = animationSpeed;
        player.Play(animationClip);
    }

    // The clip loops even when it was made to play once.
    protected override void Update()
    {
        if (player != null && player.HasClip(animationClip) && !player.IsPlaying(animationClip)) player.Play(animationClip);
    }
}
