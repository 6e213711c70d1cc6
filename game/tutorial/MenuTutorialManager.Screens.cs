using Racer.Game.Core;

namespace Racer.Game.Tutorial;

/// <summary>The menu tutorial on the screens the main menu opens: the card collection, the loot boxes and the bounty road.</summary>
public sealed partial class MenuTutorialManager
{
    /// <summary>Whether the bounty road shows a popup now (the claim of its first reward opens one).</summary>
    public Func<bool>? popupShown;

    /// <summary>Reports an event on the next frame, once the pressed control's own actions have shown what the hand goes to next.</summary>
    public void TriggerNextFrame(MenuTutorialEvent e, Core.CardName card) => StartRoutine(NextFrame(e, card));

    private System.Collections.IEnumerator NextFrame(MenuTutorialEvent e, Core.CardName card)
    {
        yield return Wait.NextFrame;
        TriggerTutorialEvent(e, card);
    }

    private bool roadRewardTapped;
    private bool roadCompletionShown;

    /// <summary>The step a screen other than the main menu opens at; stages whose steps happen elsewhere show nothing.</summary>
    public void ResumeOn(MenuTutorialPlace where, TutorialStage stage)
    {
        var s = (int)stage;
        switch (where)
        {
            case MenuTutorialPlace.CardCollection when s is >= 110 and <= 180:
                ShowPanel();
                HideRobot();
                var line = s switch
                {
                    150 => BotDialogType.TUTORIAL_ADD_CARD_TO_DECK,
                    160 => BotDialogType.TUTORIAL_CARD_TO_SWAP,
                    170 => BotDialogType.TUTORIAL_REPLACE_THIS_CARD,
                    _ => BotDialogType.NONE,
                };
                if (line != BotDialogType.NONE) tutorialBotAssistant?.PlaySequence(line);
                else tutorialBotAssistant?.StandBefore(BotDialogType.TUTORIAL_ADD_CARD_TO_DECK);
                PointAt(stage, clone: s is 110 or 150);
                break;
            case MenuTutorialPlace.LootBoxes when s is >= 60 and <= 80 or 250:
                ShowPanel();
                TapToUnlockLootBox?.SetActive(s < 90);
                PointAt(stage, clone: true);
                break;
            case MenuTutorialPlace.BountyRoad when s == 270:
                ShowPanel();
                tutorialBotAssistant?.PlaySequence(BotDialogType.TUTORIAL2_SAGA_MAP_CLAIM_REWARD);
                ShowOverlayTopBar();
                PointAtRoadReward();
                break;
            case MenuTutorialPlace.BountyRoad when s == 280:
                RoadMapRewardClaimed();
                break;
        }
    }

    /// <summary>The first bounty-road reward was pressed: the hand and the covers go so its claim popup takes touches.</summary>
    public void RoadRewardPressed()
    {
        if (Stage != TutorialStage.ROAD_MAP_BEGINING) return;
        roadRewardTapped = true;
        pointer?.hidePointer(false);
        if (fullScreenImage != null) fullScreenImage.Enabled = false;
    }

    public const float ROAD_REWARD_RETRY = 0.5f;
    private float roadRewardRetry;

    /// <summary>
    /// The hand on the first reward the road lets the player claim. The road fills its points as it
    /// opens, so until that reward can be claimed nothing is pointed at and nothing blocks the road
    /// (its back button still leads home); the hand comes once the reward can be claimed.
    /// </summary>
    private void PointAtRoadReward()
    {
        roadRewardRetry = ROAD_REWARD_RETRY;
        PointAt(TutorialStage.ROAD_MAP_BEGINING, clone: false);
        var pointed = pointer?.isVisible == true;
        if (fullScreenImage != null) fullScreenImage.Enabled = pointed;
        if (pointed) pointer!.MakeOverlayTransparent();
    }

    /// <summary>Follows the bounty road's claim popup: its opening claims the first reward, its closing starts the step back to the menu.</summary>
    private void WatchRoad()
    {
        if (place != MenuTutorialPlace.BountyRoad || popupShown == null || !stepShown) return;
        if (Stage == TutorialStage.ROAD_MAP_BEGINING && !roadRewardTapped && pointer?.isVisible != true)
        {
            roadRewardRetry -= GameTime.DeltaTime;
            if (roadRewardRetry <= 0f) PointAtRoadReward();
        }
        var shown = popupShown();
        if (Stage == TutorialStage.ROAD_MAP_BEGINING && roadRewardTapped && shown)
            Record?.SetTutorialStage(TutorialStage.ROAD_MAP_LOOTBOX_CLICKED, true);
        else if (Stage == TutorialStage.ROAD_MAP_LOOTBOX_CLICKED && !shown && !roadCompletionShown)
            RoadMapRewardClaimed();
    }

    /// <summary>After the first bounty-road reward: the robot's line, a tap, then the hand on the back button.</summary>
    public void RoadMapRewardClaimed()
    {
        roadCompletionShown = true;
        pointer?.hidePointer(false);
        HideOverlayTopBar();
        ShowPanel();
        pointer?.showOverlay();
        tutorialBotAssistant?.PlaySequence(BotDialogType.TUTORIAL2_SAGA_MAP_EARN_CP);
        OnTap(() =>
        {
            HideRobot();
            PointAt(TutorialStage.ROAD_MAP_LOOTBOX_CLICKED, clone: true);
        });
    }
}
