/*
 * Checks the particle systems, child objects and shader inputs that change when a runner changes
 * state, turns invisible, heals, gains armour, catches fire or sprints. Each test builds its own
 * PresentationRace, triggers an effect through the runner, its visuals, its health or the body
 * material handler, lets the race advance with Frames or Seconds, and then reads the result. The
 * waits are chosen against the effects' own durations, so changing a duration can move a check out
 * of its window. The glow tests share one idea: the handler holds one current glow with an owner,
 * and the end of an older glow must not switch off a newer one.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Runner.Effects;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Runner.Presentation;

/// <summary>The runner's particles and glows as a viewer sees them on its copy: dust, steps, landing, impact, heal, energizer and armour.</summary>
public sealed class RunnerEffectTests
{
    /// <summary>
    /// Each row gives a state, whether the dust plays before it, and whether it plays after.
    /// SideMove appears with both starting values because it keeps what it finds, while Running
    /// ends with dust from either start. A lone true, true row shows only that the state does not
    /// stop the dust.
    /// </summary>
    public static TheoryData<PlayerCharacterState, bool, bool> RunningDust => new()
    {
        { PlayerCharacterState.StartRunning, false, true },
        { PlayerCharacterState.Running, false, true },
        { PlayerCharacterState.Running, true, true },
        { PlayerCharacterState.SideMove, true, true },
        { PlayerCharacterState.SideMove, false, false },
        { PlayerCharacterState.Stumbling, true, true },
        { PlayerCharacterState.Winning, true, true },
        { PlayerCharacterState.Turning, false, false },
        { PlayerCharacterState.Respawning, true, true },
        { PlayerCharacterState.Idle, true, false },
        { PlayerCharacterState.Sliding, true, false },
        { PlayerCharacterState.Jumping, true, false },
        { PlayerCharacterState.Dying, true, false },
        { PlayerCharacterState.Falling, true, false },
        { PlayerCharacterState.Turning_and_sliding, true, false },
        { PlayerCharacterState.Ziplining, true, false },
        { PlayerCharacterState.DoubleJumping, true, false },
    };

    [Theory]
    [MemberData(nameof(RunningDust))]
    public void The_running_dust_follows_the_movement_state(PlayerCharacterState state, bool playingBefore, bool playingAfter)
    {
        var race = new PresentationRace();
        var dust = race.Visuals.runVFX!;
        // Dust must be playing on a fresh run, otherwise a row that expects it to stop would pass
        // without anything having stopped it.
        Assert.True(dust.IsPlaying);
        if (!playingBefore) dust.Stop();
        race.Runner.setCharacterState(state);
        // Dust counts as on only when the system both plays and emits, so a row expecting none
        // passes as soon as emission ends, even if particles already in the air are still fading.
        Assert.Equal(playingAfter, dust.IsPlaying && dust.IsEmitting);
    }

    /// <summary>
    /// These texts select the arms of the switch in the test below. "running dust" has no arm of
    /// its own and is handled by the default one, as a misspelt name would be.
    /// </summary>
    public static TheoryData<string> HiddenWhileInvisible => new() { "dust puff", "landing", "left step", "right step", "impact", "running dust" };

    [Theory]
    [MemberData(nameof(HiddenWhileInvisible))]
    public void An_invisible_runner_shows_no_dust_steps_landing_or_impact_while_a_visible_one_does(string effect)
    {
        // The visible pass is the control: without it, an effect that never plays at all would
        // satisfy the invisible pass. Each pass gets a fresh race, so nothing emitted in one is
        // counted in the other.
        foreach (var invisible in new[] { false, true })
        {
            var race = new PresentationRace();
            var v = race.Visuals;
            // The runner already trails dust by now. Stopping ends the emission and clearing
            // removes the live particles, so that in the "running dust" case only particles caused
            // by the new state are counted.
            v.runVFX!.Stop();
            v.runVFX.Clear();
            if (invisible) race.Runner.playerSpell!.makePlayerInvisible(INVISIBILITY_REQUESTER.CLOAK, false);
            ParticleSystem shown = effect switch
            {
                "dust puff" => Play(() => v.playDustPuff(true, false), v.dustPuff!),
                "landing" => Play(v.OnLand, v.landVFX!),
                "left step" => Play(v.Footstep_left, v.leftFootstepRunVFX!),
                "right step" => Play(v.Footstep_right, v.rightFootstepRunVFX!),
                "impact" => Play(v.playImpactVFX, v.impactVFX!),
                _ => Play(() => race.Runner.setCharacterState(PlayerCharacterState.StartRunning), v.runVFX),
            };
            // Fewer frames than the shortest particle life (0.18 s), so a visible burst is still alive.
            race.Frames(3);
            Assert.Equal(!invisible, shown.ParticleCount > 0);
        }
    }

    /// <summary>
    /// Runs the trigger and hands back the system to inspect, which lets each switch arm be a
    /// single expression. The system argument is evaluated before the trigger runs, so it is the
    /// instance that existed beforehand.
    /// </summary>
    private static ParticleSystem Play(Action act, ParticleSystem system)
    {
        act();
        return system;
    }

    [Fact]
    public void The_running_dust_stops_while_the_runner_turns_invisible_and_comes_back_with_it()
    {
        var race = new PresentationRace();
        var dust = race.Visuals.runVFX!;
        Assert.True(dust.IsEmitting);
        race.Runner.playerSpell!.makePlayerInvisible(INVISIBILITY_REQUESTER.CLOAK, false);
        // The dust is read one frame after each change of visibility, so the visuals may react in
        // their next update rather than inside the call.
        race.Frames(1);
        Assert.False(dust.IsEmitting);
        race.Runner.playerSpell.makePlayerVisible(INVISIBILITY_REQUESTER.CLOAK, false);
        race.Frames(1);
        Assert.True(dust.IsEmitting);
    }

    [Theory]
    [InlineData("Water", true)]
    [InlineData("Floor", false)]
    public void A_slide_in_water_splashes_until_it_ends(string ground, bool splashes)
    {
        var race = new PresentationRace();
        var splash = race.Visuals.waterSplashWhileSliding!;
        race.Visuals.groundTypeChanged(ground);
        race.Runner.startSlide();
        race.Frames(3);
        Assert.Equal(splashes, splash.IsEmitting);
        // Waits for the state itself to return to Running instead of for a fixed time, so the
        // check does not depend on how long a slide lasts. The "Floor" row shows that it is the
        // ground, not the slide alone, that brings the splash.
        race.F.Until(() => race.Runner.getCharacterState() == PlayerCharacterState.Running, 3, "the end of the slide");
        Assert.False(splash.IsEmitting);
    }

    [Fact]
    public void The_slide_splash_follows_the_slide_even_while_invisible_and_a_pause_holds_the_dust_until_resumed()
    {
        var race = new PresentationRace();
        var v = race.Visuals;
        race.Runner.playerSpell!.makePlayerInvisible(INVISIBILITY_REQUESTER.CLOAK, false);
        // Unlike the effects listed in HiddenWhileInvisible, this splash must still produce
        // particles while the cloak is on.
        v.playWaterSplashWhileSliding(true);
        race.Frames(3);
        Assert.True(v.waterSplashWhileSliding!.ParticleCount > 0);
        v.stopDustAndSplash();
        Assert.False(v.waterSplashWhileSliding.IsEmitting);

        // The runner has to be visible again before the pause is tested, because an invisible one
        // emits no running dust and there would be nothing to hold.
        race.Runner.playerSpell.makePlayerVisible(INVISIBILITY_REQUESTER.CLOAK, false);
        race.Frames(1);
        v.playDustPuff(true, true);
        Assert.True(v.runVFX!.IsPlaying);
        v.pausePlayer(true);
        Assert.True(v.runVFX.IsPaused);
        Assert.True(v.dustPuff!.IsPaused);
        v.pausePlayer(false);
        Assert.True(v.runVFX.IsPlaying && !v.runVFX.IsPaused);
        Assert.True(v.dustPuff.IsPlaying && !v.dustPuff.IsPaused);
    }

    [Fact]
    public void A_second_heal_within_the_glow_restarts_it_the_first_heals_end_does_not_hide_it_and_each_sparkle_copy_is_removed()
    {
        var race = new PresentationRace();
        var v = race.Visuals;
        var handler = race.Skin.onBodyMaterialHandler!;
        // Counts the sparkle objects directly under the runner. Matching on the start of the name
        // still finds a copy whose name carries a suffix.
        int Copies() => race.Runner.Transform.Children.Count(c => c.GameObject.Name.StartsWith("Heal VFX", StringComparison.Ordinal));

        v.PlayHealthVFX();
        race.Seconds(1.0);
        Assert.Equal(1f, race.Input("_OBActivate"));
        Assert.Same(v.healBodyVFX, handler.CurrentData);
        Assert.Equal(1, Copies());

        v.PlayHealthVFX();
        race.Frames(1);
        Assert.Equal(1, Copies());
        // The first heal would have ended here.
        race.Seconds(1.0);
        // The first heal began about 2.0 s ago, past its 1.8 s, while the second is about 1.0 s
        // old. A glow still at full blend can therefore only belong to the second heal.
        Assert.Equal(1f, race.Input("_OBActivate"));
        Assert.Equal(1f, handler.BlendValueNormalized, 3);

        // Another 0.9 s takes the second heal to about 1.9 s, just past its 1.8 s. The hiding
        // duration then covers the fade, and 0.1 s is margin.
        race.Seconds(0.9 + v.healBodyVFX!.hidingDuration + 0.1);
        Assert.Equal(0f, race.InputOnAll("_OBActivate"));
        Assert.Null(handler.CurrentData);
        Assert.Equal(0, Copies());
    }

    [Fact]
    public void The_energizer_glow_rises_after_a_quarter_second_over_three_quarters_and_then_switches_off()
    {
        var race = new PresentationRace();
        var handler = race.Skin.onBodyMaterialHandler!;
        race.Visuals.ActivateEnergizerVFX();
        Assert.Equal(1f, race.Input("_OBActivate"));
        Assert.Equal(0f, handler.BlendValueNormalized);
        race.Seconds(0.2);
        // At 0.2 s the quarter-second delay is still running, so the glow is active but its blend
        // has not left zero.
        Assert.Equal(0f, handler.BlendValueNormalized);
        race.Seconds(0.4);
        // At 0.6 s a linear rise would stand at (0.6 - 0.25) / 0.75, about 0.47. The wide range
        // leaves room for an eased curve but still rejects a glow that has not started or has
        // already finished.
        Assert.InRange(handler.BlendValueNormalized, 0.2f, 0.95f);
        Assert.Equal(handler.BlendValueNormalized, race.Input("_OBBlend"), 3);
        race.Seconds(0.5);
        // At 1.1 s the delay and the rise, 1.0 s together, are over and the glow is gone. The
        // sparkle object outlives it: it is still present here and must have been removed by 5.6
        // s.
        Assert.Null(handler.CurrentData);
        Assert.Equal(0f, race.InputOnAll("_OBActivate"));
        Assert.Contains(race.Runner.Transform.Children, c => c.GameObject.Name.StartsWith("Energizer VFX", StringComparison.Ordinal));
        race.Seconds(4.5);
        Assert.DoesNotContain(race.Runner.Transform.Children, c => c.GameObject.Name.StartsWith("Energizer VFX", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_a_heal_or_an_energizer_leaves_the_other_glow_started_meanwhile_showing(bool healFirst)
    {
        var race = new PresentationRace();
        var v = race.Visuals;
        var handler = race.Skin.onBodyMaterialHandler!;
        Action first = healFirst ? v.PlayHealthVFX : v.ActivateEnergizerVFX;
        Action second = healFirst ? v.ActivateEnergizerVFX : v.PlayHealthVFX;
        var shown = healFirst ? v.energizerBodyVFX : v.healBodyVFX;
        // The heal glows for 1.8 s, the energizer for 1 s: check past the end of the first, within the second.
        first();
        race.Seconds(healFirst ? 1.2 : 0.3);
        second();
        // With the heal first, it ends at 1.8 s, the energizer runs from 1.2 s to 2.2 s, and the
        // check falls at 2.0 s. With the energizer first, it ends at 1.0 s, the heal runs from 0.3
        // s to 2.1 s, and the check falls at 1.2 s.
        race.Seconds(healFirst ? 0.8 : 0.9);
        Assert.Same(shown, handler.CurrentData);
        // The same visuals own both glows, so ownership alone cannot tell the end of the first
        // from the end of the second.
        Assert.Same(v, handler.Owner);
        Assert.Equal(1f, race.InputOnAll("_OBActivate"));
    }

    [Fact]
    public void Only_the_component_that_started_a_glow_switches_it_off_and_a_newer_glow_outlives_an_older_ones_fade()
    {
        var race = new PresentationRace();
        var handler = race.Skin.onBodyMaterialHandler!;
        var heal = OnBodyMaterialData.Load(RunnerEffectTemplates.HEAL_BODY);
        var energy = OnBodyMaterialData.Load(RunnerEffectTemplates.ENERGIZER_BODY);
        // Owners are compared as objects, so two bare instances are enough to play the parts of
        // two components.
        object card = new();
        object other = new();

        handler.ActivateEffect(heal, card, tween: false);
        // A request from an object that does not own the glow must leave it untouched.
        handler.DisableEffect(other, tween: false);
        race.Frames(1);
        Assert.Same(heal, handler.CurrentData);
        Assert.Equal(1f, race.InputOnAll("_OBActivate"));

        // The fade-out of the old glow and the rise of the new one start with no frame between
        // them. The wait below outlasts both, so a late clean-up by the old fade would show as a
        // cleared activation input or a missing glow.
        handler.DisableEffect(card, tween: true);
        handler.ActivateEffect(energy, other, tween: true);
        race.Seconds(heal.hidingDuration + energy.showingUpDuration + 0.2);
        Assert.Same(energy, handler.CurrentData);
        Assert.Equal(1f, race.InputOnAll("_OBActivate"));
        Assert.Equal(energy.blendMinMax.Y, race.Input("_OBBlend"), 3);
        // The colour shows that the renderers received the new glow's own data, which the
        // activation input alone, being 1 for either glow, could not.
        Assert.Equal(energy.LineColor.ToVector4(), Block(race).GetVector("_OBLineColor"));
    }

    /// <summary>
    /// Reads the first skin renderer's whole block, for inputs that are not floats;
    /// PresentationRace.Input returns only floats.
    /// </summary>
    private static MaterialPropertyBlock Block(PresentationRace race)
    {
        var block = new MaterialPropertyBlock();
        race.Skin.AllSkinMeshRenderers()[0].GetPropertyBlock(block);
        return block;
    }

    [Fact]
    public void Armour_turns_the_armour_look_on_over_a_second_and_armour_gained_and_lost_within_a_second_ends_with_it_off()
    {
        var race = new PresentationRace();
        var health = race.Runner.playerHealth!;
        health.addArmor(20);
        race.Frames(2);
        Assert.True(race.Visuals.HasArmorLook);
        Assert.Equal(1f, race.InputOnAll("_ActivateArmor"));
        Assert.InRange(race.Input("_ArmorBlend"), -1f, 0f);
        race.Seconds(1.1);
        Assert.Equal(1f, race.Input("_ArmorBlend"), 3);

        // Armour is lost, regained 0.4 s later and lost again after another 0.4 s, so each change
        // interrupts a one-second blend still under way. The final 1.2 s lets the last blend
        // finish, and its outcome must win over the interrupted ones.
        health.removeAllArmor();
        race.Seconds(0.4);
        health.addArmor(20);
        race.Seconds(0.4);
        health.removeAllArmor();
        race.Seconds(1.2);
        Assert.False(race.Visuals.HasArmorLook);
        Assert.Equal(0f, race.InputOnAll("_ActivateArmor"));
    }

    [Fact]
    public void The_turn_swipe_feedback_shows_only_with_the_developer_turn_mechanic_on()
    {
        var race = new PresentationRace();
        if (Camera.Main == null) new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        race.Frames(1);
        // Searches the whole scene rather than the runner's children, so the count does not depend
        // on where the feedback is attached.
        int Shown() => EngineObject.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name.StartsWith("Swipe", StringComparison.Ordinal));
        var config = GameManager.Instance.playerDebugConfiguration ??= new PlayerDebugConfiguration();
        config.SetTurnMEchanic(false);
        race.Visuals.TurnSwipeEndResult(true, true);
        race.Visuals.TurnSwipeEndResult(false, false);
        Assert.Equal(0, Shown());
        config.SetTurnMEchanic(true);
        // Repeats a call already made with the mechanic off, so the setting alone accounts for the
        // swipe that now appears.
        race.Visuals.TurnSwipeEndResult(false, false);
        race.Frames(1);
        Assert.Equal(1, Shown());
    }

    [Fact]
    public void A_fire_wall_puts_flames_on_the_runner_for_five_seconds()
    {
        var race = new PresentationRace();
        var fire = new Prefab("Fire", () => new GameObject("Fire"));
        race.Visuals.TriggerFireVFX(fire);
        race.Frames(1);
        // Looks the flames up afresh on each call and gives null once they are gone. A local
        // position of zero places them at the runner's own origin.
        Transform? Flames() => race.Runner.Transform.Children.FirstOrDefault(c => c.GameObject.Name.StartsWith("Fire", StringComparison.Ordinal));
        Assert.Equal(Vector3.Zero, Flames()!.LocalPosition);
        race.Seconds(5.1);
        Assert.Null(Flames());
    }

    [Fact]
    public void A_sprint_leaves_a_short_lived_after_image_at_each_interval()
    {
        var race = new PresentationRace();
        var made = 0;
        var images = race.Runner.GameObject.AddComponent<SprintAfterImage>();
        images.startTimeBtwSpawns = 0.25f;
        // The counter rises each time the template is instantiated, so it still includes images
        // that have since been removed.
        images.afterImageTemplate = new Prefab("After Image", () =>
        {
            made++;
            return new GameObject("After Image");
        });
        race.Seconds(1.0);
        // One second at 0.25 s intervals gives 4 images. One either way is allowed for where the
        // first and last spawns fall between frames.
        Assert.InRange(made, 3, 5);
        Assert.InRange(EngineObject.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name.StartsWith("After Image", StringComparison.Ordinal)), 0, 1);
    }
}
