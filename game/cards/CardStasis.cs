using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>The Stasis card: dealt, shown and played; its effect arrives with the cards that act on others and on the track.</summary>
public sealed class CardStasis : Card
{
    public CardStasis()
    {
        cardName = CardName.Stasis;
    }

    public override string GetCardMasterRPC() => nameof(cardStasisMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardStasisMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardStasisMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        // Minimal: the effect comes with the opponent and object cards.
        if (AcceptMasterCall(level, casterViewId, info, out _, out _, out var acting))
            Log.Info($"{cardName} at level {acting} for runner {casterViewId}: its effect is not yet built.");
    }
}
