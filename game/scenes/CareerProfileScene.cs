/*
 * Lays out the career profile in code and hands the pieces to a CareerProfileManager on the
 * canvas. Build places the badge and bars, the two-column statistics block and the emote grid, and
 * then calls StatisticsList, which adds a second panel of the same size over the block. That list
 * does not go through the manager: its button toggles the panel and, on opening, restarts the
 * counter and the two fills from the player's statistics. Label, Bar and RowTemplate make the
 * repeated parts.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Animation;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>Scene 3, the career profile: who the player is, the level and league bars, the lifetime statistics and the equipped emotes.</summary>
public static class CareerProfileScene
{
    /// <summary>
    /// The size of a full fill. Bar draws its track 8 larger both ways, and Build uses the same
    /// value for the manager's end sizes, so the three stay in step.
    /// </summary>
    public static readonly Vector2 BarSize = new(560, 34);

    public static void Build(Scene scene)
    {
        var canvas = MenuLayout.Screen("Career Profile", "MENU_CAREER_PROFILE");
        var t = canvas.Transform;
        var m = canvas.GameObject.AddComponent<CareerProfileManager>();

        m.playerIcon = PlayerBadge(t);
        m.playerNameText = Label(t, "Player Name", new Vector2(-300, 290), 56, TextAnchor.MiddleLeft, new Vector2(560, 70));
        m.playerLeagueIcon = UiFactory.Image(t, "League Icon", new Vector2(-490, 215), new Vector2(70, 70), Color.White, UiSprites.Circle);
        m.leagueText = Label(t, "League", new Vector2(-220, 215), 36, TextAnchor.MiddleLeft, new Vector2(420, 60));

        var levelBadge = UiFactory.Image(t, "Level Badge", new Vector2(200, 290), new Vector2(80, 80), new Color(0.96f, 0.58f, 0.14f), UiSprites.Circle);
        m.playerLevel = Label(levelBadge.Transform, "Player Level", Vector2.Zero, 40, TextAnchor.MiddleCenter, new Vector2(80, 80));
        (m.xpFill, m.playerExpValue) = Bar(t, "XP", new Vector2(560, 290), new Color(0.55f, 0.85f, 0.35f));
        // Despite their names these hold sizes: (0, 34) is the empty fill that Bar creates and
        // (560, 34) the full one. The CP pair below works the same way.
        m.startingFillPosition = new Vector2(0, BarSize.Y);
        m.endingFillPosition = BarSize;
        Label(t, "CP Label", new Vector2(200, 215), 30, TextAnchor.MiddleCenter, new Vector2(120, 60)).Value = MenuLayout.Text("CAREER_CP");
        (m.cPProgressBar, m.playerCPValue) = Bar(t, "CP", new Vector2(560, 215), new Color(0.36f, 0.78f, 0.98f));
        m.startingFillCPWidth = new Vector2(0, BarSize.Y);
        m.endingFillCPWidth = BarSize;

        var stats = UiFactory.Image(t, "Statistics Panel", new Vector2(-230, -130), new Vector2(1300, 520), new Color(0.1f, 0.12f, 0.22f, 0.9f), UiSprites.Panel);
        stats.RaycastTarget = false;
        m.statisticsPanel = stats.GameObject;
        // Pairs each text key with a setter for the manager's field, so one loop can create both
        // the label and the value and still store each value in its own field. The order here is
        // the order on the screen.
        var rows = new (string Key, Action<Text> Set)[]
        {
            ("STATISTICS_HIGHEST_LEAGUE", x => m.highestLeagueReached = x),
            ("STATISTICS_HIGHEST_COMPETITIVE_POINTS", x => m.highestCPReached = x),
            ("STATISTICS_RACES_COMPLETED", x => m.completedRaces = x),
            ("STATISTICS_RACES_WON", x => m.victories = x),
            ("STATISTICS_WIN_LOSS_RATIO", x => m.winRate = x),
            ("STATISTICS_ELIMINATIONS", x => m.eliminations = x),
            ("STATISTICS_MOST_PLAYED_HERO", x => m.mostPlayedHero = x),
            ("STATISTICS_FAVORITE_CARD", x => m.favoriteCard = x),
            ("STATISTICS_DISTANCE_TRAVELED_LIFETIME", x => m.distanceRan = x),
            ("STATISTICS_PERFECT_RACES_LIFETIME", x => m.perfectRaces = x),
            ("STATISTICS_DEATHS_LIFETIME", x => m.deaths = x),
            ("STATISTICS_CURRENT_WIN_STREAK", x => m.winStreak = x),
            ("STATISTICS_BEST_WIN_STREAK_LIFETIME", x => m.bestWinStreak = x),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // The first seven entries go to the left column and the rest to the right. Entry 9,
            // for example, is row 2 on the right, at y = 210 - 136 = 74. A column has room for
            // seven: an eighth row would be centred at -266, below the panel's edge at -260.
            var column = i < 7 ? 0 : 1;
            var y = 210 - 68 * (column == 0 ? i : i - 7);
            var x = column == 0 ? -600 : 40;
            Label(stats.Transform, rows[i].Key, new Vector2(x + 200, y), 28, TextAnchor.MiddleLeft, new Vector2(400, 60)).Value = MenuLayout.Text(rows[i].Key);
            var value = Label(stats.Transform, rows[i].Key + " Value", new Vector2(x + 460, y), 30, TextAnchor.MiddleRight, new Vector2(240, 60));
            value.Color = new Color(1f, 0.85f, 0.35f);
            // Hands the finished text to the manager; without this call the field would stay unset
            // and the value blank.
            rows[i].Set(value);
        }

        var emotes = UiFactory.Image(t, "Emotes Panel", new Vector2(690, -130), new Vector2(440, 520), new Color(0.1f, 0.12f, 0.22f, 0.9f), UiSprites.Panel);
        emotes.RaycastTarget = false;
        Label(emotes.Transform, "Emotes Title", new Vector2(0, 210), 32, TextAnchor.MiddleCenter, new Vector2(400, 60)).Value = MenuLayout.Text("MENU_EMOTES");
        for (var i = 0; i < CareerProfileManager.NUMBER_EMOTES_DISPLAYED; i++)
        {
            // Fills a grid of two columns, where i / 2 is a whole-number row. Slots 0 and 1 are at
            // y = 60, and slots 2 and 3 at -130. A third row would be centred at -320, outside the
            // panel.
            var slot = UiFactory.Image(emotes.Transform, "Emote " + (i + 1), new Vector2(i % 2 == 0 ? -100 : 100, 60 - 190 * (i / 2)), new Vector2(170, 170),
                new Color(0.2f, 0.24f, 0.38f), UiSprites.Panel);
            slot.RaycastTarget = false;
            var face = UiFactory.Image(slot.Transform, "Face", new Vector2(0, 16), new Vector2(116, 116), Color.White);
            face.RaycastTarget = false;
            face.PreserveAspect = true;
            // Written by index, as are the names below, so the manager's arrays must already exist
            // with at least NUMBER_EMOTES_DISPLAYED places.
            m.emotes[i] = face.GameObject.AddComponent<SkeletonAnimation>();
            face.GameObject.AddComponent<EmoteView>();
            var name = Label(slot.Transform, "Emote Name", new Vector2(0, -66), 22, TextAnchor.MiddleCenter, new Vector2(186, 34));
            // Names stay on one line and shrink from 22 down to 12 to fit the width, so a long
            // name does not wrap out of its slot.
            name.Wrap = false;
            name.AutoSize = true;
            name.MinFontSize = 12;
            name.MaxFontSize = 22;
            m.emoteNames[i] = name;
        }
        // Called after the statistics block, because the list covers it and later children are
        // drawn on top.
        StatisticsList(t);
        MenuLayout.Back(t, m.OnClickReturnToMainMenu);
    }

    /// <summary>The player's icon; a tap flips it over to the league's emblem and back.</summary>
    private static Image PlayerBadge(Transform t)
    {
        // Holds both faces and the button. The league face is created first and the icon over it
        // at the same size, so the icon is what is seen at the start.
        var badge = UiFactory.Rect(t, "Player Badge", new Vector2(-700, 250), new Vector2(150, 150));
        var back = UiFactory.Image(badge.Transform, "League Face", Vector2.Zero, new Vector2(150, 150), new Color(0.2f, 0.24f, 0.38f), UiSprites.Circle);
        back.RaycastTarget = false;
        var emblem = UiFactory.Image(back.Transform, "League Emblem", Vector2.Zero, new Vector2(110, 110), Color.White, UiSprites.Circle);
        emblem.RaycastTarget = false;
        // Without a profile the emblem stays a plain white disc. With a profile but no league
        // data, a null icon is passed on to ShowLeague.
        if (GameManager.Instance.playerProfile is { } profile)
            MenuArt.ShowLeague(emblem, profile.getCurrentLeague(), ILeagues.Instance?.getIconPerLeague(profile.getCurrentLeague(), false));
        var icon = UiFactory.Image(badge.Transform, "Player Icon", Vector2.Zero, new Vector2(150, 150), Color.White, UiSprites.Circle);
        // Only the disc answers a tap, not the square around it.
        icon.GameObject.AddComponent<AlphaHitMinimumThreshold>().img = icon;
        var button = badge.GameObject.AddComponent<Button>();
        // The icon is the one part here left open to hits, as the league face and emblem have
        // theirs switched off; the button on the parent receives the tap.
        button.TargetGraphic = icon;
        badge.GameObject.AddComponent<UIBounceEffect>().scaleUpOnEnable = false;
        var flip = badge.GameObject.AddComponent<UIRotator>();
        flip.front = icon.Transform;
        button.OnClick.AddPersistentListener(flip.OnClick);
        return icon;
    }

    /// <summary>The statistics, one type a row, over three pages of a horizontal scroll.</summary>
    public static readonly StatisticDataType[][] ListPages =
    [
        [StatisticDataType.RACES_RUN, StatisticDataType.RACES_WON, StatisticDataType.RACES_COMPLETED, StatisticDataType.RACES_ABANDONED, StatisticDataType.WIN_LOSS_RATIO],
        [StatisticDataType.DISTANCE_TRAVELED_LIFETIME, StatisticDataType.DEATHS_LIFETIME, StatisticDataType.PERFECT_RACES_LIFETIME,
            StatisticDataType.CURRENT_WIN_STREAK, StatisticDataType.BEST_WIN_STREAK_LIFETIME],
        [StatisticDataType.HIGHEST_COMPETITIVE_POINTS, StatisticDataType.FAVORITE_CARD, StatisticDataType.AVERAGE_SKILL_BONUS, StatisticDataType.COOP_HIGH_SCORE_WAVES],
    ];

    /// <summary>
    /// Equal to the size of the statistics block in Build, and placed at the same position, so the
    /// open list hides the block completely. Change both together.
    /// </summary>
    private static readonly Vector2 ListSize = new(1300, 520);
    /// <summary>
    /// The width is a page's 1224 less the padding of 22 on each side. Five rows of 64 with gaps of
    /// 6 and padding of 8 above and below take 360 of the 384 available, so a sixth would not fit.
    /// </summary>
    private static readonly Vector2 RowSize = new(1180, 64);

    /// <summary>
    /// A button under the statistics block shows or hides the list over it: the competitive points, the lifetime
    /// distance counting up, and the rows on three pages that snap into place, with a dot lit for the page shown.
    /// </summary>
    private static void StatisticsList(Transform t)
    {
        var panel = UiFactory.Image(t, "Statistics List", new Vector2(-230, -130), ListSize, new Color(0.07f, 0.09f, 0.17f), UiSprites.Panel);
        var p = panel.Transform;
        var points = Label(p, "Competitive Points", new Vector2(-330, 220), 34, TextAnchor.MiddleLeft, new Vector2(560, 56));
        points.Color = new Color(0.36f, 0.78f, 0.98f);
        var distance = Label(p, "Distance", new Vector2(300, 220), 30, TextAnchor.MiddleRight, new Vector2(600, 56));
        distance.Color = new Color(1f, 0.85f, 0.35f);
        var meter = distance.GameObject.AddComponent<ScoreMeterHandler>();
        meter.scoreText = distance;
        meter.labelTextID = "STATISTICS_DISTANCE_SPIN";

        var scroll = UiFactory.ScrollView(p, "Pages", new Vector2(0, -10), new Vector2(1240, 400), Vector2.Zero, Color.Clear);
        scroll.Vertical = false;
        // No gliding after a drag, which would work against the snapping to a page.
        scroll.Inertia = false;
        var page = new Vector2(1224, 384);
        // Room for the pages side by side: three of 1224 make 3672. Another entry in ListPages
        // widens it by itself.
        scroll.Content!.SizeDelta = new Vector2(page.X * ListPages.Length, page.Y);
        scroll.GameObject.AddComponent<HorizontalScrollSnap>();
        var template = RowTemplate();
        for (var i = 0; i < ListPages.Length; i++)
        {
            var holder = UiFactory.Rect(scroll.Content.Transform, "Page " + (i + 1), Vector2.Zero, page);
            // Pins the page to the content's top left corner, so page i starts at 1224 * i, that
            // is at 0, 1224 and 2448.
            holder.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(page.X * i, 0), page);
            var rows = holder.GameObject.AddComponent<VerticalLayoutGroup>();
            rows.Spacing = 6;
            rows.Padding = new RectOffset(left: 22, right: 22, top: 8, bottom: 8);
            rows.ChildAlignment = TextAnchor.UpperCenter;
            var list = holder.GameObject.AddComponent<StatisticsMenu>();
            list.statisticEntriesPanel = holder.Transform;
            // All the pages share one template, whose function builds a row.
            list.statisticEntryTemplate = template;
            list.statisticEntriesList = [.. ListPages[i].Select(static type => new StatisticsMenu.StatisticEntryIcon(type, UiSprites.Circle))];
            // Only the first page's menu gets the heading text, since there is one such text for
            // the whole list; the other menus leave the field unset.
            if (i == 0) list.competitivePoints = points;
        }

        var dots = scroll.GameObject.AddComponent<DotsHandler>();
        dots.travelsLeft = false;
        for (var i = 0; i < ListPages.Length; i++)
        {
            // The dots stand at -40, 0 and 40, which is centred for three pages only. The first is
            // lit because the list opens on page one, and they join dotsList in page order.
            var dot = UiFactory.Image(p, "Dot " + (i + 1), new Vector2(-40 + 40 * i, -232), new Vector2(22, 22), i == 0 ? dots.colorOn : dots.colorOff, UiSprites.Circle);
            dot.RaycastTarget = false;
            dots.dotsList.Add(dot);
        }
        scroll.OnValueChanged.AddListener(dots.OnValueChanged);

        // The share of races won fills a ring, the share finished a bar, as the list opens.
        var ringBack = UiFactory.Image(p, "Wins Ring Back", new Vector2(-590, -232), new Vector2(44, 44), new Color(0.2f, 0.24f, 0.38f), UiSprites.Circle);
        ringBack.RaycastTarget = false;
        var ring = UiFactory.Image(ringBack.Transform, "Wins Ring", Vector2.Zero, new Vector2(44, 44), new Color(0.36f, 0.78f, 0.98f), UiSprites.Circle);
        (ring.Type, ring.FillMethod, ring.FillOrigin, ring.FillAmount, ring.RaycastTarget) = (ImageType.Filled, FillMethod.Radial360, 2, 0f, false);
        var wins = ring.GameObject.AddComponent<UIAnimateRadialImage>();
        Label(p, "Wins Label", new Vector2(-450, -232), 24, TextAnchor.MiddleLeft, new Vector2(220, 40)).Value = MenuLayout.Text("STATISTICS_WINS_RING");
        Label(p, "Finished Label", new Vector2(250, -232), 24, TextAnchor.MiddleRight, new Vector2(240, 40)).Value = MenuLayout.Text("STATISTICS_FINISHED_BAR");
        var barBack = UiFactory.Image(p, "Finished Bar Back", new Vector2(500, -232), new Vector2(230, 18), new Color(0.2f, 0.24f, 0.38f), UiSprites.Panel);
        barBack.RaycastTarget = false;
        var bar = UiFactory.Image(barBack.Transform, "Finished Bar", Vector2.Zero, new Vector2(222, 10), new Color(0.55f, 0.85f, 0.35f));
        (bar.Type, bar.FillMethod, bar.FillAmount, bar.RaycastTarget) = (ImageType.Filled, FillMethod.Horizontal, 0f, false);
        var finished = bar.GameObject.AddComponent<UIAnimateFillImage>();

        // The handler below reads the panel's state after OnTogglePanel, so the toggle has to act
        // on this same panel.
        var toggle = panel.GameObject.AddComponent<ToggleRecordPanel>();
        toggle.panel = panel.GameObject;
        MenuLayout.Button(t, "Statistics List Button", "STATISTICS_LIST_BUTTON", new Vector2(300, -455), () =>
        {
            toggle.OnTogglePanel();
            // When the press has just closed the list there is nothing to restart. The work below
            // is done only on opening, when the panel is active and its counter can run.
            if (!panel.GameObject.ActiveSelf) return;
            scroll.HorizontalNormalizedPosition = 0f;
            meter.resetScore();
            var statistics = GameManager.Instance.playerStatistics;
            // Missing statistics count as zero, here and below, so the list opens with empty
            // figures instead of failing.
            meter.StartRoutine(meter.spinScoreNumber(statistics?.getStatisticData(StatisticDataType.DISTANCE_TRAVELED_LIFETIME) ?? 0, null));
            var run = statistics?.getStatisticData(StatisticDataType.RACES_RUN) ?? 0;
            // Emptied by hand because animateFillAmount is given only a target, while the bar's
            // call below passes its start of 0 itself.
            ring.FillAmount = 0f;
            wins.animateFillAmount(statistics?.getWinLoss() ?? 0f, 0.8f);
            // The share is races completed over races run: 15 of 20 gives 0.75. The test for run >
            // 0 prevents a division by zero and also ensures statistics is not null, since a
            // missing object gives a run of 0. The float cast keeps the fraction, and the clamp
            // holds the bar at full if the counts disagree.
            finished.animateFillImage(0f, run > 0 ? Math.Clamp(statistics!.getStatisticData(StatisticDataType.RACES_COMPLETED) / (float)run, 0f, 1f) : 0f, 0.8f);
        }, new Color(0.3f, 0.5f, 0.7f), new Vector2(420, 80));
    }

    /// <summary>One row of the list: its shading, an icon, the statistic's title and its value.</summary>
    private static Prefab RowTemplate() => new("Statistic Entry", () =>
    {
        // Built without a parent, as the row is placed by whichever page uses it; the background
        // is therefore added by hand and not through UiFactory.Image, which takes a parent.
        var back = new GameObject("Statistic Entry").AddComponent<RectTransform>();
        back.SizeDelta = RowSize;
        var shade = back.GameObject.AddComponent<Image>();
        shade.Sprite = UiSprites.Panel;
        shade.Type = ImageType.Sliced;
        shade.RaycastTarget = false;
        var row = back.GameObject.AddComponent<StatisticEntryUI>();
        row.propertyBackground = shade;
        row.propertyIcon = UiFactory.Image(back.Transform, "Icon", new Vector2(-550, 0), new Vector2(40, 40), new Color(1f, 0.85f, 0.35f));
        row.propertyIcon.RaycastTarget = false;
        // The parts fit side by side in the width of 1180: the icon ends at -530, the title runs
        // from -520 to 160 and the value from 200 to 560.
        row.propertyTitle = Label(back.Transform, "Title", new Vector2(-180, 0), 30, TextAnchor.MiddleLeft, new Vector2(680, 56));
        row.propertyValue = Label(back.Transform, "Value", new Vector2(380, 0), 32, TextAnchor.MiddleRight, new Vector2(360, 56));
        row.propertyValue.FontStyle = FontStyle.Bold;
        return back.GameObject;
    });

    /// <summary>
    /// Creates the text white and empty. Callers set Value for fixed captions and leave it for
    /// figures that are written later.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 position, float size, TextAnchor align, Vector2 box)
    {
        var text = UiFactory.Text(parent, name, "", position, box, size, align);
        text.Color = Color.White;
        return text;
    }

    /// <summary>
    /// Returns the fill and the value text, in the order Build assigns them to the manager. The
    /// caller makes the bar grow by changing the fill's width.
    /// </summary>
    private static (Image Fill, Text Value) Bar(Transform parent, string name, Vector2 position, Color color)
    {
        var back = UiFactory.Image(parent, name + " Bar", position, BarSize + new Vector2(8, 8), new Color(0.15f, 0.17f, 0.28f), UiSprites.Panel);
        back.RaycastTarget = false;
        var fill = UiFactory.Image(back.Transform, name + " Fill", Vector2.Zero, Vector2.Zero, color, UiSprites.White);
        // Anchored and pivoted at the left edge, so a growing width extends to the right only. It
        // starts at x = 4 with no width; at the full 560 it ends at 564 on a track of 568, leaving
        // the same margin of 4 on both sides.
        fill.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(0, BarSize.Y));
        fill.RaycastTarget = false;
        var value = Label(back.Transform, name + " Value", Vector2.Zero, 26, TextAnchor.MiddleCenter, BarSize);
        value.FontStyle = FontStyle.Bold;
        return (fill, value);
    }
}
