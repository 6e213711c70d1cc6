using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>
/// The finish line's fireworks: they go off only on the winner's own device, when the winner is a person. Each burst
/// (a particle system among its children) bangs with the sound beside it, when it has one, as its particles fly.
/// </summary>
[TrackDataComponent]
public sealed class TriggerFinishLineVFX : Behaviour
{
    private Engine? engine;

    /// <summary>How many times the fireworks went off.</summary>
    public int launches;

    protected override void Awake() => engine = Engine.Current;

    protected override void OnEnable() => PlayerRace.crossedFinishLine += OnCrossed;

    protected override void OnDisable() => PlayerRace.crossedFinishLine -= OnCrossed;

    private void OnCrossed(Transform player, RacePosition officialRacePosition, bool isBot)
    {
        if (!ReferenceEquals(Engine.Current, engine) || officialRacePosition != RacePosition.FIRST_PLACE || isBot) return;
        if (player.GameObject.GetComponent<PlayerControl>() is not { isMine: true }) return;
        launches++;
        foreach (var fx in GetComponentsInChildren<ParticleSystem>(true))
        {
            fx.Play();
            fx.GetComponent<AudioSource>()?.PlayDelayed(fx.StartDelay);
        }
    }
}
