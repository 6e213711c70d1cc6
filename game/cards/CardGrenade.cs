/*
 * Turns an accepted cast into one blast object on the room. SendMasterCall names the handler that
 * runs on the master, and the handler stops at once if AcceptMasterCall refuses the call. Radius
 * and damage travel in the creation data, so this class does nothing more once the object exists.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Grenade: a grenade ahead of the caster (in the co-operative modes, among the creatures in front) that blasts a moment later.</summary>
public sealed class CardGrenade : Card
{
    public const float GRENADE_RANGE = 25f;

    public string templateName = CardServices.GRENADE;

    public CardGrenade()
    {
        cardName = CardName.Grenade;
    }

    public override string GetCardMasterRPC() => nameof(cardGrenadeMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardGrenadeMasterRPC), view, level, casterViewId);

    public override bool CheckIfAllowed() => true;

    [RemoteCall(RemoteSender.Anyone)]
    private void cardGrenadeMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        // Both values are read at acting, the level AcceptMasterCall hands back, not at the level
        // argument that came with the call.
        var data = new CardObjectData.Blast(casterViewId, Value(card, CardPropertyType.RADIUS, acting), Value(card, CardPropertyType.DAMAGE, acting));
        CreateRoomObject(templateName, CentroidOrSpawn(caster, GRENADE_RANGE, 1.3f), caster.Transform.Rotation, data.Write());
    }
}
