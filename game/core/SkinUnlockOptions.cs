namespace Racer.Game.Core;

/// <summary>How a skin is obtained; the others are bought with gems.</summary>
public enum SkinUnlockOptions
{
    IMMEDIATELY_AVAILABLE = 0,
    PURCHASE_WITH_HARD_CURRENCY = 1,
}
