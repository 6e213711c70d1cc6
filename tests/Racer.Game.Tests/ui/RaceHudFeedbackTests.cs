/*
 * Calls the race HUD as runners, cards and menus would, steps the engine and reads the state of
 * the widgets. Hud() prepares records and texts, builds the race session and runs one frame;
 * Runners() then fills RaceSession.Current and makes the first name local, and Place() sets how
 * far a runner has come. Menu() and Press() do the same groundwork for the exit menu. Play mode,
 * game state and session live in shared singletons, so a test must set them before the call that
 * reads them. Timed widgets are checked shortly before and shortly after their end.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Input;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// The race HUD's feedback as its scene lays it out, on the manual clock: the message lines and hit marks, the
/// missile warning, the linear map, the power bar, the damage vignette, the exit menu and the skill bonuses.
/// </summary>
public sealed class RaceHudFeedbackTests
{
    /// <summary>
    /// At 30 frames a second, the 0.1 s margins used around expected end times are three frames
    /// wide.
    /// </summary>
    private const float Frame = 1f / 30f;

    private static (Engine Engine, HUDMultiplayer Hud) Hud()
    {
        // Records and texts are set up before the build, so they are in place when the HUD is
        // made. The frame at the end gives the new components a first update before a test reads
        // them.
        var engine = RaceFixture.Records();
        LocalizationManager.Instance.initialize();
        var (_, hud) = RaceSessionBuilder.Build();
        engine.RunFrames(1, Frame);
        return (engine, hud);
    }

    /// <summary>Runners in an offline room, each with a movement controller and a race state; the first is the HUD's local runner.</summary>
    private static List<PlayerRace> Runners(HUDMultiplayer hud, params string[] names)
    {
        var list = OfflineRunners.Make(names, go => go.AddComponent<PlayerControl>());
        // The list is emptied first so that the session holds just the runners named here, in the
        // given order.
        RaceSession.Current.Runners.Clear();
        RaceSession.Current.Runners.AddRange(list);
        // Only a missing control is filled in; one that was already set stays.
        foreach (var r in list) r.playerControl ??= r.GetComponent<PlayerControl>();
        hud.localPlayerRace = list[0];
        hud.localPlayerControl = list[0].playerControl;
        return list;
    }

    private static void Place(PlayerRace runner, float metresFromStart)
    {
        // The whole distance goes into the control's field and the on-tile part is zeroed, so the
        // two together give exactly metresFromStart.
        runner.playerControl!.tileDistanceTraveled = metresFromStart;
        runner.distanceTravelledOnThisTile = 0f;
    }

    // ---------------------------------------------------------------- messages and marks

    [Fact]
    public void The_top_line_shows_a_text_until_emptied_and_a_newer_user_message_keeps_its_own_time()
    {
        // Ten seconds without a change show that the top line has no timer; only the empty text
        // hides it.
        var (engine, hud) = Hud();
        hud.displayTopMessage("Spectating");
        engine.RunSeconds(10, Frame);
        Assert.True(hud.topMessageText!.GameObject.ActiveSelf);
        hud.displayTopMessage("");
        Assert.False(hud.topMessageText.GameObject.ActiveSelf);

        // The second message comes at 1.5 s and runs to 3.5 s. At 2.5 s the first one's end at 2 s
        // has passed and must not have hidden it; at 3.6 s the line is gone.
        hud.activateUserMessage("first", 2f);
        engine.RunSeconds(1.5, Frame);
        hud.activateUserMessage("second", 2f);
        Assert.Equal("second", hud.userMessageText!.Value);
        engine.RunSeconds(1.0, Frame); // past the first one's end
        Assert.True(hud.userMessageText.GameObject.ActiveSelf);
        engine.RunSeconds(1.1, Frame);
        Assert.False(hud.userMessageText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the mark, whether a co-operative mode is on, and the time shown. "no target"
    /// comes twice because, unlike a hit mark, it must also appear in a co-operative mode.
    /// </summary>
    public static TheoryData<string, bool, float> Marks => new()
    {
        { "hit", false, HUDMultiplayer.HIT_MARK_DURATION },
        { "skull", false, HUDMultiplayer.HIT_MARK_DURATION },
        { "no target", false, HUDMultiplayer.HIT_MARK_DURATION },
        { "reflected", false, HUDMultiplayer.CARD_MARK_DURATION },
        { "no target", true, HUDMultiplayer.HIT_MARK_DURATION },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Each_mark_shows_its_sprite_for_its_time(string mark, bool coop, float duration)
    {
        var (engine, hud) = Hud();
        // A local runner is needed for the "reflected" row, since that mark shows only to the
        // card's caster.
        var local = Runners(hud, "Ava")[0].playerControl!;
        if (coop) GameManager.Instance.setPlayMode(PlayMode.PlayCoopWithOneBot);
        // Null stands for the plain hit, which leaves OverrideSprite empty so that the image keeps
        // its own sprite.
        Sprite? expected = null;
        switch (mark)
        {
            case "hit": hud.displayHitMarks(false); break;
            case "skull": hud.displayHitMarks(true); expected = hud.skull; break;
            case "no target": hud.displayNoTargetFound(); expected = hud.noTargetFound; break;
            case "reflected": hud.displayCardReflected(local); expected = hud.cardReflected; break;
        }
        var image = hud.hitMarks!;
        Assert.True(image.GameObject.ActiveSelf);
        Assert.Same(expected, image.OverrideSprite);
        // The mark is checked 0.1 s before its end and again 0.1 s after it, so both a short and a
        // long duration fail.
        engine.RunSeconds(duration - 0.1, Frame);
        Assert.True(image.GameObject.ActiveSelf);
        engine.RunSeconds(0.2, Frame);
        Assert.False(image.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_co_operative_modes_show_no_hit_mark_and_an_older_hide_does_not_end_a_newer_mark()
    {
        var (engine, hud) = Hud();
        // In a co-operative mode even a kill leaves the mark hidden.
        GameManager.Instance.setPlayMode(PlayMode.PlayCoopWithOnePlayer);
        hud.displayHitMarks(true);
        Assert.False(hud.hitMarks!.GameObject.ActiveSelf);

        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOneBot);
        // The marks come at 0 s and 0.4 s. At 0.7 s the hide of the first must leave the second
        // alone, and at 1.0 s, 0.6 s after it appeared, the second is gone too.
        hud.displayHitMarks(false);
        engine.RunSeconds(0.4, Frame);
        hud.displayHitMarks(true);
        engine.RunSeconds(0.3, Frame); // the first mark's hide is due now
        Assert.True(hud.hitMarks.GameObject.ActiveSelf);
        Assert.Same(hud.skull, hud.hitMarks.OverrideSprite);
        engine.RunSeconds(0.3, Frame);
        Assert.False(hud.hitMarks.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The numbers index Ava, Ben and Cat, and Ava at 0 is local. With owner 0 she sees green, with
    /// caster 0 she sees red, and with Ben as owner and Cat as caster she sees nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "green")]
    [InlineData(1, 0, "red")]
    [InlineData(1, 2, "none")]
    public void A_decoy_shows_green_to_its_owner_red_to_the_caster_and_nothing_to_others(int decoyOwner, int cardCaster, string expected)
    {
        var (_, hud) = Hud();
        var runners = Runners(hud, "Ava", "Ben", "Cat");
        hud.displayCardDecoy(runners[decoyOwner].playerControl!, 0, runners[cardCaster].playerControl!);
        var image = hud.hitMarks!;
        Assert.Equal(expected != "none", image.GameObject.ActiveSelf);
        if (expected != "none") Assert.Equal(expected == "green" ? Color.Green : Color.Red, image.Color);
    }

    [Fact]
    public void A_reflected_card_shows_only_on_its_casters_screen()
    {
        // Ben is the caster here while Ava is local, so her HUD must stay empty.
        var (_, hud) = Hud();
        var runners = Runners(hud, "Ava", "Ben");
        hud.displayCardReflected(runners[1].playerControl!);
        Assert.False(hud.hitMarks!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The closed share is 1 - distance / 100, so at 50 each arrow has covered half of
    /// distanceBetweenArrows.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(0f, 1f)]
    public void The_missile_arrows_close_in_on_the_marker_as_the_distance_falls(float distance, float closed)
    {
        var (engine, hud) = Hud();
        engine.RunFrames(1, Frame);
        var w = hud.hudMissileIndicator!;
        // The resting positions are read before the first update, because the expected positions
        // are offsets from them.
        var left = w.incomingMissileArrowLeft!.AnchoredPosition.X;
        var right = w.incomingMissileArrowRight!.AnchoredPosition.X;
        Assert.False(w.incomingMissileTarget!.GameObject.ActiveSelf);

        IRaceCardHud.Current!.updateIncomingMissileIndicators(distance, 100f);

        Assert.True(w.incomingMissileTarget.GameObject.ActiveSelf);
        Assert.True(w.incomingMissileArrowLeft.GameObject.ActiveSelf);
        Assert.Equal(left + w.distanceBetweenArrows * closed, w.incomingMissileArrowLeft.AnchoredPosition.X, 3);
        Assert.Equal(right - w.distanceBetweenArrows * closed, w.incomingMissileArrowRight.AnchoredPosition.X, 3);
        var gap = w.incomingMissileArrowRight.AnchoredPosition.X - w.incomingMissileArrowLeft.AnchoredPosition.X;
        // At distance 0 the two arrow positions are one marker width plus one arrow width apart,
        // which for centred rectangles means that the arrows touch the marker's sides.
        if (closed == 1f) Assert.Equal(w.incomingMissileTarget.SizeDelta.X + w.incomingMissileArrowLeft.SizeDelta.X, gap, 3);
        IRaceCardHud.Current.displayIncomingMissileIndicators(false);
        Assert.False(w.incomingMissileArrowRight.GameObject.ActiveSelf);
    }

    // ---------------------------------------------------------------- the linear map

    [Theory]
    [InlineData(RadarObjectType.Player, 100f, 178.5f)]
    [InlineData(RadarObjectType.Player, -200f, -357f)]
    [InlineData(RadarObjectType.Player, 250f, 357f)]
    [InlineData(RadarObjectType.Player, -250f, -357f)]
    [InlineData(RadarObjectType.Card, 200f, 357f)]
    [InlineData(RadarObjectType.Card, -50f, -89.25f)]
    [InlineData(RadarObjectType.Card, 250f, null)]
    [InlineData(RadarObjectType.Level, -201f, null)]
    public void An_icon_is_placed_by_its_distance_from_the_local_runner(RadarObjectType type, float ahead, float? x)
    {
        // The map shows 200 m each way over 357 units, or 1.785 units a metre: 100 m ahead gives
        // 178.5 and 50 m behind gives -89.25. Beyond that range a player's icon stops at the edge,
        // so 250 m still gives 357, while the card at 250 m and the level object at -201 m are
        // hidden, which the null stands for.
        var (engine, hud) = Hud();
        var runners = Runners(hud, "Ava", "Ben");
        var map = hud.miniMap!;
        hud.registerLocalPlayerOnMap(runners[0].Transform);
        hud.registerNewRadarObject(runners[0].GameObject, RadarObjectType.Player, null, 0f);
        Place(runners[0], 1000f);
        // A card or level object has no runner to ask, so its place comes from the distance given
        // at registration. A player's icon gets its distance through Place as well.
        var owner = type == RadarObjectType.Player ? runners[1].GameObject : new GameObject("Mine");
        if (type == RadarObjectType.Player) Place(runners[1], 1000f + ahead);
        hud.registerNewRadarObject(owner, type, null, 1000f + ahead);
        engine.RunFrames(1, Frame);

        var icon = map.Find(owner)!;
        Assert.Equal(x != null, icon.iconHolder!.ActiveSelf);
        if (x is { } expected) Assert.Equal(expected, icon.iconHolderRT!.AnchoredPosition.X, 3);
        // The local runner is the map's origin, so its own icon stays in the middle wherever the
        // others are.
        Assert.Equal(0f, map.Find(runners[0].GameObject)!.iconHolderRT!.AnchoredPosition.X);
    }

    [Fact]
    public void The_finish_flag_follows_the_finish_with_no_icon_shown_and_bounces_once()
    {
        var (engine, hud) = Hud();
        var runners = Runners(hud, "Ava");
        var map = hud.miniMap!;
        // With a 1000 m level, the runner at 700 m is 300 m from the finish, outside the 200 m
        // range, and the flag is hidden. At 900 m the 100 m left put it at 178.5, on the same
        // scale as the icons.
        map.levelLengthInMeters = 1000f;
        hud.registerLocalPlayerOnMap(runners[0].Transform);
        Place(runners[0], 700f);
        engine.RunFrames(1, Frame);
        Assert.False(map.flagIcon!.GameObject.ActiveSelf);

        Place(runners[0], 900f); // no icon registered at all
        engine.RunFrames(1, Frame);
        Assert.True(map.flagIcon.GameObject.ActiveSelf);
        Assert.Equal(178.5f, map.flagIcon.AnchoredPosition.X, 3);
        Assert.False(map.isFlagScalingUp);

        // Half a metre before the finish starts the bounce. It is given a second to end, then the
        // runner moves on to 999.8 m, still short of the line, where a second bounce would show up
        // as busyScaling.
        Place(runners[0], 999.5f);
        engine.RunFrames(1, Frame);
        Assert.True(map.isFlagScalingUp);
        var bounce = map.flagIcon.GetComponent<UIBounceEffect>()!;
        engine.RunSeconds(1, Frame);
        Assert.False(bounce.busyScaling);
        Place(runners[0], 999.8f);
        engine.RunFrames(1, Frame);
        Assert.False(bounce.busyScaling);
        Assert.True(map.flagIcon.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hidden_icon_stays_put_until_shown_and_a_dying_runner_shows_the_dead_sprite()
    {
        var (engine, hud) = Hud();
        var runners = Runners(hud, "Ava", "Ben");
        var map = hud.miniMap!;
        hud.registerLocalPlayerOnMap(runners[0].Transform);
        hud.registerNewRadarObject(runners[1].GameObject, RadarObjectType.Player, null, 0f);
        Place(runners[0], 0f);
        Place(runners[1], 100f);
        engine.RunFrames(1, Frame);
        var icon = map.Find(runners[1].GameObject)!;
        // While hidden, the icon keeps the 178.5 it had at 100 m although the runner moves on to
        // 150 m. Once shown again it jumps to 150 * 1.785 = 267.75.
        hud.hideNewRadarObject(runners[1].GameObject, true);
        Place(runners[1], 150f);
        engine.RunFrames(1, Frame);
        Assert.False(icon.iconHolder!.ActiveSelf);
        Assert.Equal(178.5f, icon.iconHolderRT!.AnchoredPosition.X, 3);
        hud.hideNewRadarObject(runners[1].GameObject, false);
        engine.RunFrames(1, Frame);
        Assert.Equal(267.75f, icon.iconHolderRT.AnchoredPosition.X, 3);

        // The image that changes on death is the third child of the icon holder, so a new order of
        // children there breaks this lookup.
        var image = icon.iconHolder.Transform.GetChild(2).GameObject.GetComponent<Image>()!;
        runners[1].playerControl!.setCharacterState(PlayerCharacterState.Dying);
        Assert.NotNull(image.OverrideSprite);
        // Clearing the override is what brings the normal picture back, hence the check for null
        // rather than for a certain sprite.
        runners[1].playerControl!.setCharacterState(PlayerCharacterState.StartRunning);
        Assert.Null(image.OverrideSprite);

        hud.deregisterNewRadarObject(runners[1].GameObject);
        Assert.Null(map.Find(runners[1].GameObject));
        hud.deregisterNewRadarObject(runners[1].GameObject); // unknown owner: nothing
    }

    [Fact]
    public void A_newer_card_feed_line_replaces_the_first_and_restarts_its_five_seconds()
    {
        var (engine, hud) = Hud();
        var runners = Runners(hud, "Ava");
        hud.registerLocalPlayerOnMap(runners[0].Transform);
        var feed = hud.miniMap!.cardFeed!;
        // "two" arrives at 4 s. At 8 s the five seconds of "one" are long over, yet the line
        // stays; at 9.2 s, 5.2 s after "two", it is empty.
        hud.displayMessage("one");
        engine.RunSeconds(4, Frame);
        hud.displayMessage("two");
        engine.RunSeconds(4, Frame);
        Assert.Equal("two", feed.Value);
        engine.RunSeconds(1.2, Frame);
        Assert.Equal("", feed.Value);
    }

    [Fact]
    public void The_card_feed_line_stands_on_a_dark_band_as_wide_as_the_line_that_goes_with_it()
    {
        var (engine, hud) = Hud();
        var runners = Runners(hud, "Ava");
        hud.registerLocalPlayerOnMap(runners[0].Transform);
        var map = hud.miniMap!;
        Assert.False(map.cardFeedBack!.GameObject.ActiveSelf);

        map.displayMessage("Ava", (int)CardName.Raging_Bull);
        Assert.True(map.cardFeedBack.GameObject.ActiveSelf);
        // The band must cover the text's preferred width and may exceed it by up to 60 units, so
        // the check holds for whatever the localized card name is.
        var width = map.cardFeedBack.SizeDelta.X;
        Assert.InRange(width, map.cardFeed!.PreferredWidth, map.cardFeed.PreferredWidth + 60f);
        map.displayMessage("Bartholomew", (int)CardName.Homing_Missile);
        Assert.True(map.cardFeedBack.SizeDelta.X > width, "a longer line widens the band");

        // The band has to go when the line does, just after five seconds; otherwise an empty dark
        // strip would stay on the map.
        engine.RunSeconds(5.2, Frame);
        Assert.False(map.cardFeedBack.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_local_runner_s_icon_hidden_by_its_death_comes_back_when_it_runs_again()
    {
        var (engine, hud) = Hud();
        var runners = Runners(hud, "Ava");
        hud.registerLocalPlayerOnMap(runners[0].Transform);
        hud.registerNewRadarObject(runners[0].GameObject, RadarObjectType.Player, null, 0f);
        engine.RunFrames(1, Frame);
        var icon = hud.miniMap!.Find(runners[0].GameObject)!;
        Assert.True(icon.iconHolder!.ActiveSelf);

        var control = runners[0].playerControl!;
        control.setCharacterState(PlayerCharacterState.Dying);
        // Hiding is asked for explicitly, but nothing below asks for the icon to be shown again:
        // the state changes on the way back to Running must do that by themselves.
        hud.hideNewRadarObject(runners[0].GameObject, true);
        engine.RunFrames(1, Frame);
        Assert.False(icon.iconHolder.ActiveSelf);

        control.setCharacterState(PlayerCharacterState.Respawning);
        control.setCharacterState(PlayerCharacterState.StartRunning);
        control.setCharacterState(PlayerCharacterState.Running);
        engine.RunFrames(1, Frame);
        Assert.True(icon.iconHolder.ActiveSelf);
        Assert.Equal(0f, icon.iconHolderRT!.AnchoredPosition.X);
    }

    // ---------------------------------------------------------------- power and health

    [Theory]
    [InlineData(3.9f, 4.1f, "4", 3, false)]
    [InlineData(9.8f, 10f, "10", 9, true)]
    [InlineData(4.1f, 3.9f, "3", -1, false)]
    [InlineData(2.2f, 2.7f, "0", -1, false)]
    public void The_power_bar_fills_its_slots_and_flashes_the_slot_just_filled(float from, float to, string level, int flashed, bool full)
    {
        var (_, hud) = Hud();
        var power = new GameObject("Power").AddComponent<PlayerPower>();
        var bar = hud.powerBar!;
        bar.registerLocalPlayer(power);
        power.SetPower(from);
        bar.InitialisePower(from);
        // The marker is reset after InitialisePower, so only a flash caused by updatePower can be
        // counted.
        bar.lastFlashedSlot = -1;
        power.SetPower(to);
        bar.updatePower();

        if (from is 2.2f) Assert.Equal("0", bar.currentPowerLevel!.Value); // the same whole number: the text is untouched
        else Assert.Equal(level, bar.currentPowerLevel!.Value);
        Assert.Equal(flashed, bar.lastFlashedSlot);
        Assert.Equal(full ? 1 : 0, bar.fullBarAnimations);
        for (var i = 0; i < 10; i++)
        {
            // Slot i holds the power between i and i + 1. At 4.1, slots 0 to 3 are full, slot 4 is
            // filled to 0.1 and the rest are empty; a glow is on only for a full slot.
            Assert.Equal(Math.Clamp(to - i, 0f, 1f), bar.powerBarSlots[i]!.FillAmount, 4);
            Assert.Equal(to - i >= 1f, bar.powerBarSlotsGlows[i]!.Enabled);
        }
    }

    [Fact]
    public void Picked_up_power_arrives_a_frame_later_through_the_bar()
    {
        var (engine, hud) = Hud();
        var power = new GameObject("Power").AddComponent<PlayerPower>();
        // The call accepts the power and returns true, but the runner still has 0 right after it.
        // The 3 points arrive during the next two frames, so code that spends power cannot count
        // on them at once.
        Assert.True(((IRunnerHud)hud).addPower(power, 3, false));
        Assert.Equal(0f, power.GetPower());
        engine.RunFrames(2, Frame);
        Assert.Equal(3f, power.GetPower());
        Assert.Equal("3", hud.powerBar!.currentPowerLevel!.Value);
    }

    /// <summary>
    /// The kind follows from the two values: a fall is Damage, a fall to 0 is Death, a rise is
    /// Heal. The time is a sum of two phases, 0.58 s for harm and 0.375 s for a heal, and each is
    /// checked 0.1 s before and after its end.
    /// </summary>
    [Theory]
    [InlineData(100, 60, HealthHandler.Feedback.Damage, 0.25f + 0.33f)]
    [InlineData(30, 0, HealthHandler.Feedback.Death, 0.25f + 0.33f)]
    [InlineData(40, 70, HealthHandler.Feedback.Heal, 0.25f + 0.125f)]
    public void The_vignette_flashes_the_change_and_fades_away(int before, int after, HealthHandler.Feedback kind, float lasts)
    {
        var (engine, hud) = Hud();
        var handler = hud.healthHandler!;
        var vignette = handler.vignetteImage!;
        Assert.False(vignette.Enabled);
        hud.PlayVignetteAnimation(before, after, false);
        Assert.Equal(kind, handler.lastFeedback);
        Assert.True(vignette.Enabled);
        // Death has no colour of its own and shares the one for damage.
        Assert.Equal(kind == HealthHandler.Feedback.Heal ? handler.vignetteHealColor : handler.vignetteDamageColor, vignette.Color);
        engine.RunSeconds(lasts - 0.1, Frame);
        Assert.True(vignette.Enabled);
        engine.RunSeconds(0.2, Frame);
        Assert.False(vignette.Enabled);
    }

    [Fact]
    public void No_change_of_health_plays_no_feedback()
    {
        var (_, hud) = Hud();
        // Equal values must leave lastFeedback at None; otherwise a health update without a change
        // would flash the screen.
        hud.PlayVignetteAnimation(50, 50, false);
        Assert.Equal(HealthHandler.Feedback.None, hud.healthHandler!.lastFeedback);
        Assert.False(hud.healthHandler.vignetteImage!.Enabled);
    }

    /// <summary>A hit by damage over time floats its number beside the runner in place of the damage particles; a heal sparkles.</summary>
    [Theory]
    [InlineData(100, 60, false, true, false, null)]
    [InlineData(100, 95, true, false, false, "-5")]
    [InlineData(30, 0, true, true, false, null)]
    [InlineData(40, 70, false, false, true, null)]
    public void Damage_particles_a_damage_over_time_number_or_heal_particles_show_at_the_runner(int before, int after, bool overTime, bool damageParticles, bool healParticles, string? number)
    {
        var (engine, hud) = Hud();
        var handler = hud.healthHandler!;
        var runner = new GameObject("Runner");
        // A position away from the origin makes the parent and offset checks mean something: the
        // effect must stand one unit above the runner, at (3, 1, 40).
        runner.Transform.Position = new Vector3(3f, 0f, 40f);
        // The effects are attached to the object that carries this camera component, so the
        // handler needs it before the first hit.
        handler.PlayerCamera = runner.AddComponent<PlayerCamera>();
        engine.RunFrames(1, Frame);
        hud.PlayVignetteAnimation(before, after, overTime);
        // Over time, 100 to 95 gives the number -5 and no particles. The hit from 30 to 0 is over
        // time as well but kills, so it shows the particles and no number.
        Assert.Equal(damageParticles, handler.vfxDamageSystem!.IsPlaying);
        Assert.Equal(healParticles, handler.vfxHealSystem!.IsPlaying);
        if (healParticles) Assert.Equal(handler.healColorChangeBeforeFillingDuration, handler.vfxHealSystem.Duration);
        if (damageParticles || healParticles)
        {
            var played = damageParticles ? handler.vfxDamageSystem : handler.vfxHealSystem;
            Assert.Same(runner.Transform, played.Transform.Parent);
            Assert.Equal(runner.Transform.Position + Vector3.UnitY, played.Transform.Position);
        }
        if (number == null)
        {
            Assert.Empty(handler.damageNumbers);
        }
        else
        {
            var shown = Assert.Single(handler.damageNumbers);
            Assert.Same(runner.Transform, shown.Transform.Parent);
            Assert.Equal(number, shown.GetComponentInChildren<TextMesh>()!.Text);
            // Halfway through its life the number has risen above 1.2 units relative to the
            // runner. At 1.1 s it must be both off the handler's list and destroyed, or numbers
            // would pile up on the runner.
            engine.RunSeconds(0.5, Frame);
            Assert.True(shown.Transform.LocalPosition.Y > 1.2f, "the number rises");
            engine.RunSeconds(0.6, Frame);
            Assert.Empty(handler.damageNumbers);
            Assert.True(shown.IsDestroyed);
        }
        engine.RunSeconds(0.7, Frame);
        Assert.False(handler.vfxDamageSystem.IsEmitting);
    }

    [Fact]
    public void The_linear_map_and_the_power_bar_fade_out_while_the_results_are_up()
    {
        var (engine, hud) = Hud();
        var cover = hud.GetComponent<HudResultsCover>()!;
        Assert.Equal(2, cover.covered.Count);
        Assert.All(cover.covered, g => Assert.Equal(1f, g.Alpha));
        // The cover follows the active state of the result screen, and one frame is enough for it
        // in both directions. Raycasts are switched off too, so the invisible parts cannot catch
        // clicks meant for the results.
        hud.resultScreen!.SetActive(true);
        engine.RunFrames(1, Frame);
        Assert.All(cover.covered, g => Assert.Equal(0f, g.Alpha));
        Assert.All(cover.covered, g => Assert.False(g.BlocksRaycasts));
        hud.resultScreen.SetActive(false);
        engine.RunFrames(1, Frame);
        Assert.All(cover.covered, g => Assert.Equal(1f, g.Alpha));
    }

    [Theory]
    [InlineData(PlayMode.PlayTutorialFirstRace, false)]
    [InlineData(PlayMode.PlayAgainstOneBot, true)]
    public void The_hand_waits_in_a_tutorial_race_until_the_tutorial_hands_over_its_deck(PlayMode mode, bool shownAtStart)
    {
        // The steps of Hud() are repeated here because the play mode has to be set before the
        // session is built.
        var engine = RaceFixture.Records();
        LocalizationManager.Instance.initialize();
        GameManager.Instance.setPlayMode(mode);
        var (_, hud) = RaceSessionBuilder.Build();
        engine.RunFrames(1, Frame);
        // The hand is reached as the parent of the first card in the ribbon.
        var hand = hud.turnRibbon!.cardTurnRibbon[0]!.Transform.Parent!.GameObject;
        Assert.Equal(shownAtStart, hand.ActiveSelf);
        // In the tutorial race this call reveals the hand; in the other mode the hand is already
        // up and must stay so.
        hud.hudElementDisabler!.showAllTutorialUIElements(true);
        Assert.True(hand.ActiveSelf);
    }

    // ---------------------------------------------------------------- the exit menu

    private static MultiplayerExitRaceMenu Menu(HUDMultiplayer hud, bool tutorialDone = true)
    {
        // The tutorial stage is written before the state goes to Normal, so whatever reacts to the
        // state already finds the right stage.
        PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(tutorialDone ? TutorialStage.TUTORIAL_COMPLETED : TutorialStage.FIRST_RACE_BEGINING, false);
        GameManager.Instance.setGameState(GameState.Normal);
        return hud.exitRaceMenu!;
    }

    private static void Press(Engine engine, Key key)
    {
        // The 0.4 s give the panel time to finish opening or closing before the caller looks at it
        // or presses again.
        InputSystem.Current.InjectKeyPress(key);
        engine.RunSeconds(0.4, Frame);
    }

    [Fact]
    public void Players_still_in_the_tutorial_never_get_the_buttons_but_escape_and_the_windows_close_still_ask()
    {
        var (engine, hud) = Hud();
        var menu = Menu(hud, tutorialDone: false);
        Assert.False(menu.ButtonsShown);
        Press(engine, Key.Escape);
        Assert.True(menu.PanelOpen);
        Press(engine, Key.Escape);
        Assert.False(menu.PanelOpen);
        // False keeps the window open and brings up the question instead. With the question on
        // screen the next request returns true, so the player can still get out.
        Assert.False(engine.ShouldCloseOnRequest());
        engine.RunSeconds(0.4, Frame);
        Assert.True(menu.ConfirmationOpen);
        Assert.True(engine.ShouldCloseOnRequest());

        // Dying, the runner is not running: the close quits as in any race.
        menu.OnClickCancel();
        engine.RunSeconds(0.4, Frame);
        GameManager.Instance.setGameState(GameState.Resurrect);
        Assert.True(engine.ShouldCloseOnRequest());
    }

    [Theory]
    [InlineData(PlayMode.PlayTutorialFirstRace, "RACE_EXIT_CONFIRM_TUTORIAL")]
    [InlineData(PlayMode.PlayAgainstOneBot, "RACE_EXIT_CONFIRM")]
    public void The_panel_says_the_race_goes_on_and_a_tutorial_race_is_left_for_another_try(PlayMode mode, string question)
    {
        var (engine, hud) = Hud();
        GameManager.Instance.setPlayMode(mode);
        // The stage has to match the mode, so only the tutorial race runs with an unfinished
        // tutorial.
        var menu = Menu(hud, tutorialDone: mode != PlayMode.PlayTutorialFirstRace);
        // Any object will do as the assistant's canvas, since only its active state is checked:
        // off while the panel is open, on again after cancel.
        var layer = new GameObject("Tutorial Layer");
        menu.botAssistantCanvas = layer;
        Press(engine, Key.Escape);
        Assert.True(menu.PanelOpen);
        Assert.False(layer.ActiveSelf);
        var title = menu.exitPanelBox!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(MenuLayout.Text("RACE_EXIT_TITLE"), title.Value);
        // The race goes on behind the panel, so the title must not promise a pause.
        Assert.DoesNotContain("Pause", title.Value, StringComparison.OrdinalIgnoreCase);
        menu.OnClickQuit();
        Assert.Equal(MenuLayout.Text(question), menu.quitQuestion!.Value);
        menu.OnClickCancel();
        Assert.True(layer.ActiveSelf);
    }

    [Fact]
    public void Escape_opens_the_panel_and_closes_it_again_and_cancel_closes_the_panel_too()
    {
        var (engine, hud) = Hud();
        var menu = Menu(hud);
        Assert.True(menu.ButtonsShown);
        Press(engine, Key.Escape);
        Assert.True(menu.PanelOpen);
        Press(engine, Key.Escape);
        Assert.False(menu.PanelOpen);

        // The button on the screen leads to the same panel as the Escape key.
        menu.exitButton!.Press();
        engine.RunSeconds(0.4, Frame);
        menu.OnClickQuit();
        Assert.True(menu.ConfirmationOpen);
        // With the question open, one Escape closes both the question and the panel below it; the
        // game state shows that the race was not left.
        Press(engine, Key.Escape); // cancel
        Assert.False(menu.ConfirmationOpen);
        Assert.False(menu.PanelOpen);
        Assert.NotEqual(GameState.Matchmaking, GameManager.Instance.getGameState());
    }

    [Fact]
    public void The_windows_close_asks_first_and_a_second_close_quits()
    {
        var (engine, hud) = Hud();
        var menu = Menu(hud);
        // The first request opens the panel and the question together, without a press of Escape
        // before it.
        Assert.False(engine.ShouldCloseOnRequest());
        engine.RunSeconds(0.4, Frame);
        Assert.True(menu.PanelOpen);
        Assert.True(menu.ConfirmationOpen);
        Assert.True(engine.ShouldCloseOnRequest());
    }

    [Fact]
    public void Leaving_goes_back_to_matchmaking_out_of_the_room_and_counts_an_abandon()
    {
        var (engine, hud) = Hud();
        var runners = Runners(hud, "Ava");
        RaceSession.Current.LocalRunner = runners[0];
        var menu = Menu(hud);
        // The count is compared with its earlier value, as the records may already hold some.
        // Without playerStatistics both reads fall back to 0 and the last check fails, so the test
        // depends on the fixture providing them.
        var abandoned = GameManager.Instance.playerStatistics?.getStatisticData(StatisticDataType.RACES_ABANDONED) ?? 0;
        // This is the full path of a player: open the panel, choose to quit, then confirm. The
        // frames after it let the room be left.
        menu.OnClickExit();
        menu.OnClickQuit();
        menu.OnClickYes();
        engine.RunFrames(3, Frame);
        Assert.Equal(GameState.Matchmaking, GameManager.Instance.getGameState());
        Assert.False(Network.InRoom);
        // The runner's object is destroyed and one more frame is run before the count is read, and
        // by then exactly one abandon must have been added.
        EngineObject.Destroy(runners[0].GameObject);
        engine.RunFrames(1, Frame);
        Assert.Equal(abandoned + 1, GameManager.Instance.playerStatistics?.getStatisticData(StatisticDataType.RACES_ABANDONED) ?? 0);
    }

    [Fact]
    public void A_death_hides_the_buttons_until_the_state_is_normal_again_and_a_finish_closes_the_panel()
    {
        var (engine, hud) = Hud();
        var runners = Runners(hud, "Ava");
        var menu = Menu(hud);
        menu.OnClickExit();
        engine.RunSeconds(0.4, Frame);
        hud.OnClickResume(); // any runner crossing the line
        engine.RunSeconds(0.4, Frame);
        Assert.False(menu.PanelOpen);

        // The runner's death alone hides the buttons, before the game state changes. They return
        // when the state passes through Resurrect back to Normal.
        runners[0].playerControl!.setCharacterState(PlayerCharacterState.Dying);
        Assert.False(menu.ButtonsShown);
        GameManager.Instance.setGameState(GameState.Resurrect);
        GameManager.Instance.setGameState(GameState.Normal);
        Assert.True(menu.ButtonsShown);
        // This call hides the buttons although the state is Normal and the tutorial is done.
        hud.HideExitRaceAndTauntButtons();
        Assert.False(menu.ButtonsShown);
    }

    // ---------------------------------------------------------------- skill bonuses

    [Fact]
    public void Bonuses_go_to_the_profile_and_their_popups_show_one_by_one_at_least_3_3_s_apart()
    {
        var (engine, hud) = Hud();
        var handler = hud.skillBonusHandler!;
        var profile = GameManager.Instance.playerProfile!;
        var before = profile.getSkillBonus();
        RaceSession.Current.StartRace("test");
        for (var i = 0; i < 3; i++) IRaceCardHud.Current!.addSkillBonus(10, "SKILL_BONUS_TRIP_MINE", null);
        // The profile gets its 30 points at once, while the popups are still waiting for their
        // turn.
        Assert.Equal(before + 30, profile.getSkillBonus());

        var shown = new List<float>();
        // A popup stays active over many frames, so the set makes sure that only its first
        // appearance is timed.
        var seen = new HashSet<SkillBonusUI>();
        // Three popups need two gaps of at least 3.3 s, about 6.6 s, so 12 s leave room for the
        // last one.
        for (var t = 0f; t < 12f; t += Frame)
        {
            engine.RunFrames(1, Frame);
            foreach (var popup in handler.skillBonusHolder!.GetComponentsInChildren<SkillBonusUI>())
                if (popup.GameObject.ActiveSelf && seen.Add(popup)) shown.Add(GameTime.Time);
        }
        Assert.Equal(3, shown.Count);
        // The zip pairs each start with the next one, so both gaps are checked.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(p.Second - p.First >= SkillBonusHandler.BONUS_FEED_TTL));
        Assert.Contains("+10", seen.First().messageText!.Value);
    }

    [Theory]
    [InlineData(PlayMode.PlayAgainstOneBot, true)]
    [InlineData(PlayMode.PlayCoopWithOneBot, false)]
    public void A_bonus_after_the_race_or_in_the_co_operative_modes_changes_nothing(PlayMode mode, bool completeFirst)
    {
        var (_, hud) = Hud();
        GameManager.Instance.setPlayMode(mode);
        // In this row the mode would allow a bonus, so only the completed race can be what stops
        // it. The co-operative row leaves the race uncompleted for the same reason.
        if (completeFirst) RaceSession.Current.Complete("test");
        var before = GameManager.Instance.playerProfile!.getSkillBonus();
        hud.skillBonusHandler!.addSkillBonus(10, "SKILL_BONUS_TRIP_MINE", null);
        Assert.Equal(before, GameManager.Instance.playerProfile.getSkillBonus());
        Assert.Empty(hud.skillBonusHandler.bonusQueue);
    }

    [Fact]
    public void A_counter_awards_only_when_its_events_come_within_the_window()
    {
        var (engine, hud) = Hud();
        var counter = new GameObject("Counter").AddComponent<SkillBonusEventCounter>();
        // The counter is set to award 25 points for 2 events within 3 s.
        counter.initialize("SKILL_BONUS_DOUBLE_KILL", 25, 2, 3f, null);
        var profile = GameManager.Instance.playerProfile!;
        var before = profile.getSkillBonus();

        counter.incrementCounter();
        // After 3.2 s the window is over and the single event is forgotten. The next event opens a
        // new window, and the one 2 s later falls inside it and earns the bonus.
        engine.RunSeconds(3.2, Frame);
        Assert.Equal(0, counter.currentNbrEvents);
        counter.incrementCounter(); // a new window
        engine.RunSeconds(2, Frame);
        Assert.Equal(before, profile.getSkillBonus());
        counter.incrementCounter();
        Assert.Equal(before + 25, profile.getSkillBonus());
        // The count goes back to 0 with the award, so a third event would start over instead of
        // paying again.
        Assert.Equal(0, counter.currentNbrEvents);
        Assert.Single(hud.skillBonusHandler!.bonusQueue);
    }

    // ---------------------------------------------------------------- fit

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 400)]
    [InlineData(480, 720)]
    [InlineData(2560, 1080)]
    public void Every_hud_element_stays_inside_the_window(int width, int height)
    {
        var (engine, hud) = Hud();
        // The size changes after the HUD is built, so the layout must follow a resize; two frames
        // give it time to settle.
        Screen.SetHeadlessSize(width, height);
        engine.RunFrames(2, Frame);
        // One array serves all the elements, because GetWorldCorners overwrites its four entries
        // at each call.
        var corners = new Vector3[4];
        foreach (var name in (string[])["Race Position", "Distance", "Linear Map", "Power Bar", "Turn Ribbon", "Exit Button", "Taunt Button", "Card Timers", "Skill Bonus"])
        {
            var rt = FindRect(hud, name);
            rt.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                // Half a unit of tolerance absorbs rounding for an element that lies right on the
                // edge.
                Assert.InRange(c.X, -0.5f, width + 0.5f);
                Assert.InRange(c.Y, -0.5f, height + 0.5f);
            }
        }
    }

    private static RectTransform FindRect(HUDMultiplayer hud, string name)
    {
        // Inactive elements are searched too, since some are hidden at the start, and the first
        // match by name is taken. An unknown name throws, so a renamed element fails the test
        // instead of being skipped.
        foreach (var rt in EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true))
            if (rt.GameObject.Name == name) return rt;
        throw new Xunit.Sdk.XunitException($"no {name} in the HUD");
    }
}
