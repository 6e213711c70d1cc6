/*
 * Checks how a CameraBrain drives the real camera from virtual cameras: following with damping,
 * warps, priorities, blends, noise and aiming. The constructor puts the Camera and its brain on
 * one object and creates a bare target; the tests add virtual cameras through Follower or Fixed
 * and step the engine. The brain writes its result to the camera's transform during a step, so a
 * change shows only after the next one. Frame times are passed in by hand, which makes blend and
 * damping progress exactly predictable.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class CameraRigTests
{
    /// <summary>
    /// Two up and five behind a target that looks along +z.
    /// </summary>
    private static readonly Vector3 Offset = new(0f, 2f, -5f);

    private readonly Engine _engine = Engine.StartFresh();
    private readonly Camera _camera;
    private readonly CameraBrain _brain;
    private readonly Transform _target;

    public CameraRigTests()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = cam.AddComponent<Camera>();
        _brain = cam.AddComponent<CameraBrain>();
        _target = new GameObject("Target").Transform;
    }

    private VirtualCamera Follower(float damping, string name = "Follow cam")
    {
        var v = new GameObject(name).AddComponent<VirtualCamera>();
        v.Follow = _target;
        v.Body.FollowOffset = Offset;
        v.Body.Damping = new Vector3(damping);
        // Leaves only the position damped: the offset turns with the target's heading at once.
        v.Body.AngularDamping = 0f;
        return v;
    }

    /// <summary>
    /// With no Follow target the virtual camera stays where its own transform is, so a test can
    /// tell from the camera's position which one is live.
    /// </summary>
    private static VirtualCamera Fixed(string name, Vector3 position, int priority, float fov = 60f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.Lens.FieldOfView = fov;
        return v;
    }

    public static TheoryData<float, int> DampingCases => new()
    {
        // damping time (s), frames per second
        { 0.5f, 60 },
        { 1f, 60 },
        { 1f, 20 },
        { 2f, 30 },
    };

    [Theory]
    [MemberData(nameof(DampingCases))]
    public void FollowWithDampingConvergesOnTheOffset(float damping, int fps)
    {
        Follower(damping);
        // On its first frame a follower has no earlier position to lag from and must start right
        // on the offset, whatever its damping.
        _engine.Step(1.0 / fps);
        Assert.Equal(Offset, _camera.Transform.Position);

        _target.Position = new Vector3(10f, 0f, 0f);
        var desired = _target.Position + Offset;
        var previous = float.MaxValue;
        // The number of frames in one damping time, for example 0.5 s * 60 = 30 or 1 s * 20 = 20.
        var frames = (int)MathF.Round(damping * fps);
        for (var i = 0; i < frames; i++)
        {
            _engine.Step(1.0 / fps);
            var error = Vector3.Distance(_camera.Transform.Position, desired);
            Assert.True(error < previous, $"frame {i}: the camera moved away ({error} after {previous})");
            previous = error;
        }
        // A damping time covers 99% of the way, whatever the frame rate.
        Assert.InRange(previous, 0.099f, 0.101f);
        // The target jumped by 10, so 1% of the way, 0.1, is left here. With the longest damping
        // of 2 s, another 3 s shrinks that to about 0.0001.
        _engine.RunSeconds(3.0, 1.0 / fps);
        Assert.True(Vector3.Distance(_camera.Transform.Position, desired) < 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWarpNoticeMovesTheCameraWithTheTarget(bool notice)
    {
        var v = Follower(1f);
        _target.Position = new Vector3(0f, 0f, 100f);
        _engine.RunFrames(10, 1.0 / 60);

        var jump = new Vector3(0f, 0f, 40f);
        _target.Position += jump;
        // Told after the target has moved but before the next step, so the camera shifts by the
        // same jump and damping sees no new distance to close.
        if (notice) v.OnTargetObjectWarped(_target, jump);
        _engine.Step(1.0 / 60);

        var away = Vector3.Distance(_camera.Transform.Position, _target.Position + Offset);
        // One frame at 60 per second with 1 s of damping leaves 0.01^(1/60), about 93% of the way,
        // so the camera is still some 37 of the 40 units behind.
        if (notice) Assert.True(away < 1e-3f, $"the camera swooped: {away} m off its offset");
        else Assert.True(away > 35f, "without a notice the damping should still lag behind the jump");
    }

    [Fact]
    public void AHigherPriorityCameraTakesOverWithABlendAndHandsBack()
    {
        _brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
        var a = Fixed("A", new Vector3(0f, 0f, 0f), priority: 10, fov: 60f);
        var b = Fixed("B", new Vector3(10f, 0f, 0f), priority: 20, fov: 40f);
        // Kept out at first so that A goes live alone; otherwise B's higher priority would win on
        // the first frame and there would be nothing to blend from.
        b.Enabled = false;
        _engine.Step(0.1);
        Assert.Same(a, _brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, _camera.Transform.Position);

        b.Enabled = true;
        // Five frames of 0.1 s are half of the one-second linear blend: x is halfway from 0 to 10
        // and the field of view halfway from 60 to 40.
        _engine.RunFrames(5, 0.1);
        Assert.Same(b, _brain.ActiveVirtualCamera);
        Assert.True(_brain.IsBlending);
        Assert.Equal(5f, _camera.Transform.Position.X, 3);
        Assert.Equal(50f, _camera.FieldOfView, 3);

        // Takes the total to 1.1 s, one frame more than the blend needs, so that rounding in the
        // summed time cannot leave it unfinished. Afterwards B's values must hold exactly.
        _engine.RunFrames(6, 0.1);
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(10f, 0f, 0f), _camera.Transform.Position);
        Assert.Equal(40f, _camera.FieldOfView);

        b.Enabled = false;
        _engine.RunFrames(11, 0.1);
        Assert.Same(a, _brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, _camera.Transform.Position);
    }

    [Fact]
    public void OfEqualPrioritiesTheOneEnabledLastWinsAndACutJumps()
    {
        _brain.DefaultBlend = CameraBlendDefinition.Cut;
        var a = Fixed("A", new Vector3(1f, 0f, 0f), priority: 10);
        var b = Fixed("B", new Vector3(2f, 0f, 0f), priority: 10);
        _engine.Step(0.1);
        Assert.Same(b, _brain.ActiveVirtualCamera);

        // Enabling again counts as the latest activation, so A overtakes B although it was created
        // first.
        a.Enabled = false;
        a.Enabled = true;
        _engine.Step(0.1);
        Assert.Same(a, _brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1f, 0f, 0f), _camera.Transform.Position);
    }

    [Fact]
    public void ACustomBlendForAPairWinsOverTheDefault()
    {
        _brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 10f);
        // The pair is given by object name, outgoing camera first, and may be set before either
        // camera exists.
        _brain.SetCustomBlend("A", "Cutscene", CameraBlendDefinition.Cut);
        Fixed("A", Vector3.Zero, priority: 10);
        _engine.Step(0.1);
        Fixed("Cutscene", new Vector3(0f, 5f, 0f), priority: 30);
        _engine.Step(0.1);
        // Under the default 10 s blend the camera would have risen by only about 0.05 after this
        // one frame.
        Assert.Equal(new Vector3(0f, 5f, 0f), _camera.Transform.Position);
    }

    [Fact]
    public void WithNoVirtualCameraTheBrainLeavesTheCameraWhereItWasPlaced()
    {
        var v = Fixed("A", new Vector3(3f, 0f, 0f), priority: 10);
        _engine.Step(0.1);
        v.Enabled = false;
        // Moved by hand once no virtual camera is live; the brain must neither pull it back to A's
        // position nor overwrite it.
        _camera.Transform.Position = new Vector3(-7f, 1f, 2f);
        _engine.RunFrames(3, 0.1);
        Assert.Equal(new Vector3(-7f, 1f, 2f), _camera.Transform.Position);
    }

    [Fact]
    public void NoiseShakesWithinItsAmplitudeOnlyWhileTheGainIsOn()
    {
        var v = Fixed("A", Vector3.Zero, priority: 10);
        // Noise must be silent by default, before any gain is set.
        _engine.RunFrames(10, 1.0 / 60);
        Assert.Equal(Vector3.Zero, _camera.Transform.Position);

        v.Noise.AmplitudeGain = 0.4f;
        v.Noise.FrequencyGain = 0.9f;
        var maxOffset = 0f;
        var moved = false;
        var last = _camera.Transform.Position;
        for (var i = 0; i < 120; i++)
        {
            _engine.Step(1.0 / 60);
            var p = _camera.Transform.Position;
            maxOffset = MathF.Max(maxOffset, p.Length());
            moved |= p != last;
            last = p;
        }
        Assert.True(moved);
        // The amplitude is given per axis, so the farthest possible offset is the length of the
        // scaled vector. The lower bound rules out a shake too faint to notice.
        Assert.InRange(maxOffset, 0.01f, (v.Noise.PositionAmplitude * 0.4f).Length() + 1e-4f);
        // The shake goes into the camera's final pose only; written back to the virtual camera, it
        // would build up from frame to frame.
        Assert.Equal(Vector3.Zero, v.Transform.Position);

        v.Noise.AmplitudeGain = 0f;
        // Switching the gain off must leave no remaining offset on the very next frame.
        _engine.Step(1.0 / 60);
        Assert.Equal(Vector3.Zero, _camera.Transform.Position);
    }

    [Fact]
    public void LookAtTurnsTheCameraToTheTarget()
    {
        var v = Follower(0f);
        v.LookAt = _target;
        // Without aim damping the camera has to face the target after a single step.
        v.Aim.Damping = 0f;
        _engine.Step(0.1);
        var toTarget = Vector3.Normalize(_target.Position - _camera.Transform.Position);
        Assert.True(Vector3.Dot(_camera.Transform.Forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void AHeadingLockedOffsetStaysBehindATurnedTarget()
    {
        Follower(0f);
        _target.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        _engine.Step(0.1);
        // Heading 90 looks along +x, so "behind" is -x.
        var p = _camera.Transform.Position;
        // Turned 90 degrees about y, the offset (0, 2, -5) becomes (-5, 2, 0); the height is
        // unaffected.
        Assert.Equal(-5f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(0f, p.Z, 4);
    }
}
