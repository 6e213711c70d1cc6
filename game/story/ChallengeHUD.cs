using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Ui;
using Racer.Platform.Storage;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>
/// The endless HUD's friend challenge: a friend's name and the points still needed to beat that friend's score,
/// from the lowest score up; a passed score completes its challenge and the next one takes its place. Without a
/// board the game manager gets an empty one (rebuilt from the saved text when there is one). The friends' scores of
/// the social network join the episode's board when the run starts and whenever new scores arrive.
/// </summary>
public sealed class ChallengeHUD : Behaviour
{
    public const float FINAL_POSITION = -55f;
    public const float SLIDE_DURATION = 0.3f;
    public const float START_X_POSITION = 160f;

    public bool hasChallenger;
    public RectTransform? panel;
    public SocialNetworkPortraitHandler? portrait;
    public Text? score;
    public Text? label;
    public int originalScore;
    public List<ChallengeBoard.Challenge> sortedChallengeListByScore = [];
    public int challengeIndex;
    public ChallengeBoard.Challenge? activeChallenge;

    private static readonly CultureInfo Numbers = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The game manager's board, made when nothing has assigned one yet.</summary>
    public static ChallengeBoard board() => GameManager.Instance.challengeBoard ??= ChallengeBoard.FromSaveHub();

    protected override void OnEnable()
    {
        GameManager.gameStateEvent += gameStateChanged;
        PlayerController.playerStateChanged += playerStateChanged;
        SocialNetworkManager.socialNetworkScoresReceived += scoresReceived;
    }

    protected override void OnDisable()
    {
        GameManager.gameStateEvent -= gameStateChanged;
        PlayerController.playerStateChanged -= playerStateChanged;
        SocialNetworkManager.socialNetworkScoresReceived -= scoresReceived;
    }

    protected override void Start()
    {
        if (GameManager.Instance.getGameMode() != GameMode.Endless) return;
        var episode = LevelManager.Instance.getCurrentEpisodeNumber();
        var social = SocialNetworkManager.Instance;
        board().addFriendsScores(social, episode, TimeManager.GetCurrentTime());
        sortedChallengeListByScore = board().getChallenges(episode);
        if (sortedChallengeListByScore.Count > 0) configureChallengerPanel();
        // A run started without the title (a developer launch) still meets the friends of a player who chose the social network.
        if (!social.isLoggedIn() && PlayerChoseSocialNetwork()) social.CallSocialInit();
    }

    internal static bool PlayerChoseSocialNetwork()
    {
        if (GameManager.Instance.playerConfiguration is { } configuration) return configuration.getUsesSocialNetwork();
        // A launch straight into the level has not read the player's records: the stored choice decides.
        var stored = Prefs.GetString(PlayerStatsManager.PLAYER_CONFIGURATION_KEY, "");
        if (stored.Length == 0) return false;
        try
        {
            return JsonRecord.FromJson<PlayerConfiguration>(stored).getUsesSocialNetwork();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>Scores that arrive during a run join the board; a run still without a challenger takes the first.</summary>
    private void scoresReceived()
    {
        if (GameManager.Instance.getGameMode() != GameMode.Endless) return;
        var episode = LevelManager.Instance.getCurrentEpisodeNumber();
        board().addFriendsScores(SocialNetworkManager.Instance, episode, TimeManager.GetCurrentTime());
        if (hasChallenger || challengeIndex > 0) return;
        sortedChallengeListByScore = board().getChallenges(episode);
        if (sortedChallengeListByScore.Count == 0) return;
        configureChallengerPanel();
        if (GameManager.Instance.getGameState() == GameState.Normal) panel?.TweenAnchorPosX(FINAL_POSITION, SLIDE_DURATION).SetEase(Ease.OutQuad);
    }

    public void configureChallengerPanel()
    {
        if (challengeIndex >= sortedChallengeListByScore.Count)
        {
            if (hasChallenger) panel?.TweenAnchorPosX(START_X_POSITION, SLIDE_DURATION).SetEase(Ease.OutQuad);
            hasChallenger = false;
            return;
        }
        activeChallenge = sortedChallengeListByScore[challengeIndex];
        portrait?.setPortrait(activeChallenge.challengerID);
        originalScore = activeChallenge.score;
        if (score != null) score.Value = originalScore.ToString("N0", Numbers);
        if (label != null) label.Value = activeChallenge.challengerFirstName;
        hasChallenger = true;
        challengeIndex++;
    }

    protected override void Update()
    {
        if (!hasChallenger || activeChallenge == null) return;
        var remaining = originalScore - LevelManager.Instance.getScore() - StoryStats.Instance.getDistanceTravelled();
        if (remaining < 0)
        {
            activeChallenge.status = ChallengeStatus.Completed;
            board().serializeChallenges();
            configureChallengerPanel();
            return;
        }
        if (score != null) score.Value = remaining.ToString("N0", Numbers);
    }

    private void gameStateChanged(GameState previous, GameState state)
    {
        if (!hasChallenger || panel == null) return;
        if (state == GameState.Normal) panel.TweenAnchorPosX(FINAL_POSITION, SLIDE_DURATION).SetEase(Ease.OutQuad);
        else hide();
    }

    private void playerStateChanged(PlayerCharacterState state)
    {
        if (state == PlayerCharacterState.Dying && hasChallenger) hide();
    }

    private void hide()
    {
        if (panel == null) return;
        Tweens.Kill(panel);
        panel.AnchoredPosition = new Vector2(START_X_POSITION, panel.AnchoredPosition.Y);
    }
}
