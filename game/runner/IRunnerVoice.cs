using Racer.Game.Core;

namespace Racer.Game.Runner;

/// <summary>
/// A runner's voice, as the cards and the runner reach it (<c>runner.GetComponent&lt;IRunnerVoice&gt;()</c>); a runner
/// without one stays silent.
/// </summary>
public interface IRunnerVoice
{
    /// <summary>
    /// Announces the caster's voice line of a card (a <c>CardName</c> number) to every client, when the caster's hero has
    /// one with that flag: true when the card is played, false when the master resolves its effect.
    /// </summary>
    void announceCardVoiceOver(int card, bool playOnActivationOnly);

    /// <summary>Plays, on this client only, the caster's line of a card when its hero has one for a play (<paramref name="onHit"/> false) or a hit.</summary>
    void playCardVoiceOver(int card, bool onHit) { }

    /// <summary>The runner's line for a race event, unless it is already speaking.</summary>
    void playRaceVoice(RaceVoiceLine line) { }

    /// <summary>One of the runner's lines of that kind and card (None for the kinds without one), unless it is already speaking.</summary>
    void playVoiceOver(VoiceOverType type, CardName card) { }

    /// <summary>Plays the taunt at once (even over another line) and sends it to the other players.</summary>
    void playTaunt(VoiceOversData.VoiceOverData taunt) { }

    /// <summary>The runner dies: its voice stops.</summary>
    void stopAudioSource() { }

    /// <summary>The Shrink card raises the voice (1.18) and eases it back to 1.</summary>
    void setPitch(float pitch) { }

    float getPitch() => 1f;

    /// <summary>The runner speaks through this head from now on: its mouth follows the lines.</summary>
    void setLipSyncComponent(Racer.Platform.Audio.LipSync? head) { }
}
