using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>The finish line's fireworks: they go off only on the winner's own device, when the winner is a person.</summary>
public sealed class TriggerFinishLineVFX : Behaviour
{
    private Engine? engine;

    protected override void Awake() => engine = Engine.Current;

    protected override void OnEnable() => PlayerRace.crossedFinishLine += OnCrossed;

    protected override void OnDisable() => PlayerRace.crossedFinishLine -= OnCrossed;

    private void OnCrossed(Transform player, RacePosition officialRacePosition, bool isBot)
    {
        if (!ReferenceEquals(Engine.Current, engine) || officialRacePosition != RacePosition.FIRST_PLACE || isBot) return;
        if (player.GameObject.GetComponent<PlayerControl>() is not { isMine: true }) return;
        foreach (var fx in GetComponentsInChildren<ParticleSystem>(true)) fx.Play();
    }
}
