using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>
/// Zappomatic: a chain from its target through every valid runner within the card's RADIUS of it (those in front,
/// nearest first, then those behind), each link with its own Reflect and decoy outcome; the object shows the
/// chain and strikes down it.
/// </summary>
public sealed class CardZappomatic : Card
{
    public const float REFLECT_DELAY = 0.3f;

    public string templateName = CardServices.ZAPPOMATIC;
    public string coopTemplateName = CardServices.ZAPPOMATIC;

    public CardZappomatic()
    {
        cardName = CardName.Zappomatic;
        spawnOffset = new Vector3(0f, 1f, 0f);
    }

    public override string GetCardMasterRPC() => nameof(cardZappomaticMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardZappomaticMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardZappomaticMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        if (IsCoop)
        {
            CardLightning.ZapCreatures(this, caster, card, acting, coopTemplateName, casterViewId);
            return;
        }
        if (GetTarget(caster, card, acting) is not { } target || caster.playerRace is not { } casterRace)
        {
            SendNoTarget(caster);
            return;
        }
        var chain = Chain(caster, casterRace, target, Value(card, CardPropertyType.RADIUS, acting));
        if (chain.Count == 0)
        {
            SendNoTarget(caster);
            return;
        }
        if (chain.Count > 1 || chain[0] != casterRace) SendHitVoiceOver(caster);
        var ids = chain.Select(r => r.View?.ViewId ?? 0).ToArray();
        var data = new CardObjectData.Zappomatic(casterViewId, Value(card, CardPropertyType.RANGE, acting), Whole(card, CardPropertyType.DAMAGE, acting), Value(card, CardPropertyType.RADIUS, acting), ids);
        AfterDelay(chain[0] == casterRace ? REFLECT_DELAY : 0f, () =>
        {
            if (caster.IsDestroyed) return;
            CreateRoomObject(templateName, caster.Transform.TransformPoint(spawnOffset), caster.Transform.Rotation, data.Write());
        });
    }

    /// <summary>The chain's links: the target's, then those of the valid runners within <paramref name="radius"/> of the first link's runner.</summary>
    public static List<PlayerRace> Chain(PlayerControl caster, PlayerRace casterRace, PlayerRace target, float radius)
    {
        var considered = new List<PlayerRace> { casterRace };
        var links = new List<PlayerRace>();
        void Add(PlayerRace r)
        {
            considered.Add(r);
            if (FinalTarget(caster, r, CardName.Zappomatic, out _) is { } final) links.Add(final);
        }
        Add(target);
        if (links.Count == 0) return links;
        while (links.Count < CardObjectData.Zappomatic.MAX_LINKS && CardEfficiency.DetectNearestTarget(links[0], radius, considered) is { } next) Add(next);
        return links;
    }
}
