using Racer.Game.Core;

namespace Racer.Game.Runner;

/// <summary>The race's lockstep queue as card objects use it.</summary>
public interface ICardActionQueue
{
    /// <summary>Queues the start (or, with <paramref name="activate"/> false, the end) of a card object.</summary>
    void queueCardAction(ICardActivation cardObject, GameObject actor, CardName card, bool activate);
}
