/*
 * Builds the loot box overlay and connects it to LootBoxMenu. Build returns the existing menu if
 * there is one; otherwise it creates the canvas, loads the skeletons, and calls BuildSummary,
 * BuildReveal and BuildBox. That order matters, because later siblings draw over earlier ones and
 * take presses first. The two full-screen buttons bracket the stack: one behind it steps to the
 * next reward, one in front opens the box. The panels are created once and switched through the
 * menu's fields, while summary entries come from a hidden template.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Ui;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// Lays out the box-opening overlay once per run (it survives scene loads): the box with its skeletal
/// animation, the reveal panels of the five kinds of loot, the remaining-loots badge and the summary rows.
/// </summary>
public static class LootBoxMenuBuilder
{
    /// <summary>
    /// Joined to the file name by plain concatenation, so the trailing slash is needed: the first
    /// entry gives Animation/Skeletal/LootBox_Free.
    /// </summary>
    public const string SkeletonFolder = "Animation/Skeletal/";

    /// <summary>The skeleton data of each box kind, in the order of <see cref="LootBoxMenu.SkeletonIndex"/>.</summary>
    public static readonly string[] SkeletonFiles =
        ["LootBox_Free", "LootBox_Default", "LootBox_RaceMedium", "LootBox_RaceLarge", "LootBox_StoreSmall", "LootBox_StoreMedium", "LootBox_StoreLarge"];

    /// <summary>
    /// Shared by the reveal panel and the summary entries, so a change here affects both.
    /// </summary>
    private static readonly Color PanelColour = new(0.14f, 0.16f, 0.28f, 0.96f);
    private static readonly Color Gold = new(1f, 0.85f, 0.35f);

    /// <summary>
    /// The lookup runs at the moment of building and yields a plain string.
    /// LocalizationManager.Instance must exist before Build is called.
    /// </summary>
    private static string T(string key) => LocalizationManager.Instance.getText(key);

    public static LootBoxMenu Build()
    {
        // Makes repeated calls harmless: a second call gets the same menu and builds nothing.
        if (LootBoxMenu.Instance is { } existing) return existing;
        // Runs before BuildReveal and BuildEntryTemplate create their card cells. Without a card
        // manager the step is skipped and the overlay is still built.
        if (Cards.CardManager.Instance is { } catalogue) CardFaceArt.FillMissingIcons(catalogue);
        LootBoxMenu menu;
        using (GameObject.Construct())
        {
            var canvas = UiFactory.Canvas("Loot Box Menu", 350);
            MenuCanvasFit.On(canvas);
            menu = canvas.GameObject.AddComponent<LootBoxMenu>();
            menu.canvas = canvas;
            // The array must already have a slot for each file, since entries are assigned and not
            // added. The position is the box kind, so reordering the files without SkeletonIndex
            // would show the wrong box.
            for (var i = 0; i < SkeletonFiles.Length; i++) menu.skeletonDataAssets[i] = SkeletonData.Load(SkeletonFolder + SkeletonFiles[i]);

            // Parent of the whole overlay, so one switch hides it all. It is created with zero
            // size because Stretch sets its extent.
            var master = UiFactory.Image(canvas.Transform, "Master Panel", Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.04f, 0.09f, 0.92f));
            master.RectTransform.Stretch();
            menu.masterPanel = master.GameObject;
            var m = master.Transform;

            // A press anywhere on the screen steps on, like a tap on the box.
            var screenTap = UiFactory.Button(m, "Screen Tap", "", Vector2.Zero, new Vector2(1920, 1080), new Color(1f, 1f, 1f, 0f));
            // As the first child of the master panel it lies behind the rest, and gets only the
            // presses that nothing in front takes. This is why decorative images and texts turn
            // off RaycastTarget.
            screenTap.GetComponent<RectTransform>()!.Stretch();
            screenTap.OnClick.AddListener(menu.ClickForNextReward);

            BuildSummary(menu, m);
            BuildReveal(menu, m);
            BuildBox(menu, m);

            // Added last, so while active it covers the box and panels and takes their presses.
            // Once it is hidden, presses reach the controls below and the screen tap.
            var tapToOpen = UiFactory.Button(m, "Cliquable Panel", "", Vector2.Zero, new Vector2(1920, 1080), new Color(1f, 1f, 1f, 0f));
            tapToOpen.GetComponent<RectTransform>()!.Stretch();
            tapToOpen.OnClick.AddListener(menu.OnClickLootBoxReadyToOpen);
            var hint = UiFactory.Text(tapToOpen.Transform, "Hint", T("LOOT_BOX_TAP_TO_OPEN"), new Vector2(0, -330), new Vector2(1200, 80), 48);
            hint.Color = Gold;
            hint.RaycastTarget = false;
            menu.cliquablePanel = tapToOpen.GameObject;

            var voice = master.GameObject.AddComponent<VoicesLineLootBox>();
            voice.audioSource = master.GameObject.AddComponent<AudioSource>();
            menu.voicesLineLootBox = voice;
            // The back key steps on as a tap does: the box opens, each card shows, the summary closes.
            BackKeyTarget.On(master.GameObject, () =>
            {
                // Checked at each key press, not at build time: with the opening panel showing the
                // key opens the box, otherwise it steps to the next reward.
                if (tapToOpen.GameObject.ActiveInHierarchy) menu.OnClickLootBoxReadyToOpen();
                else menu.ClickForNextReward();
            });
            // Only the master panel is hidden. LootBoxMenu sits on the canvas object above it,
            // which stays active.
            master.GameObject.SetActive(false);
        }
        EngineObject.DontDestroyOnLoad(menu.GameObject);
        // Prefers the registered instance and falls back to the menu just built if none has been
        // registered yet.
        return LootBoxMenu.Instance ?? menu;
    }

    private static void BuildBox(LootBoxMenu menu, Transform parent)
    {
        var box = UiFactory.Image(parent, "Loot Box", Vector2.Zero, new Vector2(380, 380), Color.White, LootBoxArt.Small);
        var skeleton = box.GameObject.AddComponent<SkeletonAnimation>();
        // The same 380 as the side of the box image above.
        skeleton.OffsetScale = 380;
        menu.lootBoxSkeleton = skeleton;
        menu.lootBoxImage = box;
        // No handler is bound here; the menu gets the button through lootBoxButton.
        var button = box.GameObject.AddComponent<Button>();
        button.TargetGraphic = box;
        menu.lootBoxButton = button;

        // Centred at 150 with a half size of 55, the badge spans 95 to 205 and so sticks out 15
        // past the box's edge at 190.
        var badge = UiFactory.Image(box.Transform, "Loot Counter", new Vector2(150, 150), new Vector2(110, 110), new Color(0.85f, 0.2f, 0.25f), UiSprites.Circle);
        badge.RaycastTarget = false;
        menu.lootCounterText = UiFactory.Text(badge.Transform, "Count", "", Vector2.Zero, new Vector2(110, 110), 44);
        menu.lootCounterText.Color = Color.White;
        // The circle is stored apart from its text; since the text is its child, hiding the circle
        // hides the number too.
        menu.lootBoxQuantity = badge.GameObject;
    }

    /// <summary>
    /// Makes an empty label that ignores presses. The height follows the font size, so size 50
    /// gives 80 units; the default width of 620 fits inside the 660 of a Kind panel.
    /// </summary>
    private static Text Line(Transform t, string name, Vector2 at, float size, Color colour, float width = 620)
    {
        var text = UiFactory.Text(t, name, "", at, new Vector2(width, size * 1.6f), size);
        text.Color = colour;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// All loot panels use this one rectangle, so they overlap and only one should show at a time.
    /// It spans -300 to 220 vertically, just below the title line, which spans 220 to 300.
    /// </summary>
    private static GameObject Kind(Transform t, string name) => UiFactory.Rect(t, name, new Vector2(0, -40), new Vector2(660, 520)).GameObject;

    private static void BuildReveal(LootBoxMenu menu, Transform parent)
    {
        var common = UiFactory.Image(parent, "Common Panel", LootBoxMenu.RevealPanelPosition, new Vector2(700, 640), PanelColour, UiSprites.Panel);
        common.Type = ImageType.Sliced;
        // A press on the panel's background falls through to the screen tap behind and moves on to
        // the next reward.
        common.RaycastTarget = false;
        menu.commonPanel = common.GameObject;
        var t = common.Transform;
        // Placed on the common panel, outside the loot panels, so one title serves each of them.
        menu.rewardTitleText = Line(t, "Reward Title", new Vector2(0, 260), 50, Gold);

        var coins = Kind(t, "Coin Panel");
        UiFactory.Image(coins.Transform, "Coin", new Vector2(0, 70), new Vector2(200, 200), Color.White, UiSprites.Coin).RaycastTarget = false;
        menu.coinAmountText = Line(coins.Transform, "Amount", new Vector2(0, -90), 64, Color.White);
        menu.coinBalanceText = Line(coins.Transform, "Balance", new Vector2(0, -170), 36, new Color(1f, 0.9f, 0.5f));
        menu.coinPanel = coins;

        var gems = Kind(t, "Gem Panel");
        UiFactory.Image(gems.Transform, "Gem", new Vector2(0, 70), new Vector2(200, 200), Color.White, UiSprites.Gem).RaycastTarget = false;
        menu.gemAmountText = Line(gems.Transform, "Amount", new Vector2(0, -90), 64, Color.White);
        menu.gemBalanceText = Line(gems.Transform, "Balance", new Vector2(0, -170), 36, new Color(0.6f, 0.9f, 1f));
        menu.gemPanel = gems;

        var cards = Kind(t, "Card Panel");
        var reward = cards.AddComponent<CardRewardUI>();
        reward.card = CardWidgetFactory.Cell(cards.Transform, "Card", new Vector2(-140, 10), CardWidgetFactory.CellSize * 1.25f, withBar: true, withButtons: false);
        reward.amountText = Line(cards.Transform, "Amount", new Vector2(150, 90), 64, Color.White, 300);
        reward.rarityBackground = UiFactory.Image(cards.Transform, "Rarity Background", new Vector2(150, 0), new Vector2(260, 56), Color.White, UiSprites.Panel);
        reward.rarityBackground.RaycastTarget = false;
        reward.rarityText = Line(reward.rarityBackground.Transform, "Rarity", Vector2.Zero, 32, Color.White, 250);
        // The card reward writes to the same title label as the menu, so that label must be
        // created first.
        reward.titleText = menu.rewardTitleText;
        menu.cardReward = reward;
        menu.cardPanel = cards;

        var icon = Kind(t, "Player Icon Panel");
        menu.playerIconImage = UiFactory.Image(icon.Transform, "Icon", new Vector2(0, 70), new Vector2(200, 200), Color.White, UiSprites.Circle);
        menu.playerIconNameText = Line(icon.Transform, "Name", new Vector2(0, -70), 38, Color.White);
        // Unlike the labels around it, the toggle must take presses itself, or a tap to equip
        // would step on to the next reward.
        menu.equipPlayerIconToggle = UiFactory.Toggle(icon.Transform, "Equip", T("LOOT_BOX_EQUIP"), new Vector2(-80, -170));
        menu.playerIconPanel = icon;

        var voice = Kind(t, "Voice Line Panel");
        menu.voiceLineNameText = Line(voice.Transform, "Line", new Vector2(0, 60), 40, Color.White);
        menu.voiceLineHeroNameText = Line(voice.Transform, "Hero", new Vector2(0, -20), 34, Gold);
        var play = UiFactory.Button(voice.Transform, "Play Voice Line", T("LOOT_BOX_PLAY_VOICE_LINE"), new Vector2(0, -100), new Vector2(280, 70), new Color(0.2f, 0.45f, 0.85f));
        // The lambda reads voicesLineLootBox when pressed, because Build sets that field only
        // after BuildReveal returns. Passing the method directly would need the object now; if the
        // field is null, the press does nothing.
        play.OnClick.AddListener(() => menu.voicesLineLootBox?.OnClickVoiceLine());
        menu.equipVoiceLineToggle = UiFactory.Toggle(voice.Transform, "Equip", T("LOOT_BOX_EQUIP"), new Vector2(-80, -180));
        menu.voiceLinePanel = voice;
        // Hides the container only; the loot panels inside keep their active flags, so the right
        // one must be chosen before the container is shown.
        common.GameObject.SetActive(false);
    }

    private static void BuildSummary(LootBoxMenu menu, Transform parent)
    {
        var summary = UiFactory.Rect(parent, "Summary Panel", new Vector2(300, 0), new Vector2(900, 900));
        menu.summaryPanel = summary.GameObject;
        // The title waits with the inactive background: shown with the summary, hidden while loots are revealed.
        var inactive = UiFactory.Rect(summary.Transform, "Inactive Background", Vector2.Zero, Vector2.Zero);
        // A separate object lets the title be hidden while the rows stay visible.
        menu.summaryPanelInactiveBG = inactive.GameObject;
        var title = Line(inactive.Transform, "Title", new Vector2(0, 400), 50, Gold, 800);
        title.Value = T("LOOT_BOX_SUMMARY_TITLE");
        for (var r = 0; r < 3; r++)
        {
            // Row centres fall at 230, -40 and -310, 20 units apart edge to edge. The top row ends
            // at 355, under the title's lower edge at 360, and the last ends at -435, inside the
            // panel's -450.
            var row = UiFactory.Rect(summary.Transform, $"Row {r}", new Vector2(0, 230 - r * 270), new Vector2(880, 250));
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            // Three entries of 220 take 3 × 220 + 2 × 30 = 720 of the 880 width; a fourth would
            // need 970.
            layout.Spacing = 30;
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            // Added from top to bottom, so index 0 is the top row.
            menu.horizontalLayoutList.Add(row.Transform);
        }
        // Parented to the master panel rather than a row, so the template takes no place in a
        // layout group.
        menu.itemEarnedTemplate = BuildEntryTemplate(parent);
        summary.GameObject.SetActive(false);
    }

    private static ItemEarnedLootBox BuildEntryTemplate(Transform parent)
    {
        // Set far to the side and later made inactive as well. Its 250 height matches a row, and
        // its 220 width is what limits a row to three entries.
        var back = UiFactory.Image(parent, "Item Earned", new Vector2(4000, 0), new Vector2(220, 250), PanelColour, UiSprites.Panel);
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        var e = back.GameObject.AddComponent<ItemEarnedLootBox>();
        var t = back.Transform;
        // Each part covers the whole entry, so the five overlap and all start active; an entry has
        // to keep one and hide the others.
        GameObject Part(string name) => UiFactory.Rect(t, name, Vector2.Zero, new Vector2(220, 250)).GameObject;

        e.coinPanel = Part("Coins");
        UiFactory.Image(e.coinPanel.Transform, "Coin", new Vector2(0, 30), new Vector2(120, 120), Color.White, UiSprites.Coin).RaycastTarget = false;
        e.coinQuantityText = Line(e.coinPanel.Transform, "Amount", new Vector2(0, -85), 36, Color.White, 200);
        e.gemPanel = Part("Gems");
        UiFactory.Image(e.gemPanel.Transform, "Gem", new Vector2(0, 30), new Vector2(120, 120), Color.White, UiSprites.Gem).RaycastTarget = false;
        e.gemQuantityText = Line(e.gemPanel.Transform, "Amount", new Vector2(0, -85), 36, Color.White, 200);
        e.cardPanel = Part("Card");
        // Smaller than the reveal's card, at 0.78 against 1.25 of the cell size, and without the
        // bar.
        e.cardUI = CardWidgetFactory.Cell(e.cardPanel.Transform, "Card", new Vector2(0, 18), CardWidgetFactory.CellSize * 0.78f, withBar: false, withButtons: false);
        e.cardQuantityText = Line(e.cardPanel.Transform, "Amount", new Vector2(0, -105), 32, Color.White, 200);
        e.playerIconPanel = Part("Player Icon");
        e.playerIconImage = UiFactory.Image(e.playerIconPanel.Transform, "Icon", new Vector2(0, 10), new Vector2(140, 140), Color.White, UiSprites.Circle);
        e.voiceLinePanel = Part("Voice Line");
        // The entry names only the hero; there is no label for the line itself.
        e.voiceLineHeroNameText = Line(e.voiceLinePanel.Transform, "Hero", new Vector2(0, 0), 32, Gold, 200);
        // Comes after the parts are wired, and switches off only the root of the template.
        back.GameObject.SetActive(false);
        return e;
    }
}
