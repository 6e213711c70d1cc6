using Racer.Game.Core;
using Racer.Game.Ui;

namespace Racer.Game.Collection;

/// <summary>The main menu's hero button badge: the number of heroes new to the player.</summary>
public sealed class HeroSelectionIndicator : UIIndicator
{
    protected override void OnEnable() => updateIndicator(PlayerDataManager.Instance?.playerHeroes.getNumberofNewHeroes() ?? 0);
}
