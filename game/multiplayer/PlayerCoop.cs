using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;

namespace Racer.Game.Multiplayer;

/// <summary>
/// The co-operative side of a runner, on every copy (only in the co-operative modes): each new wave speeds it up and
/// brings it back on its partner's tile when it is down; the local person's runner announces a new best wave once a
/// race and, at game over, keeps the best wave and takes the co-op awards.
/// </summary>
public sealed class PlayerCoop : Behaviour
{
    public const float COOP_DELAY_BEFORE_RESURRECTING = 0.1f;
    public const float HIGH_SCORE_MESSAGE_DELAY = 3f;
    public const float HIGH_SCORE_MESSAGE_DURATION = 2.5f;

    public bool wasHighScoreReached;

    private PlayerControl? control;
    private Routine? resurrection;
    private CoopWaveGenerator? listening;

    protected override void Awake() => control = GetComponent<PlayerControl>();

    protected override void OnEnable()
    {
        if (!GameManager.Instance.isCoopPlayMode())
        {
            Enabled = false;
            return;
        }
        listening = CoopWaveGenerator.Instance;
        if (listening != null) listening.coopNewWave += CoopNewWave;
    }

    protected override void OnDisable()
    {
        if (listening != null) listening.coopNewWave -= CoopNewWave;
        listening = null;
    }

    /// <summary>A runner that is down lies on the track until the next wave: its partner, back from its own down, must not run into it.</summary>
    protected override void Update()
    {
        if (control != null && control.getCharacterState() == PlayerCharacterState.Dying) control.ignorePlayerCollisions(true);
    }

    public void CoopNewWave(int waveNumber)
    {
        if (control == null) return;
        control.playerRun?.calculateOverallSpeedMultiplier();
        if (control.getCharacterState() == PlayerCharacterState.Dying)
        {
            if (resurrection != null) StopRoutine(resurrection);
            resurrection = StartRoutine(Resurrect());
        }
        if (control.isLocalHuman && !wasHighScoreReached) StartRoutine(HighScore(waveNumber));
    }

    private IEnumerator Resurrect()
    {
        yield return Wait.Seconds(COOP_DELAY_BEFORE_RESURRECTING);
        resurrection = null;
        if (control == null || control.getCharacterState() != PlayerCharacterState.Dying || control.playerRace == null) yield break;
        var partner = CoopWaveGenerator.PartnerOf(control.playerRace);
        if (partner?.playerControl is not { } partnerControl) yield break;
        CoopWaveGenerator.Instance?.removeDeadPlayer(control.playerRace);
        Log.Info($"Co-op: '{control.playerRace.userName}' comes back beside '{partner.userName}'.");
        control.coopResurrectBegin(partnerControl.currentTile != null ? partnerControl.currentTile.Name : "");
        if (partnerControl.playerCamera != null) partnerControl.playerCamera.isBeingSpectated = false;
        if (control.isLocalHuman) CoopWaveGenerator.Instance?.Hud?.showTopMessage(null);
    }

    private IEnumerator HighScore(int waveNumber)
    {
        yield return Wait.Seconds(HIGH_SCORE_MESSAGE_DELAY);
        var statistics = GameManager.Instance.playerStatistics;
        if (wasHighScoreReached || statistics == null || statistics.getStatisticData(StatisticDataType.COOP_HIGH_SCORE_WAVES) >= waveNumber) yield break;
        wasHighScoreReached = true;
        RaceSession.Current.Hud?.activateUserMessage(LocalizationManager.Instance.getText("COOP_HIGH_SCORE_WAVES"), HIGH_SCORE_MESSAGE_DURATION);
    }

    /// <summary>The co-operative game is over: no resurrection; the local person keeps its best wave and takes the co-op awards.</summary>
    public void gameOver()
    {
        if (resurrection != null) StopRoutine(resurrection);
        resurrection = null;
        if (control == null || !control.isLocalHuman) return;
        // Held for the co-op results, which store it with the race's coins and experience.
        GameManager.Instance.playerStatistics?.updateCoopHighScoreWaves(CoopWaveGenerator.numberOfWavesTriggered, false);
        RaceSession.Current.RaceManager.grantCoopGameOverAwards();
    }
}
