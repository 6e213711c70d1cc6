using System.Runtime.CompilerServices;
using Racer.Game.Runner;

namespace Racer.Game.Cards;

/// <summary>What the card layer hands the runner as the game loads: every runner casts its cards through a <see cref="PlayerSpell"/>.</summary>
internal static class CardLayerLoad
{
    [ModuleInitializer]
    internal static void Load() => RunnerTemplates.UseSpellCaster<PlayerSpell>();
}
