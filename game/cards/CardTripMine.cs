/*
 * Lays one mine object for an accepted cast. cardTripMineMasterRPC gathers the mine's numbers
 * first, then lets CentroidOrSpawn choose the place from the caster and a fixed range. It has no
 * branch that reports a missing target.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Trip Mine: a mine on the track ahead of the caster (in the co-operative modes, among the creatures in front).</summary>
public sealed class CardTripMine : Card
{
    /// <summary>
    /// Stays the same at every card level, whereas radius, damage and duration are read at the
    /// acting level.
    /// </summary>
    public const float TRIP_MINE_RANGE = 35f;

    public string templateName = CardServices.TRIP_MINE;

    public CardTripMine()
    {
        cardName = CardName.Trip_Mine;
    }

    public override string GetCardMasterRPC() => nameof(cardTripMineMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardTripMineMasterRPC), view, level, casterViewId);

    public override bool CheckIfAllowed() => true;

    [RemoteCall(RemoteSender.Anyone)]
    private void cardTripMineMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        var data = new CardObjectData.TripMine(casterViewId, Value(card, CardPropertyType.RADIUS, acting), Value(card, CardPropertyType.DAMAGE, acting), Value(card, CardPropertyType.DURATION, acting));
        // Only the position depends on what CentroidOrSpawn finds; the rotation is the caster's
        // either way.
        CreateRoomObject(templateName, CentroidOrSpawn(caster, TRIP_MINE_RANGE, 1f), caster.Transform.Rotation, data.Write());
    }
}
