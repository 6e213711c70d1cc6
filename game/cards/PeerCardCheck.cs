using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>
/// The master's check of a card that another player's client plays, as that client's own hand checks it: the card is
/// in the battle deck the player races with (or is the card its runner stole last), the runner's power as the master's
/// copy keeps it pays for it, and the level is at most the deck's, raised as the caster's client raises it. An
/// accepted card's cost comes off the master's copy, so that copy spends as the caster's hand does.
/// </summary>
internal static class PeerCardCheck
{
    /// <summary>
    /// Power the master's copy may lack against the caster's own: the copies drift apart (turn swipes and pick-ups land
    /// at different moments, the boosts' faster refill is added on the owner's copy only). The copy may run this far
    /// into debt, which its refill pays back before the next card, so the tolerance makes no card free.
    /// </summary>
    public const float POWER_TOLERANCE = 3f;

    /// <summary>Whether the card may be played; <paramref name="maxLevel"/> comes back at most the level it may act at.</summary>
    public static bool Accept(NetworkView casterView, PlayerControl caster, CardsData.CardData card, int sender, string call, ref int maxLevel)
    {
        var net = casterView.Net();
        var player = net.GetPlayer(sender);
        var fault = "the player is not in the room";
        BattleDeckProperty? deck = null;
        if (player == null || !BattleDeckProperty.TryRead(player.CustomProperties[PlayerProperties.Deck.Name], out deck, out fault))
        {
            net.WarnAboutPeer(sender, call + " deck", $"{call} for runner {casterView.ViewId} from actor {sender} refused: {fault}.");
            return false;
        }
        var spell = caster.playerSpell as PlayerSpell;
        var stolen = spell != null && spell.heldStolenCard == card.name;
        var supercharged = caster.playerSpell?.isCardActive(CardName.Supercharger) ?? false;
        var level = -1;
        if (deck.LevelOf((int)card.name) is { } own) level = CardHandler.ActingLevel(card, own, supercharged, null);
        if (stolen) level = Math.Max(level, CardHandler.ActingLevel(card, 0, false, deck.LevelOf((int)CardName.Steal) ?? 1));
        if (level < 0)
        {
            net.WarnAboutPeer(sender, call + " card", $"{call} for runner {casterView.ViewId} from actor {sender} refused: its battle deck holds no {card.name}.");
            return false;
        }
        if (caster.playerPower is not { } power || power.GetPower() - card.powerCost < -POWER_TOLERANCE)
        {
            net.WarnAboutPeer(sender, call + " power", $"{call} for runner {casterView.ViewId} from actor {sender} refused: "
                + $"{card.name} costs {card.powerCost} and the runner has {(caster.playerPower?.GetPower() ?? 0f).ToString("0.0", GameCulture.EnUs)} power.");
            return false;
        }
        power.SetPower(power.GetPower() - card.powerCost);
        if (stolen) spell!.heldStolenCard = CardName.None;
        maxLevel = Math.Min(maxLevel, level);
        return true;
    }
}
