/*
 * Runs the opening of one box at a time as a small state machine driven by taps, with lootCounter
 * as its position and the active flags of the panels deciding which taps count.
 * LootBoxGrantedEvent resets the screen, OnClickLootBoxReadyToOpen plays the opening, and
 * LootBoxOpenCompleted reveals the first loot. ClickForNextReward then steps through the rest, the
 * summary and the closing in DisableLootBoxPanel, which starts the next queued box or runs the
 * close action. Timed steps are routines, and StopAllRoutines cuts them off when a tap comes
 * early. SaveLootBoxContent stands apart from this: it is static and touches only the player's
 * records.
 */
using System.Collections;
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The full-screen overlay on which every granted box is opened: the box waits with its skeletal
/// animation, opens on a tap, moves aside and lets the loots fly out one tap at a time, then shows a
/// summary and closes. The contents are in the player's records before it starts (the client credits them).
/// </summary>
public sealed class LootBoxMenu : SingletonBehaviour<LootBoxMenu>
{
    public delegate void AnalyticsTrackRewards(AnalyticsUtilities.AnalyticsRewards record, AnalyticsUtilities.EventAction action);

    /// <summary>Each loot of an opened box, stacked, then one flush for the whole box.</summary>
    public static event AnalyticsTrackRewards? analyticsTrackRewards { add => _analyticsTrackRewards.Add(value); remove => _analyticsTrackRewards.Remove(value); }

    private static readonly EngineEvent<AnalyticsTrackRewards> _analyticsTrackRewards = new();

    /// <summary>
    /// Entries per summary row: the fourth loot of a box goes to the second row.
    /// </summary>
    public const int MAX_ITEM_HORIZONTAL_LAYOUT = 3;
    /// <summary>
    /// These names are looked up in the skeleton data of the current box; a name that is not found
    /// there simply plays nothing.
    /// </summary>
    public const string ANIM_READY_TO_OPEN = "Step01_ReadyToOpen";
    public const string ANIM_OPEN = "Step02_Open";
    public const string ANIM_IDLE_OPEN = "Step03_IdleOpen";
    public const string ANIM_NEXT_REWARD = "Step04_NextReward";
    public const float MOVE_SECONDS = 0.65f;
    public const float FLY_SECONDS = 0.35f;

    /// <summary>Canvas units from the centre to the box's resting places: while revealing and at the summary.</summary>
    public static readonly Vector2 RevealBoxPosition = new(576, 0);
    public static readonly Vector2 SummaryBoxPosition = new(-480, 0);
    public static readonly Vector2 RevealPanelPosition = new(-180, 0);

    public ItemEarnedLootBox? itemEarnedTemplate;
    public GameObject? masterPanel;
    public GameObject? summaryPanel;
    public GameObject? summaryPanelInactiveBG;
    /// <summary>
    /// Summary rows, filled in list order. Their number times MAX_ITEM_HORIZONTAL_LAYOUT limits how
    /// many entries can be shown.
    /// </summary>
    public List<Transform> horizontalLayoutList = [];
    public GameObject? commonPanel;
    public GameObject? coinPanel;
    public GameObject? gemPanel;
    public GameObject? cardPanel;
    public GameObject? playerIconPanel;
    public GameObject? voiceLinePanel;
    public GameObject? cliquablePanel;
    public GameObject? lootBoxQuantity;
    public Text? lootCounterText;
    public Text? rewardTitleText;
    public Text? coinAmountText;
    public Text? coinBalanceText;
    public Text? gemAmountText;
    public Text? gemBalanceText;
    public Text? playerIconNameText;
    public Text? voiceLineNameText;
    public Text? voiceLineHeroNameText;
    public Image? playerIconImage;
    public Image? equipPlayerIconImageToChange;
    public Image? equipVoiceLineImageToChange;
    public Sprite? equipCheckMark;
    public Sprite? equipMark;
    public Toggle? equipPlayerIconToggle;
    public Toggle? equipVoiceLineToggle;
    public ICardRewardWidgets? cardReward;
    public VoicesLineLootBox? voicesLineLootBox;
    public SkeletonAnimation? lootBoxSkeleton;
    public Image? lootBoxImage;
    public Button? lootBoxButton;
    public Canvas? canvas;
    /// <summary>
    /// Indexed by SkeletonIndex, which returns 0 to 6, so the order of the elements matters.
    /// </summary>
    public SkeletonData?[] skeletonDataAssets = new SkeletonData?[7];

    public List<LootBox.Loot> lootList = [];
    /// <summary>
    /// Position in the opening. With 3 loots it is 0 while the box waits, 1 to 3 as the loots are
    /// revealed, and 4 once the summary has been asked for; a tap at 4 closes the screen.
    /// </summary>
    public int lootCounter;
    /// <summary>
    /// -1 means nothing chosen. The toggle handler sets the id and DisableLootBoxPanel reads it.
    /// </summary>
    public int playerIconId = -1;
    public int voiceLineId = -1;
    public HeroName heroName;
    public Camera? camera;

    /// <summary>Run once when the screen closes, then cleared; a caller sets it after asking for a box.</summary>
    public Action? onLootBoxMenuClosed;

    /// <summary>
    /// The entries created for the current box, so that DestroyItemsEarned removes these and leaves
    /// other children of the rows alone.
    /// </summary>
    private readonly List<ItemEarnedLootBox> _entries = [];
    // Boxes granted while one is on the screen, opened in turn after it.
    private readonly Queue<(LootBox Box, LootBoxType Type, Camera? Camera)> _waiting = new();
    private bool _tapAttached;

    protected override void OnEnable() => LootBoxClientManager.lootBoxGrantedEvent += LootBoxGrantedEvent;

    /// <summary>
    /// Drops the queue and the close action without running them, so boxes still waiting are not
    /// shown when the screen is enabled again.
    /// </summary>
    protected override void OnDisable()
    {
        LootBoxClientManager.lootBoxGrantedEvent -= LootBoxGrantedEvent;
        onLootBoxMenuClosed = null;
        _waiting.Clear();
    }

    /// <summary>Boxes granted while one was on the screen, waiting for their turn.</summary>
    public int WaitingBoxes => _waiting.Count;

    /// <summary>
    /// Null without a skeleton object; callers then skip the movement and carry on with the next
    /// step.
    /// </summary>
    private RectTransform? BoxRect => lootBoxSkeleton?.GameObject.GetComponent<RectTransform>();

    /// <summary>Index of the skeleton data of a box kind.</summary>
    public static int SkeletonIndex(LootBoxType type) => type switch
    {
        LootBoxType.LB_FREE => 0,
        LootBoxType.LB_RACE_MEDIUM => 2,
        LootBoxType.LB_RACE_LARGE => 3,
        LootBoxType.LB_STORE_SMALL => 4,
        LootBoxType.LB_STORE_MEDIUM => 5,
        LootBoxType.LB_STORE_LARGE => 6,
        _ => 1,
    };

    /// <summary>A granted box: shown waiting to be opened. Its contents are already credited.</summary>
    public void LootBoxGrantedEvent(LootBox lootBox, LootBoxType lootBoxType, Camera? cam)
    {
        // Must come before any reset below, which would wipe the box now on the screen.
        if (IsOpen)
        {
            _waiting.Enqueue((lootBox, lootBoxType, cam));
            return;
        }
        lootCounter = 0;
        // Turned off without notifying, because the listeners of an earlier loot may still be
        // attached. The stored ids keep their old values, but closing reads them only while the
        // matching toggle is on.
        equipPlayerIconToggle?.SetIsOnWithoutNotify(false);
        equipVoiceLineToggle?.SetIsOnWithoutNotify(false);
        lootList = lootBox.lootList;
        // Frees the summary rows; entries left in them would take the places of the new box's
        // loots.
        DestroyItemsEarned();
        ReplaceLootBoxSkeletonData(lootBoxType);
        // If there is no client or no icon for the kind, the current picture stays.
        if (lootBoxImage != null) lootBoxImage.Sprite = LootBoxClientManager.Instance?.GetIconLootBox(lootBoxType) ?? lootBoxImage.Sprite;
        foreach (var p in new[] { commonPanel, lootBoxQuantity, summaryPanel }) p?.SetActive(false);
        HideLootPanels();
        // Counts the loots left after the first, which comes out by itself when the box opens: 3
        // loots give "x2". The maximum keeps an empty box at "x0" instead of "x-1".
        if (lootCounterText != null) lootCounterText.Value = "x" + Math.Max(0, lootList.Count - 1).ToString(CultureInfo.InvariantCulture);
        if (canvas != null) canvas.SortingOrder = 350;
        camera = Camera.Main ?? cam;
        // An earlier box ended at its summary position, so the skeleton is brought back to the
        // centre at full size.
        if (BoxRect is { } box)
        {
            box.AnchoredPosition = Vector2.Zero;
            box.Transform.LocalScale = Vector3.One;
        }
        _tapAttached = false;
        // From here IsOpen is true and further boxes are queued. cliquablePanel, shown next, is
        // what lets the opening tap through.
        masterPanel?.SetActive(true);
        cliquablePanel?.SetActive(true);
        PlayLootBoxAnimation(ANIM_READY_TO_OPEN, true);
    }

    /// <summary>
    /// The active flag of masterPanel is the only record of whether a box is on the screen; no
    /// separate flag has to be kept in step. A missing panel counts as closed.
    /// </summary>
    public bool IsOpen => masterPanel?.ActiveSelf == true;

    /// <summary>
    /// Credits a box's whole contents with one save: coins, gems, cards (a card the player has never had
    /// gets its entry first), player icons and voice lines.
    /// </summary>
    public static void SaveLootBoxContent(List<LootBox.Loot> loots, LootBoxType type)
    {
        var gm = GameManager.Instance;
        // Held until the method returns, even by an exception, so the serialize calls made inside
        // the loop fall within the hold.
        using var save = PlayerStatsManager.Instance.holdSaves();
        foreach (var loot in loots)
        {
            switch (loot.type)
            {
                case LootType.COINS:
                    gm.playerInventory?.addCoins(loot.quantity);
                    break;
                case LootType.GEMS:
                    gm.playerInventory?.addGems(loot.quantity);
                    break;
                case LootType.CARDS:
                    if (gm.playerDeck is not { } deck || loot.quantity < 1) break;
                    // changeCardQuantity needs an owned entry, so a new card gets one first if the
                    // catalogue knows it. The second lookup then finds the old or the new entry
                    // alike, and fails only when none could be made.
                    if (deck.getCardByName(loot.cardName) == null && CardManager.Instance?.getCardByName(loot.cardName) is { } card)
                        deck.ConfigurePlayerCardData(loot.cardName, 1, 0, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, card.isHeroCard, true, false);
                    if (deck.getCardByName(loot.cardName) is { } owned) deck.changeCardQuantity(owned, loot.quantity);
                    else Log.Warn($"A {type} box held {loot.cardName}, which is not a card of the catalogue; it was not credited");
                    break;
                case LootType.PLAYER_ICON:
                    if (gm.playerIcons is not { } icons) break;
                    icons.unlockPlayerIcon(loot.uniqueItemID);
                    icons.serializePlayerIcons(true);
                    break;
                case LootType.VOICE_LINE:
                    gm.playerVoiceLines?.unlockVoiceLineAndSave(loot.uniqueItemID);
                    break;
            }
            _analyticsTrackRewards.Handlers?.Invoke(RewardRecord(loot, type), AnalyticsUtilities.EventAction.STACK);
        }
        // The flush carries a default record with no loot in it; listeners should use the action,
        // not the record, here.
        _analyticsTrackRewards.Handlers?.Invoke(default, AnalyticsUtilities.EventAction.FLUSH);
    }

    /// <summary>
    /// Turns a loot into its analytics record. Player icon 12, for example, gets the id
    /// "PLAYER_ICON_12", its own category and no currency, while coins and gems are told apart by
    /// the currency alone.
    /// </summary>
    private static AnalyticsUtilities.AnalyticsRewards RewardRecord(LootBox.Loot loot, LootBoxType type)
    {
        var (id, category, currency) = loot.type switch
        {
            LootType.COINS => ("", AnalyticsUtilities.ItemCategory.CURRENCY, Currency.soft_currency),
            LootType.GEMS => ("", AnalyticsUtilities.ItemCategory.CURRENCY, Currency.hard_currency),
            LootType.CARDS => (loot.cardName.ToString(), AnalyticsUtilities.ItemCategory.CARD, Currency.None),
            LootType.PLAYER_ICON => ("PLAYER_ICON_" + loot.uniqueItemID.ToString(CultureInfo.InvariantCulture), AnalyticsUtilities.ItemCategory.PLAYER_ICON, Currency.None),
            LootType.VOICE_LINE => ("VO_TAUNT_" + loot.heroName + "_" + loot.uniqueItemID.ToString(CultureInfo.InvariantCulture), AnalyticsUtilities.ItemCategory.PLAYER_AUDIO, Currency.None),
            _ => ("", AnalyticsUtilities.ItemCategory.NONE, Currency.None),
        };
        return new AnalyticsUtilities.AnalyticsRewards
        {
            m_rewardID = id, m_quantity = loot.quantity, m_sourceItem = type.ToString(), m_category = category, m_currencyReceived = currency,
            m_location = AnalyticsUtilities.ActionLocation.LOOT_BOX, m_typeAction = AnalyticsUtilities.ActionType.CLAIMED,
        };
    }

    /// <summary>
    /// Swaps the skeleton for the one of this kind and rebuilds it. If the array is too short
    /// (length 4 with index 6, say) the data becomes null, and PlayLootBoxAnimation then does
    /// nothing.
    /// </summary>
    public void ReplaceLootBoxSkeletonData(LootBoxType type)
    {
        if (lootBoxSkeleton == null) return;
        lootBoxSkeleton.Clear();
        var index = SkeletonIndex(type);
        lootBoxSkeleton.SkeletonData = index < skeletonDataAssets.Length ? skeletonDataAssets[index] : null;
        lootBoxSkeleton.Initialize(true);
    }

    /// <summary>
    /// Returns the clip so that the caller can wait for its duration, or null, with nothing
    /// changed, when there is no skeleton, data or animation of that name.
    /// </summary>
    public SkeletonClip? PlayLootBoxAnimation(string animationName, bool loop)
    {
        if (lootBoxSkeleton?.SkeletonData?.FindAnimation(animationName) is not { } clip) return null;
        lootBoxSkeleton.GameObject.SetActive(false);
        lootBoxSkeleton.GameObject.SetActive(true);
        lootBoxSkeleton.Initialize(true);
        lootBoxSkeleton.AnimationState.SetAnimation(0, animationName, loop);
        return clip;
    }

    /// <summary>The tap that opens the waiting box.</summary>
    public void OnClickLootBoxReadyToOpen()
    {
        // The panel doubles as a latch: it is hidden at once, so a second tap ends here and the
        // opening routine starts only once per box.
        if (cliquablePanel?.ActiveSelf != true) return;
        cliquablePanel.SetActive(false);
        var clip = PlayLootBoxAnimation(ANIM_OPEN, false);
        // Without a clip the wait is 0 seconds, so a box with no animation still opens.
        StartRoutine(LootBoxOpenCompleted(clip?.Duration ?? 0f));
    }

    /// <summary>
    /// Waits for the opening clip, slides the box aside and reveals the first loot. Taps for
    /// further loots are ignored until it has shown summaryPanel.
    /// </summary>
    public IEnumerator LootBoxOpenCompleted(float delay)
    {
        yield return Wait.Seconds(delay);
        if (BoxRect is { } box)
        {
            var move = box.TweenAnchorPos(RevealBoxPosition, MOVE_SECONDS).SetEase(Ease.InSine);
            // Waits on the tween itself, so the step follows its real end and not a second timer.
            yield return Wait.Until(() => !move.IsActive);
        }
        if (lootBoxImage != null) lootBoxImage.Sprite = LootBoxArt.Opened(lootBoxImage.Sprite);
        PlayLootBoxAnimation(ANIM_IDLE_OPEN, false);
        commonPanel?.SetActive(true);
        lootBoxQuantity?.SetActive(lootList.Count > 1);
        // Shown this early because ClickForNextReward refuses taps while it is inactive; the
        // entries in it stay hidden until the summary.
        summaryPanel?.SetActive(true);
        if (!_tapAttached && lootBoxButton != null)
        {
            lootBoxButton.OnClick.AddListener(ClickForNextReward);
            _tapAttached = true;
        }
        // Must precede the StartRoutine calls below, or it would stop them too. This routine is
        // among those stopped, but it does not wait again, so the remaining lines still run.
        StopAllRoutines();
        if (lootList.Count == 0)
        {
            // For an empty box the counter is put past the count of 0, so the next tap closes the
            // screen; left at 0 it would equal the count and start the move to the summary
            // instead.
            lootCounter = 1;
            StartRoutine(DisplayItemsWithDelay(0f));
            yield break;
        }
        StartRoutine(UpdateItemVisuelLoot(lootList[lootCounter]));
        lootCounter++;
    }

    /// <summary>A tap while the box is open: the next loot, then the summary, then closing.</summary>
    public void ClickForNextReward()
    {
        // Taps count only between the end of the opening and the closing of the screen.
        if (summaryPanel?.ActiveSelf != true || masterPanel?.ActiveSelf != true) return;
        var n = lootList.Count;
        if (lootCounter < n)
        {
            // Ends the previous reveal, which could otherwise go on writing its texts over the new
            // loot.
            StopAllRoutines();
            StartRoutine(UpdateItemVisuelLoot(lootList[lootCounter]));
            lootCounter++;
            // Computed after the increment. With 3 loots the second one leaves "x1"; the third
            // would leave "x0", so the counter is hidden just below.
            if (lootCounterText != null) lootCounterText.Value = "x" + (n - lootCounter).ToString(CultureInfo.InvariantCulture);
            PlayLootBoxAnimation(ANIM_NEXT_REWARD, false);
            if (lootCounter == n) lootBoxQuantity?.SetActive(false);
        }
        else if (lootCounter == n)
        {
            commonPanel?.SetActive(false);
            HideLootPanels();
            // Moves past the count before the summary has finished appearing, so a tap during the
            // movement already closes the screen.
            lootCounter++;
            StartRoutine(MoveToSummary());
        }
        else
        {
            var tutorial = PlayerDataManager.Instance?.playerTutorial;
            // Moves the tutorial on only from this exact stage, so later boxes leave it alone.
            if (tutorial?.GetTutorialStage() == TutorialStage.LOOT_BOX_OPENED) tutorial.SetTutorialStage(TutorialStage.LOOT_BOX_POP_UP_CLOSED, false);
            // Also stops a closing already under way, so another tap during the 0.25 seconds
            // restarts the wait instead of closing twice.
            StopAllRoutines();
            StartRoutine(DisableLootBoxPanel(0.25f));
        }
    }

    /// <summary>
    /// The entries start to appear only after the box has reached its place, 0.2 seconds apart.
    /// </summary>
    private IEnumerator MoveToSummary()
    {
        if (BoxRect is { } box)
        {
            var move = box.TweenAnchorPos(SummaryBoxPosition, MOVE_SECONDS).SetEase(Ease.InSine);
            yield return Wait.Until(() => !move.IsActive);
        }
        yield return DisplayItemsWithDelay(0.2f);
    }

    /// <summary>
    /// Hides all loot panels before showing one, so two kinds never overlap. A type without a panel
    /// leaves them all hidden.
    /// </summary>
    public void activateLootPanel(LootType type)
    {
        HideLootPanels();
        summaryPanelInactiveBG?.SetActive(false);
        (type switch
        {
            LootType.COINS => coinPanel,
            LootType.GEMS => gemPanel,
            LootType.CARDS => cardPanel,
            LootType.PLAYER_ICON => playerIconPanel,
            LootType.VOICE_LINE => voiceLinePanel,
            _ => null,
        })?.SetActive(true);
    }

    /// <summary>Shows one loot, flying out of the box to the middle of the screen, and adds it to the summary.</summary>
    public IEnumerator UpdateItemVisuelLoot(LootBox.Loot loot)
    {
        var texts = LocalizationManager.Instance;
        var gm = GameManager.Instance;
        // A loot of another type gets neither a panel nor a summary entry, though the caller has
        // counted it and the next tap moves on.
        if (loot.type is not (LootType.COINS or LootType.GEMS or LootType.CARDS or LootType.PLAYER_ICON or LootType.VOICE_LINE)) yield break;
        // The summary entry first: a quick tap stops this routine before its end.
        InstantiateNewItemEarned(loot);
        activateLootPanel(loot.type);
        FlyOut();
        switch (loot.type)
        {
            case LootType.COINS:
                yield return Wait.EndOfFrame;
                SetText(rewardTitleText, texts.getText("STORE_SOFT_CURRENCY_TITLE"));
                SetText(coinAmountText, "x" + loot.quantity.ToString(CultureInfo.InvariantCulture));
                // Reads the balance as it stands. The box was credited as a whole beforehand, so
                // two coin loots in one box show the same total.
                SetText(coinBalanceText, (gm.playerInventory?.getCoinBalance() ?? 0).ToString("#,0", SpaceGroups));
                break;
            case LootType.GEMS:
                yield return Wait.EndOfFrame;
                SetText(rewardTitleText, texts.getText("STORE_HARD_CURRENCY_TITLE"));
                SetText(gemAmountText, "x" + loot.quantity.ToString(CultureInfo.InvariantCulture));
                // Gems are grouped by the player's culture, unlike coins, which use SpaceGroups
                // everywhere.
                SetText(gemBalanceText, (gm.playerInventory?.getGemBalance() ?? 0).ToString("N0", CultureInfo.CurrentCulture));
                break;
            case LootType.CARDS:
                // Runs as a routine of this screen, so the StopAllRoutines of the next tap ends it
                // as well.
                if (cardReward != null && CardManager.Instance is { } cards) StartRoutine(cards.AddCards(loot.cardName, loot.quantity, cardReward));
                break;
            case LootType.PLAYER_ICON:
                SetText(rewardTitleText, texts.getText("CAREER_PROFILE_PLAYER_ICON"));
                if (playerIconImage != null) playerIconImage.Sprite = ProgressionManager.Instance?.getPlayerIconSpriteByUniqueId(loot.uniqueItemID)?.icon;
                SetText(playerIconNameText, texts.getText("PLAYER_ICON_" + loot.uniqueItemID.ToString(CultureInfo.InvariantCulture)));
                if (equipPlayerIconToggle != null)
                {
                    // The toggle is shared by all icons, and each listener holds its own loot; an
                    // old one left attached would run too and store the id of an earlier icon.
                    equipPlayerIconToggle.OnValueChanged.RemoveAllListeners();
                    equipPlayerIconToggle.OnValueChanged.AddListener(_ => OnEquipPlayerIconToggle(loot));
                }
                break;
            case LootType.VOICE_LINE:
                voicesLineLootBox?.initialize(IVoiceOvers.Instance?.getTauntClip(loot.heroName, loot.uniqueItemID));
                // The text key needs the hero name in capitals, unlike the analytics id in
                // RewardRecord, which keeps the spelling of the enum.
                SetText(voiceLineNameText, "\"" + texts.getText("VO_TAUNT_" + loot.heroName.ToString().ToUpperInvariant() + "_" + loot.uniqueItemID.ToString(CultureInfo.InvariantCulture)) + "\"");
                SetText(voiceLineHeroNameText, loot.heroName.ToString());
                if (equipVoiceLineToggle != null)
                {
                    equipVoiceLineToggle.OnValueChanged.RemoveAllListeners();
                    equipVoiceLineToggle.OnValueChanged.AddListener(_ => OnEquipVoiceLineToggle(loot));
                }
                SetText(rewardTitleText, texts.getText("VOICE_LINES_MENU_TITLE"));
                break;
        }
        yield return Wait.EndOfFrame;
    }

    /// <summary>
    /// Groups digits by spaces in every culture: 1234567 becomes "1 234 567".
    /// </summary>
    private static readonly NumberFormatInfo SpaceGroups = new() { NumberGroupSeparator = " " };

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>The revealed loot starts small on the box and flies to its place.</summary>
    private void FlyOut()
    {
        if (commonPanel?.GetComponent<RectTransform>() is not { } panel) return;
        // Starts where the box currently is, or at its planned resting place when there is no
        // skeleton.
        panel.AnchoredPosition = BoxRect?.AnchoredPosition ?? RevealBoxPosition;
        panel.Transform.LocalScale = new Vector3(0.2f);
        panel.TweenAnchorPos(RevealPanelPosition, FLY_SECONDS).SetEase(Ease.OutBack);
        panel.Transform.TweenScale(1f, FLY_SECONDS).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Adds a hidden summary entry to the first row with room. With two rows the seventh loot finds
    /// none: it is still revealed, but gets no entry.
    /// </summary>
    public void InstantiateNewItemEarned(LootBox.Loot loot)
    {
        if (itemEarnedTemplate == null) return;
        var row = horizontalLayoutList.Find(static r => r.ChildCount < MAX_ITEM_HORIZONTAL_LAYOUT);
        if (row == null) return;
        var entry = GameObject.Instantiate(itemEarnedTemplate.GameObject, row).GetComponent<ItemEarnedLootBox>()!;
        entry.UpdateItemEarned(loot);
        entry.GameObject.SetActive(false);
        _entries.Add(entry);
    }

    /// <summary>The summary: every entry shown in turn, row after row.</summary>
    public IEnumerator DisplayItemsWithDelay(float delay)
    {
        // Switches on all direct children of the summary, including parts that were hidden during
        // the reveal.
        if (summaryPanel != null)
            for (var i = 0; i < summaryPanel.Transform.ChildCount; i++) summaryPanel.Transform.GetChild(i).GameObject.SetActive(true);
        foreach (var row in horizontalLayoutList)
            for (var i = 0; i < row.ChildCount; i++)
            {
                row.GetChild(i).GameObject.SetActive(true);
                // With a delay of 0 there is no wait and all entries appear together; with 0.2,
                // five entries take about a second.
                if (delay > 0f) yield return Wait.Seconds(delay);
            }
    }

    public void DisplaySummaryPanel() => StartRoutine(DisplayItemsWithDelay(0.2f));

    /// <summary>
    /// Skips entries already destroyed by other means, such as the removal of their row, and
    /// empties the list so that none is handled twice.
    /// </summary>
    public void DestroyItemsEarned()
    {
        foreach (var e in _entries)
            if (e != null && !e.IsDestroyed) DestroyImmediate(e.GameObject);
        _entries.Clear();
    }

    /// <summary>
    /// Only remembers the choice and changes the mark; nothing is equipped until the screen closes,
    /// so the player can still change their mind.
    /// </summary>
    public void OnEquipPlayerIconToggle(LootBox.Loot loot)
    {
        var on = equipPlayerIconToggle?.IsOn == true;
        if (equipPlayerIconImageToChange != null) equipPlayerIconImageToChange.Sprite = on ? equipCheckMark : equipMark;
        playerIconId = on ? loot.uniqueItemID : -1;
    }

    public void OnEquipVoiceLineToggle(LootBox.Loot loot)
    {
        var on = equipVoiceLineToggle?.IsOn == true;
        if (equipVoiceLineImageToChange != null) equipVoiceLineImageToChange.Sprite = on ? equipCheckMark : equipMark;
        voiceLineId = on ? loot.uniqueItemID : -1;
        // Stored with the id because equipping a voice line needs both. It is set even when the
        // toggle goes off, but is not read while voiceLineId is -1.
        heroName = loot.heroName;
    }

    /// <summary>Equips what the toggles chose, runs the caller's close action, hides the screen.</summary>
    public IEnumerator DisableLootBoxPanel(float delay)
    {
        yield return Wait.Seconds(delay);
        var gm = GameManager.Instance;
        // Both choices are kept by one save.
        using (PlayerStatsManager.Instance.holdSaves())
        {
            // Needs the toggle on, an id that was really chosen (0 is valid, -1 is not) and a
            // loaded record.
            if (equipVoiceLineToggle?.IsOn == true && voiceLineId >= 0 && gm.playerVoiceLines is { } lines)
            {
                lines.equipVoiceLine(voiceLineId, heroName);
                lines.serializeVoiceLines(true);
            }
            if (equipPlayerIconToggle?.IsOn == true && playerIconId >= 0 && gm.playerProfile is { } profile)
            {
                profile.setPlayerIconId(playerIconId);
                profile.serializePlayerprofile(true);
            }
        }
        // Must happen before the next box is started: while the panel is active IsOpen is true,
        // and LootBoxGrantedEvent would put the box back at the end of the queue.
        masterPanel?.SetActive(false);
        DestroyItemsEarned();
        voicesLineLootBox?.UnloadSound();
        if (_waiting.Count > 0)
        {
            var (box, type, cam) = _waiting.Dequeue();
            LootBoxGrantedEvent(box, type, cam);
            // Leaves with the close action still set, so it runs once, after the last waiting box.
            yield break;
        }
        IVoiceOvers.Instance?.UnloadAllVoiceSound();
        // Cleared before it is run, so an action that asks for another box and sets a new close
        // action does not have it erased.
        var closed = onLootBoxMenuClosed;
        onLootBoxMenuClosed = null;
        closed?.Invoke();
    }

    private void HideLootPanels()
    {
        foreach (var p in new[] { coinPanel, gemPanel, cardPanel, playerIconPanel, voiceLinePanel }) p?.SetActive(false);
    }
}
