/*
 * Checks the static helpers for angles, sides of a line, curves and light fades, and the layer
 * masks of MaskHandler. Most cases are pure calls with worked numbers. The fades are coroutines,
 * so they need a host object and an engine that is stepped, and the masks stay at 0 until a
 * handler component has been added.
 */
using Racer.Game.Core;
using System.Collections;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

public sealed class HelperTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the fades an object to run on.
    /// </summary>
    private sealed class RoutineHost : Behaviour;


    /// <summary>
    /// A negative angle gets one full turn added, so -30 becomes 330 and -400 only -40. With a
    /// delta of 45 the closed band runs from 45 to 315: 100 and 180 go to 45, 181 and 200 to 315,
    /// and exactly 45 also lands on 315.
    /// </summary>
    [Theory]
    [InlineData(-30f, 45f, 330f)]
    [InlineData(100f, 45f, 45f)]
    [InlineData(200f, 45f, 315f)]
    [InlineData(45f, 45f, 315f)]
    [InlineData(10f, 45f, 10f)]
    [InlineData(180f, 45f, 45f)]
    [InlineData(181f, 45f, 315f)]
    [InlineData(316f, 45f, 316f)]
    [InlineData(360f, 45f, 0f)]
    [InlineData(-400f, 45f, -40f)]
    public void Rotations_are_kept_out_of_the_band(float angle, float delta, float expected) =>
        Assert.Equal(expected, Utilities.clampRotation(angle, delta), 4);

    /// <summary>
    /// The line runs from the origin along +z. The height of 7 plays no part, and a point on the
    /// line itself, as in the last row, does not count as right.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, true)]
    [InlineData(-1f, 0.5f, false)]
    [InlineData(0f, 3f, false)]
    public void The_side_of_a_line_is_seen_from_above(float x, float z, bool right) =>
        Assert.Equal(right, Utilities.onWhichSide(Vector3.Zero, new Vector3(0f, 0f, 2f), new Vector3(x, 7f, z)));

    [Fact]
    public void Bezier_curves_start_and_end_at_their_ends()
    {
        Vector3 s = new(0, 0, 0), st = new(1, 2, 0), et = new(3, 2, 1), e = new(4, 0, 5);
        Assert.Equal(s, Utilities.Bezier3(s, st, et, e, 0f));
        Assert.Equal(e, Utilities.Bezier3(s, st, et, e, 1f));
        // At one half the cubic weights are 1/8, 3/8, 3/8 and 1/8, which gives (2, 1.5, 1).
        Assert.Equal((s + 3f * st + 3f * et + e) / 8f, Utilities.Bezier3(s, st, et, e, 0.5f));
        Assert.Equal(new Vector2(1f, 1f), Utilities.Bezier2(Vector2.Zero, new Vector2(1f, 2f), new Vector2(2f, 0f), 0.5f));
    }

    [Fact]
    public void A_light_fading_in_drops_to_zero_first_and_climbs_once_per_physics_step()
    {
        var engine = Engine.StartFresh();
        // Equal to the step passed to the engine below, so each Step brings one physics step.
        engine.Time.FixedDeltaTime = 0.02f;
        var torch = new GameObject("Torch");
        var lamp = torch.AddComponent<Light>();
        lamp.Intensity = 2f;
        var host = torch.AddComponent<RoutineHost>();
        List<float> Run(IEnumerator fade, int frames)
        {
            host.StartRoutine(fade);
            // Read before any Step, so this first value shows what the fade does as soon as it is
            // started.
            List<float> seen = [lamp.Intensity];
            for (var i = 0; i < frames; i++)
            {
                engine.Step(0.02);
                seen.Add(MathF.Round(lamp.Intensity, 3));
            }
            return seen;
        }

        // 0.1 s is five steps of 0.02 s, each adding 5/5 = 1. The fade-out starts from the 5
        // reached here and loses 2.5 in each of its two steps.
        Assert.Equal([0f, 1f, 2f, 3f, 4f, 5f, 5f], Run(Utilities.fadeInLight(lamp, 0.1f, 5f), 6));
        Assert.Equal([5f, 2.5f, 0f, 0f], Run(Utilities.fadeOutLight(lamp, 0.04f), 3));
    }

    [Fact]
    public void The_masks_are_empty_until_the_handler_wakes()
    {
        Engine.StartFresh();
        Assert.Equal(0, MaskHandler.GetMaskGround());
        new GameObject("Masks").AddComponent<MaskHandler>();
        // Combined masks are the OR of layer bits: 0x4900 is creatures 0x4000, destructible 0x800
        // and player 0x100.
        Assert.Equal(
            [0x4900, 0x16800, 0x4100, 0x1000, 0x2A00, 0x200, 0x800, 0x100, 0x4000, 0x8000],
            [MaskHandler.GetMaskDamageable(), MaskHandler.GetMaskDanger(), MaskHandler.GetMaskPlayersAndCreatures(), MaskHandler.GetMaskMovable(),
             MaskHandler.GetMaskGround(), MaskHandler.GetMaskLevel(), MaskHandler.GetMaskDestructible(), MaskHandler.GetMaskPlayer(),
             MaskHandler.GetMaskCreatures(), MaskHandler.GetMaskCollectable()]);
        // Runners, creatures and pick-ups are not ground.
        Assert.Equal(0, MaskHandler.GetMaskGround() & ((1 << MaskHandler.playerLayer) | (1 << MaskHandler.creatureLayer) | (1 << MaskHandler.collectableLayer)));
        Engine.StartFresh();
        Assert.Equal(0, MaskHandler.GetMaskDanger());
    }
}
