/*
 * Builds the race HUD's feedback widgets in code and hands their components, images and sprites to
 * the HUD object's fields. Build runs one helper per part; parts held to a window edge go under
 * the root, while marks, the missile warning and the tap message go under the level UI. Several
 * helpers add their component inside a Construct block, so that its references are filled in
 * before it wakes. Marks, flag and vignette are drawn pixel by pixel into textures instead of
 * being loaded. Child order decides what covers what, so the order of creation matters.
 */
using Racer.Game.Runner.Effects;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The race HUD's feedback parts, each held to the window's edge it belongs to so the HUD fits from 4:3 to
/// 21:9: the linear map and card feed at the top, the messages and marks in the middle, the missile warning,
/// the power bar above the hand, the skill-bonus popups at the right, the exit and taunt buttons at the top
/// right with their panel, and the damage vignette over everything.
/// </summary>
public static class RaceHudBuilder
{
    /// <summary>
    /// Backing for the tap message, the power bar and the skill-bonus popups; the low alpha lets
    /// the race show through.
    /// </summary>
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    private static readonly Color FeedBack = new(0.05f, 0.06f, 0.12f, 0.8f);
    private static readonly Color Accent = MenuLayout.TitleColor;
    private static readonly Color Strip = new(0.08f, 0.1f, 0.18f, 0.7f);

    /// <summary>
    /// Half the length of the icon track, in canvas units. The strip, icon holder and card feed
    /// take their widths from it and the map component receives it too, so change it here and
    /// nowhere else.
    /// </summary>
    public const float MapHalfLength = 357f;

    /// <summary>A rectangle held at <paramref name="anchor"/> of its parent, placed from that point.</summary>
    public static RectTransform Anchored(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        // Anchor and pivot are the same point, so the offset runs from the parent's edge to the
        // matching edge of the rectangle. With anchor (1, 1) and position (-24, -150), the top
        // right corner sits 24 in from the right and 150 down. The size is left alone.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Fills the HUD's fields. The parts under the root are drawn in the order they are built,
    /// except the vignette, which moves itself to the back; the exit menu comes last and so covers
    /// the other parts built here.
    /// </summary>
    public static void Build(HUDMultiplayer hud, GameObject hudObject, Transform root, Transform ui)
    {
        hud.miniMap = BuildMap(root);
        hud.hitMarks = BuildHitMark(ui);
        // These three are bare sprites with no image of their own in the scene, unlike the hit
        // mark, which is a ready but hidden image.
        hud.skull = Mark(new Color(0.95f, 0.95f, 0.95f), skullShape: true);
        hud.noTargetFound = Mark(Color.White, crossed: true);
        hud.cardReflected = Mark(Color.White, ring: true);
        hud.hudMissileIndicator = BuildMissileWarning(hudObject, ui);
        hud.stasisTapInstructions = BuildTapInstructions(ui);
        hud.powerBar = BuildPowerBar(hudObject, root);
        hud.skillBonusHandler = BuildSkillBonus(root);
        hud.healthHandler = BuildVignette(hudObject, root);
        hud.exitRaceMenu = BuildExitMenu(root);
        // Must follow BuildMap and BuildPowerBar: both objects are looked up by name under the
        // root, so renaming either one in its helper breaks this lookup.
        HudResultsCover.Add(hud, hudObject, root.Find("Linear Map"), root.Find("Power Bar"));
    }

    private static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var t = UiFactory.Text(parent, name, value, position, size, fontSize);
        t.Color = color;
        // Text ignores the pointer, so a label lying over a button does not swallow its presses.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// An image that lets presses through. A picture meant to block input, such as the exit panel,
    /// has to turn RaycastTarget on again afterwards.
    /// </summary>
    private static Image Picture(Transform parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var i = UiFactory.Image(parent, name, position, size, color, sprite);
        i.RaycastTarget = false;
        return i;
    }

    // ---------------------------------------------------------------- the linear map

    private static MiniMap BuildMap(Transform root)
    {
        var go = new GameObject("Linear Map");
        go.AddComponent<Racer.Platform.Net.NetworkView>().SceneViewId = MiniMap.SceneViewId;
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(root, false);
        rt.SizeDelta = new Vector2(2 * MapHalfLength + 80, 150);
        // Hangs from the middle of the top edge with a 16-unit gap. The strip sits 30 above the
        // holder's centre and the card feed 40 below it.
        Anchored(rt, new Vector2(0.5f, 1f), new Vector2(0, -16));
        var strip = Picture(go.Transform, "Strip", new Vector2(0, 30), new Vector2(2 * MapHalfLength + 60, 22), Strip, UiSprites.Panel);
        Picture(strip.Transform, "Centre", Vector2.Zero, new Vector2(4, 30), new Color(1f, 1f, 1f, 0.5f));
        // Exactly twice the half length, 714 wide, so an icon centred at -357 or 357 lies on the
        // holder's edge. The strip is 60 wider, leaving 30 units beyond either end.
        var icons = UiFactory.Rect(go.Transform, "Icons", new Vector2(0, 30), new Vector2(2 * MapHalfLength, 60));
        var flag = Picture(icons.Transform, "Finish Flag", Vector2.Zero, new Vector2(34, 54), Color.White, FlagSprite());
        flag.GameObject.AddComponent<UIBounceEffect>().scaleUpOnEnable = false;
        var feedBack = Picture(go.Transform, "Card Feed Back", new Vector2(0, -40), new Vector2(2 * MapHalfLength, 50), FeedBack, UiSprites.Panel);
        // Sliced drawing keeps the panel's corners in shape if the map resizes the backing through
        // the RectTransform it is given below.
        feedBack.Type = ImageType.Sliced;
        var feed = Label(go.Transform, "Card Feed", "", new Vector2(0, -40), new Vector2(2 * MapHalfLength + 300, 50), 30, Color.White);
        // The map stays asleep until this block ends, so its holder, flag, feed and template are
        // set by the time it wakes.
        using (GameObject.Construct())
        {
            var map = go.AddComponent<MiniMap>();
            map.linearMapHalfLength = MapHalfLength;
            map.linearMapIconHolder = icons.Transform;
            map.flagIcon = flag.RectTransform;
            map.cardFeed = feed;
            map.cardFeedBack = feedBack.RectTransform;
            // Makes one runner icon per call. Children draw in order of creation: the 64-unit
            // highlight lies under the 48-unit background, so once switched on it shows as a rim 8
            // units wide. It starts inactive.
            map.linearMapIconTemplate = static parent =>
            {
                var holder = UiFactory.Rect(parent, "Icon", Vector2.Zero, new Vector2(48, 48));
                var highlight = Picture(holder.Transform, "Highlight", Vector2.Zero, new Vector2(64, 64), new Color(1f, 0.9f, 0.3f, 0.8f), UiSprites.Circle);
                highlight.GameObject.SetActive(false);
                Picture(holder.Transform, "Background", Vector2.Zero, new Vector2(48, 48), new Color(0.85f, 0.2f, 0.25f, 1f), UiSprites.Circle);
                Picture(holder.Transform, "Icon", Vector2.Zero, new Vector2(32, 32), Color.White, UiSprites.Circle);
                return holder.GameObject;
            };
            return map;
        }
    }

    /// <summary>
    /// Empty until FlagSprite first needs it; later calls reuse the stored sprite instead of
    /// drawing the texture again.
    /// </summary>
    private static readonly EngineLocal<Sprite> flagSprite = new();

    /// <summary>A small chequered flag on a pole.</summary>
    private static Sprite FlagSprite() => flagSprite.Value ??= new Sprite(Generate(34, 54, static (x, y) =>
    {
        if (x < 4) return Color.White;
        // Beyond the four-pixel pole, only columns 4 to 32 and rows 0 to 26 belong to the cloth;
        // the rest is transparent.
        if (y > 26 || x > 32) return new Color(0, 0, 0, 0);
        // Squares of 7 pixels, black where column and row numbers add up to an even sum. Pixel (5,
        // 3) gives 0 + 0, black; pixel (10, 3) gives 1 + 0, white.
        return ((int)(x / 7) + (int)(y / 7)) % 2 == 0 ? Color.Black : Color.White;
    }), name: "finish flag");

    private static Texture Generate(int w, int h, Func<int, int, Color> pixel)
    {
        // Pixels are stored row by row, so (x, y) lands at y * w + x: in the 34-wide flag, pixel
        // (3, 2) is entry 71.
        var px = new Color[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px[y * w + x] = pixel(x, y);
        return new Texture(w, h, px);
    }

    // ---------------------------------------------------------------- marks and messages

    private static Image BuildHitMark(Transform ui)
    {
        var mark = Picture(ui, "Hit Marks", Vector2.Zero, new Vector2(150, 150), Color.White, Mark(Color.White));
        mark.GameObject.AddComponent<UIBounceEffect>().scale = 1.25f;
        // Starts hidden; the HUD keeps the image and can switch it on.
        mark.GameObject.SetActive(false);
        return mark;
    }

    /// <summary>A 64-pixel mark: the cross hairs of a hit, a skull, a struck-through ring or a ring.</summary>
    private static Sprite Mark(Color color, bool skullShape = false, bool crossed = false, bool ring = false) => new(Generate(64, 64, (x, y) =>
    {
        // Measures from the pixel's centre to the middle of the 64-pixel square, giving -31.5 to
        // 31.5 on both axes, so the shapes come out symmetrical.
        float fx = x + 0.5f - 32f, fy = y + 0.5f - 32f;
        var d = MathF.Sqrt(fx * fx + fy * fy);
        bool on;
        if (skullShape)
        {
            // The head is a disc cut off at -14 and the jaw reaches up to -10, so the two overlap
            // and leave no gap. The eyes are holes of radius 6, centred 9 to either side.
            var head = d < 24 && fy > -14;
            var jaw = MathF.Abs(fx) < 13 && fy <= -10 && fy > -26;
            var eye = MathF.Sqrt((fx - 9) * (fx - 9) + (fy - 2) * (fy - 2)) < 6 || MathF.Sqrt((fx + 9) * (fx + 9) + (fy - 2) * (fy - 2)) < 6;
            on = (head || jaw) && !eye;
        }
        else if (crossed || ring)
        {
            // Both kinds share the ring between radii 22 and 29. The crossed one adds a diagonal
            // bar out to radius 27, which runs into the ring and so joins it.
            on = d is > 22 and < 29 || (crossed && MathF.Abs(fx - fy) < 4 && d < 27);
        }
        else
        {
            // Near either diagonal, the absolute offsets are almost equal, so this single test
            // draws both arms of an X. The radius limits keep the middle open: (10.5, -10.5) is at
            // about 14.8 and is drawn, while (3.5, 3.5) is at about 4.9 and is not.
            var diagonal = MathF.Abs(MathF.Abs(fx) - MathF.Abs(fy)) < 4f;
            on = diagonal && d is > 10 and < 30;
        }
        return on ? color : new Color(0, 0, 0, 0);
    }), name: "mark");

    private static HUDMissileIndicator BuildMissileWarning(GameObject hudObject, Transform ui)
    {
        var red = new Color(1f, 0.25f, 0.2f, 1f);
        var warning = hudObject.AddComponent<HUDMissileIndicator>();
        // The ring sprite is drawn white and takes its red from the image's colour, which matches
        // the arrows' text.
        warning.incomingMissileTarget = Picture(ui, "Missile Target", new Vector2(0, 150), new Vector2(70, 70), red, Mark(Color.White, ring: true)).RectTransform;
        // The arrows point inwards: the one on the left reads ">>" and the one on the right "<<".
        warning.incomingMissileArrowLeft = Label(ui, "Missile Arrow Left", ">>", new Vector2(-330, 150), new Vector2(120, 70), 60, red).RectTransform;
        warning.incomingMissileArrowRight = Label(ui, "Missile Arrow Right", "<<", new Vector2(330, 150), new Vector2(120, 70), 60, red).RectTransform;
        return warning;
    }

    private static GameObject BuildTapInstructions(Transform ui)
    {
        var panel = Picture(ui, "Tap Instructions", new Vector2(0, -130), new Vector2(900, 90), Shadow, UiSprites.Panel);
        // Left blank here; the text is a child of the panel, which is the object the HUD receives.
        Label(panel.Transform, "Text", "", Vector2.Zero, new Vector2(880, 80), 44, Color.White);
        var fade = panel.GameObject.AddComponent<FadeInCanvasGroup>();
        // Enabling the panel does not start a fade by itself; it has to be asked for.
        fade.fadeInOnEnable = false;
        fade.fadeInDuration = fade.fadeOutDuration = 0.25f;
        return panel.GameObject;
    }

    // ---------------------------------------------------------------- power, bonuses, vignette

    private static PowerBar BuildPowerBar(GameObject hudObject, Transform root)
    {
        const float slotW = 64, gap = 8;
        // Ten slots of 64 and nine gaps of 8 make 712. The ten is written out here while the loop
        // below follows the array's length, so the two must agree or the slots will not fit the
        // backing.
        var width = 10 * slotW + 9 * gap;
        var holder = Anchored(UiFactory.Rect(root, "Power Bar", Vector2.Zero, new Vector2(width + 140, 70)), new Vector2(0.5f, 0f), new Vector2(0, 288));
        Picture(holder.Transform, "Back", new Vector2(60, 0), new Vector2(width + 20, 52), Shadow, UiSprites.Panel);
        // The level disc stands to the left of the slots, centred at -376. The slots are shifted
        // right by 60 to make room for it.
        var level = Picture(holder.Transform, "Level", new Vector2(-width / 2 - 20, 0), new Vector2(70, 70), new Color(0.1f, 0.35f, 0.9f, 1f), UiSprites.Circle);
        using (GameObject.Construct())
        {
            var bar = hudObject.AddComponent<PowerBar>();
            bar.currentPowerLevel = Label(level.Transform, "Number", "0", Vector2.Zero, new Vector2(70, 70), 40, Color.White);
            // The slot array is read while the bar is still asleep, so it must exist from
            // construction. The glow array shares the index and needs at least the same length.
            for (var i = 0; i < bar.powerBarSlots.Length; i++)
            {
                // Centre of slot i: the first is at 60 - 356 + 32 = -264 and the next ones follow
                // every 72, so the tenth is at 384. Its right edge, 416, matches the end of the
                // 712-wide row.
                var x = 60 - width / 2 + slotW / 2 + i * (slotW + gap);
                Picture(holder.Transform, "Slot Back " + i, new Vector2(x, 0), new Vector2(slotW, 36), new Color(0.15f, 0.17f, 0.25f, 1f), UiSprites.Panel);
                var slot = Picture(holder.Transform, "Slot " + i, new Vector2(x, 0), new Vector2(slotW, 36), Color.White, UiSprites.White);
                slot.Type = ImageType.Filled;
                slot.FillMethod = FillMethod.Horizontal;
                // A filled image at 0 draws nothing, so an empty slot shows the dark backing made
                // just before it.
                slot.FillAmount = 0f;
                // A child of the slot, so it scales with the slot's bounce. Its drawing is
                // switched off instead of its object.
                var glow = Picture(slot.Transform, "Glow", Vector2.Zero, new Vector2(slotW + 10, 46), new Color(1f, 1f, 1f, 0.25f), UiSprites.Panel);
                glow.Enabled = false;
                slot.GameObject.AddComponent<UIBounceEffect>().scaleUpOnEnable = false;
                bar.powerBarSlots[i] = slot;
                bar.powerBarSlotsGlows[i] = glow;
            }
            return bar;
        }
    }

    private static SkillBonusHandler BuildSkillBonus(Transform root)
    {
        var go = new GameObject("Skill Bonus");
        go.AddComponent<Racer.Platform.Net.NetworkView>().SceneViewId = SkillBonusHandler.SceneViewId;
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(root, false);
        rt.SizeDelta = new Vector2(560, 100);
        // Held to the middle of the right edge, 40 in and 60 up. Popups take this object as their
        // parent.
        Anchored(rt, new Vector2(1f, 0.5f), new Vector2(-40, 60));
        var handler = go.AddComponent<SkillBonusHandler>();
        handler.skillBonusHolder = go.Transform;
        // Builds one popup per call and returns it inactive, with its text, canvas group and fade
        // already in place, so the caller has to activate it.
        handler.skillBonusTemplate = static parent =>
        {
            var back = Picture(parent, "Skill Bonus Popup", Vector2.Zero, new Vector2(560, 90), Shadow, UiSprites.Panel);
            var ui = back.GameObject.AddComponent<SkillBonusUI>();
            ui.canvasGroup = back.GameObject.AddComponent<CanvasGroup>();
            ui.messageText = Label(back.Transform, "Text", "", Vector2.Zero, new Vector2(540, 80), 40, Accent);
            ui.rectTransform = back.RectTransform;
            var fade = back.GameObject.AddComponent<FadeInCanvasGroup>();
            fade.fadeInOnEnable = false;
            fade.fadeInDuration = fade.fadeOutDuration = 0.3f;
            back.GameObject.SetActive(false);
            return ui;
        };
        SkillBonusFeats.Apply(handler);
        return handler;
    }

    /// <summary>
    /// Filled the first time VignetteSprite runs and reused afterwards.
    /// </summary>
    private static readonly EngineLocal<Sprite> vignetteSprite = new();

    /// <summary>Clear in the middle, solid at the rim.</summary>
    private static Sprite VignetteSprite() => vignetteSprite.Value ??= new Sprite(Generate(64, 64, static (x, y) =>
    {
        var fx = (x + 0.5f - 32f) / 32f;
        var fy = (y + 0.5f - 32f) / 32f;
        // Clear up to radius 0.55, then rising to full at 1.15; squaring keeps the inner part
        // faint. The middle of a side, at radius 0.98, gets about 0.72 and so alpha 0.52, while a
        // corner, at 1.39, is clamped to 1.
        var d = Math.Clamp((MathF.Sqrt(fx * fx + fy * fy) - 0.55f) / 0.6f, 0f, 1f);
        return new Color(1f, 1f, 1f, d * d);
    }), name: "vignette");

    private static HealthHandler BuildVignette(GameObject hudObject, Transform root)
    {
        var image = Picture(root, "Vignette", Vector2.Zero, Vector2.Zero, Color.White, VignetteSprite());
        // The zero size above does not matter, as stretching ties the image to its parent's edges.
        image.RectTransform.Stretch();
        image.Transform.SetAsFirstSibling(); // beneath the rest of the HUD
        using (GameObject.Construct())
        {
            var handler = hudObject.AddComponent<HealthHandler>();
            handler.vignetteImage = image;
            handler.damageOverTimeValue = DamageNumber;
            // This object is given no parent here, so the particles live outside the HUD's canvas.
            var vfx = new GameObject("Health VFX").Transform;
            // Red shards flung out all round on a hit; green sparkles drifting up on a heal.
            handler.vfxDamageSystem = RunnerEffectTemplates.Burst(vfx, "Damage Particles", Vector3.Zero, new Color(1f, 0.2f, 0.12f, 0.95f), 18, 0.5f, 0.18f, speed: 2.4f);
            handler.vfxHealSystem = RunnerEffectTemplates.Burst(vfx, "Heal Particles", Vector3.Zero, new Color(0.4f, 1f, 0.5f, 0.9f), 14, 0.9f, 0.2f, speed: 1.2f);
            // Negative gravity makes the heal particles rise; the damage burst keeps its own
            // setting.
            handler.vfxHealSystem.GravityModifier = -0.6f;
            foreach (var ps in new[] { handler.vfxDamageSystem, handler.vfxHealSystem })
            {
                ps.Shape.Type = ParticleShapeType.Sphere;
                // In local space, particles already in flight move along with their system when it
                // is moved.
                ps.SimulationSpace = ParticleSimulationSpace.Local;
            }
            return handler;
        }
    }

    /// <summary>The damage-over-time number: a white figure that faces the camera (it reddens as it rises).</summary>
    private static readonly Prefab DamageNumber = new("Damage Over Time Value", static () =>
    {
        var root = new GameObject("Damage Over Time Value");
        // The scale passes down to the text child, so its character size of 4 comes out as 0.8.
        root.Transform.LocalScale = new Vector3(0.2f);
        root.AddComponent<Racer.Game.Track.ObjectLookAtCamera>();
        var label = new GameObject("Value");
        label.Transform.SetParent(root.Transform, false);
        var text = label.AddComponent<TextMesh>();
        text.CharacterSize = 4f;
        text.Color = Color.White;
        return root;
    });

    // ---------------------------------------------------------------- the exit menu

    private static MultiplayerExitRaceMenu BuildExitMenu(Transform root)
    {
        var go = new GameObject("Exit Race Menu");
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(root, false);
        // Fills the root so that the corner anchors of the two buttons refer to the root's own
        // corners.
        rt.Stretch();
        var exit = UiFactory.Button(go.Transform, "Exit Button", "X", Vector2.Zero, new Vector2(100, 100), MenuLayout.BackColor);
        Anchored(exit.GetComponent<RectTransform>()!, new Vector2(1f, 1f), new Vector2(-24, -150));
        var taunt = UiFactory.Button(go.Transform, "Taunt Button", "!", Vector2.Zero, new Vector2(100, 100), MenuLayout.ButtonColor);
        // Left of the exit button: its 24-unit margin, its width of 100 and a gap of 12 make 136.
        Anchored(taunt.GetComponent<RectTransform>()!, new Vector2(1f, 1f), new Vector2(-136, -150));

        var dim = Picture(go.Transform, "Exit Panel", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        // The panel is made after the two corner buttons and covers the whole area, so while it is
        // shown it takes the presses that would otherwise reach them.
        dim.RaycastTarget = true;
        dim.RectTransform.Stretch();
        var panel = Picture(dim.Transform, "Box", new Vector2(0, 40), new Vector2(820, 460), new Color(0.1f, 0.12f, 0.22f, 0.95f), UiSprites.Panel);
        Label(panel.Transform, "Title", MenuLayout.Text("RACE_EXIT_TITLE"), new Vector2(0, 150), new Vector2(760, 90), 60, Accent);
        // A sibling of the box, made later, so it draws on top of it. Both hang under the dimmed
        // panel and are handed to the menu separately, so either can be shown without the other.
        var confirm = Picture(dim.Transform, "Quit Confirmation", new Vector2(0, 40), new Vector2(860, 420), new Color(0.16f, 0.1f, 0.14f, 0.98f), UiSprites.Panel);
        confirm.RaycastTarget = true;
        var question = Label(confirm.Transform, "Question", MenuLayout.Text(MultiplayerExitRaceMenu.QUESTION_KEY), new Vector2(0, 90), new Vector2(800, 160), 44, Color.White);

        using (GameObject.Construct())
        {
            // The menu is added before the buttons are wired because their listeners are its
            // methods. It wakes at the end of the block, when the fields below are filled.
            var menu = go.AddComponent<MultiplayerExitRaceMenu>();
            exit.OnClick.AddListener(menu.OnClickExit);
            var taunting = go.AddComponent<Racer.Game.Presentation.Taunt>();
            taunt.OnClick.AddListener(taunting.playTaunt);
            MenuLayout.Button(panel.Transform, "Resume", "RACE_EXIT_RESUME", new Vector2(0, 10), menu.OnClickResume, size: new Vector2(520, 100));
            MenuLayout.Button(panel.Transform, "Quit", "RACE_EXIT_QUIT", new Vector2(0, -130), menu.OnClickQuit, MenuLayout.BackColor, new Vector2(520, 100));
            MenuLayout.Button(confirm.Transform, "Yes", "RACE_EXIT_YES", new Vector2(-200, -110), menu.OnClickYes, MenuLayout.BackColor, new Vector2(340, 100));
            MenuLayout.Button(confirm.Transform, "Cancel", "MENU_CANCEL", new Vector2(200, -110), menu.OnClickCancel, size: new Vector2(340, 100));
            // The fade sits on the dimmed panel, so the box and the confirmation inside it fade
            // along with it.
            var fade = dim.GameObject.AddComponent<FadeInCanvasGroup>();
            fade.fadeInOnEnable = false;
            fade.fadeInDuration = fade.fadeOutDuration = 0.2f;
            menu.exitPanelFadeIn = fade;
            menu.exitButton = exit;
            menu.tauntButton = taunt;
            menu.exitImageFadeIn = AddFade(exit);
            menu.tauntImageFadeIn = AddFade(taunt);
            menu.quitConfirmationPopup = confirm.GameObject;
            menu.exitPanelBox = panel.GameObject;
            menu.quitQuestion = question;
            return menu;
        }
    }

    /// <summary>
    /// Gives a corner button an image fade that does not start on enable, and returns it so that
    /// the menu can run it.
    /// </summary>
    private static FadeInImage AddFade(Button button)
    {
        var fade = button.GameObject.AddComponent<FadeInImage>();
        fade.fadeInOnEnable = false;
        fade.fadeInDuration = fade.fadeOutDuration = 0.25f;
        return fade;
    }
}
