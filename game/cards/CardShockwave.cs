/*
 * Spawns a blast object from an accepted cast, in races and co-operative play alike.
 * SendMasterCall forwards the level and caster id to cardShockwaveMasterRPC, which reads the
 * numbers and creates the object without looking for a target.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Shockwave: a blast right where the caster runs.</summary>
public sealed class CardShockwave : Card
{
    public string templateName = CardServices.SHOCKWAVE;

    public CardShockwave()
    {
        cardName = CardName.Shockwave;
        // With no offset the blast starts at the runner itself instead of ahead of it.
        spawnOffset = Vector3.Zero;
    }

    public override string GetCardMasterRPC() => nameof(cardShockwaveMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardShockwaveMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardShockwaveMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        // Radius and damage are fixed here at the acting level, before the object exists.
        var data = new CardObjectData.Blast(casterViewId, Value(card, CardPropertyType.RADIUS, acting), Value(card, CardPropertyType.DAMAGE, acting));
        CreateRoomObject(templateName, SpawnPoint(caster.Transform), caster.Transform.Rotation, data.Write());
    }
}
