using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>The Trip Mine card: dealt, shown and played; its effect arrives with the cards that act on others and on the track.</summary>
public sealed class CardTripMine : Card
{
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
        // Minimal: the effect comes with the opponent and object cards.
        if (AcceptMasterCall(level, casterViewId, info, out _, out _, out var acting))
            Log.Info($"{cardName} at level {acting} for runner {casterViewId}: its effect is not yet built.");
    }
}
