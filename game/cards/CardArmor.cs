/*
 * Raises the caster's armour in two steps: a cast is sent to the master, which works out the new
 * total and sends it to every client through the caster's own view.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Armor: the caster's armour rises by the card's ARMOR, up to the maximum.</summary>
public sealed class CardArmor : Card
{
    public CardArmor()
    {
        cardName = CardName.Armor;
    }

    public override string GetCardMasterRPC() => nameof(cardArmorMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardArmorMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardArmorMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting) || caster.View is not { } view) return;
        if (caster.playerHealth is not { } health) return;
        // Sends a total, not an increase, with the card's value cut to a whole number. If the
        // maximum were 100, armour 80 plus 30.9 would give 100.
        var armor = Math.Min(health.getArmor() + (int)card.getCardPropertyValue(CardPropertyType.ARMOR, acting), PlayerHealth.MAXIMUM_ARMOR);
        if (armor != health.getArmor()) view.Rpc(CallNames.AddArmor, RpcTarget.AllViaServer, armor);
    }
}
