using Racer.Game.Collection;
using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Net;

namespace Racer.Game.Presentation;

/// <summary>
/// The runner's voice-over player. A taunt plays here and goes to the other players, who take it only from the
/// runner's owner (the master for a bot), only as a taunt of the runner's own hero, and at most once every 5 s.
/// </summary>
// Minimal: it plays taunts only, until the runner voices land with the audio subsystem.
public sealed class PlayerVoiceOvers : NetworkBehaviour
{
    public const float TAUNT_COOLDOWN = 5f;

    public AudioSource? voiceOverAudioSource;

    /// <summary>The id of the last taunt played; −1 before any.</summary>
    public int lastTauntId = -1;

    private float _lastTauntHeard = float.NegativeInfinity;

    protected override void Awake() => voiceOverAudioSource ??= GetComponent<AudioSource>();

    public void playTaunt(VoiceOversData.VoiceOverData taunt)
    {
        Play(taunt);
        if (View is { IsMine: true } view && Client.InRoom) view.Rpc(nameof(playTauntRPC), RpcTarget.Others, taunt.uniqueId);
    }

    private void Play(VoiceOversData.VoiceOverData taunt)
    {
        lastTauntId = taunt.uniqueId;
        if (voiceOverAudioSource != null && taunt.clipAudio != null) voiceOverAudioSource.PlayOneShot(taunt.clipAudio);
    }

    [RemoteCall(RemoteSender.Owner)]
    private void playTauntRPC(int uniqueId) => tauntHeard(uniqueId);

    /// <summary>A taunt from the runner's owner; false when it is not a taunt of this runner's hero or comes within the cooldown.</summary>
    public bool tauntHeard(int uniqueId)
    {
        if (GameTime.Time - _lastTauntHeard < TAUNT_COOLDOWN) return false;
        var hero = RunnerHero();
        var taunt = VoiceOverManager.Instance?.getAllTaunts().Find(v => v.uniqueId == uniqueId && (hero == null || v.heroName == hero));
        if (taunt == null) return false;
        _lastTauntHeard = GameTime.Time;
        Play(taunt);
        return true;
    }

    private HeroName? RunnerHero() =>
        GetComponent<PlayerAI>()?.botHero?.name ?? GetComponent<PlayerVisuals>()?.selectedHero?.name;
}
