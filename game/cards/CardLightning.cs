/*
 * Strikes a single runner in a race, or several creatures in the co-operative modes. The master
 * handler branches after AcceptMasterCall: a race cast finds a target, lets FinalTarget redirect
 * it and creates the bolt through AfterDelay, while a co-operative cast goes to ZapCreatures,
 * which is static and takes the card as an argument. Either way, a cast that finds nobody ends
 * with SendNoTarget.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Lightning: a bolt strikes its target; a reflecting target has it strike the caster 0.4 s later.</summary>
public sealed class CardLightning : Card
{
    public const float REFLECT_DELAY = 0.4f;

    public string templateName = CardServices.LIGHTNING;
    public string coopTemplateName = CardServices.LIGHTNING;

    public CardLightning()
    {
        cardName = CardName.Lightning;
        spawnOffset = new Vector3(0f, 0f, 0f);
    }

    public override string GetCardMasterRPC() => nameof(cardLightningMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardLightningMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardLightningMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        if (IsCoop)
        {
            ZapCreatures(this, caster, card, acting, coopTemplateName, casterViewId);
            return;
        }
        if (GetTarget(caster, card, acting) is not { } target)
        {
            SendNoTarget(caster);
            return;
        }
        var final = FinalTarget(caster, target, cardName, out var reflected);
        var damage = Whole(card, CardPropertyType.DAMAGE, acting);
        AfterDelay(reflected ? REFLECT_DELAY : 0f, () =>
        {
            // Checked inside the callback because the runner may be destroyed during the 0.4 s a
            // reflected bolt waits.
            if (final?.View is not { } view || final.IsDestroyed) return;
            // A bolt reflected onto the caster is no hit for the caster, so the voice-over is left
            // out.
            if (final.GameObject != caster.GameObject) SendHitVoiceOver(caster);
            // The object stands at the caster, not at the one struck; the target is known to it
            // only by the view id in the data.
            CreateRoomObject(templateName, caster.Transform.TransformPoint(spawnOffset), caster.Transform.Rotation, new CardObjectData.Lightning(casterViewId, view.ViewId, damage, spawnOffset).Write());
        });
    }

    /// <summary>The co-operative strike: one anchor object at the first creature in front, then every struck creature is zapped by it.</summary>
    public static void ZapCreatures(Card card, PlayerControl caster, CardsData.CardData data, int level, string template, int casterViewId)
    {
        var found = CreatureTargets.Current.InFrontWithinRange(caster.Transform, data.getCardPropertyValue(CardPropertyType.RADIUS, level));
        if (found.Count == 0)
        {
            SendNoTarget(caster);
            return;
        }
        card.SendHitVoiceOverFor(caster);
        var first = found[0].Transform;
        var anchor = card.View?.Net().InstantiateRoomObject(template, first.TransformPoint(card.coopSpawnOffset), first.Rotation, new CardObjectData.CasterOnly(casterViewId).Write());
        // The id stays 0 when no anchor or no network view came back, and the creatures are still
        // zapped with it.
        var id = anchor?.GetComponent<NetworkView>()?.ViewId ?? 0;
        // Caps the strikes at the creatures found: with MAX_TARGETS 3, five found gives 3 and two
        // found gives 2. The loop takes them in list order, so the anchor's creature is struck
        // first.
        var n = Math.Min((int)data.getCardPropertyValue(CardPropertyType.MAX_TARGETS, level), found.Count);
        for (var i = 0; i < n; i++) found[i].zap(id);
        RaceFeats.Current.reportCoopKills(caster.playerRace, n);
    }
}
