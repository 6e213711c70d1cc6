namespace Racer.Game.Track;

/// <summary>
/// An energy pad that trades health for power: a runner crossing it counts a passage, then gains
/// <see cref="GetEnergyGain"/> power and loses <see cref="GetHealthReduction"/> health. The count is
/// every runner's passages as this client sees them.
/// </summary>
public sealed class EnergyReplenisher : Behaviour
{
    public int HPDamage = 5;
    public int nbPassage;

    public void IncrementPassage() => nbPassage++;

    /// <summary>The passage count for the first three passages, <see cref="HPDamage"/> from the fourth on.</summary>
    public int GetEnergyGain() => nbPassage <= 3 ? nbPassage : HPDamage;

    public int GetHealthReduction() => HPDamage * nbPassage;
}
