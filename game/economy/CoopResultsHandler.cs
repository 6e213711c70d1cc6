using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The two-player results of the co-operative modes, which the race HUD opens after the co-operative game over:
/// the waves beaten and both players' scores; against a person (or a bot in a test build) it pays 2 coins a wave
/// beaten and the experience of a first place. The co-op high score kept at the game over is saved with them.
/// </summary>
public sealed class CoopResultsHandler : ResultsHandler
{
    public const int SCORE_PER_WAVE = 15;
    public const int COINS_PER_WAVE = 2;

    public Text? roundsSurvivedText;
    public Image? iconPartner;
    public Text? namePartner;
    public GameObject? emoteSlotPartner;
    public Text? scorePartner;
    public Image? iconPlayer;
    public Text? namePlayer;
    public GameObject? emoteSlotPlayer;
    public Text? scorePlayer;

    private bool opened;

    /// <summary>Shown by the HUD once the results are in: filled and granted, once.</summary>
    protected override void OnEnable()
    {
        if (opened || hud == null || !hud.raceResultsReceived || hud.HasDisplayedResultScreen || hud.localPlayerRace == null) return;
        opened = true;
        // The waves' panel and its top message stand behind the screen no more.
        Multiplayer.CoopWaveGenerator.Instance?.Hud?.GameObject.SetActive(false);
        showResults(hud.localPlayerRace);
        ContinueByItselfWhenScripted();
        SetAverageFPS(hud.GetComponent<Ui.FPSCalculator>()?.Summary() ?? "");
    }

    public void showResults(PlayerRace localPlayerRace)
    {
        botEmoteHandler?.ResultsDisplayed();
        var waves = Multiplayer.CoopWaveGenerator.WavesBeaten;
        if (roundsSurvivedText != null)
        {
            var key = waves < 2 ? "COOP_RESULTS_ROUNDS_SINGULAR" : "COOP_RESULTS_ROUNDS_PLURAL";
            roundsSurvivedText.Value = LocalizationManager.Instance.getText(key).Replace("{0}", waves.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        var localName = localPlayerRace.GameObject.Name;
        var level = LevelManager.Instance;
        var partner = level.getPartnerMatchDataByName(localName);
        Show(partner, partner?.playerName ?? "", iconPartner, namePartner, emoteSlotPartner, scorePartner, waves);
        Show(level.getPlayerMatchDataByName(localName), localName, iconPlayer, namePlayer, emoteSlotPlayer, scorePlayer, waves);
        var gm = GameManager.Instance;
        var paid = gm.getPlayMode() == PlayMode.PlayCoopWithOnePlayer
                   || (gm.getPlayMode() == PlayMode.PlayCoopWithOneBot && (PlayerDataManager.Instance?.isTestBuild() ?? false));
        if (paid) grantCoopRewards(waves, localName, partner?.playerName ?? "", false);
        // Unpaid, the records still go to the store once: the game over held its high score for this save.
        else if (Session.ClaimRewards()) saveRewards();
    }

    private void Show(PlayerMatchData? data, string name, Image? icon, Text? nameText, GameObject? slot, Text? score, int waves)
    {
        var id = data?.playerIcon ?? ProgressionManager.DEFAULT_MATCHMAKING_PLAYER_ICON;
        Ui.MenuArt.ShowPlayerIcon(icon, id, ProgressionManager.Instance?.getPlayerIconSpriteByUniqueId(id)?.icon);
        if (nameText != null) nameText.Value = name;
        if (slot != null)
        {
            slot.Name = name;
            emotesList.Add(slot);
        }
        if (score != null) score.Value = (waves * SCORE_PER_WAVE + (data?.score ?? 0)).ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>Coins for the waves beaten and the experience of a first place, once per race; then the records are saved, all in one save.</summary>
    public void grantCoopRewards(int wavesBeaten, string localPlayerName, string partnerName, bool stayAsTeamEnabled)
    {
        if (!Session.ClaimRewards())
        {
            Log.Info("The co-op race's rewards were already applied; the results grant nothing more.");
            return;
        }
        var manager = GameManager.Instance;
        var before = (Xp: manager.playerProfile?.getTotalXPEarned() ?? 0, Coins: manager.playerInventory?.getCoinBalance() ?? 0);
        using var save = PlayerStatsManager.Instance.holdSaves();
        var rewards = new RaceRewards { Place = RacePosition.FIRST_PLACE, Entries = 2 };
        rewards.Coins = displaySoftCurrency(COINS_PER_WAVE * Math.Max(0, wavesBeaten));
        rewards.Experience = displayXP(RacePosition.FIRST_PLACE);
        saveRewards();
        Granted = rewards;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Co-op rewards for {wavesBeaten} waves beaten: XP {before.Xp} -> {manager.playerProfile?.getTotalXPEarned() ?? 0}, coins {before.Coins} -> {manager.playerInventory?.getCoinBalance() ?? 0}."));
    }
}
