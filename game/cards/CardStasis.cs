using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Stasis: its target is held in a floating sphere; a reflecting target holds the caster 0.3 s later.</summary>
public sealed class CardStasis : CardHold
{
    public const float DISTANCE_ABOVE_GROUND = 3.5f;

    public CardStasis()
    {
        cardName = CardName.Stasis;
        templateName = CardServices.STASIS;
    }

    protected override float Height => DISTANCE_ABOVE_GROUND;

    protected override bool RaiseWhenNoGround => true;

    public override string GetCardMasterRPC() => nameof(cardStasisMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardStasisMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardStasisMasterRPC(int level, int casterViewId, NetMessageInfo info) => Hold(level, casterViewId, info);

    /// <summary>Over the held runner; its own body must not stop the rays that find the ground under it.</summary>
    protected override Vector3 PlaceFor(PlayerRace held)
    {
        var layer = held.GameObject.Layer;
        held.GameObject.Layer = MaskHandler.ignoreRaycastLayer;
        var at = base.PlaceFor(held);
        held.GameObject.Layer = layer;
        return at;
    }

    protected override object?[] RunnerHoldData(CardsData.CardData card, int acting, float duration, int casterViewId, int targetViewId) =>
        new CardObjectData.Stasis(targetViewId, duration, Whole(card, CardPropertyType.TAPS, acting)).Write();
}
