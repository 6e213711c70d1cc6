using Racer.Game.Core;

namespace Racer.Game.Ui;

/// <summary>The card button's badge: how many cards of the deck are new.</summary>
public sealed class CardsIndicator : UIIndicator
{
    protected override void OnEnable() => updateIndicator(GameManager.Instance.playerDeck?.GetNumberOfNewCards() ?? 0);
}
