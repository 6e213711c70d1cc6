/*
 * Places one smoke object from an accepted cast. SendMasterCall forwards the level and caster id
 * to cardSmokeBombMasterRPC, which needs no target and has no separate co-operative branch.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Smoke Bomb: a cloud on the track ahead of the caster for a while.</summary>
public sealed class CardSmokeBomb : Card
{
    public string templateName = CardServices.SMOKE_BOMB;

    public CardSmokeBomb()
    {
        cardName = CardName.Smoke_Bomb;
    }

    public override string GetCardMasterRPC() => nameof(cardSmokeBombMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardSmokeBombMasterRPC), view, level, casterViewId);

    /// <summary>
    /// Sets no condition of its own on playing the card, as it needs no target.
    /// </summary>
    public override bool CheckIfAllowed() => true;

    [RemoteCall(RemoteSender.Anyone)]
    private void cardSmokeBombMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        // The cloud gets its lifetime with its creation data, read at the acting level, so nothing
        // has to be sent afterwards.
        CreateRoomObject(templateName, SpawnPoint(caster.Transform), caster.Transform.Rotation, new CardObjectData.Smoke(casterViewId, Value(card, CardPropertyType.DURATION, acting)).Write());
    }
}
