/*
 * Opens the hero collection scene with a real model, camera and input, and checks how the menu
 * hero stands, speaks, turns and idles. Open prepares the player and the scene and returns the
 * component that owns the model; the tests then fetch voice, lip sync, rotator, body or animator
 * from that model. Touches are injected at the model's place on screen and take effect only as
 * frames run, so the tests step frames before they check anything. Loops that wait for a state
 * have a frame limit, so a state that never comes fails an assertion and does not hang the run.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Platform.Audio;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;
using static Racer.Game.Tests.Collection.CollectionScreens;

namespace Racer.Game.Tests.Collection;

/// <summary>The menu hero: its model and camera, the tap that makes it speak, the drag spin and its idles.</summary>
public sealed class MenuHeroTests
{
    /// <summary>
    /// The hero cards are given before the scene is opened, so the scene is built for a player who
    /// already has them.
    /// </summary>
    private static (CollectionScreens Screens, GetLastHeroPlayed Hero) Open()
    {
        var s = Start();
        GiveFirstHeroCards();
        s.Open(HeroCollectionScene.Index, HeroCollectionScene.Build);
        return (s, Find<GetLastHeroPlayed>());
    }

    /// <summary>
    /// Aims 1.2 units above the model's origin, so the touch lands on the body and not at the feet,
    /// and drops the depth of the projected point. The var pattern matches any value and serves
    /// only to name the point, so the default branch is not reached.
    /// </summary>
    private static Vector2 ScreenPoint(GameObject model) =>
        Camera.Main!.WorldToScreenPoint(model.Transform.Position + Vector3.UnitY * 1.2f) is var p ? new Vector2(p.X, p.Y) : default;

    [Fact]
    public void The_selected_hero_stands_in_its_skin_with_the_camera_placed_for_it()
    {
        var (_, hero) = Open();
        var toCamera = hero.mainMenuCamera!.Position - hero.hero!.Transform.Position;
        var facing = Vector3.Transform(Vector3.UnitZ, hero.hero.Transform.Rotation);
        // Height is taken out because the camera stands above the hero's feet and only the heading
        // counts. A dot product above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCamera with { Y = 0f }), facing) > 0.99f, "the hero does not face the camera");
        Assert.Equal(HeroName.CALUM, hero.heroName);
        Assert.Contains("Heroes/Calum/Default", hero.hero!.Name, StringComparison.Ordinal);
        Assert.Equal(new Vector3(0f, 1.6f, -4.5f), hero.mainMenuCamera!.Position);
        Assert.Same(hero.holder3D, hero.hero.Transform.Parent);
        var first = hero.hero;
        // Switching the component off and on must keep the model already built; a second one would
        // fail the identity check.
        hero.Enabled = false;
        hero.Enabled = true;
        Assert.Same(first, hero.hero);
    }

    [Fact]
    public void A_tap_on_the_hero_says_its_equipped_taunt_and_moves_its_mouth()
    {
        var (s, hero) = Open();
        var model = hero.hero!;
        var lips = model.GetComponent<LipSync>()!;
        // The mouth is found by name among the child renderers, and Single makes a missing or
        // doubled mouth part fail here.
        var mouth = model.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == MenuHeroModel.MOUTH).Transform;
        // Read before the tap, as the closed height that the spoken one is compared with.
        var closed = mouth.LocalScale.Y;
        string? said = null;
        model.GetComponent<MenuHeroVoice>()!.onSpeak += id => said = "VO_TAUNT_CALUM_" + id;

        InputSystem.Current.InjectTap(ScreenPoint(model));
        var widest = 0f;
        var tallest = 0f;
        // Runs until the mouth has opened by 0.3 and the clip has ended, for at most 90 frames.
        // Waiting on IsPlaying alone would stop at once, because the clip has not started when the
        // loop begins.
        for (var frame = 0; frame < 90 && (widest < 0.3f || lips.IsPlaying); frame++)
        {
            s.Frames(1);
            // The peaks are kept over all frames, since the mouth may be closed again by the time
            // the loop ends.
            widest = MathF.Max(widest, lips.MouthOpen);
            tallest = MathF.Max(tallest, mouth.LocalScale.Y);
        }

        Assert.Equal("VO_TAUNT_CALUM_101", said);
        Assert.True(widest > 0.3f, $"the mouth opened only to {widest}");
        Assert.NotNull(lips.CurrentClip);
        Assert.True(tallest > closed * 2f, $"the mouth part grew from {closed} to {tallest} only");
    }

    [Fact]
    public void The_hero_still_speaks_after_the_detail_popup_released_its_voice()
    {
        var (s, hero) = Open();
        var voice = hero.hero!.GetComponent<MenuHeroVoice>()!;
        var lines = 0;
        voice.onSpeak += _ => lines++;
        voice.Speak();
        s.Frames(10);
        Assert.Equal(1, lines);
        // Opening and closing the popup is what releases the taunt clip. The null check after it
        // proves the release, without which the second Speak would test nothing.
        s.Click(EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == "Details").GameObject);
        s.Click(EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == "Close").GameObject);
        Assert.Null(Racer.Game.Presentation.VoiceOverManager.Instance!.getTauntClip(HeroName.CALUM, 101));

        voice.Speak();
        s.Frames(10);
        Assert.Equal(2, lines);
        // Counting lines is not enough: the event could be raised with no clip loaded, so the lip
        // sync must be playing too.
        Assert.True(voice.LipSync!.IsPlaying);
    }

    [Fact]
    public void A_release_without_movement_leaves_the_hero_and_a_slow_spin_past_the_target_stops_facing_it()
    {
        var (s, hero) = Open();
        var model = hero.hero!;
        var rotator = model.GetComponent<HeroInteractibleRotator>()!;
        var body = model.GetComponent<Rigidbody>()!;
        var at = ScreenPoint(model);
        // Down and up at the same point, with frames between them so that both are seen, make a
        // touch with no movement.
        InputSystem.Current.InjectTouchDown(InputSystem.MouseFinger, at);
        s.Frames(2);
        InputSystem.Current.InjectTouchUp(InputSystem.MouseFinger, at);
        s.Frames(2);
        var rest = rotator.targetRotation;
        Assert.Equal(rest, model.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, body.AngularVelocity.Y, 3);

        // Puts the model 10 degrees short of its target with a turn that carries it over the
        // target. The rotator must notice the crossing, set the exact target angle and clear the
        // velocity.
        model.Transform.EulerAngles = new Vector3(0f, rest - 10f, 0f);
        rotator.isRotating = true;
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        for (var i = 0; i < 60 && rotator.isRotating; i++) s.Frames(1);

        Assert.False(rotator.isRotating);
        Assert.Equal(rest, model.Transform.EulerAngles.Y, 1);
        // Compared without tolerance: the velocity has to be set to zero, not merely fade towards
        // it.
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void A_drag_spins_the_hero_and_it_comes_back_to_rest_facing_the_camera()
    {
        var (s, hero) = Open();
        var model = hero.hero!;
        var rotator = model.GetComponent<HeroInteractibleRotator>()!;
        var at = ScreenPoint(model);
        InputSystem.Current.InjectSwipe(at, at + new Vector2(-300f, 0f), 6);
        while (InputSystem.Current.HasPendingInjection) s.Frames(1);
        // Checked as soon as the swipe has been fed in, while the model is still turned away;
        // without this a swipe that did nothing would pass the checks below.
        Assert.NotEqual(rotator.targetRotation, model.Transform.EulerAngles.Y, 0);
        for (var i = 0; i < 600 && rotator.isRotating; i++) s.Frames(1);
        Assert.False(rotator.isRotating);
        Assert.Equal(rotator.targetRotation, model.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_idle_changes_after_three_to_five_cycles_and_only_a_landed_loot_box_draws_a_reaction()
    {
        var (_, hero) = Open();
        var interactions = hero.hero!.GetComponent<HeroLootBoxInteractions>()!;
        var animator = hero.hero.GetComponent<Racer.Platform.Animation.Animator>()!;
        // The count is picked anew after each change, so twenty rounds give the range 3 to 5 a
        // fair trial.
        for (var round = 0; round < 20; round++)
        {
            var needed = interactions.numberOfIdlesBeforeChange;
            Assert.InRange(needed, 3, 5);
            // The trigger stays set from the round before, since no frame runs here to use it up.
            animator.ResetTrigger(HeroLootBoxInteractions.CHANGE_IDLE);
            // With a count of 4, three completed idles must leave the trigger unset and the fourth
            // must set it.
            for (var i = 1; i < needed; i++) interactions.Idle_Completed();
            Assert.False(animator.IsTriggerSet(HeroLootBoxInteractions.CHANGE_IDLE));
            interactions.Idle_Completed();
            Assert.True(animator.IsTriggerSet(HeroLootBoxInteractions.CHANGE_IDLE));
        }

        // A menu box dropped from 5 units: its fall draws nothing, its landing the reaction.
        var ground = new GameObject("Ground").AddComponent<Racer.Platform.Physics.BoxCollider>();
        // One unit high and centred at -0.5, the ground has its top at height 0, and it lies at
        // depth 30, away from the hero.
        ground.Size = new Vector3(20f, 1f, 20f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 30f);
        var box = new GameObject("Menu Box");
        box.Transform.Position = new Vector3(0f, 5f, 30f);
        box.AddComponent<Racer.Platform.Physics.BoxCollider>();
        box.AddComponent<Racer.Platform.Physics.Rigidbody>();
        var handler = box.AddComponent<Racer.Game.Economy.LootBoxHandler>();
        // The trigger as the hero's handler (subscribed first) leaves it, before its animator takes it up.
        var landed = new List<(Racer.Game.Economy.LootBoxStatus, bool)>();
        // Kept in a variable because the event is static: the same delegate must be removed
        // afterwards or it would go on listening in later tests.
        Racer.Game.Economy.LootBoxHandler.LootBoxEvent seen = (status, _) => landed.Add((status, animator.IsTriggerSet(HeroLootBoxInteractions.LOOT_BOX_LANDED)));
        Racer.Game.Economy.LootBoxHandler.lootBoxEvent += seen;
        // Steps one frame of 1/30 second at a time, up to 90 frames or three seconds, and stops at
        // the landing.
        for (var i = 0; i < 90 && !handler.hasHitTheGround; i++) Racer.Platform.Timing.Engine.Current.RunFrames(1, 1f / 30f);
        Racer.Game.Economy.LootBoxHandler.lootBoxEvent -= seen;
        Assert.Equal([(Racer.Game.Economy.LootBoxStatus.STARTED_TO_FALL, false), (Racer.Game.Economy.LootBoxStatus.HIT_GROUND, true)], landed);
    }
}
