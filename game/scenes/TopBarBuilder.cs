/*
 * Builds the main menu's top strip in code and puts each widget into a public field of the
 * UniversalTopBar it returns. Build stretches a holder over the root, hangs the strip under it and
 * places each group by an offset within the strip, while Fill, Number and Currency make the
 * repeated pieces. Texts start at "0" and both bar fills at zero width, so real values have to
 * come later through the returned component. A widget that is not assigned to its field here stays
 * out of that component's reach.
 */
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>Lays out the main menu's top bar: player icon and level, league and competitive points with their bar, coins and gems.</summary>
public static class TopBarBuilder
{
    /// <summary>
    /// The inside of the competitive points bar. Its back panel adds 8 each way (388 by 38), which
    /// leaves a border of 4 all round, and the fills begin at x = 4 to match.
    /// </summary>
    public static readonly Vector2 CpBarSize = new(380, 30);

    public static UniversalTopBar Build(Transform root, Transform heroSpawn)
    {
        var holder = UiFactory.Rect(root, "Top Bar Holder", Vector2.Zero, Vector2.Zero);
        holder.Stretch();
        var bar = holder.GameObject.AddComponent<UniversalTopBar>();
        var strip = UiFactory.Image(holder.Transform, "Top Bar", new Vector2(0, 480), new Vector2(1880, 130), new Color(0.06f, 0.08f, 0.16f, 0.85f), UiSprites.Panel);
        // The strip lets pointer hits through, so it does not block what lies behind it.
        strip.RaycastTarget = false;
        // A canvas narrower than the strip shrinks it, so its ends stay on screen at any window shape.
        strip.GameObject.AddComponent<FitToCanvasWidth>();
        bar.topBar = strip.GameObject;
        var t = strip.Transform;

        bar.playerIcon = UiFactory.Image(t, "Player Icon", new Vector2(-860, 0), new Vector2(96, 96), Color.White, UiSprites.Circle);
        var levelBack = UiFactory.Image(t, "Level Badge", new Vector2(-812, -36), new Vector2(56, 56), new Color(0.96f, 0.58f, 0.14f), UiSprites.Circle);
        bar.playerLevelText = Number(levelBack.Transform, "Player Level", Vector2.Zero, new Vector2(56, 56), 28, spin: false);

        var league = UiFactory.Image(t, "League Icon", new Vector2(-720, 0), new Vector2(84, 84), Color.White, UiSprites.Circle);
        league.GameObject.AddComponent<UIBounceEffect>().scaleUpOnEnable = false;
        bar.leagueIcon = league;
        var cpBack = UiFactory.Image(t, "CP Bar", new Vector2(-450, 0), CpBarSize + new Vector2(8, 8), new Color(0.15f, 0.17f, 0.28f), UiSprites.Panel);
        bar.cPProgressBarPreviousCP = Fill(cpBack.Transform, "CP Previous", new Color(0.98f, 0.9f, 0.55f));
        bar.cPProgressBarNewCP = Fill(cpBack.Transform, "CP New", new Color(0.36f, 0.78f, 0.98f));
        // The two sizes differ only in width, 0 against 380, so a fill moving from one to the
        // other keeps its height of 30.
        bar.startingFillCPWidth = new Vector2(0, CpBarSize.Y);
        bar.endingFillCPWidth = CpBarSize;
        bar.numberOfCompetitivePoints = Number(cpBack.Transform, "Competitive Points", Vector2.Zero, CpBarSize, 28, spin: true);

        bar.softCurrencyPanel = Currency(t, "Coins", new Vector2(420, 0), UiSprites.Coin, out var coins, out bar.softCurrencySkeleton);
        bar.softCurrencyAmountText = coins;
        bar.hardCurrencyPanel = Currency(t, "Gems", new Vector2(760, 0), UiSprites.Gem, out var gems, out bar.hardCurrencySkeleton);
        bar.hardCurrencyAmountText = gems;

        // Sprites fly to the league icon and grow from 30 to 50 on the way. Their canvas is the
        // stretched holder and not the strip, which carries the component that may shrink it.
        var flight = holder.GameObject.AddComponent<AnimateSprites>();
        flight.canvas = holder.Transform;
        flight.destination = league.RectTransform;
        flight.sprite = UiSprites.Circle;
        flight.startSpriteSize = 30;
        flight.finalSpriteSize = 50;
        flight.startPositionVariation = new Vector2(60, 30);
        flight.endPositionVariation = new Vector2(10, 10);
        bar.m_animateSprites = flight;
        bar.heroSpawnLocation = heroSpawn;
        return bar;
    }

    private static Image Fill(Transform parent, string name, Color color)
    {
        var fill = UiFactory.Image(parent, name, Vector2.Zero, Vector2.Zero, color, UiSprites.White);
        // Both anchors and the pivot sit at the parent's left middle, so a wider fill grows to the
        // right only and its left end stays at x = 4.
        fill.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(0, CpBarSize.Y));
        fill.RaycastTarget = false;
        return fill;
    }

    private static Text Number(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, bool spin)
    {
        var text = UiFactory.Text(parent, name, "0", position, size, fontSize);
        text.Color = Color.White;
        text.FontStyle = FontStyle.Bold;
        // The points, coins and gems ask for the spinning component; the player's level does not
        // and changes plainly.
        if (spin) text.GameObject.AddComponent<UISpinNumber>();
        return text;
    }

    /// <summary>
    /// Hands back three things for the caller's three fields: the panel as the result, the amount
    /// text and the icon's bounce as out values. Across the 300 wide panel the icon covers -144 to
    /// -80 and the amount -80 to 140, so they meet without overlapping; widening either needs the
    /// other moved.
    /// </summary>
    private static RectTransform Currency(Transform parent, string name, Vector2 position, Sprite icon, out Text amount, out UIBounceEffect bump)
    {
        var panel = UiFactory.Image(parent, name, position, new Vector2(300, 76), new Color(0.15f, 0.17f, 0.28f), UiSprites.Panel);
        panel.RaycastTarget = false;
        var picture = UiFactory.Image(panel.Transform, name + " Icon", new Vector2(-112, 0), new Vector2(64, 64), Color.White, icon);
        picture.RaycastTarget = false;
        bump = picture.GameObject.AddComponent<UIBounceEffect>();
        bump.scaleUpOnEnable = false;
        bump.scale = 1.25f;
        amount = Number(panel.Transform, name + " Amount", new Vector2(30, 0), new Vector2(220, 70), 38, spin: true);
        return panel.RectTransform;
    }
}
