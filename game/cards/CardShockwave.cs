using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>The Shockwave card: dealt, shown and played; its effect arrives with the cards that act on others and on the track.</summary>
public sealed class CardShockwave : Card
{
    public CardShockwave()
    {
        cardName = CardName.Shockwave;
    }

    public override string GetCardMasterRPC() => nameof(cardShockwaveMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardShockwaveMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardShockwaveMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        // Minimal: the effect comes with the opponent and object cards.
        if (AcceptMasterCall(level, casterViewId, info, out _, out _, out var acting))
            Log.Info($"{cardName} at level {acting} for runner {casterViewId}: its effect is not yet built.");
    }
}
