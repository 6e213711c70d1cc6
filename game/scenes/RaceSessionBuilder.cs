/*
 * Prepares a race scene for play once its track is laid out. Build begins the session and the
 * presentation services, then makes the HUD, hands that HUD to the results screen and the
 * developer tools, and ends with the referee and the card object. The HUD must come first of
 * those, because the later builders write into its fields or keep a reference to it. BuildHud,
 * BuildHand and BuildTimers share one HUD object for their components, while their visuals hang
 * under the canvas. Services that outlast a scene are filled only when empty, so a second race
 * keeps what the first one installed.
 */
using Racer.Game.Cards;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Ui;
using Racer.Platform.Net;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The race scene's session, referee and HUD: a new race on the engine's race session, the referee's object with its network view, and the HUD's canvas with
/// the waiting text, the countdown and GO, the race position at the top left, the distance left at the top
/// right, the end-of-race countdown at the top, the user message, the debug line and the finish order.
/// </summary>
public static class RaceSessionBuilder
{
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    /// <summary>
    /// Read once, when this class is first used, so a later change of the menu's title colour would
    /// not reach the HUD.
    /// </summary>
    private static readonly Color Accent = MenuLayout.TitleColor;

    /// <summary>
    /// Expects RaceScenes.Build to have run in the same scene: that call installs the runner
    /// templates and the card services used here and in BuildCards. The caller gets the referee and
    /// the HUD already linked to each other.
    /// </summary>
    public static (LevelNetworkingManager Referee, HUDMultiplayer Hud) Build()
    {
        RaceSession.Current.Begin("a race scene is built");
        Racer.Game.Presentation.PostProcessingManager.Build();
        // Kept if one is already set. A single instance can serve later races, because
        // ScreenMotionBlur looks up RaceSession.Current on each call and stores nothing of this
        // scene.
        Racer.Game.Creatures.CreatureServices.Current.MotionBlur ??= new ScreenMotionBlur();
        Racer.Game.Presentation.WorldSoundManager.Build();
        Racer.Game.Presentation.RaceLooksBuilder.Build();
        // The hook stays on the service after this scene is gone, so it is a static lambda: it
        // captures nothing and cannot keep this scene's objects alive.
        Engine.Current.GetService<Racer.Game.Runner.RunnerTemplates>().RunnerParts ??= static go => Racer.Game.Presentation.PlayerVoiceOvers.AddTo(go);
        Racer.Game.Bots.BotRunnerTemplate.Install();
        var hud = BuildHud();
        // Both builders need the finished HUD. The one for the other modes destroys the plain
        // finish-order panel made in BuildHud and puts its own screen in that field.
        if (Racer.Game.Core.GameManager.Instance.isCoopPlayMode()) CoopResultsScreenBuilder.Build(hud);
        else ResultsScreenBuilder.Build(hud);
        RaceDeveloperToolsBuilder.Build(hud);
        var go = new GameObject("Level Networking Manager");
        // The view id comes from the referee's class and not from the order in which objects are
        // made, so adding another object to the scene does not shift it.
        go.AddComponent<NetworkView>().SceneViewId = LevelNetworkingManager.SceneViewId;
        var referee = go.AddComponent<LevelNetworkingManager>();
        referee.hudMultiplayer = hud;
        BuildCards();
        return (referee, hud);
    }

    /// <summary>
    /// Returns the HUD with its fields filled. The component sits on its own "HUD" object, apart
    /// from the canvas, so hiding a part of the canvas does not switch the component off.
    /// </summary>
    private static HUDMultiplayer BuildHud()
    {
        var canvas = UiFactory.Canvas("HUD Canvas", 10);
        canvas.GameObject.AddComponent<HudCanvasFit>();
        var root = canvas.Transform;
        var go = new GameObject("HUD");
        go.AddComponent<NetworkView>().SceneViewId = HUDMultiplayer.SceneViewId;
        // The component is added and its fields are assigned inside this one scope; a new HUD
        // field should be filled here too, before the return.
        using (GameObject.Construct())
        {
            var hud = go.AddComponent<HUDMultiplayer>();
            // Parent of what is shown during the run. The finish order and the card timers hang on
            // the canvas root instead, so switching this object off leaves those two as they are.
            var levelRect = UiFactory.Rect(root, "Level UI", Vector2.Zero, new Vector2(1920, 1080));
            levelRect.Stretch();
            var level = levelRect.GameObject;
            hud.levelUI = level;
            var ui = level.Transform;

            var place = UiFactory.Image(ui, "Race Position", Vector2.Zero, new Vector2(340, 170), Shadow, UiSprites.Panel);
            // The anchor is the top left corner, so the offset moves the panel 24 to the right and
            // 24 down. The distance panel mirrors it from the top right corner, where a negative x
            // leads inwards.
            RaceHudBuilder.Anchored(place.RectTransform, new Vector2(0f, 1f), new Vector2(24, -24));
            place.RaycastTarget = false;
            hud.racePosition = place.GameObject;
            hud.racePositionText = Label(place.Transform, "Text", "", Vector2.Zero, new Vector2(320, 160), 84, Accent);

            var distance = UiFactory.Image(ui, "Distance", Vector2.Zero, new Vector2(340, 110), Shadow, UiSprites.Panel);
            RaceHudBuilder.Anchored(distance.RectTransform, new Vector2(1f, 1f), new Vector2(-24, -24));
            distance.RaycastTarget = false;
            hud.distanceRemainingText = Label(distance.Transform, "Text", "", Vector2.Zero, new Vector2(320, 100), 64, Color.White);

            hud.waitingForPlayersMessage = Label(ui, "Waiting", MenuLayout.Text("RACE_WAITING_FOR_PLAYERS"), new Vector2(0, -300), new Vector2(1400, 90), 56, Color.White);
            hud.goMessageText = Label(ui, "Go", "", new Vector2(0, 290), new Vector2(1200, 320), 240, Accent);
            hud.topMessageText = Label(ui, "Top Message", "", Vector2.Zero, new Vector2(1400, 90), 60, Color.White);
            RaceHudBuilder.Anchored(hud.topMessageText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -190));
            hud.userMessageText = Label(ui, "User Message", "", new Vector2(0, 220), new Vector2(1600, 110), 72, Color.White);
            hud.debugInfo = Label(ui, "Debug Info", "", Vector2.Zero, new Vector2(1880, 60), 26, Color.White);
            RaceHudBuilder.Anchored(hud.debugInfo.RectTransform, new Vector2(0.5f, 0f), new Vector2(0, 8));
            hud.debugInfo.Alignment = TextAnchor.MiddleLeft;

            var results = UiFactory.Image(root, "Finish Order", new Vector2(0, 40), new Vector2(1000, 520), new Color(0.1f, 0.12f, 0.22f, 0.9f), UiSprites.Panel);
            results.RaycastTarget = false;
            // The title spans 155 to 245 above the panel's middle and the list below spans -230 to
            // 130, which leaves 25 between them inside a panel that reaches 260 each way.
            Label(results.Transform, "Title", MenuLayout.Text("RACE_FINISH_ORDER"), new Vector2(0, 200), new Vector2(900, 90), 64, Accent);
            hud.resultsText = Label(results.Transform, "Order", "", new Vector2(0, -50), new Vector2(860, 360), 52, Color.White);
            hud.resultsText.Alignment = TextAnchor.UpperLeft;
            // Other code should read the panel through this field and keep no reference of its
            // own, since ResultsScreenBuilder destroys the panel and replaces the value.
            hud.resultScreen = results.GameObject;

            // These three calls come before the disabler is filled, because it looks up the hand's
            // row and the power bar, which must exist by then.
            hud.turnRibbon = BuildHand(go, ui);
            BuildTimers(go, root);
            RaceHudBuilder.Build(hud, go, root, ui);

            // The co-operative modes show neither the place nor the distance left.
            var disabler = go.AddComponent<HUDElementDisabler>();
            disabler.coopDisabledElements.AddRange([place.GameObject, distance.GameObject]);
            // Lists the slot's parent, so the whole bar goes and not one slot. With no power bar,
            // a null first slot or a slot without a parent, nothing is added.
            if (hud.powerBar?.powerBarSlots[0]?.Transform.Parent is { } powerBar) disabler.tutoDisabledElements.Add(powerBar.GameObject);
            // Found by the name BuildHand gives the row. Renaming it in one place only would leave
            // the hand out of the list without an error.
            if (ui.Find("Turn Ribbon") is { } hand) disabler.tutoDisabledElements.Add(hand.GameObject);
            hud.hudElementDisabler = disabler;
            return hud;
        }
    }

    /// <summary>The card object: the dispatcher and the 25 card components on one network view.</summary>
    public static void BuildCards()
    {
        // One announcer can fill both roles. Each role is checked on its own, so if both were set
        // by an earlier race this new object is simply dropped.
        var announcer = new Racer.Game.Cards.Objects.RaceHudCardAnnouncer();
        Racer.Game.Cards.Objects.CardServices.Current.Announcer ??= announcer;
        Racer.Game.Cards.Objects.CardServices.Current.MissileIndicator ??= announcer;
        var go = new GameObject("Cards");
        go.AddComponent<NetworkView>().SceneViewId = CardHandler.SceneViewId;
        using (GameObject.Construct())
        {
            go.AddComponent<CardSpeedBoost>(); go.AddComponent<CardStasis>(); go.AddComponent<CardSprint>(); go.AddComponent<CardTripMine>();
            go.AddComponent<CardSmokeBomb>(); go.AddComponent<CardHeal>(); go.AddComponent<CardArmor>(); go.AddComponent<CardFreeze>();
            go.AddComponent<CardFirewall>(); go.AddComponent<CardGrenade>(); go.AddComponent<CardShrink>(); go.AddComponent<CardSentry>();
            go.AddComponent<CardForceField>(); go.AddComponent<CardSteal>(); go.AddComponent<CardDecoy>(); go.AddComponent<CardLightning>();
            go.AddComponent<CardLinkedFate>(); go.AddComponent<CardSupercharger>(); go.AddComponent<CardHomingMissile>(); go.AddComponent<CardShockwave>();
            go.AddComponent<CardCloak>(); go.AddComponent<CardQuantumRift>(); go.AddComponent<CardHack>(); go.AddComponent<CardReflect>();
            go.AddComponent<CardZappomatic>();
            // Added after the card components, so they are already on the object when the
            // dispatcher arrives.
            go.AddComponent<CardHandler>();
        }
    }

    private static readonly Vector2 SlotSize = new(180, 230);

    /// <summary>The hand: four slots along the bottom, keyed 1 to 4, and the smaller next card to their right.</summary>
    private static TurnRibbonHandler BuildHand(GameObject hudObject, Transform ui)
    {
        // The component goes on the HUD object while its row goes under the level UI, so hiding
        // the level UI hides the cards without disabling the component.
        var hand = hudObject.AddComponent<TurnRibbonHandler>();
        var rowRect = RaceHudBuilder.Anchored(UiFactory.Rect(ui, "Turn Ribbon", Vector2.Zero, new Vector2(1200, 260)), new Vector2(0.5f, 0f), new Vector2(0, 10));
        var row = rowRect.Transform;
        for (var i = 0; i < CardManager.CARDS_IN_TURN_RIBBON; i++)
        {
            // A copy for the click handler. The loop variable is shared by the lambdas made in the
            // loop, so without the copy each button would pass the value it has after the loop
            // instead of its own slot.
            var slot = i;
            // Slots are 180 wide at a pitch of 230, leaving 50 between them. The four centres fall
            // at -345, -115, 115 and 345, which is symmetric about the row's middle; another
            // number of cards needs another start value.
            var w = Slot(row, "Card " + (i + 1), new Vector2(-345 + 230 * i, 0), SlotSize, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var button = w.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => hand.OnClickCard(slot));
            hand.turnRibbonButtonList.Add(button);
            // Assigned by index, unlike the button list, which grows: the array must already have
            // room for CARDS_IN_TURN_RIBBON entries.
            hand.cardTurnRibbon[i] = w;
        }
        // At 0.7 of the slot size this card is 126 by 161 and starts at x 497, clear of the fourth
        // slot's edge at 435. It gets no key and no button, so it is for show only.
        hand.nextCardTurnRibbon = Slot(row, "Next Card", new Vector2(560, -30), SlotSize * 0.7f, null);
        return hand;
    }

    /// <summary>
    /// Builds one card's visuals from its outer size, so the hand and the smaller next card share
    /// the code. Later children are drawn over earlier ones, so the order of creation matters. The
    /// face, icon, timer and cost images leave pointer hits to the border, which carries the button
    /// in BuildHand.
    /// </summary>
    private static CardTurnRibbon Slot(Transform parent, string name, Vector2 position, Vector2 size, string? key)
    {
        var border = UiFactory.Image(parent, name, position, size, TurnRibbonHandler.cardUnavailableColor, UiSprites.Panel);
        var w = border.GameObject.AddComponent<CardTurnRibbon>();
        w.cardBorder = border;
        // Raised by 10 and 60 shorter than the border, the face leaves more room below than above.
        // For a 180 by 230 card it spans -75 to 95 of a border spanning -115 to 115: 20 free at
        // the top and 40 at the bottom for the cost.
        var face = UiFactory.Image(border.Transform, "Face", new Vector2(0, 10), size - new Vector2(20, 60), new Color(0.16f, 0.2f, 0.32f, 1f), UiSprites.Panel);
        face.RaycastTarget = false;
        w.cardImage = UiFactory.Image(face.Transform, "Icon", Vector2.Zero, size - new Vector2(40, 80), Color.White);
        w.cardImage.RaycastTarget = false;
        // The font follows the card's width: 28.8 for a card in the hand, about 20 for the next
        // card.
        w.cardNameText = Label(face.Transform, "Name", "", Vector2.Zero, size - new Vector2(30, 70), size.X * 0.16f, Color.White);
        // Has the face's exact size and is made after the icon and the name, so its dark fill
        // covers both as it sweeps.
        var timer = UiFactory.Image(face.Transform, "Power Timer", Vector2.Zero, size - new Vector2(20, 60), new Color(0f, 0f, 0f, 0.55f));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.RaycastTarget = false;
        w.powerCostTimerImage = timer;
        var costBack = UiFactory.Image(border.Transform, "Cost", new Vector2(0, -size.Y / 2 + 24), new Vector2(size.X * 0.36f, 40), new Color(0.1f, 0.35f, 0.9f, 1f), UiSprites.Panel);
        costBack.RaycastTarget = false;
        w.powerCost = Label(costBack.Transform, "Text", "", Vector2.Zero, new Vector2(size.X * 0.36f, 40), 32, Color.White);
        w.iconStolenCard = Label(border.Transform, "Stolen", MenuLayout.Text("CARD_HAND_STOLEN"), new Vector2(0, size.Y / 2 - 22), new Vector2(size.X, 36), 24, Accent).GameObject;
        // Made after the face, the cost and the stolen mark, so it darkens them; the key label
        // comes later still and stays readable on a locked card.
        w.lockedCardBackground = UiFactory.Image(border.Transform, "Locked", Vector2.Zero, size, new Color(0f, 0f, 0f, 0.7f), UiSprites.Panel).GameObject;
        w.iconStolenCard.SetActive(false);
        w.lockedCardBackground.SetActive(false);
        if (key != null) Label(border.Transform, "Key", key, new Vector2(-size.X / 2 + 22, size.Y / 2 - 22), new Vector2(36, 36), 28, Color.White);
        return w;
    }

    /// <summary>The card timers: a column of rings held to the left edge of the screen, whatever its shape.</summary>
    private static void BuildTimers(GameObject hudObject, Transform root)
    {
        var timers = hudObject.AddComponent<CardTimerHandler>();
        var holder = UiFactory.Rect(root, "Card Timers", Vector2.Zero, new Vector2(260, 500));
        // Equal anchors keep the column's size fixed, and the pivot on its left edge makes the 24
        // below the gap between that edge and the screen's.
        holder.AnchorMin = holder.AnchorMax = new Vector2(0f, 0.5f);
        holder.Pivot = new Vector2(0f, 0.5f);
        holder.AnchoredPosition = new Vector2(24, 120);
        // The layout group places the rings, so the zero position given to each ring in the
        // template has no lasting effect.
        var layout = holder.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        timers.timerHolder = holder.Transform;
        // Builds a fresh ring on each call and returns its root, so the caller can remove the
        // whole timer through one object. Being static, it takes the parent as an argument and
        // captures nothing of the HUD.
        timers.timerTemplate = static (parent, label, duration, color) =>
        {
            var ring = UiFactory.Image(parent, "Card Timer", Vector2.Zero, new Vector2(260, 110), Shadow, UiSprites.Panel);
            ring.RaycastTarget = false;
            var t = ring.GameObject.AddComponent<RadialTimerUI>();
            t.background = UiFactory.Image(ring.Transform, "Ring Back", new Vector2(-80, 0), new Vector2(90, 90), color, UiSprites.Circle);
            // Same place, size and colour as the ring's back, but only this upper image gets the
            // radial fill; the back stays a full circle.
            t.radialImage = UiFactory.Image(ring.Transform, "Ring", new Vector2(-80, 0), new Vector2(90, 90), color, UiSprites.Circle);
            t.radialImage.Type = ImageType.Filled;
            t.radialImage.FillMethod = FillMethod.Radial360;
            t.radialImage.FillOrigin = 2;
            t.timeRemainingText = Label(ring.Transform, "Seconds", "", new Vector2(-80, 0), new Vector2(90, 90), 34, Color.White);
            t.cardNameText = Label(ring.Transform, "Name", label, new Vector2(45, 0), new Vector2(160, 90), 30, Color.White);
            // Comes last, when the images and texts of the timer are assigned.
            t.startAnimation(label, duration, color);
            return ring.GameObject;
        };
    }

    /// <summary>
    /// Adds a colour to the factory's text; alignment and other settings are left for the caller to
    /// change on the returned text.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var t = UiFactory.Text(parent, name, value, position, size, fontSize);
        t.Color = color;
        return t;
    }
}
