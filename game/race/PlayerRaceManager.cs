using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;

namespace Racer.Game.Race;

/// <summary>
/// The race-wide status on this client (not started, in progress, completed) and the experience awards the
/// local player earns at the end of a race; it updates and saves the player's records when the local player
/// finishes or abandons a race. Every client sets the status from the same race events; it is not shared.
/// </summary>
public sealed class PlayerRaceManager
{
    public delegate void RaceStatusChanged(RaceStatus raceStatus);

    public delegate void AnalyticsStartActionPhase(IReadOnlyList<PlayerRace> players);

    public delegate void AnalyticsEndActionPhase(AnalyticsUtilities.AnalyticsEndOfRace record);

    public delegate void CrossedFinishLineWithXP(Transform? player, RacePosition racePosition);

    private readonly RaceSession session;

    public readonly TimeSpan MAX_TIME_FOR_CONSECUTIVE_RACE = TimeSpan.FromMinutes(2);

    public float raceDuration;
    public RacePosition racePosition = RacePosition.FIRST_PLACE;
    public readonly List<XPAwardType> raceAwardList = [];

    public PlayerRaceManager(RaceSession session)
    {
        this.session = session;
    }

    /// <summary>The race manager of the running engine's race.</summary>
    public static PlayerRaceManager Instance => RaceSession.Current.RaceManager;

    /// <summary>The running engine's race changed its status: the race session's <see cref="RaceSession.StatusChanged"/>.</summary>
    public static event RaceStatusChanged? raceStatusChanged
    {
        add => RaceSession.Current.StatusChanged += value;
        remove => RaceSession.Current.StatusChanged -= value;
    }

    private static readonly EngineEvent<AnalyticsStartActionPhase> _analyticsStartActionPhase = new();
    private static readonly EngineEvent<AnalyticsEndActionPhase> _analyticsEndActionPhase = new();
    private static readonly EngineEvent<CrossedFinishLineWithXP> _crossedFinishLineWithXP = new();

    public static event AnalyticsStartActionPhase? analyticsStartActionPhase
    {
        add => _analyticsStartActionPhase.Add(value);
        remove => _analyticsStartActionPhase.Remove(value);
    }

    public static event AnalyticsEndActionPhase? analyticsEndActionPhase
    {
        add => _analyticsEndActionPhase.Add(value);
        remove => _analyticsEndActionPhase.Remove(value);
    }

    public static event CrossedFinishLineWithXP? crossedFinishLineWithXP
    {
        add => _crossedFinishLineWithXP.Add(value);
        remove => _crossedFinishLineWithXP.Remove(value);
    }

    /// <summary>Asks the race session, the status's one writer, for a new status.</summary>
    public void setRaceStatus(RaceStatus status) => session.SetStatus(status, "the race manager");

    /// <summary>
    /// The session changed the status. A race that starts empties the award list, so the awards of an
    /// earlier race of this run never join this one (a race not finished would otherwise keep them).
    /// </summary>
    public void OnRaceStatusChanged(RaceStatus status, IReadOnlyList<PlayerRace> runners)
    {
        if (status != RaceStatus.IN_PROGRESS) return;
        raceAwardList.Clear();
        _analyticsStartActionPhase.Handlers?.Invoke(runners);
        var manager = GameManager.Instance;
        if (manager.playerHeroes != null && manager.playerProfile != null) manager.playerHeroes.IncrementHeroCharacter(manager.playerProfile.selectedHeroName);
    }

    public RaceStatus getRaceStatus() => session.Status;

    public void grantXPAward(XPAwardType awardType)
    {
        if (!raceAwardList.Contains(awardType)) raceAwardList.Add(awardType);
    }

    /// <summary>The race's experience for <paramref name="position"/>: the sum of the awards' amounts.</summary>
    public int getRaceXP(RacePosition position)
    {
        var progression = IProgression.Instance;
        if (progression == null) return 0;
        var sum = 0;
        foreach (var award in raceAwardList) sum += progression.GetXPAmount(award, position);
        return sum;
    }

    /// <summary>The local player's finish, on the owned copy of the local runner.</summary>
    public void playerCompletedRaceHuman(Transform? player, RacePosition position, float duration, int numberOfTimesDiedDuringRace)
    {
        // A second report of the same finish (a repeated call from the master), or one after the results settled the race, counts nothing more.
        if (session.RewardsApplied || !session.ClaimFinish()) return;
        raceAwardList.Clear();
        racePosition = position;
        raceDuration = duration;
        var manager = GameManager.Instance;
        var profile = manager.playerProfile;
        grantXPAward(XPAwardType.FINISHED_RACE);
        if (profile != null && profile.getSkillBonus() > 0) grantXPAward(XPAwardType.SKILL_BONUS);
        var online = manager.isOnlinePlayMode();
        if (position == RacePosition.FIRST_PLACE && online) grantXPAward(XPAwardType.WON);

        var now = TimeManager.GetCurrentTime();
        if (profile != null)
        {
            if (now <= profile.getLastMatchPlayedTime() + MAX_TIME_FOR_CONSECUTIVE_RACE) grantXPAward(XPAwardType.CONSECUTIVE_RACE);
            profile.setLastMatchPlayedTime(now);
        }
        bool won;
        if (position != RacePosition.FIRST_PLACE)
        {
            profile?.resetConsecutiveWins();
            won = false;
        }
        else
        {
            if (online && profile != null && now.Date > profile.getLastMatchWonTime().Date)
            {
                grantXPAward(XPAwardType.FIRST_WIN_OF_THE_DAY);
                profile.setLastMatchWonTime(now);
            }
            profile?.incrementConsecutiveWins();
            won = true;
        }
        if (PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() == TutorialStage.TUTORIAL_COMPLETED)
            LevelManager.Instance.localPlayerHasWonLastMatch = won;
        var map = LevelManager.Instance.getSelectedCircuit();
        if (map?.tutorialMode == TutorialMode.Phase_1) grantXPAward(XPAwardType.TUTORIAL_PHASE_1);
        else if (map?.tutorialMode == TutorialMode.Phase_2) grantXPAward(XPAwardType.TUTORIAL_PHASE_2);

        var length = session.Track?.levelLengthInMeters ?? 0f;
        manager.playerStatistics?.updateRaceStatistics(position, length, numberOfTimesDiedDuringRace, profile?.getSkillBonus() ?? 0);
        // Held, not saved: the results store the finish together with the race's rewards, so a kill never keeps one without the other.
        profile?.serializePlayerprofile(false);
        manager.playerDeck?.serializePlayerDeck(false);
        _crossedFinishLineWithXP.Handlers?.Invoke(player, position);
        var crossed = session.LocalRunner?.playerCrossedFinishLine ?? false;
        _analyticsEndActionPhase.Handlers?.Invoke(new AnalyticsUtilities.AnalyticsEndOfRace((int)position, position == RacePosition.FIRST_PLACE ? "WIN" : "LOSE",
            crossed, length, duration, numberOfTimesDiedDuringRace));
    }

    /// <summary>A bot's finish, on the master client.</summary>
    public void playerCompletedRaceBot(RacePosition position, float duration, int numberOfTimesDiedDuringRace, PlayerAI? playerAI)
    {
        var bot = playerAI?.botHero;
        if (bot == null) return;
        IBotRaceRecords.Instance?.setBotRacePositionByUserName(bot.userName, position);
        grantXPAwardForBot(XPAwardType.FINISHED_RACE, bot, position);
        if (position == RacePosition.FIRST_PLACE) grantXPAwardForBot(XPAwardType.WON, bot, RacePosition.FIRST_PLACE);
    }

    /// <summary>The experience a simulated bot earned, in the bot-against-bot mode only; 0 in every other mode.</summary>
    public int grantXPAwardForBot(XPAwardType xpAwardType, HeroesData.BotHeroCharacter botHero, RacePosition position)
    {
        if (GameManager.Instance.getPlayMode() != PlayMode.PlayBotAgainstBot) return 0;
        var xp = IProgression.Instance?.GetXPAmount(xpAwardType, position) ?? 0;
        IBotRaceRecords.Instance?.grantBotXPByUserName(botHero.userName, xp);
        return xp;
    }

    /// <summary>
    /// The local player leaves a race before finishing. The end-of-race record reports this race's place and
    /// time, not those of the last race this run finished.
    /// </summary>
    public void playerAbandonedRace(RacePosition currentPosition, float raceTime)
    {
        var manager = GameManager.Instance;
        if (manager.isCoopPlayMode() || manager.isTutorialPlayMode()) return;
        // A runner leaving a race whose results were already granted (leaving the results screen) abandons nothing.
        if (!session.ClaimRewards()) return;
        using var save = PlayerStatsManager.Instance.holdSaves();
        LevelManager.Instance.localPlayerHasWonLastMatch = false;
        manager.playerStatistics?.incrementNumberRacesAbandoned();
        manager.playerDeck?.serializePlayerDeck(true);
        if (ICompetition.Instance is { } competition && competition.canEarnCompetitivePoints())
        {
            var change = competition.getCompetitivePointsEarnedAndLost(session.FillResults(), RacePosition.DEFEAT);
            var before = manager.playerProfile?.getCompetitivePoints() ?? 0;
            ILeagues.Instance?.UpdateCPAndLeagues(change, false, true);
            Log.Info($"Race abandoned: CP {before} -> {manager.playerProfile?.getCompetitivePoints() ?? 0}.");
            manager.playerProfile?.serializePlayerprofile(true);
        }
        manager.playerProfile?.resetConsecutiveWins();
        var crossed = session.LocalRunner?.playerCrossedFinishLine ?? false;
        _analyticsEndActionPhase.Handlers?.Invoke(new AnalyticsUtilities.AnalyticsEndOfRace((int)currentPosition, "ABANDONNED", crossed, 0f, raceTime, 0));
    }

    /// <summary>A co-operative game over: the race's awards are only the score and the waves beaten.</summary>
    public void grantCoopGameOverAwards()
    {
        raceAwardList.Clear();
        grantXPAward(XPAwardType.SCORE_BONUS);
        grantXPAward(XPAwardType.WAVE_BONUS);
    }
}
