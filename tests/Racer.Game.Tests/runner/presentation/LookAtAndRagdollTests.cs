/*
 * Checks two parts of a runner's body: PlayerIK, which turns the head toward a target, and
 * PlayerRagdoll, which hands the skin to physics after a death. The look-at tests let the race run
 * past its first 12 s, offer a target, and read both the chosen target and the real direction of
 * the head. The ragdoll tests kill the runner, wait for the ragdoll to come on, and follow the
 * bodies' flags, the animator and heights until the resurrection. The last test builds a bare
 * figure by hand to get a skin with too few bodies.
 */
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Game.Tests.Core;

namespace Racer.Game.Tests.Runner.Presentation;

/// <summary>Heads turning toward a runner ahead, and the body collapsing under physics after a death's fall.</summary>
public sealed class LookAtAndRagdollTests
{
    /// <summary>
    /// Each row holds a reason, the seconds before the request, metres ahead, metres to the left,
    /// and whether the runner should look. The side case is only 13 m away but about 67 degrees off
    /// the heading, so the angle refuses it and not the distance; the near case at 20 and 8 m is
    /// about 22 degrees off.
    /// </summary>
    public static TheoryData<string, double, float, float, bool> Targets => new()
    {
        { "before the look-at is allowed", 6.0, 20f, 8f, false },
        { "ahead and near", 12.5, 20f, 8f, true },
        { "just within 50 m", 12.5, 49f, 0f, true },
        { "beyond 50 m", 12.5, 52f, 0f, false },
        { "behind", 12.5, -10f, 0f, false },
        { "to the side, outside the cone", 12.5, 5f, 12f, false },
        { "the runner itself", 12.5, 0f, 0f, false },
        { "while standing idle", 12.5, 20f, 8f, false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_runner_looks_only_at_a_runner_ahead_within_50_m_after_its_first_12_s(string why, double after, float ahead, float left, bool looks)
    {
        // The reason text also sets up the case: "idle" keeps the race from starting and "itself"
        // makes the runner its own target. Rewording those rows changes what they test.
        var idle = why.Contains("idle", StringComparison.Ordinal);
        var race = new PresentationRace(go: !idle);
        var runner = race.Runner;
        var ik = runner.GetComponent<PlayerIK>()!;
        race.Seconds(after);
        var t = runner.Transform;
        var target = why.Contains("itself", StringComparison.Ordinal) ? t : new GameObject("Target").Transform;
        if (target != t) target.Position = t.Position + t.Forward * ahead - t.Right * left;
        var head = Head(runner);
        ik.setLookAtTarget(0.05f, target);
        race.Seconds(0.7);
        Assert.Equal(looks, ik.lookAtTarget == target);
        // The dot product with the runner's right is negative when the head points left. A value
        // of -0.1 is a turn of about 6 degrees.
        var turn = Vector3.Dot(head.Forward, t.Right);
        if (!looks)
        {
            // Targets straight ahead or behind have no sideways offset, so only rows with one can
            // show a wrong turn.
            if (left > 0f) Assert.True(turn > -0.1f, $"the head turns ({why})");
            return;
        }
        Assert.True(ik.IsFading && ik.lookAtWeight > 0.75f);
        if (left > 0f) Assert.True(turn < -0.1f, $"the head does not turn left ({why})");
    }

    private static Transform Head(PlayerControl runner) =>
        runner.GetComponentsInChildren<Transform>().First(x => x.GameObject.Name == ModelBuilder.Joints.Head);

    [Fact]
    public void A_look_fades_out_after_its_stay_and_a_death_fades_it_at_once()
    {
        var race = new PresentationRace();
        var runner = race.Runner;
        var ik = runner.GetComponent<PlayerIK>()!;
        race.Seconds(12.5);
        Transform Ahead()
        {
            var target = new GameObject("Ahead").Transform;
            // As a child of the runner the target stays 20 m ahead and 6 m to the left however far
            // the runner runs, so the look ends by time and not because the target was passed.
            target.SetParent(runner.Transform, false);
            target.LocalPosition = new Vector3(-6f, 0f, 20f);
            return target;
        }
        ik.setLookAtTarget(0f, Ahead());
        race.Seconds(0.6 + 1.2 + 0.9);
        Assert.Null(ik.lookAtTarget);
        Assert.Equal(0f, ik.lookAtWeight);

        var second = Ahead();
        ik.setLookAtTarget(0f, second);
        race.Seconds(1.0);
        Assert.Same(second, ik.lookAtTarget);
        runner.killPlayer(DeathType.Obstacle);
        race.Frames(1);
        Assert.Null(ik.lookAtTarget);
        // The target is dropped at once, but the weight eases down: one frame after the death it
        // is still above 0.5, so the head does not snap back. It reaches zero within the next 0.85
        // s.
        Assert.InRange(ik.lookAtWeight, 0.5f, 0.8f);
        race.Seconds(0.85);
        Assert.Equal(0f, ik.lookAtWeight);
    }

    [Fact]
    public void The_skin_collapses_loose_when_the_death_fall_ends_and_is_whole_again_at_the_resurrection()
    {
        var race = new PresentationRace();
        var runner = race.Runner;
        var ragdoll = runner.GetComponent<PlayerRagdoll>()!;
        Assert.True(ragdoll.ragdollEnabled);
        // While the runner lives the bodies are kinematic and collide with nothing, so physics
        // neither moves the bones nor lets them knock into the track.
        Assert.All(ragdoll.RagdollBodies, b => Assert.True(b.IsKinematic && !b.DetectCollisions));
        var chest = ragdoll.RagdollBodies[0].Transform;
        var pose = chest.LocalPosition;

        runner.killPlayer(DeathType.Obstacle);
        race.F.Until(() => ragdoll.IsOn, 3, "the ragdoll");
        // The animator has to be off while the ragdoll is on, or it would go on posing the bones
        // that physics now moves.
        Assert.False(runner.playerAnim!.Enabled);
        Assert.All(ragdoll.RagdollBodies, b => Assert.True(!b.IsKinematic && b.DetectCollisions));
        var high = chest.Position.Y;
        race.Seconds(0.3);
        Assert.True(chest.Position.Y < high, "the chest does not fall");

        race.F.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 5, "the resurrection");
        Assert.False(ragdoll.IsOn);
        Assert.True(runner.playerAnim.Enabled);
        Assert.All(ragdoll.RagdollBodies, b => Assert.True(b.IsKinematic && !b.DetectCollisions));
        // The pose is compared in local space, since the runner has moved since the start, and
        // with 5 cm of slack because the animator is playing again.
        Assert.True(Vector3.Distance(pose, chest.LocalPosition) < 0.05f);
    }

    [Fact]
    public void A_runner_that_dies_in_mid_jump_comes_down_before_its_skin_goes_loose()
    {
        var race = new PresentationRace();
        var runner = race.Runner;
        var ground = runner.Transform.Position.Y;
        runner.RequestJump();
        race.Seconds(0.15);
        // Makes sure the runner really is in the air at its death; otherwise the landing checked
        // below would prove nothing.
        Assert.True(runner.Transform.Position.Y > ground + 0.5f);
        runner.killPlayer(DeathType.Obstacle);
        race.F.Until(() => runner.GetComponent<PlayerRagdoll>()!.IsOn, 3, "the ragdoll");
        Assert.Equal(ground, runner.Transform.Position.Y, 1);
        // The height is checked again after the skin has been loose for a while: the runner's own
        // transform must stay on the ground and not sink with the falling bodies.
        race.Seconds(0.4);
        Assert.Equal(ground, runner.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_skin_with_two_bodies_or_fewer_has_no_usable_ragdoll()
    {
        Fresh.Start();
        var root = new GameObject("Figure");
        var pelvis = new GameObject("Pelvis").Transform;
        pelvis.SetParent(root.Transform, false);
        // Only these two parts get a Rigidbody; the pelvis has none, so the count is exactly the
        // largest that is still refused.
        foreach (var name in new[] { "Chest", "Leg" })
        {
            var part = new GameObject(name);
            part.Transform.SetParent(pelvis, false);
            part.AddComponent<BoxCollider>();
            part.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var animator = root.AddComponent<Animator>();
        var ragdoll = root.AddComponent<PlayerRagdoll>();
        ragdoll.initializeRagdoll(animator, pelvis, null);
        Assert.Equal(2, ragdoll.RagdollBodies.Count);
        Assert.False(ragdoll.ragdollEnabled);
        // Asking for the ragdoll must change nothing here. Switching the animator off without a
        // usable ragdoll would leave the figure frozen in its last pose.
        ragdoll.controlRagdoll(true);
        Assert.False(ragdoll.IsOn);
        Assert.True(animator.Enabled);
    }
}
