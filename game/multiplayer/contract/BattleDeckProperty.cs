namespace Racer.Game.Multiplayer.Contract;

/// <summary>
/// The battle deck a person races with, as the player property <see cref="PlayerProperties.Deck"/>: each card's number
/// and level, so the master can check that a card a peer's call names is one that player holds, at a level it has.
/// </summary>
public sealed record BattleDeckProperty(IReadOnlyList<(int Card, int Level)> Cards)
{
    public const int MaxCards = 8;

    /// <summary>Card numbers and levels in turn: [card, level, card, level, ...].</summary>
    public int[] Write()
    {
        var values = new int[Cards.Count * 2];
        for (var i = 0; i < Cards.Count; i++) (values[2 * i], values[2 * i + 1]) = Cards[i];
        return values;
    }

    /// <summary>The level of <paramref name="card"/> in the deck; null when the deck does not hold it.</summary>
    public int? LevelOf(int card)
    {
        foreach (var (c, level) in Cards)
            if (c == card) return level;
        return null;
    }

    public static bool TryRead(object? value, out BattleDeckProperty deck, out string fault)
    {
        deck = new BattleDeckProperty([]);
        if (value is not int[] values)
        {
            fault = value == null ? "no battle deck was given" : $"the battle deck is a {value.GetType().Name}, not whole numbers";
            return false;
        }
        if (values.Length == 0 || values.Length % 2 != 0 || values.Length > 2 * MaxCards)
        {
            fault = $"the battle deck holds {values.Length} numbers, not pairs of a card and its level for 1 to {MaxCards} cards";
            return false;
        }
        var cards = new List<(int, int)>(values.Length / 2);
        for (var i = 0; i < values.Length; i += 2)
        {
            if (values[i] <= 0 || values[i + 1] <= 0)
            {
                fault = $"the battle deck names card {values[i]} at level {values[i + 1]}";
                return false;
            }
            cards.Add((values[i], values[i + 1]));
        }
        deck = new BattleDeckProperty(cards);
        fault = "";
        return true;
    }
}
