/*
 * Creates one barrier object for the room per accepted cast. SendMasterCall passes the cast to the
 * master as cardForceFieldMasterRPC, where AcceptMasterCall must succeed before anything is read
 * or created. The handler then packs the card's values into the creation data and picks a place
 * for the object.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Force Field: a barrier across the track ahead of the caster (in the co-operative modes, just ahead of the nearest creature).</summary>
public sealed class CardForceField : Card
{
    public const float FORCE_FIELD_RANGE = 30f;
    public const float FORCE_FIELD_ADDITIONAL_DISTANCE = 1f;

    public string templateName = CardServices.FORCE_FIELD;

    public CardForceField()
    {
        cardName = CardName.Force_Field;
        spawnOffset = new Vector3(0f, 0f, 20f);
    }

    public override string GetCardMasterRPC() => nameof(cardForceFieldMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardForceFieldMasterRPC), view, level, casterViewId);

    public override bool CheckIfAllowed() => true;

    [RemoteCall(RemoteSender.Anyone)]
    private void cardForceFieldMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        var data = new CardObjectData.ForceField(casterViewId, Value(card, CardPropertyType.DURATION, acting), Value(card, CardPropertyType.HEIGHT, acting), Whole(card, CardPropertyType.HEALTH, acting));
        // Only the position depends on a creature being near; the rotation is the caster's own, so
        // the barrier faces the caster's way wherever it lands.
        CreateRoomObject(templateName, CreatureOrSpawn(caster, FORCE_FIELD_RANGE, FORCE_FIELD_ADDITIONAL_DISTANCE), caster.Transform.Rotation, data.Write());
    }
}
