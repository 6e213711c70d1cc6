/*
 * Checks the smaller track props: energy pads, banners, clocks, icicles, rain, torches, draw
 * bridges and thruster platforms. Props that need their fields or children in place are built
 * inside a GameObject.Construct scope, and some results are read as soon as it closes. Props that
 * act over time are stepped with a TrackFixture or the engine, and trigger events are sent through
 * RaiseFrom, which plays a runner entering the trigger. Banner progress is static, so it carries
 * over from one banner to the next within a test.
 */
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Rendering;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Track;

public sealed class PropTests
{
    /// <summary>
    /// Each passage is counted before the values are read. The health cost grows by 5 every time,
    /// while the gain goes 1, 2, 3, 5 and stays at 5 on the fifth passage, so the last passage
    /// costs more for the same gain.
    /// </summary>
    [Fact]
    public void An_energy_pad_gives_more_power_for_more_health_with_each_passage()
    {
        Fresh.Start();
        var pad = new GameObject("pad").AddComponent<EnergyReplenisher>();
        var seen = new List<(int, int)>();
        for (var i = 0; i < 5; i++)
        {
            pad.IncrementPassage();
            seen.Add((pad.GetEnergyGain(), pad.GetHealthReduction()));
        }
        Assert.Equal([(1, 5), (2, 10), (3, 15), (5, 20), (5, 25)], seen);
    }

    [Theory]
    [InlineData("abc abc abc abc abcdef abcde abc ab abc abcd", "abc abc abc abc ", "abcdef abcde abc ", "ab abc abcd")]
    [InlineData("Bingo", "", "", "")]
    [InlineData("tiny longerthaneighteenchars tail", "tiny ", "", "")]
    [InlineData("one two", "one two", "", "")]
    public void A_banner_text_is_cut_into_three_lines_of_whole_words(string text, string line1, string line2, string line3)
    {
        Assert.Equal([line1, line2, line3], HellTextManager.SplitIntoThreeLines(text, 18));
    }

    [Fact]
    public void Banners_of_a_run_take_the_four_texts_in_turn()
    {
        Fresh.Start();
        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            HellTextManager banner;
            using (GameObject.Construct())
            {
                var go = new GameObject("banner");
                banner = go.AddComponent<HellTextManager>();
                banner.textLine1 = go.AddComponent<TextMesh>();
            }
            // Building a banner moves textIndex on, so the text it took is one place back. Adding
            // 3 modulo 4 steps back without going negative: index 1 gives 0, and index 0 gives 3.
            shown.Add(HellTextManager.textList[(HellTextManager.textIndex + 3) % 4]);
        }
        Assert.Equal(["HELL_BANNER_BINGO", "HELL_BANNER_BRUNCH", "HELL_BANNER_ARMS_DEALER", "HELL_BANNER_BILLIONS_SERVED", "HELL_BANNER_BINGO"], shown);
        // A missing translation would come back as the NOT_FOUND text, so this proves that the
        // four keys resolve.
        Assert.DoesNotContain(LocalizationManager.NOT_FOUND, HellTextManager.textList.Select(k => LocalizationManager.Instance.getText(k)));
    }

    [Fact]
    public void A_clock_at_half_past_three_turns_its_hands_about_their_x_axes()
    {
        Fresh.Start();
        ClockSetter3D clock;
        Transform hour, minute;
        using (GameObject.Construct())
        {
            var go = new GameObject("clock");
            hour = new GameObject("hour").Transform;
            minute = new GameObject("minute").Transform;
            clock = go.AddComponent<ClockSetter3D>();
            (clock.hourHand, clock.minuteHand, clock.hours, clock.minutes) = (hour, minute, 3f, 30f);
        }
        // The hour hand moves with the minutes too: 3.5 hours at 30 degrees each make 105. The
        // hands are read without a step, so they are set by the time the scope closes.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -105f * MathF.PI / 180f), hour.LocalRotation, new QuaternionNear());
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -270f * MathF.PI / 180f), minute.LocalRotation, new QuaternionNear());
    }

    /// <summary>One client's icicles falling after a runner crossed them; an unrelated draw comes first on the second client.</summary>
    private static List<float> IcicleDelays(bool drawFirst)
    {
        var f = new TrackFixture();
        FallenIcicles icicles;
        using (GameObject.Construct())
        {
            var go = new GameObject("Icicles");
            go.Transform.Position = new Vector3(12.4f, 6f, 203.6f);
            icicles = go.AddComponent<FallenIcicles>();
            for (var i = 0; i < 4; i++)
            {
                var icicle = new GameObject($"icicle {i}");
                icicle.Transform.SetParent(go.Transform, false);
                icicle.AddComponent<SphereCollider>();
                // Kinematic bodies hang still until they are released, so a cleared flag later
                // shows that the icicle was let go.
                icicle.AddComponent<Rigidbody>().IsKinematic = true;
                icicles.Icicles.Add(icicle);
            }
        }
        // Moves the shared generator on by one value. Delays taken from it would then differ
        // between the two clients.
        if (drawFirst) _ = Racer.Platform.Mathematics.SharedRandom.Value;
        icicles.MakeIciclesTrembleAndFall();
        // One second is well beyond the longest delay of 0.25, so the whole row must have been
        // released.
        f.Seconds(1);
        Assert.All(icicles.Icicles, i => Assert.False(i!.GetComponent<Rigidbody>()!.IsKinematic));
        return icicles.fallDelays;
    }

    [Fact]
    public void Two_clients_that_see_the_same_icicles_fall_draw_the_same_delays()
    {
        var a = IcicleDelays(false);
        var b = IcicleDelays(true);
        Assert.Equal(a, b);
        // Four distinct values show that each icicle gets a delay of its own instead of one for
        // the row.
        Assert.Equal(4, a.Distinct().Count());
        Assert.All(a, d => Assert.InRange(d, 0f, 0.25f));
    }

    /// <summary>
    /// Without rain the whole object is switched off. The rate is then not compared, so the 0 in
    /// the last case only fills the parameter.
    /// </summary>
    [Theory]
    [InlineData(RainType.Heavy_Rain, true, 175f)]
    [InlineData(RainType.Light_Rain, true, 100f)]
    [InlineData(RainType.No_Rain, false, 0f)]
    public void Rain_over_a_tile_follows_the_race_rain(RainType rain, bool shown, float rate)
    {
        Fresh.Start();
        LevelManager.Instance.rainType = rain;
        var go = new GameObject("Rain");
        var fall = go.AddComponent<ParticleSystem>();
        go.AddComponent<RainActivator>();
        Racer.Platform.Timing.Engine.Current.Step(0.033);
        Assert.Equal(shown, go.ActiveSelf);
        if (shown) Assert.Equal(rate, fall.RateOverTime);
    }

    [Fact]
    public void Torches_go_out_on_the_first_extinguish_event_and_a_draw_bridge_rises_only_for_itself()
    {
        var f = new TrackFixture();
        GameObject fire, light;
        DrawBridge bridge, other;
        using (GameObject.Construct())
        {
            var torch = new GameObject("Torch");
            fire = new GameObject("torch fire");
            fire.Transform.SetParent(torch.Transform);
            light = new GameObject("torch light");
            light.Transform.SetParent(torch.Transform);
            torch.AddComponent<TorchHandler>();
            bridge = new GameObject("Bridge").AddComponent<DrawBridge>();
            other = new GameObject("Other bridge").AddComponent<DrawBridge>();
        }
        f.Step();
        // Makes sure the fire burns before the event, so that finding it off later is the event's
        // doing.
        Assert.True(fire.ActiveSelf);

        var trigger = new GameObject("raise").AddComponent<PlayerTrigger>();
        RaiseFrom(trigger, GameEvent.ExtinguishTorch, null);
        // The event carries one bridge as its identifier; the other bridge gets the same event and
        // must stay level.
        RaiseFrom(trigger, GameEvent.Raise_Draw_Bridge, bridge.GameObject);
        f.Seconds(4.1);

        Assert.False(fire.ActiveSelf);
        Assert.False(light.ActiveSelf);
        // The raised angle is -30 degrees, which may be read back as 330. Adding 30 and folding by
        // 360 gives 0 for both.
        Assert.Equal(0f, MathF.IEEERemainder(bridge.Transform.LocalEulerAngles.X + 30f, 360f), 1);
        Assert.Equal(0f, other.Transform.LocalEulerAngles.X, 3);
    }

    /// <summary>
    /// Sends OnTriggerEnter directly with the runner's capsule, so no physics step is needed to
    /// make the contact. The runner is destroyed at once, which keeps it out of the steps that
    /// follow and lets one trigger serve for several events.
    /// </summary>
    private static void RaiseFrom(PlayerTrigger trigger, GameEvent e, GameObject? identifier)
    {
        (trigger.eventType, trigger.uniqueObjectIdentifier) = (e, identifier);
        var runner = TestRunner.Build();
        trigger.SendMessage("OnTriggerEnter", runner.GetComponent<CapsuleCollider>());
        EngineObject.DestroyImmediate(runner);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute dot product. The
    /// threshold of 0.9999 accepts a difference of about 1.6 degrees.
    /// </summary>
    private sealed class QuaternionNear : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }

    [Fact]
    public void A_platform_on_thrusters_hovers_over_the_ground_below_it()
    {
        var f = new TrackFixture();
        Rigidbody body;
        using (GameObject.Construct())
        {
            var ground = new GameObject("Dock") { Layer = MaskHandler.levelLayer };
            // The box is 1 high and centred at -0.5, so the ground surface lies at height 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            var platform = new GameObject("Platform");
            platform.Transform.Position = new Vector3(0, 1.5f, 0);
            platform.AddComponent<BoxCollider>().Size = new Vector3(4, 0.4f, 4);
            body = platform.AddComponent<Rigidbody>();
            body.Mass = 4f;
            body.Drag = 2f;
            body.AngularDrag = 2f;
            var thruster = platform.AddComponent<Thruster>();
            (thruster.thrusterStrengh, thruster.thrusterDistance) = (140f, 2.5f);
            thruster.thrusters = [.. new[] { (-1.6f, -1.6f), (1.6f, -1.6f), (-1.6f, 1.6f), (1.6f, 1.6f) }.Select(p =>
            {
                var point = new GameObject("Thruster");
                point.Transform.SetParent(platform.Transform, false);
                // The thrusters sit near the corners, 0.1 below the platform's underside. They
                // start at height 1.2, within their reach of 2.5.
                point.Transform.LocalPosition = new Vector3(p.Item1, -0.3f, p.Item2);
                return point.Transform;
            })];
        }
        f.Seconds(6);
        // A platform lying on the ground would have its centre at 0.2, half its thickness, so the
        // lower bound of 0.6 proves that it floats. The bound on speed shows that it has settled
        // after six seconds.
        Assert.InRange(body.Position.Y, 0.6f, 2.4f);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.5f, $"still moving at {body.Velocity.Y}");
    }
}
