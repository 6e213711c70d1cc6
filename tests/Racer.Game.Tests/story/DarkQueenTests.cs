/*
 * Tests the Dark Queen's controller on the story fixture: which lights she collects, how she fades
 * them down and back, and when her walk moves her. Lit builds the common setting, with a near
 * torch, a far torch, a sun and the queen, and steps once before her list is read. The fading
 * tests start a fade, let the clock run past its end and compare each light's intensity and its
 * recorded status. One test builds its own scene instead, because the queen there has to be hidden
 * before the first step.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Story;

/// <summary>The Dark Queen's lights, walk and vanishing, on the manual clock.</summary>
public sealed class DarkQueenTests
{
    private static Light PointLight(string name, Vector3 position, float intensity)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>
    /// The queen stands at Z 40, so the torch at Z 30 is about 10 units away and the far torch at Z
    /// 230 about 190. The sun is 500 units up and would be out of reach too, but it carries the
    /// "Sunlight" tag.
    /// </summary>
    private sealed class Lit
    {
        public readonly StoryFixture F = new();
        public readonly DarkQueenController Queen;
        public readonly Light Near, Far, Sun;

        public Lit()
        {
            Near = PointLight("Torch", new Vector3(2f, 2f, 30f), 2f);
            Far = PointLight("Far Torch", new Vector3(0f, 2f, 230f), 1.5f);
            var sun = new GameObject("Sun") { Tag = "Sunlight" };
            sun.Transform.Position = new Vector3(0f, 500f, 0f);
            Sun = sun.AddComponent<Light>();
            Sun.Intensity = 1.2f;
            Queen = StoryEncounterPieces.darkQueen(null, new Vector3(0f, 0f, 40f));
            F.Step();
        }

        /// <summary>
        /// Matches the light object itself and throws if she did not collect it, so asking for Far
        /// fails the test.
        /// </summary>
        public DarkQueenController.LightData Record(Light l) => Queen.listOfLights.First(r => r.aLight == l);
    }

    [Fact]
    public void Her_list_holds_the_lights_near_her_and_the_sun_but_not_her_staff()
    {
        var s = new Lit();
        var lights = s.Queen.listOfLights.Select(r => r.aLight.GameObject.Name).ToList();
        Assert.Contains("Torch", lights);
        Assert.Contains("Sun", lights);
        Assert.DoesNotContain("Far Torch", lights);
        Assert.DoesNotContain(DarkQueenController.STAFF_LIGHT, lights);
        Assert.Equal(2f, s.Record(s.Near).originalIntensity);
    }

    [Fact]
    public void A_dim_and_a_brighten_bring_every_light_back_and_she_can_dim_them_again()
    {
        var s = new Lit();
        s.Queen.dimLights(1f, 0.1f);
        s.F.Seconds(0.5);
        // Halfway from 2 to 0.1 is 1.05; the range leaves room for frame steps but rules out a
        // light that jumped or has not moved.
        Assert.InRange(s.Near.Intensity, 0.8f, 1.3f);
        s.F.Seconds(0.6);
        Assert.Equal(0.1f, s.Near.Intensity, 3);
        Assert.Equal(0.1f, s.Sun.Intensity, 3);
        Assert.Equal(DarkQueenController.LightStatus.isFaded, s.Record(s.Sun).lightStatus);
        s.Queen.brightenLights(1f);
        s.F.Seconds(1.1);
        Assert.Equal(2f, s.Near.Intensity, 3);
        Assert.Equal(1.2f, s.Sun.Intensity, 3);
        Assert.All(s.Queen.listOfLights, r => Assert.Equal(DarkQueenController.LightStatus.isNormal, r.lightStatus));
        // A second dim after a full cycle, which works only if the brighten put each status back
        // to isNormal.
        s.Queen.dimLights(0.5f, 0f);
        s.F.Seconds(0.6);
        Assert.Equal(0f, s.Near.Intensity, 3);
    }

    [Fact]
    public void A_queen_hidden_since_the_level_started_still_dims_the_lights_when_she_comes()
    {
        var f = new StoryFixture();
        var torch = PointLight("Torch", new Vector3(2f, 2f, 30f), 2f);
        var queen = StoryEncounterPieces.darkQueen(null, new Vector3(0f, 0f, 40f));
        // Hidden before a single frame has run, so her lights cannot have been gathered while she
        // was visible.
        queen.Disappear();
        f.Seconds(1);
        var appearance = new DarkQueenAppearance(queen, DarkQueenScene.Kraken);
        var arrival = appearance.arrive();
        // arrive returns its length in seconds; the extra 0.1 s covers the last frame of the fade.
        f.Seconds(arrival + 0.1);
        Assert.Equal(DarkQueenAppearance.DIMMED_INTENSITY, torch.Intensity, 3);
    }

    [Fact]
    public void A_brighten_during_a_fade_out_leaves_that_light_dimmed_for_the_next_brighten()
    {
        var s = new Lit();
        s.Queen.dimLights(2f, 0.1f);
        s.F.Seconds(0.5);
        // Comes 0.5 s into a 2 s fade. Neither this brighten nor the dim to 0.5 after it may take
        // over the light: the first fade runs on to 0.1 by 2.2 s. The later brighten then returns
        // it to its original 2, not to a value caught in mid-fade.
        s.Queen.brightenLights(0.5f);
        s.Queen.dimLights(0.2f, 0.5f);
        s.F.Seconds(1.7);
        Assert.Equal(0.1f, s.Near.Intensity, 3);
        Assert.Equal(DarkQueenController.LightStatus.isFaded, s.Record(s.Near).lightStatus);
        s.Queen.brightenLights(0.5f);
        s.F.Seconds(0.6);
        Assert.Equal(2f, s.Near.Intensity, 3);
    }

    [Fact]
    public void Her_walk_moves_her_only_in_play_and_stops_while_the_runner_dies()
    {
        var s = new Lit();
        s.Queen.walk(true);
        var start = s.Queen.Transform.Position;
        GameManager.Instance.setGameState(GameState.Menu);
        s.F.Seconds(0.5);
        Assert.Equal(start.Z, s.Queen.Transform.Position.Z, 3);
        GameManager.Instance.setGameState(GameState.Checkpoint);
        s.F.Seconds(1);
        // About 6 units in one second of the Checkpoint state. With precision 0 both values are
        // rounded to whole units, so small frame differences do not matter.
        Assert.Equal(start.Z + 6f, s.Queen.Transform.Position.Z, 0);
        s.F.Runner.managePlayerDeath(DeathType.Obstacle);
        // Taken straight after the death with no frame between, so any further step she makes
        // would show.
        var stopped = s.Queen.Transform.Position;
        s.F.Seconds(0.5);
        Assert.Equal(stopped.Z, s.Queen.Transform.Position.Z, 3);
        s.Queen.Disappear();
        Assert.False(s.Queen.GameObject.ActiveSelf);
        Assert.Equal(DarkQueenState.None, s.Queen.darkQueenState);
        Assert.Equal(DarkQueenController.DISAPPEAR_SCALE, s.Queen.Transform.LocalScale.X, 4);
    }
}
