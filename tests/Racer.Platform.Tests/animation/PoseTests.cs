/*
 * Checks how animation state becomes rotations on a figure's named parts, and how a look target
 * turns the head. A test builds a tree of plain game objects, attaches the components under test,
 * advances the engine by hand and then reads the parts' local transforms. Animator or
 * AnimationPlayer supplies the clip and its time, and ProceduralPose turns these into a pose on
 * the parts, while HeadLookAt or the animator's look-at steers the head. Nothing moves until the
 * engine is stepped, so setup has to come before Step or RunFrames and the assertions after.
 */
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Animation;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class PoseTests
{
    private readonly Engine _engine = Engine.StartFresh();

    /// <summary>A figure of parts: Body at hip height, Torso on it, Head on the torso, limbs hanging from their joints.</summary>
    private static GameObject Figure(string name = "runner", Transform? parent = null)
    {
        var root = new GameObject(name);
        if (parent != null) root.Transform.SetParent(parent, false);
        // The offsets add up down the tree: hip 1, torso 0 and head 0.7 put the head at height
        // 1.7, which the look-at test relies on for a level target.
        var body = Part("Body", root.Transform, new Vector3(0f, 1f, 0f));
        var torso = Part("Torso", body, Vector3.Zero);
        Part("Head", torso, new Vector3(0f, 0.7f, 0f));
        Part("LeftArm", torso, new Vector3(-0.3f, 0.6f, 0f));
        Part("RightArm", torso, new Vector3(0.3f, 0.6f, 0f));
        Part("LeftLeg", body, new Vector3(-0.15f, 0f, 0f));
        Part("RightLeg", body, new Vector3(0.15f, 0f, 0f));
        return root;
    }

    private static Transform Part(string name, Transform parent, Vector3 at)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        // Set after parenting, so the value is an offset in the parent's frame.
        t.LocalPosition = at;
        return t;
    }

    /// <summary>
    /// Takes the first match below the given root and throws if there is none. Two figures share
    /// part names, so the search has to start at the figure that is meant.
    /// </summary>
    private static Transform Find(GameObject root, string name) => root.GetComponentsInChildren<Transform>().First(t => t.GameObject.Name == name);

    /// <summary>Where a hanging limb's end points in its parent's frame.</summary>
    private static Vector3 Hanging(Transform limb) => Vector3.Transform(-Vector3.UnitY, limb.LocalRotation);

    /// <summary>
    /// Run lasts exactly one second, so a start of 0.15 plus a step of 0.1 lands on 0.25, a quarter
    /// of the cycle, where the leg swing is tested.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Runner");
        c.AddParameter("Leaning", AnimatorParameterType.Float);
        c.AddState("Idle", new AnimationClip("idle", 2f, true));
        c.AddState("Run", new AnimationClip("run", 1f, true));
        return c;
    }

    [Fact]
    public void TheRunSwingsTheLimbsInOppositionWithTheLeftFootForwardAtAQuarter()
    {
        var figure = Figure();
        var animator = figure.AddComponent<Animator>();
        figure.AddComponent<ProceduralPose>();
        animator.Controller = Controller();
        animator.Play("Run", 0.15f);
        _engine.Step(0.1);
        // The hanging vector has length one, so its Z is the sine of the swing: 0.6 means the leg
        // is more than about 37 degrees forward.
        Assert.True(Hanging(Find(figure, "LeftLeg")).Z > 0.6f);
        Assert.True(Hanging(Find(figure, "RightLeg")).Z < -0.6f);
        Assert.True(Hanging(Find(figure, "LeftArm")).Z < -0.5f);
        // The down axis moving backwards means the up axis tips forwards.
        Assert.True(Hanging(Find(figure, "Body")).Z < 0f, "the body leans forward");

        // Five more steps reach 0.75, half a cycle on, where the same leg must be as far back.
        _engine.RunFrames(5, 0.1);
        Assert.True(Hanging(Find(figure, "LeftLeg")).Z < -0.6f);
    }

    [Fact]
    public void ACrossFadeBlendsThePosesByItsProgressAndTheLeanRollsTheBody()
    {
        var figure = Figure();
        var animator = figure.AddComponent<Animator>();
        var pose = figure.AddComponent<ProceduralPose>();
        animator.Controller = Controller();
        animator.Play("Run", 0.15f);
        _engine.Step(0.1);
        var full = pose.CurrentPose[BodyPart.LeftLeg].X;

        // Restarting at 0.15 brings Run to the same quarter after the next step, so the two leg
        // angles can be compared. That step is also half of the 0.2 second fade, hence half the
        // swing.
        animator.Play("Run", 0.15f);
        animator.CrossFade("Idle", 0.2f);
        _engine.Step(0.1);
        var half = pose.CurrentPose[BodyPart.LeftLeg].X;
        Assert.Equal(full / 2f, half, 1);

        animator.SetFloat("Leaning", 1f);
        // Two frames carry the fade past its end, so the roll is read from Idle alone. A full
        // positive lean gives a negative Z angle.
        _engine.RunFrames(2, 0.1);
        Assert.Equal(-pose.LeanDegrees, pose.CurrentPose[BodyPart.Body].Z, 2);
    }

    [Fact]
    public void RebindPutsTheOldPartsBackAndFindsTheNewModel()
    {
        var runner = new GameObject("runner");
        var animator = runner.AddComponent<Animator>();
        var pose = runner.AddComponent<ProceduralPose>();
        animator.Controller = Controller();
        // The parts sit in a child model rather than on the object that holds the components, and
        // the avatar names that model.
        var first = Figure("Hero Skin", runner.Transform);
        animator.Avatar = first;
        animator.Play("Run", 0.15f);
        _engine.Step(0.1);
        var oldLeg = Find(first, "LeftLeg");
        Assert.NotEqual(Quaternion.Identity, oldLeg.LocalRotation);

        // Detached before the new model goes in, because both have the same name and the same part
        // names.
        first.Transform.SetParent(null);
        var second = Figure("Hero Skin", runner.Transform);
        animator.Avatar = second;
        animator.Rebind();
        // Read without stepping the engine, so Rebind itself has to restore the old leg.
        Assert.Equal(Quaternion.Identity, oldLeg.LocalRotation);
        animator.Play("Run", 0.15f);
        _engine.Step(0.1);
        Assert.Same(Find(second, "LeftLeg"), pose.GetPart(BodyPart.LeftLeg));
        Assert.True(Hanging(Find(second, "LeftLeg")).Z > 0.6f);
    }

    [Fact]
    public void TheClipPlayerDrivesPosesToo()
    {
        var figure = Figure("Zombie");
        var player = figure.AddComponent<AnimationPlayer>();
        figure.AddComponent<ProceduralPose>();
        player.AddClip(new AnimationClip("fallToBack", 1f));
        player.Play("fallToBack");
        // Stops at 0.8 of the one-second clip, late enough for the fall to have laid the body down
        // from its starting height of 1.
        _engine.RunFrames(8, 0.1);
        // Lying on its back: the body's up axis points backwards.
        Assert.True(Vector3.Transform(Vector3.UnitY, Find(figure, "Body").LocalRotation).Z < -0.9f);
        Assert.True(Find(figure, "Body").LocalPosition.Y < 0.5f);
    }

    /// <summary>
    /// The second row points almost 90 degrees to the right: full clamping holds the head at 70, no
    /// clamping lets it reach 90. The last row asks for 180 and is held at 70 as well.
    /// </summary>
    public static TheoryData<float, float, float, float> Looks => new()
    {
        // target x, z, clamp weight, expected head yaw (degrees, right positive)
        { 1f, 1f, 1f, 45f },
        { 5f, 0.01f, 1f, 70f },
        { 5f, 0.01f, 0f, 90f },
        { 0f, -5f, 1f, 70f },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TheHeadTurnsTowardTheTargetWithinItsLimits(float x, float z, float clamp, float yaw)
    {
        var figure = Figure();
        var look = figure.AddComponent<HeadLookAt>();
        // Keeps the torso still, so the measured yaw is the head's own turn.
        look.BodyWeight = 0f;
        look.ClampWeight = clamp;
        var head = Find(figure, "Head");
        // Measured from the head at its own height, so the target asks for yaw and no pitch.
        look.TargetPosition = head.Position + new Vector3(x, 0f, z);
        _engine.RunFrames(5, 0.1);
        var f = head.Forward;
        // With X first, the angle is zero along +Z and grows towards +X: a forward of (0.71, 0,
        // 0.71) gives 45.
        var got = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        // A target straight behind turns the head as far as it goes, to one side.
        Assert.Equal(yaw, z < 0f ? MathF.Abs(got) : got, 0);
    }

    [Fact]
    public void TheLookDoesNotPileUpAndLetsGoAtWeightZero()
    {
        var figure = Figure();
        var look = figure.AddComponent<HeadLookAt>();
        var head = Find(figure, "Head");
        look.TargetPosition = head.Position + new Vector3(1f, 0.3f, 1f);
        _engine.Step(0.1);
        var once = head.LocalRotation;
        _engine.RunFrames(10, 0.1);
        // A quaternion and its negative are the same rotation, so the sign is dropped. The bound
        // allows about half a degree of drift over ten frames, which a turn added again per frame
        // would exceed.
        Assert.True(MathF.Abs(Quaternion.Dot(once, head.LocalRotation)) > 0.99999f);
        // With its body weight left at the default, the look also turns the torso.
        Assert.True(EulerMath.Angle(Quaternion.Identity, Find(figure, "Torso").LocalRotation) > 1f);

        look.Weight = 0f;
        _engine.Step(0.1);
        Assert.True(EulerMath.Angle(Quaternion.Identity, head.LocalRotation) < 0.01f);
    }

    [Fact]
    public void TheAnimatorsLookAtIsSetFromOnAnimatorIk()
    {
        var figure = Figure();
        var animator = figure.AddComponent<Animator>();
        figure.AddComponent<ProceduralPose>();
        var ik = figure.AddComponent<LookAtProbe>();
        animator.Controller = Controller();
        var head = Find(figure, "Head");
        // Level with the head and 45 degrees to the right, where a full turn would give a forward
        // X of about 0.71; the test asks for more than 0.5.
        ik.Point = new Vector3(10f, 1.7f, 10f);
        ik.Weight = 1f;
        _engine.RunFrames(3, 0.1);
        var f = head.Forward;
        Assert.True(f.X > 0.5f, $"head forward {f}");
        ik.Weight = 0f;
        _engine.RunFrames(2, 0.1);
        Assert.True(head.Forward.X < 0.2f);
    }

    private sealed class LookAtProbe : Behaviour
    {
        public Vector3 Point { get; set; }
        public float Weight { get; set; }

        /// <summary>
        /// Nothing in the test calls this; it has to be found by its name while the animator
        /// updates, so renaming it would leave the look target unset.
        /// </summary>
        private void OnAnimatorIK(int layer)
        {
            var a = GetComponent<Animator>()!;
            a.SetLookAtPosition(Point);
            // Only the first weight varies; the test sets it to 0 to let the head go.
            a.SetLookAtWeight(Weight, 0f, 1f, 0f, 1f);
        }
    }
}
