using Racer.Game.BountyRoad;
using Racer.Game.Core;
using Racer.Game.Tests.Ui;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.BountyRoad;

/// <summary>
/// The bounty road reached from the main menu in a real window, at 16:9, tall and wide: its badge, the intro rising
/// over a league threshold, a card claimed with its popup, the wheel's zoom both ways, and the player's edge button
/// once the view is dragged away. Captures go to $RACER_CAPTURE_DIR, else a "bounty-road" folder in the temp folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BountyRoadWindowTests
{
    [WindowFact]
    public void The_road_claims_zooms_and_points_back_at_the_player_at_1280x720() => Walk(1280, 720);

    [WindowFact]
    public void The_road_claims_zooms_and_points_back_at_the_player_at_720x1080() => Walk(720, 1080);

    [WindowFact]
    public void The_road_claims_zooms_and_points_back_at_the_player_at_1280x400() => Walk(1280, 400);

    private static void Walk(int width, int height)
    {
        var folder = Path.Combine(ScriptedWindow.CaptureDirectory("bounty-road"), $"{width}x{height}");
        MenuClicks.Run(width, height, folder,
        [
            new("first-start", MenuClicks.InScene("MainMenu"), null, Settle: 1, Capture: false),
            new("main-menu-badge", () => MenuClicks.InScene("MainMenu")() && Badge() == "1", null, Settle: 2, Before: SetUpPlayer),
            new("road-intro", () => MenuClicks.InScene("BountyRoad")() && SagaMap.Instance is { IntroRunning: true }, "Bounty Road", Settle: 1.5),
            new("road-claim-ready", () => SagaMap.Instance is { IntroRunning: false } && ClaimMarker() != null && Camera() is { FlightUnderWay: false, _introFinished: true },
                null, Settle: 1),
            new("road-card-popup", () => SagaMapPopupManager.Instance?.m_cardUnlockPopup is { ActiveInHierarchy: true }, null, Settle: 1.5, Find: ClaimMarker),
            new("close-card-popup", () => SagaMapPopupManager.Instance?.m_cardUnlockPopup is { ActiveInHierarchy: false } && Camera() is { FlightUnderWay: false },
                null, Capture: false, Settle: 1, Find: MenuClicks.Under("Card Unlock Popup", "Continue")),
            new("zoom-in", () => Camera() is { } c && Size() <= SagaMapCameraController.CAMERA_MIN_ORTHOGRAPHIC_SIZE + 0.01f, null, Settle: 0.5,
                Before: () => InputSystem.Current.InjectWheel(10)),
            new("zoom-out", () => Camera() is { } c && Size() >= SagaMapCameraController.CAMERA_MAX_ORTHOGRAPHIC_SIZE - 0.01f, null, Settle: 0.5,
                Before: () => InputSystem.Current.InjectWheel(-10)),
            new("player-shortcut", () => Camera()?._currentPositionShortcut is { GameObject.ActiveInHierarchy: true } s && MathF.Abs(s.Transform.LocalScale.Y) > 0.5f,
                null, Settle: 1, Swipe: height > width ? (0.9f, 0.1f) : (0.2f, 0.95f)),
            new("back-to-player", () => Camera() is { FlightUnderWay: false } && Camera()?._currentPositionShortcut is { GameObject.ActiveInHierarchy: false }, null, Settle: 0.5,
                Find: MenuClicks.Under("Player Shortcut", "Button")),
            new("claim-saved", () => true, null, Capture: false, Before: () =>
            {
                claimed = PlayerDataManager.Instance!.playerRewards.WasRewardClaimed("NR008");
                healGained = GameManager.Instance.playerDeck!.getCardByName(CardName.Heal)!.quantity - healBefore;
            }),
        ]);
        Assert.True(claimed);
        Assert.Equal(5, healGained);
    }

    private static int healBefore;
    private static int healGained;
    private static bool claimed;

    private static SagaMapCameraController? Camera() => SagaMapCameraController.Instance;

    private static float Size() => SagaMap.Instance?.m_sagaMapCamera?.OrthographicSize ?? 0f;

    private static string? Badge() => EngineObject.FindObjectOfType<SagaMapIndicator>()?.indicatorText?.Value;

    /// <summary>The reward panel carrying the claim marker, once it stands on screen.</summary>
    private static Button? ClaimMarker() =>
        EngineObject.FindObjectsOfType<SagaMapDot>().Where(d => d._claimMe is { ActiveInHierarchy: true }).Select(d => d._rewardPanel?.GetComponent<Button>())
            .FirstOrDefault(b => MenuClicks.OnScreen(b) != null);

    /// <summary>
    /// A player past the tutorial with the first seven rewards claimed, who had 470 CP at the last visit and now holds
    /// 520, one league up: the card at 510 waits to be claimed.
    /// </summary>
    private static void SetUpPlayer()
    {
        var records = PlayerDataManager.Instance!;
        records.playerConfiguration.setFirstTimePlaying(false);
        records.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);
        foreach (var id in new[] { "NR001", "NR002", "NR003", "NR004", "NR005", "NR006", "NR007" }) records.playerRewards.ClaimReward(id);
        var profile = GameManager.Instance.playerProfile!;
        profile.setCompetitivePointsWhenLastVisitedSagaMap(470);
        profile.setCpForRewardWhenLastVisitedSagaMap(470);
        profile.setLeagueWhenLastVisitedSagaMap((League)3);
        profile.maxCPSinceLastVisitedSagaMap = 0;
        profile.setCurrentLeague(4, false);
        profile.setCompetitivePoints(520, true);
        healBefore = GameManager.Instance.playerDeck!.getCardByName(CardName.Heal)!.quantity;
        SceneManager.LoadScene((int)GameScenes.MainMenu);
    }
}
