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
}
