/*
 * Keeps the top panel in step with the run. OnEnable subscribes to the inventory and game-state
 * events, Start fills in the first values and chooses keys or distance by game mode, and from then
 * on inventoryChanged rewrites just the text or icon an event concerns. Distance comes through no
 * event here, so Update reads it again each frame in endless mode. Widget references may be null,
 * and their part of the display is then skipped.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>The story HUD's top panel: lives, the coin doubler, the treasure keys of the episode (story) or the distance run (endless).</summary>
public sealed class HUDTopPanelManager : Behaviour
{
    public GameObject? contentPanel;
    public Image? coinDoublerIcon;
    public Text? numberOfLivesText;
    public Image? keysIcon;
    /// <summary>
    /// The "/total" suffix that Start builds and inventoryChanged appends to each new count, so two
    /// keys found out of three read "2/3".
    /// </summary>
    public string numberOfChestKeysInEpisode = "/0";
    public Text? numberOfKeysText;
    public Text? distanceText;

    protected override void OnEnable()
    {
        StoryStats.playerInventoryChanged += inventoryChanged;
        GameManager.gameStateEvent += gameStateChanged;
    }

    protected override void OnDisable()
    {
        // Both events are reached through their types, so a handler left on them would still be
        // called while the panel is disabled, and added a second time by the next OnEnable.
        StoryStats.playerInventoryChanged -= inventoryChanged;
        GameManager.gameStateEvent -= gameStateChanged;
    }

    protected override void Start()
    {
        var stats = StoryStats.Instance;
        var level = LevelManager.Instance;
        if (numberOfLivesText != null) numberOfLivesText.Value = stats.getLives().ToString(CultureInfo.InvariantCulture);
        coinDoublerIcon?.GameObject.SetActive(stats.getOwnsCoinDoubler());
        var story = GameManager.Instance.getGameMode() == GameMode.Story;
        keysIcon?.GameObject.SetActive(story);
        numberOfKeysText?.GameObject.SetActive(story);
        distanceText?.GameObject.SetActive(!story);
        if (story)
        {
            // Missing level data or a missing episode counts as zero keys, which gives "/0"
            // instead of an exception.
            var keys = level.getLevelData()?.getEpisodeInfo(level.getCurrentEpisodeNumber())?.numberOfChestKeys ?? 0;
            numberOfChestKeysInEpisode = "/" + keys.ToString(CultureInfo.InvariantCulture);
            if (numberOfKeysText != null)
                numberOfKeysText.Value = stats.getNumberKeysFoundInEpisode(level.getCurrentEpisodeNumber()).ToString(CultureInfo.InvariantCulture) + numberOfChestKeysInEpisode;
        }
        // Stays hidden until gameStateChanged is told of the Normal state; any other state hides
        // it again.
        contentPanel?.SetActive(false);
    }

    protected override void Update()
    {
        if (GameManager.Instance.getGameMode() == GameMode.Endless && distanceText != null)
            distanceText.Value = StoryStats.Instance.getDistanceTravelled().ToString(CultureInfo.InvariantCulture) + " m";
    }

    private void inventoryChanged(PlayerInventoryEvent kind, int value)
    {
        switch (kind)
        {
            case PlayerInventoryEvent.Life_Changed when numberOfLivesText != null:
                numberOfLivesText.Value = value.ToString(CultureInfo.InvariantCulture);
                break;
            case PlayerInventoryEvent.Coin_Doubler_Changed:
                coinDoublerIcon?.GameObject.SetActive(StoryStats.Instance.getOwnsCoinDoubler());
                break;
            case PlayerInventoryEvent.Key_Found_In_Episode_Changed when numberOfKeysText != null:
                numberOfKeysText.Value = value.ToString(CultureInfo.InvariantCulture) + numberOfChestKeysInEpisode;
                break;
        }
    }

    private void gameStateChanged(GameState previous, GameState state) => contentPanel?.SetActive(state == GameState.Normal);
}
