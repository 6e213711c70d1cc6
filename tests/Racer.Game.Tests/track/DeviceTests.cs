/*
 * Tests the track devices (teleporter, jump pad and lever) with TestRunner objects that move by
 * themselves and record the calls made on them with their times. Volume builds a device inside a
 * trigger box, and TeleporterPair links two of them. A test sets up its room, devices and runners
 * first, then lets TrackFixture run the clock and reads the recorded calls or the device's state.
 * Starting positions decide who reaches a device first, so moving a runner can change what a test
 * proves.
 */
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Track;

public sealed class DeviceTests
{
    /// <summary>
    /// One frame's time, used as the tolerance when recorded times are compared.
    /// </summary>
    private const float Frame = (float)TrackFixture.Frame;

    /// <summary>
    /// Builds the box, the glow and the device within one Construct scope, so the device is
    /// complete when it is handed back. T need not be a Device, hence the type test before the glow
    /// is assigned.
    /// </summary>
    private static T Volume<T>(string name, Vector3 position, Vector3 size) where T : Behaviour, new()
    {
        T device;
        using (GameObject.Construct())
        {
            var go = new GameObject(name) { Layer = 2 };
            go.Transform.Position = position;
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = size;
            var glow = new GameObject("glow");
            glow.Transform.SetParent(go.Transform, false);
            glow.AddComponent<MeshRenderer>().Material = new Material(new Color(0.2f, 0.4f, 1f));
            device = go.AddComponent<T>();
            if (device is Device d) d.Teleport_VFX1 = glow;
        }
        return device;
    }

    /// <summary>
    /// Only the receiver's type is set; the other end relies on a new Teleporter being a
    /// transmitter.
    /// </summary>
    private static (Teleporter Tx, Teleporter Rx) TeleporterPair()
    {
        var rx = Volume<Teleporter>("Receiver", new Vector3(0, 1, 100), new Vector3(8, 3, 1));
        rx.type = Teleporter.TeleporterType.Receiver;
        var tx = Volume<Teleporter>("Transmitter", new Vector3(0, 1, 10), new Vector3(8, 3, 1));
        tx.teleporterRx = rx.Transform;
        return (tx, rx);
    }

    [Fact]
    public void A_runner_is_hidden_sent_shown_and_released_on_the_teleporter_timeline()
    {
        var f = new TrackFixture();
        f.JoinRoom();
        TeleporterPair();
        var runner = TestRunner.Create(Vector3.Zero);

        f.Seconds(3);

        // Later moments are measured from here or from one another: hidden at 0.25 s, sent at 0.5
        // s, shown 0.4 s after the stumble and released 0.25 s after that, about 1.15 s in all.
        var t0 = runner.TimeOf("movement off");
        Assert.InRange(t0, 0.8f, 1f);
        Assert.Equal(["movement off", "controls off", "stop side move", "hidden", "teleportRPC", "stumble", "shown", "lane", "controls on", "movement on"], runner.Calls);
        Assert.Equal(0.25f, runner.TimeOf("hidden") - t0, Frame);
        // Each wait ends on the first frame at or after its time, so two waits may come a frame late each.
        Assert.Equal(0.5f, runner.TimeOf("teleportRPC") - t0, 2 * Frame);
        Assert.Equal(0.4f, runner.TimeOf("shown") - runner.TimeOf("stumble"), Frame);
        Assert.Equal(0.25f, runner.TimeOf("movement on") - runner.TimeOf("shown"), Frame);
        Assert.InRange(runner.TimeOf("stumble") - runner.TimeOf("teleportRPC"), 0f, 2 * Frame);
        Assert.False(runner.isBeingTeleported);
        Assert.InRange(runner.Transform.Position.Z, 100f, 120f);
    }

    [Fact]
    public void In_a_tutorial_race_a_bot_that_arrives_first_waits_for_the_person()
    {
        var f = new TrackFixture();
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        GameManager.Instance.setPlayMode(PlayMode.PlayTutorialFirstRace);
        f.JoinRoom();
        TeleporterPair();
        // The bot starts 23 units ahead of the person, so it is certain to reach the transmitter
        // first and has to wait there.
        var bot = TestRunner.Create(new Vector3(2, 0, 3));
        bot.isBot = true;
        var person = TestRunner.Create(new Vector3(-2, 0, -20));

        f.Seconds(5);

        Assert.DoesNotContain("teleportRPC", bot.Calls.Take(bot.Calls.IndexOf("hidden") + 1));
        Assert.True(bot.TimeOf("hidden") < person.TimeOf("hidden"));
        Assert.Equal(0.25f, person.TimeOf("teleportRPC") - person.TimeOf("hidden"), Frame);
        // The bot's sending is timed from the moment the person is hidden, not from its own, and
        // comes BOT_TELEPORT_DELAY after the person's.
        Assert.Equal(0.25f + Teleporter.BOT_TELEPORT_DELAY, bot.TimeOf("teleportRPC") - person.TimeOf("hidden"), 2 * Frame);
        Assert.True(bot.mainCollider!.Enabled);
    }

    [Fact]
    public void A_jump_pad_throws_its_owner_runner_and_pushes_a_loose_body_without_a_message()
    {
        var f = new TrackFixture();
        f.JoinRoom();
        var pad = Volume<JumpPad>("Jump Pad", new Vector3(0, 0.5f, 10), new Vector3(6, 1, 2));
        // Turned by 90 degrees, the pad faces along X, the way the runner comes from x -8. Its 6
        // unit width then lies along Z, from 7 to 13.
        pad.Transform.Rotation = EulerMath.FromEuler(new Vector3(0, 90, 0));
        var runner = TestRunner.Create(new Vector3(-8, 0, 10), heading: 90f);
        GameObject barrel;
        using (GameObject.Construct())
        {
            barrel = new GameObject("Barrel");
            barrel.Transform.Position = new Vector3(0, 0.4f, 16);
            barrel.AddComponent<SphereCollider>().Radius = 0.4f;
            var body = barrel.AddComponent<Rigidbody>();
            body.UseGravity = false;
            // From z 16 at 5 units a second, the barrel's edge meets the pad at 13 after about 0.5
            // s. With gravity off, an upward speed can come only from the pad.
            body.Velocity = new Vector3(0, 0, -5);
        }

        f.Seconds(2);

        // The exact list also shows that the barrel's push sent nothing to the runner. The message
        // carries the pad's place, 0,10, and its heading of 90.
        Assert.Equal(["movement off", "jumpPadRPC 0,10 90 19"], runner.Calls);
        Assert.True(barrel.GetComponent<Rigidbody>()!.Velocity.Y > 0f);
    }

    [Theory]
    [InlineData(DeviceCategory.Jump_Pad, 5f, true)]
    [InlineData(DeviceCategory.Teleporter, 5f, true)]
    [InlineData(DeviceCategory.Teleporter, -1f, false)]
    public void A_broken_device_works_again_after_its_delay_unless_it_never_does(DeviceCategory category, float delay, bool repaired)
    {
        var f = new TrackFixture();
        Device device = category == DeviceCategory.Jump_Pad
            ? Volume<JumpPad>("Pad", Vector3.Zero, Vector3.One)
            : Volume<Teleporter>("Tx", Vector3.Zero, Vector3.One);
        device.reactivationDelay = delay;
        f.Step();
        // Read after a step and before the break, because the teleporter must return to this
        // colour, whereas a repaired jump pad turns green.
        var tint = device.material!.Color;

        device.changeDeviceState(DeviceState.Broken);
        Assert.Equal(DeviceState.Broken, device.state);
        Assert.Equal(Color.Red, device.material.Color);
        // The checks at 4.9 s and 5.1 s close in on the 5 s delay from both sides. With a delay of
        // -1 the device must still be broken at the second one.
        f.Seconds(4.9);
        Assert.Equal(DeviceState.Broken, device.state);
        f.Seconds(0.2);

        Assert.Equal(repaired ? DeviceState.On : DeviceState.Broken, device.state);
        if (repaired) Assert.Equal(category == DeviceCategory.Jump_Pad ? Color.Green : tint, device.material.Color);
    }

    [Fact]
    public void A_lever_touched_twice_within_its_time_flips_once_and_sets_off_its_elements_on_every_flip()
    {
        var f = new TrackFixture();
        f.JoinRoom();
        var gate = new GameObject("Gate").AddComponent<CountingTriggerable>();
        var lever = Volume<LevelSwitch>("Lever", new Vector3(0, 1, 10), new Vector3(8, 3, 1));
        lever.GetComponent<BoxCollider>()!.Size = new Vector3(8, 3, 1);
        var on = new GameObject("on");
        var off = new GameObject("off");
        using (GameObject.Construct())
        {
            lever.GameObject.AddComponent<NetworkView>().SceneViewId = 500;
        }
        (lever._triggeredElements, lever.levelSwitchOnVisuals, lever.levelSwitchOffVisuals) = ([gate, null], on, off);
        // The second runner follows 10 units behind the first, soon enough for its touch to be
        // ignored. The third comes 30 units after that, when the lever accepts a touch again and
        // flips back.
        TestRunner.Create(new Vector3(0, 0, 0));
        TestRunner.Create(new Vector3(2, 0, -10));
        TestRunner.Create(new Vector3(-2, 0, -40));

        f.Seconds(2.5);
        Assert.Equal(1, gate.Count);
        Assert.True(lever.isOn);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        f.Seconds(3);
        // The gate is set off by the flip to off as well, so the count rises to 2 while isOn
        // returns to false.
        Assert.Equal(2, gate.Count);
        Assert.False(lever.isOn);
    }

    /// <summary>
    /// Counts its triggerings, so that an ignored touch can be told from one that set off the
    /// elements.
    /// </summary>
    private sealed class CountingTriggerable : Triggerable
    {
        public int Count;

        public override void Trigger() => Count++;
    }
}
