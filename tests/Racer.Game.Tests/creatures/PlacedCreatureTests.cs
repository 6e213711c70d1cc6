/*
 * Plays single creatures against a runner in a simulated race and checks what they do: when a
 * skeleton or goblin acts, when a wraith's blur ends, which line a demon gets, and what a
 * collision or an arrow does to the runner. Most tests call Scene, which puts a runner and one
 * creature on a tile and starts the race; the wraith weapon and demon tests need no runner and
 * instantiate their creatures directly. The tests then step the fixture by frames, by seconds or
 * until a condition holds within a time limit, and read the outcome from the controllers.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Creatures;

/// <summary>The placed creatures on the manual clock: a skeleton's ranges and its single attack, the goblin's push, the wraith's blur, the demon's lines.</summary>
public sealed class PlacedCreatureTests
{
    /// <summary>A race on Cemetery with the person running at a creature standing 40 m into the straight tile, facing back at it.</summary>
    private static (RaceFixture F, PlayerControl Runner, T Creature) Scene<T>(string template, Action<T>? setUp = null, float metres = 40f) where T : Creature
    {
        // The fixture comes first because the tile, the person and the frames come from it, and
        // the templates are installed before one of them is instantiated.
        var f = new RaceFixture("Cemetery");
        CreatureTemplates.Install();
        var tile = f.Tile(1);
        var runner = f.Person(RaceFixture.OnTile(tile, 1f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        // Turned 180 degrees from the tile so that it faces the oncoming runner. With the default
        // 40 m and the runner at 1 m, 39 m lie between them.
        var go = Templates.Instantiate(template, RaceFixture.OnTile(tile, metres) - Vector3.UnitY * 0.95f, tile.Transform.Rotation * EulerMath.FromEuler(0f, 180f, 0f))!;
        var creature = go.GetComponent<T>()!;
        // Runs before the first frame, so an attack type set here is in place when the creature
        // first updates. That frame passes before Go starts the race.
        setUp?.Invoke(creature);
        f.Frames(1);
        f.Go();
        return (f, runner, creature);
    }

    /// <summary>
    /// During a transition the current state is still the one being left, so the state being
    /// entered is the one reported.
    /// </summary>
    private static string State(Creature c) => c.anim!.IsInTransition() ? c.anim.GetNextStateInfo().Name : c.anim.GetCurrentStateInfo().Name;

    [Fact]
    public void A_charging_skeleton_runs_at_the_runner_and_strikes_once_within_0_75_run_speeds()
    {
        var (f, runner, skeleton) = Scene<SkeletonController>(PlacedCreatureTemplates.SKELETON, s => s.attackType = SkeletonController.AttackType.Charge_and_attack);
        f.Until(() => skeleton.getCreatureState() == CreatureState.Running, 2, "the charge");
        Assert.Equal(SkeletonController.RUN_SPEED, skeleton.moveSpeed);
        Assert.True(skeleton.followsPlayer);
        // Taken once the charge has begun, so the distance checked below is the skeleton's own and
        // not only the runner's approach.
        var start = skeleton.Transform.Position;
        f.Until(() => skeleton.getCreatureState() == CreatureState.Attacking, 3, "the strike");
        var s = runner.playerRun!.getRunSpeed();
        // The extra metre is slack for the movement of both within a step: at a run speed of 9 the
        // limit would be 0.75 * 9 + 1 = 7.75 m.
        Assert.True(Vector3.Distance(runner.Transform.Position, skeleton.Transform.Position) < 0.75f * s + 1f);
        Assert.True(Vector3.Distance(start, skeleton.Transform.Position) > 0.5f);
        Assert.Equal("attack1", State(skeleton));
        // Two more seconds give the skeleton time to charge again; still being in the attacking
        // state shows that it does not.
        f.Seconds(2);
        Assert.Equal(CreatureState.Attacking, skeleton.getCreatureState());
    }

    /// <summary>The sword strikes only within 0.7 run speeds and facing the runner: a slowed runner is met nearer.</summary>
    [Theory]
    [InlineData(SkeletonController.AttackType.Short_range_sword_1, 18f, 12f, true)]
    [InlineData(SkeletonController.AttackType.Short_range_sword_1, 18f, 13.8f, false)]
    [InlineData(SkeletonController.AttackType.Short_range_sword_2, 9f, 7.5f, false)]
    [InlineData(SkeletonController.AttackType.Short_range_sword_2, 9f, 6f, true)]
    [InlineData(SkeletonController.AttackType.Jump_and_long_range_attack, 9f, 31f, false)]
    [InlineData(SkeletonController.AttackType.Jump_and_long_range_attack, 9f, 28.5f, true)]
    public void The_ranges_are_in_the_runners_run_speed(SkeletonController.AttackType type, float runSpeed, float distance, bool acts)
    {
        // Starts 79 m from the runner, beyond the tested distances, so the skeleton stays idle
        // until the test moves it. The sword limit is 0.7 run speeds: 12.6 m at 18, so 12 acts and
        // 13.8 does not; 6.3 m at 9, so 6 acts and 7.5 does not.
        var (f, runner, skeleton) = Scene<SkeletonController>(PlacedCreatureTemplates.SKELETON, s => s.attackType = type, metres: 80f);
        runner.playerRun!.runSpeed = runSpeed;
        // Placed relative to the runner after Scene has run its frames, because the runner may
        // have moved since it was put on the tile.
        skeleton.Transform.Position = runner.Transform.Position + runner.Transform.Forward * distance;
        // One frame: the runner closes in by one step before the skeleton looks.
        f.Frames(1);
        Assert.Equal(acts, skeleton.getCreatureState() != CreatureState.Idle);
        // Jumping uses up the long-range type: the skeleton has switched itself to the charge by
        // the end of the same frame.
        if (acts && type == SkeletonController.AttackType.Jump_and_long_range_attack)
            Assert.Equal(SkeletonController.AttackType.Charge_and_attack, skeleton.attackType);
    }

    /// <summary>A leaping goblin jumps within 3.3 run speeds at its own run speed, lands running and then hunts with its spear.</summary>
    [Theory]
    [InlineData(9f, 31f, false)]
    [InlineData(9f, 28.5f, true)]
    public void A_leaping_goblin_jumps_within_its_range_and_lands_running(float runSpeed, float distance, bool leaps)
    {
        // The limit is 3.3 * 9 = 29.7 m, so a goblin at 28.5 m leaps and one at 31 m stays, even
        // after the runner's one step towards it.
        var (f, runner, goblin) = Scene<GoblinController>(PlacedCreatureTemplates.GOBLIN, g => g.attackType = GoblinController.AttackType.jump_and_long_range_attack, metres: 80f);
        runner.playerRun!.runSpeed = runSpeed;
        goblin.Transform.Position = runner.Transform.Position + runner.Transform.Forward * distance;
        f.Frames(1);
        Assert.Equal(leaps, goblin.getCreatureState() == CreatureState.Jumping);
        // The changes below come with the leap, so the case out of range ends here.
        if (!leaps) return;
        Assert.Equal(GoblinController.AttackType.long_range_Spear, goblin.attackType);
        Assert.Equal(goblin.runSpeed, goblin.moveSpeed);
    }

    /// <summary>
    /// Covers three situations in turn: no place for a fence, a fence destroyed before the push,
    /// and a fence present. The first two pushes pass by not throwing.
    /// </summary>
    [Fact]
    public void A_goblin_without_a_fence_pushes_nothing_and_one_with_a_fence_sends_it_onto_the_track()
    {
        var (f, _, goblin) = Scene<GoblinController>(PlacedCreatureTemplates.GOBLIN, g => g.attackType = GoblinController.AttackType.Push_Object);
        Assert.Null(goblin.pushedObject);
        goblin.push();
        var place = new GameObject("Fence Place");
        place.Transform.SetParent(goblin.Transform.Parent, false);
        goblin.locationOfPushedObject = place.Transform;
        // Switching the object off and on makes the goblin set itself up again, and this time it
        // finds the place and has a fence.
        goblin.GameObject.SetActive(false);
        goblin.GameObject.SetActive(true);
        var fence = goblin.pushedObject;
        Assert.NotNull(fence);
        // Destroyed at once and not at a later frame, so the next push meets a goblin whose fence
        // is already gone.
        EngineObject.DestroyImmediate(fence!.GameObject);
        goblin.push();
        goblin.GameObject.SetActive(false);
        goblin.GameObject.SetActive(true);
        Assert.NotNull(goblin.pushedObject);
        goblin.push();
        // A kinematic body ignores forces, so the fence can only fly once the push has cleared the
        // flag.
        Assert.False(goblin.pushedObject!.IsKinematic);
        _ = f;
    }

    /// <summary>
    /// Stands in for the camera effect and remembers only the last value it was given, which is
    /// enough to tell whether the blur was left on.
    /// </summary>
    private sealed class Blur : CreatureServices.IMotionBlur
    {
        public bool On;

        public void SetMotionBlur(bool on) => On = on;
    }

    [Theory]
    [InlineData("strike")]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    public void A_charging_wraith_takes_the_motion_blur_away_when_it_strikes_or_goes(string how)
    {
        // Handed to the services inside setUp, after the fixture exists and before the first
        // frame, so the charge already finds it.
        var blur = new Blur();
        var (f, _, wraith) = Scene<WraithController>(PlacedCreatureTemplates.WRAITH, w =>
        {
            w.attackType = WraithController.AttackType.charge_and_attack;
            CreatureServices.Current.MotionBlur = blur;
        });
        f.Until(() => wraith.getCreatureState() == CreatureState.Running, 2, "the charge");
        // Without this check the final one would also pass for a wraith that never switched the
        // blur on.
        Assert.True(blur.On);
        switch (how)
        {
            case "strike":
                f.Until(() => wraith.getCreatureState() == CreatureState.Attacking, 3, "the strike");
                break;
            case "hidden":
                // No frame follows: deactivating the object has to clear the blur by itself, at
                // once.
                wraith.GameObject.SetActive(false);
                break;
            default:
                // Destroy is deferred, unlike DestroyImmediate, so a frame has to pass before the
                // blur is checked.
                EngineObject.Destroy(wraith.GameObject);
                f.Frames(1);
                break;
        }
        Assert.False(blur.On);
    }

    [Fact]
    public void A_wraith_that_does_nothing_shows_no_weapon_whatever_it_carries()
    {
        var f = new RaceFixture("Cemetery");
        CreatureTemplates.Install();
        var go = Templates.Instantiate(PlacedCreatureTemplates.WRAITH)!;
        var wraith = go.GetComponent<WraithController>()!;
        wraith.attackType = WraithController.AttackType.do_nothing;
        wraith.weaponType = WraithController.WeaponType.Scythe;
        // Called directly after the fields are set, so the result depends on these two values
        // alone. The scythe would be the visible weapon, but do_nothing outranks it in both detail
        // levels.
        wraith.ConfigureWeapon();
        Assert.False(wraith.weaponAxeLOD0!.ActiveSelf || wraith.weaponAxeLOD1!.ActiveSelf || wraith.weaponScytheLOD0!.ActiveSelf || wraith.weaponScytheLOD1!.ActiveSelf);
        _ = f;
    }

    [Fact]
    public void Demons_share_their_lines_in_order_and_without_lines_or_a_panel_say_nothing()
    {
        var f = new RaceFixture("Cemetery");
        CreatureTemplates.Install();
        // ToList matters: a lazy query would instantiate new demons on each enumeration, and those
        // asked for a line would not be the ones given lines.
        var demons = Enumerable.Range(0, 4).Select(_ => Templates.Instantiate(PlacedCreatureTemplates.DEMON)!.GetComponent<DemonController>()!).ToList();
        foreach (var d in demons) d.demonText.AddRange(["ONE", "TWO", "THREE"]);
        // Each demon is asked once, yet the answers advance and wrap round at the fourth, so the
        // position in the list is shared. With a position of its own, each would say ONE.
        Assert.Equal(["ONE", "TWO", "THREE", "ONE"], demons.Select(d => d.getNextText()));
        var silent = Templates.Instantiate(PlacedCreatureTemplates.DEMON)!.GetComponent<DemonController>()!;
        // An empty list gives null although the shared position has already moved on four times.
        Assert.Null(silent.getNextText());
        // A race has no story panel: speaking shows nothing and breaks nothing.
        Assert.Null(CreatureServices.Current.DialogPanel);
        // Passes by not throwing.
        silent.speak("ONE", 3.9f, false);
        _ = f;
    }

    /// <summary>
    /// A skeleton standing in the runner's lane in a race: a runner who meets it stumbles, one who slides or rages
    /// bowls it over; either way the runner is past it a moment later and never held up.
    /// </summary>
    [Theory]
    [InlineData("runs", true, false)]
    [InlineData("slides", false, true)]
    [InlineData("rages", false, true)]
    public void A_runner_who_meets_a_placed_creature_stumbles_or_bowls_it_over_and_runs_on(string how, bool stumbles, bool bowled)
    {
        var (f, runner, skeleton) = Scene<SkeletonController>(PlacedCreatureTemplates.SKELETON, metres: 30f);
        var start = runner.Transform.Position;
        var along = runner.Transform.Forward;
        // The skeleton's distance measured along the runner's heading, about 29 m here. Progress
        // is compared with it on the same axis, so sideways drift does not count.
        var at = Vector3.Dot(skeleton.Transform.Position - start, along);
        if (how == "rages") runner.playerSpell!.isRagingBullActive = true;
        var stumbled = false;
        // The condition also plays the runner's part: it is evaluated as the race steps, starts
        // the slide and records the stumble. The five-second limit is what proves the runner is
        // not held up.
        f.Until(() =>
        {
            // Begins within 4 m of the skeleton, so the slide still lasts when they meet, and only
            // from the running state, so a slide under way is not started again.
            if (how == "slides" && Vector3.Dot(runner.Transform.Position - start, along) > at - 4f && runner.getCharacterState() == PlayerCharacterState.Running) runner.startSlide();
            // Latched, because the stumble may be over by the time the runner is 3 m past the
            // skeleton.
            stumbled |= runner.getCharacterState() == PlayerCharacterState.Stumbling;
            return Vector3.Dot(runner.Transform.Position - start, along) > at + 3f;
        }, 5, "the runner getting past the skeleton");
        Assert.Equal(stumbles, stumbled);
        Assert.Equal(bowled, skeleton.getCreatureState() == CreatureState.Dying);
    }

    /// <summary>An arrow shot at a running runner makes it stumble and is gone; one still in the hand strikes nothing.</summary>
    [Fact]
    public void A_creature_missile_in_flight_makes_the_runner_it_reaches_stumble()
    {
        // The skeleton is put 199 m away to keep it out of the way; the arrows are made by the
        // test itself.
        var (f, runner, _) = Scene<SkeletonController>(PlacedCreatureTemplates.SKELETON, s => s.attackType = SkeletonController.AttackType.Bow, metres: 200f);
        // Left as instantiated, its body still kinematic, which is how a missile in the hand is
        // told from one in flight.
        var held = GameObject.Instantiate(CreatureMissileLooks.Arrow, runner.Transform.Position + Vector3.UnitY, Quaternion.Identity);
        f.Frames(3);
        Assert.Equal(PlayerCharacterState.Running, runner.getCharacterState());
        Assert.False(held.IsDestroyed);
        // Removed so that the stumble below can only come from the second arrow.
        EngineObject.Destroy(held);
        var ahead = runner.Transform.Position + runner.Transform.Forward * 12f + Vector3.UnitY * 0.8f;
        var arrow = GameObject.Instantiate(CreatureMissileLooks.Arrow, ahead, Quaternion.Identity);
        var body = arrow.GetComponent<Racer.Platform.Physics.Rigidbody>()!;
        // Must come before AddForce, which has no effect on a kinematic body. The force points
        // against the runner's heading, so arrow and runner close in on each other.
        body.IsKinematic = false;
        body.AddForce(-runner.Transform.Forward * 900f);
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Stumbling, 2, "the stumble");
        // Gives the arrow's deferred destruction a frame to take effect.
        f.Frames(1);
        Assert.True(arrow.IsDestroyed);
    }
}
