using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Decoy: a bot runner that looks like the caster appears beside it for a while and can draw cards aimed at the caster.</summary>
public sealed class CardDecoy : Card
{
    /// <summary>The league number of a person's decoy (Bronze 1).</summary>
    public const int PERSON_DECOY_LEAGUE = 4;
    public const int PERSON_DECOY_SKILL = 30;

    public CardDecoy()
    {
        cardName = CardName.Decoy;
    }

    public override string GetCardMasterRPC() => nameof(cardDecoyMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardDecoyMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardDecoyMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        var data = new DecoyCreationData(DecoyBot(caster), Value(card, CardPropertyType.DURATION_WITH_TIMER, acting), casterViewId);
        CreateRoomObject(RunnerTemplates.DECOY_RUNNER, caster.Transform.TransformPoint(DecoyPoint(casterViewId)), caster.Transform.Rotation, data.Write());
    }

    /// <summary>Where the decoy stands in its caster's own space: a draw seeded by the caster's id alone, so every decoy of a caster lands on the same point.</summary>
    public static Vector3 DecoyPoint(int casterViewId)
    {
        Racer.Platform.Mathematics.SharedRandom.Seed(casterViewId);
        var x = Racer.Platform.Mathematics.SharedRandom.Range(-0.05f, 0.05f);
        var z = Racer.Platform.Mathematics.SharedRandom.Range(0f, -0.25f);
        return new Vector3(x, 0.1f, z);
    }

    /// <summary>The bot items of the decoy: a bot's own identity, or a person's look with the master's battle deck.</summary>
    private static BotCreationData DecoyBot(PlayerControl caster)
    {
        if (caster.playerAI?.botHero is { } bot)
            return new BotCreationData((int)bot.name, (int)bot.league, bot.level, bot.playerIcon, bot.userName, (int)bot.skillLevel,
                DeckText(bot.botCardDataList.Select(c => (c.name, c.level))), false, false, bot.competitionPoints, 1);
        var hero = caster.playerVisuals?.selectedHero is { } h ? (int)h.name : 0;
        var deck = GameManager.Instance.playerDeck?.getBattleDeck().Select(c => (c.name, c.level)) ?? [];
        return new BotCreationData(hero, PERSON_DECOY_LEAGUE, 1, 0, caster.GameObject.Name, PERSON_DECOY_SKILL, DeckText(deck), false, false, 0, 1);
    }

    /// <summary>"Card,level,Card,level" with no comma at the end.</summary>
    public static string DeckText(IEnumerable<(CardName Name, int Level)> cards) =>
        string.Join(",", cards.Select(c => $"{c.Name},{c.Level}"));
}
