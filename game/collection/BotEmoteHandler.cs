using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Ui;
using Racer.Platform.Mathematics;

namespace Racer.Game.Collection;

/// <summary>
/// When the results appear, one bot of the race may answer them with an emote after a moment: a happy one when
/// it did well, a sad one when it did badly. Only the master's copy reacts, so a bot sends at most one emote
/// however many people are in the room; the results screens call <see cref="ResultsDisplayed"/>, and the pending emote dies
/// with the race scene or with <see cref="CancelEmote"/>.
/// </summary>
public sealed class BotEmoteHandler : Behaviour, IBotEmotes
{
    public const int WAVES_PARTNER_SEND_EMOTES_HAPPY = 5;

    public EmoteHandler? emoteHandler;
    public float percentageChanceEmoteWillBeSent = 0.8f;
    public float minimumDelay = 1.5f;
    public float maximumDelay = 3f;

    private Routine? _pending;

    /// <summary>Co-operative waves completed in this race (waves triggered − 1).</summary>
    public static int wavesCompleted => Math.Max(0, RaceSession.Current.CoopWavesTriggered - 1);

    /// <summary>The results are shown: on the master, a bot of the race is drawn and may react.</summary>
    public void ResultsDisplayed()
    {
        if (emoteHandler == null || !emoteHandler.Client.IsMasterClient) return;
        var candidates = RaceSession.Current.Runners.FindAll(static r => r != null && !r.isDecoy && r.playerAI != null);
        if (candidates.Count == 0) return;
        var bot = candidates[LocalRandom.Range(0, candidates.Count)];
        if (!GameManager.Instance.isTutorialPlayMode() && !(LocalRandom.Value < percentageChanceEmoteWillBeSent)) return;
        _pending = StartRoutine(SendLater(bot.GameObject.Name, bot.playerAI!.botHero?.name ?? HeroName.NONE, bot.raceFinalPosition));
    }

    public void CancelEmote() => StopRoutine(_pending);

    private IEnumerator SendLater(string userName, HeroName hero, RacePosition position)
    {
        yield return Wait.Seconds(LocalRandom.Range(minimumDelay, maximumDelay));
        var players = GameModeManager.Instance?.getTotalNumberOfPlayersRequired() ?? 0;
        if (EmoteTypeFor(GameManager.Instance.isCoopPlayMode(), wavesCompleted, players, position) is { } type)
            emoteHandler?.sendEmote(type, userName, hero);
    }

    /// <summary>The kind of emote a bot's result calls for; none for a place the mode does not rank.</summary>
    public static EmoteType? EmoteTypeFor(bool coop, int wavesCompleted, int playersInMode, RacePosition position)
    {
        if (coop) return wavesCompleted >= WAVES_PARTNER_SEND_EMOTES_HAPPY ? EmoteType.APPROPRIATE_WHEN_BOT_WON : EmoteType.APPROPRIATE_WHEN_BOT_LOST;
        return (playersInMode, position) switch
        {
            (4, RacePosition.FIRST_PLACE or RacePosition.SECOND_PLACE) => EmoteType.APPROPRIATE_WHEN_BOT_WON,
            (4, RacePosition.THIRD_PLACE or RacePosition.FOURTH_PLACE) => EmoteType.APPROPRIATE_WHEN_BOT_LOST,
            (2, RacePosition.FIRST_PLACE) => EmoteType.APPROPRIATE_WHEN_BOT_WON,
            (2, RacePosition.SECOND_PLACE) => EmoteType.APPROPRIATE_WHEN_BOT_LOST,
            _ => null,
        };
    }
}
