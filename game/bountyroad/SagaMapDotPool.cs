/*
 * Keeps a stock of dot objects that road patterns borrow while they are shown. SagaMapPattern.Show
 * calls Take once for each of its dots, and Hide passes the same objects to Give. Take hands out a
 * stored dot when there is one and otherwise has Build assemble a new one under the layer, so the
 * stock grows only to the largest number lent at one time. A stored dot keeps the state of its
 * last use, so the borrower has to place and initialise it after each Take.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>The dot objects of the shown patterns: made on demand under the road's dot layer and reused, never destroyed.</summary>
public sealed class SagaMapDotPool(Transform layer)
{
    /// <summary>
    /// Holds the dots that no pattern has on loan. The dot given back last is the first to be lent
    /// again.
    /// </summary>
    private readonly Stack<SagaMapDot> _free = new();

    /// <summary>
    /// Counts builds, not dots in use, and so does not fall when dots come back. It also numbers
    /// the objects: the first one built is named "Dot 1".
    /// </summary>
    public int Created { get; private set; }

    /// <summary>
    /// A reused dot comes back as Give left it, switched off and with its old contents, and Take
    /// resets nothing. SagaMapPattern.Show therefore runs the same placing and initialising calls
    /// on new and reused dots alike.
    /// </summary>
    public SagaMapDot Take()
    {
        if (_free.Count > 0) return _free.Pop();
        Created++;
        return Build(layer, Created);
    }

    /// <summary>
    /// Expects one Give for each Take, after which the caller drops its reference, as Hide does by
    /// clearing its list. A dot given twice would lie on the stack twice and be lent to two
    /// patterns at once.
    /// </summary>
    public void Give(SagaMapDot dot)
    {
        // Switching the object off also runs OnDisable of its fill animation, which ends the pulse
        // and returns borrowed sparks to the road.
        dot.GameObject.SetActive(false);
        _free.Push(dot);
    }

    /// <summary>
    /// Builds three groups under the dot's root: the round sprites, the reward panel and the league
    /// panel. The dot finds its parts only through the fields assigned here, so a new part needs
    /// both its object and its field.
    /// </summary>
    private static SagaMapDot Build(Transform layer, int number)
    {
        var rt = UiFactory.Rect(layer, $"Dot {number}", Vector2.Zero, new Vector2(60, 60));
        // Equal anchors pin the dot to one point of the layer, so it keeps its 60 by 60 size
        // whatever the size of the layer.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        var dot = rt.GameObject.AddComponent<SagaMapDot>();
        dot._rect = rt;
        var sprites = UiFactory.Rect(rt.Transform, "Dot Sprites", Vector2.Zero, new Vector2(60, 60));
        dot._dotSprites = sprites.Transform;
        var pulse = UiFactory.Rect(sprites.Transform, "Fill Pulse", Vector2.Zero, new Vector2(60, 60));
        // The animation scales its own node, so the shadow, circle, fill and marker hang under it
        // and pulse together, while the panels hang on the root and keep their size. StopPulse
        // resets this node to scale one without touching the scale of Dot Sprites above it.
        dot._dotFilledByCpAnimation = pulse.GameObject.AddComponent<SagaMapDotFilledByCpAnimation>();
        // Passed as a function because the dot is placed only after Build and moves again with
        // each reuse; the animation asks for the position when its sparks start.
        dot._dotFilledByCpAnimation._worldPosition = () => dot.WorldPosition;
        var shadow = UiFactory.Image(pulse.Transform, "Shadow", new Vector2(0, -4), new Vector2(46, 30), new Color(0f, 0f, 0f, 0.35f), UiSprites.Circle);
        // Decorations let clicks through. Only the reward panel and the league panel stay targets,
        // as the graphics of the two buttons.
        shadow.RaycastTarget = false;
        dot._dotCircle = UiFactory.Image(pulse.Transform, "Circle", Vector2.Zero, new Vector2(42, 42), new Color(0.3f, 0.3f, 0.36f), UiSprites.Circle);
        dot._dotCircle.RaycastTarget = false;
        dot._dotFill = UiFactory.Image(pulse.Transform, "Fill", Vector2.Zero, new Vector2(34, 34), SagaMapDot.PastColor, UiSprites.Circle);
        dot._dotFill.Type = ImageType.Filled;
        dot._dotFill.RaycastTarget = false;
        // The current-dot marker: a ring with a notch, so its turn shows.
        var marker = UiFactory.Image(pulse.Transform, "Current", Vector2.Zero, new Vector2(64, 64), new Color(1f, 1f, 1f, 0.45f), UiSprites.Circle);
        marker.RaycastTarget = false;
        var notch = UiFactory.Image(marker.Transform, "Notch", new Vector2(0, 30), new Vector2(14, 14), new Color(1f, 0.95f, 0.6f), UiSprites.Circle);
        notch.RaycastTarget = false;
        marker.GameObject.AddComponent<SagaMapCurrentDotAnimation>();
        dot._currentDot = marker.GameObject;

        var panel = UiFactory.Image(rt.Transform, "Reward Panel", new Vector2(0, 80), new Vector2(92, 92), SagaMapDot.LightColor, UiSprites.Panel);
        panel.Type = ImageType.Sliced;
        var button = panel.GameObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        // Bound once to the dot itself and not to a reward, so reusing the dot for another reward
        // needs no new listener and cannot add a second one.
        button.OnClick.AddListener(dot.ClaimReward);
        dot._rewardPanel = panel.GameObject;
        dot._rewardPanelBackgroundImage = panel;
        var content = UiFactory.Rect(panel.Transform, "Reward Content", Vector2.Zero, new Vector2(92, 92));
        dot._rewardContent = content;
        dot._rewardPanelForegroundImage = UiFactory.Image(content.Transform, "Picture", new Vector2(0, 12), new Vector2(52, 48), Color.White);
        dot._rewardPanelForegroundImage.RaycastTarget = false;
        var count = UiFactory.Text(content.Transform, "Count", "", new Vector2(0, -32), new Vector2(120, 34), 24);
        count.Color = new Color(0.15f, 0.12f, 0.1f);
        count.RaycastTarget = false;
        dot._rewardText = count;
        var claimed = UiFactory.Image(panel.Transform, "Claimed", new Vector2(30, 30), new Vector2(40, 40), new Color(0.3f, 0.8f, 0.35f), UiSprites.Checkmark);
        claimed.RaycastTarget = false;
        dot._rewardClaimed = claimed.GameObject;
        var locked = UiFactory.Image(panel.Transform, "Locked", new Vector2(30, 30), new Vector2(36, 36), SagaMapDot.DarkColor, UiSprites.Circle);
        locked.RaycastTarget = false;
        dot._rewardLocked = locked.GameObject;
        locked.GameObject.SetActive(false);
        var claimMe = UiFactory.Rect(panel.Transform, "Claim Me", new Vector2(0, 62), new Vector2(140, 36));
        var banner = UiFactory.Image(claimMe.Transform, "Pulse", Vector2.Zero, new Vector2(140, 36), new Color(0.95f, 0.45f, 0.15f), UiSprites.Panel);
        banner.Type = ImageType.Sliced;
        banner.RaycastTarget = false;
        // The label is looked up once, when the dot is built, and reuse does not read it again.
        // The localization manager must exist before the first dot is taken.
        var claimText = UiFactory.Text(banner.Transform, "Text", Racer.Game.Core.LocalizationManager.Instance.getText("BOUNTY_CLAIM"), Vector2.Zero, new Vector2(140, 36), 22);
        claimText.RaycastTarget = false;
        var claimAnimation = claimMe.GameObject.AddComponent<SagaMapClaimMe>();
        claimAnimation._rewardPanel = panel.RectTransform;
        claimAnimation._dotSprites = sprites.Transform;
        claimAnimation._rewardContent = content;
        claimAnimation._pulse = banner.GameObject;
        dot._claimMe = claimMe.GameObject;
        claimMe.GameObject.SetActive(false);

        var league = UiFactory.Image(rt.Transform, "League Panel", new Vector2(0, -78), new Vector2(150, 70), SagaMapDot.DarkColor, UiSprites.Panel);
        league.Type = ImageType.Sliced;
        var leagueButton = league.GameObject.AddComponent<Button>();
        leagueButton.TargetGraphic = league;
        leagueButton.OnClick.AddListener(dot.ClickOnLeague);
        dot._leaguePanel = league.GameObject;
        dot._leaguePanelBackgroundImage = league;
        // The frame is 8 units wider and higher than the 150 by 70 panel, so it shows 4 units on
        // each side; the noise below is 6 units smaller on each side and stays within the panel.
        var outline = UiFactory.Image(league.Transform, "Outline", Vector2.Zero, new Vector2(158, 78), new Color(1f, 0.85f, 0.35f), SagaMapBiomeArt.Frame());
        outline.Type = ImageType.Sliced;
        outline.RaycastTarget = false;
        dot._leaguePanelOutlineImage = outline;
        var noise = UiFactory.Image(league.Transform, "Noise", Vector2.Zero, new Vector2(138, 58), new Color(1f, 1f, 1f, 0.35f), SagaMapBiomeArt.Sparkles());
        noise.RaycastTarget = false;
        dot._leaguePanelBackgroundNoiseImage = noise;
        var icon = UiFactory.Image(league.Transform, "Foreground", new Vector2(-52, 0), new Vector2(48, 48), Color.White);
        icon.RaycastTarget = false;
        icon.GameObject.SetActive(false);
        dot._leaguePanelForegroundImage = icon;
        dot._leagueText = UiFactory.Text(league.Transform, "Name", "", Vector2.Zero, new Vector2(146, 60), 24);
        dot._leagueText.RaycastTarget = false;
        var danger = UiFactory.Image(league.Transform, "Demotion Danger", new Vector2(70, 30), new Vector2(26, 26), new Color(0.95f, 0.3f, 0.25f), UiSprites.Circle);
        danger.RaycastTarget = false;
        dot._leaguePanelDemotionDangerImage = danger.GameObject;
        // Comes last, when the parts above exist, stand in their places and are assigned to the
        // dot's fields.
        dot.RecordInitialPositions();
        return dot;
    }
}
