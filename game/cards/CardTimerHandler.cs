using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards;

/// <summary>
/// The card timers of the race HUD: one per timed effect on the local runner, in one colour for the person's own
/// cards and another for opponents' effects; a cancelled effect of the local runner removes its timer, the local
/// runner's death or a person's finish removes them all.
/// </summary>
public sealed class CardTimerHandler : Behaviour
{
    public sealed record CardTimerData(CardName name, GameObject radialTimerObject, bool playedByOpponent);

    public static readonly Color negativeCardColor = new(0.93f, 0.27f, 0.27f, 1f);
    public static readonly Color positiveCardColor = new(0.3f, 0.85f, 1f, 1f);

    /// <summary>Builds one timer widget under the holder and starts it with a label, a duration and a colour.</summary>
    public Func<Transform, string, float, Color, GameObject>? timerTemplate;
    public Transform? timerHolder;
    public readonly List<CardTimerData> cardTimerDataList = [];

    protected override void OnEnable()
    {
        TurnRibbonHandler.cardPlayedEvent += OwnCardPlayed;
        PlayerSpell.cardPlayedByOpponentEvent += OpponentCardPlayed;
        PlayerSpell.cardCanceledEvent += Cancelled;
        RaceSession.Current.RunnerCrossedFinishLine += Finished;
        PlayerControl.multiplayerStateChanged += StateChanged;
    }

    protected override void OnDisable()
    {
        TurnRibbonHandler.cardPlayedEvent -= OwnCardPlayed;
        PlayerSpell.cardPlayedByOpponentEvent -= OpponentCardPlayed;
        PlayerSpell.cardCanceledEvent -= Cancelled;
        RaceSession.Current.RunnerCrossedFinishLine -= Finished;
        PlayerControl.multiplayerStateChanged -= StateChanged;
    }

    /// <summary>
    /// A timed card of the person's own: its DURATION_WITH_TIMER, or for the cards that speed the caster up (Sprint,
    /// Raging Bull) their DURATION, so every effect the person runs under shows how long it lasts.
    /// </summary>
    public void OwnCardPlayed(CardName name, int level)
    {
        if (CardManager.Instance?.getCardByName(name) is not { } card) return;
        var timed = card.doesCardHaveThisProperty(CardPropertyType.DURATION_WITH_TIMER, out _)
            || (name is CardName.Sprint or CardName.Raging_Bull && card.doesCardHaveThisProperty(CardPropertyType.DURATION, out _));
        if (!timed) return;
        Add(name, Card.EffectDuration(card, level), false);
    }

    public void OpponentCardPlayed(CardName name, float duration) => Add(name, duration, true);

    private void Add(CardName name, float duration, bool byOpponent)
    {
        var label = LocalizationManager.Instance.getText("CARD_NAME_" + name.ToString().ToUpperInvariant());
        if (addTimer(label, duration, byOpponent ? negativeCardColor : positiveCardColor) is { } widget)
            cardTimerDataList.Add(new CardTimerData(name, widget, byOpponent));
    }

    public GameObject? addTimer(string label, float duration, Color color) =>
        timerHolder != null && timerTemplate != null ? timerTemplate(timerHolder, label, duration, color) : null;

    private void Cancelled(CardName name, bool byOpponent, PlayerSpell runner)
    {
        if (ReferenceEquals(runner.GetComponent<PlayerRace>(), RaceSession.Current.LocalRunner)) removeTimer(name, byOpponent);
    }

    public void removeTimer(CardName name, bool byOpponent)
    {
        cardTimerDataList.RemoveAll(static t => t.radialTimerObject.IsDestroyed);
        var i = cardTimerDataList.FindIndex(t => t.name == name && t.playedByOpponent == byOpponent);
        if (i < 0) return;
        Destroy(cardTimerDataList[i].radialTimerObject);
        cardTimerDataList.RemoveAt(i);
    }

    public void removeAllTimers()
    {
        foreach (var t in cardTimerDataList)
            if (!t.radialTimerObject.IsDestroyed) Destroy(t.radialTimerObject);
        cardTimerDataList.Clear();
    }

    private void Finished(Transform runner, RacePosition position, bool isBot)
    {
        if (!isBot) removeAllTimers();
    }

    private void StateChanged(Transform runner, PlayerCharacterState previous, PlayerCharacterState state)
    {
        if (state == PlayerCharacterState.Dying && runner.GameObject.GetComponent<PlayerControl>() is { playerAI: null }) removeAllTimers();
    }
}
