namespace Racer.Game.Cards;

/// <summary>When a card is worth playing in a competition race: at least one set bit must hold.</summary>
[Flags]
public enum ConditionsEfficienciesCardsCOMP
{
    Always = 1,
    IsThereAtLeastOneTargetBehind = 2,
    IsThereNearTargetWithinCardRange = 4,
    IsTargetWithinBlastRadius = 8,
    IsThereABestTargetWithinRange = 16,
    IsTargetInFront = 32,
    HealthNotFull = 64,
    ArmorNotFull = 128,
    HasBeenShrink = 256,
}
