/*
 * Launches one missile object per accepted cast, from a point worked out from the caster's
 * transform. The master handler picks no target: the object gets only the caster's id, damage and
 * speed, and its flight is not steered from here.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Homing Missile: a missile launched ahead of the caster that flies along the track and blasts on contact.</summary>
public sealed class CardHomingMissile : Card
{
    public string templateName = CardServices.HOMING_MISSILE;

    public CardHomingMissile()
    {
        cardName = CardName.Homing_Missile;
        spawnOffset = new Vector3(0f, 1.75f, 2f);
    }

    public override string GetCardMasterRPC() => nameof(cardHomingMissileMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardHomingMissileMasterRPC), view, level, casterViewId);

    /// <summary>
    /// A cast needs nobody in reach, which fits a handler that never looks for a target.
    /// </summary>
    public override bool CheckIfAllowed() => true;

    [RemoteCall(RemoteSender.Anyone)]
    private void cardHomingMissileMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        // Sent at launch, before anything is struck, since this class does not learn how the
        // flight ends.
        SendHitVoiceOver(caster);
        var data = new CardObjectData.Missile(casterViewId, Value(card, CardPropertyType.DAMAGE, acting), Whole(card, CardPropertyType.SPEED, acting));
        CreateRoomObject(templateName, SpawnPoint(caster.Transform), caster.Transform.Rotation, data.Write());
    }
}
