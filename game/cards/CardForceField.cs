using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>The Force Field card: dealt, shown and played; its effect arrives with the cards that act on others and on the track.</summary>
public sealed class CardForceField : Card
{
    public CardForceField()
    {
        cardName = CardName.Force_Field;
    }

    public override string GetCardMasterRPC() => nameof(cardForceFieldMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardForceFieldMasterRPC), view, level, casterViewId);

    public override bool CheckIfAllowed() => true;

    [RemoteCall(RemoteSender.Anyone)]
    private void cardForceFieldMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        // Minimal: the effect comes with the opponent and object cards.
        if (AcceptMasterCall(level, casterViewId, info, out _, out _, out var acting))
            Log.Info($"{cardName} at level {acting} for runner {casterViewId}: its effect is not yet built.");
    }
}
