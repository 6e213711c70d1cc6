/*
 * Checks the visual side of cards by driving their effects directly, without a hand or a window.
 * The speed card and Supercharger tests send the card's RPC through the runner's view, advance the
 * race fixture's clock, then ask PlayerSpell for the look and the camera for the blur. The
 * shockwave and arc tests build their object from CardObjectTemplates and sample its segments as
 * time passes. Nothing changes until the fixture is stepped, so each check depends on the frames
 * or seconds run before it.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Cards;

/// <summary>The looks of the speed cards and the Supercharger on the runner that plays them, and of the shockwave and the Zappomatic's arcs (offline, this client is the master).</summary>
public sealed class CardLookTests
{
    /// <summary>
    /// Calls by method name, so a renamed RPC or a changed argument list shows up only when the
    /// test runs. Callers step some frames before they check the result.
    /// </summary>
    private static void Send(PlayerControl runner, string call, params object?[] args) => runner.View!.Rpc(call, RpcTarget.AllViaServer, args);

    [Fact]
    public void Two_overlapping_speed_cards_keep_the_blur_until_the_last_one_ends_and_each_look_ends_with_its_card()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 2f), 0f);
        f.Frames(1);
        f.Go();
        var spell = runner.GetComponent<PlayerSpell>()!;
        // The Sprint lasts 2 s and Raging Bull 4 s from the same moment. At about 2.2 s only the
        // Sprint has ended, and at about 4.2 s both have, so the blur must outlive the first and
        // stop with the second.
        Send(runner, "cardSprintRPC", 2f, 1.3f, runner.View!.ViewId);
        Send(runner, "cardSpeedBoostRPC", 4f, 1.3f, 20f, runner.View.ViewId);
        f.Frames(2);
        Assert.NotNull(spell.LookOf(CardName.Sprint));
        Assert.NotNull(spell.LookOf(CardName.Raging_Bull));
        Assert.True(runner.playerCamera!.IsSpeedBlurOn);
        f.Seconds(2.2);
        Assert.Null(spell.LookOf(CardName.Sprint));
        Assert.True(runner.playerCamera.IsSpeedBlurOn, "Raging Bull still runs");
        f.Seconds(2);
        Assert.Null(spell.LookOf(CardName.Raging_Bull));
        Assert.False(runner.playerCamera.IsSpeedBlurOn);
    }

    [Fact]
    public void A_bots_speed_card_shows_its_look_without_the_blur_and_a_supercharger_glows_without_it()
    {
        var f = new RaceFixture();
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 2f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(f.Tile(1), 8f, 2f), 0f);
        f.Frames(1);
        f.Go();
        Send(bot, "cardSpeedBoostRPC", 3f, 1.3f, 20f, bot.View!.ViewId);
        Send(person, "cardSuperchargerRPC", 3f, 2);
        f.Frames(2);
        Assert.NotNull(bot.GetComponent<PlayerSpell>()!.LookOf(CardName.Raging_Bull));
        // A bot may have no camera at all, which counts as no blur.
        Assert.False(bot.playerCamera?.IsSpeedBlurOn ?? false);
        Assert.NotNull(person.GetComponent<PlayerSpell>()!.LookOf(CardName.Supercharger));
        Assert.False(person.playerCamera!.IsSpeedBlurOn);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(9f)]
    public void The_shockwave_ring_runs_out_to_its_radius_with_a_steady_thickness_fades_and_is_gone_after_its_run(float radius)
    {
        var f = new RaceFixture();
        var centre = new GameObject("Centre");
        CardObjectTemplates.Ring(centre.Transform, radius, new Color(0.15f, 0.55f, 1f));
        // The ring is looked up by type, since the test takes no reference from the template call.
        var ring = EngineObject.FindObjectOfType<ShockwaveRing>()!;
        f.Frames(1);
        var (widths, radii, alphas) = (new List<float>(), new List<float>(), new List<float>());
        // Six samples 0.09 s apart cover about the first half second, while the ring is still
        // growing and fading.
        for (var i = 0; i < 6; i++)
        {
            var s = ring.segments[0];
            widths.Add(s.LocalScale.Z);
            // Distance from the centre in the ground plane; height is left out.
            radii.Add(new Vector2(s.LocalPosition.X, s.LocalPosition.Z).Length());
            alphas.Add(ring.material!.Color.A);
            f.Seconds(0.09);
        }
        Assert.All(widths, w => Assert.Equal(ShockwaveRing.THICKNESS, w));
        // Equality with its own sorted copy means the radius never shrinks between samples; the
        // alpha check below does the same for fading.
        Assert.Equal(radii.Order(), radii);
        Assert.Equal(alphas.OrderDescending(), alphas);
        Assert.Equal(SurfaceMode.Additive, ring.material!.Surface);
        f.Seconds(0.2);
        // By now about 0.74 s have passed: the ring is switched off first and destroyed only
        // later.
        Assert.False(ring.GameObject.ActiveSelf);
        // At progress 1 the radius must match the requested one to three decimals, which the timed
        // samples above do not show.
        Assert.Equal(radius, ShockwaveRing.At(1f, radius).Radius, 3);
        f.Seconds(1.2);
        // Inactive objects are included because a ring merely switched off would otherwise pass as
        // gone.
        Assert.Null(EngineObject.FindObjectOfType<ShockwaveRing>(includeInactive: true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zappomatic_arc_crackles_between_fixed_ends_in_added_light(bool preview)
    {
        var f = new RaceFixture();
        var arc = CardObjectTemplates.Arc(preview, main: true);
        var flicker = arc.GetComponent<ArcFlicker>()!;
        var core = flicker.layers[0];
        var before = core.Select(t => t.LocalPosition).ToArray();
        // Two and a half intervals leave room for at least two jumps, without stopping right on
        // the edge of one.
        f.Seconds(ArcFlicker.INTERVAL * 2.5);
        var after = core.Select(t => t.LocalPosition).ToArray();
        Assert.NotEqual(before, after);
        // The first and last segments stay anchored at the ends of the beam.
        Assert.True(MathF.Abs(after[0].Z - core[0].LocalScale.Z / 1.08f * 0.5f) < 0.5f);
        // The last segment's centre must lie in the final fifth of the beam: for a length of 10,
        // between 8 and 10.
        Assert.InRange(after[^1].Z, flicker.length * 0.8f, flicker.length);
        Assert.All(arc.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(SurfaceMode.Additive, r.Material!.Surface));
    }
}
