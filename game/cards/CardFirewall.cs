/*
 * Places a burning wall as a networked room object. The cast goes to the master, which packs the
 * caster's id, duration and damage into the creation data, picks the point and creates the object
 * from the template; this class does nothing to the wall afterwards.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Fire wall: a wall of flames across the track ahead of the caster (in the co-operative modes, just ahead of the nearest creature).</summary>
public sealed class CardFirewall : Card
{
    public const float FIREWALL_RANGE = 30f;
    public const float FIREWALL_ADDITIONAL_DISTANCE = 1f;

    public string templateName = CardServices.FIREWALL;

    public CardFirewall()
    {
        cardName = CardName.Fire_wall;
        // Twenty units along z and none sideways or up.
        spawnOffset = new Vector3(0f, 0f, 20f);
    }

    public override string GetCardMasterRPC() => nameof(cardFirewallMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardFirewallMasterRPC), view, level, casterViewId);

    public override bool CheckIfAllowed() => true;

    [RemoteCall(RemoteSender.Anyone)]
    private void cardFirewallMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        var data = new CardObjectData.Firewall(casterViewId, Value(card, CardPropertyType.DURATION, acting), Whole(card, CardPropertyType.DAMAGE, acting));
        // The wall takes the caster's rotation even when a creature decides its position, so it is
        // turned as the caster is.
        CreateRoomObject(templateName, CreatureOrSpawn(caster, FIREWALL_RANGE, FIREWALL_ADDITIONAL_DISTANCE), caster.Transform.Rotation, data.Write());
    }
}
