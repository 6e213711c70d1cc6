using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Audio;

namespace Racer.Game.Story;

/// <summary>
/// The base of the story's creatures (the fairy): its state, its animator and audio sources, and the runner it
/// follows, found by the tag "Player" within <see cref="GET_PLAYER_DISTANCE"/>.
/// </summary>
public abstract class StoryCreature : Behaviour
{
    public const float CROSS_FADE_DURATION = 0.5f;
    public const float GET_PLAYER_DISTANCE = 40f;

    public CreatureState creatureState = CreatureState.Idle;
    public Transform? player;
    public Animator? anim;
    public AudioSource? audioSource;
    public AudioSource? voiceOverAudioSource;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
    }

    public virtual CreatureState getCreatureState() => creatureState;

    public virtual void setCreatureState(CreatureState state) => creatureState = state;

    public virtual void deactivate() => GameObject.SetActive(false);

    public virtual void knockback(Transform attacker, bool grantPoints) { }

    public virtual void zap(int lightningViewId) { }

    public virtual void shrink(Transform caster, bool value) { }

    public virtual void confuse(Transform caster, bool value) { }

    /// <summary>How far off this creature still finds its runner.</summary>
    protected virtual float playerReach => GET_PLAYER_DISTANCE;

    /// <summary>The runner this creature follows: the nearest object tagged "Player" within reach, kept once found.</summary>
    public Transform? getPlayer()
    {
        if (player != null && !player.GameObject.IsDestroyed) return player;
        Transform? best = null;
        var bestDistance = playerReach * playerReach;
        foreach (var go in GameObject.FindGameObjectsWithTag("Player"))
        {
            var d = Vector3.DistanceSquared(go.Transform.Position, Transform.Position);
            if (d > bestDistance) continue;
            bestDistance = d;
            best = go.Transform;
        }
        return player = best;
    }
}
