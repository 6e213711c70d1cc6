using Racer.Game.BountyRoad;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.BountyRoad;

/// <summary>The road's markers and sparks through an intro that rises over the first league and the first reward, the flourish, and the pinch.</summary>
public sealed class BountyRoadMarkerTests
{
    /// <summary>The road opened by a player who rose from 0 to 60 CP since the last visit: a 6 s intro past the league at 50 and the box at 50.</summary>
    private static Engine OpenAfterRise()
    {
        var engine = Players.Start();
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot(BountyRoadScene.Index);
        engine.RunFrames(2, 1f / 30f);
        var profile = GameManager.Instance.playerProfile!;
        profile.setCompetitivePoints(60, true);
        // Opened again, as the main menu's button does.
        Racer.Platform.Scenes.SceneManager.LoadScene(BountyRoadScene.Index);
        engine.RunFrames(3, 1f / 30f);
        return engine;
    }

    [Fact]
    public void A_rising_intro_fills_dots_with_pooled_sparks_spins_the_league_reached_and_marks_the_reward_to_claim()
    {
        var engine = OpenAfterRise();
        var map = SagaMap.Instance!;
        Assert.True(map.IntroRunning);
        var sparked = 0;
        var flourished = false;
        for (var frame = 0; frame < 30 * 8 && (map.IntroRunning || frame % 30 != 0); frame++)
        {
            engine.RunFrames(1, 1f / 30f);
            var filling = EngineObject.FindObjectsOfType<SagaMapDotFilledByCpAnimation>().Where(a => a.IsShowing).ToList();
            Assert.True(filling.Count <= 1, "one dot fills at a time");
            if (filling is [{ Particles: { ActiveSelf: true } }]) sparked++;
            flourished |= EngineObject.FindObjectsOfType<SagaMapDot>().Any(d => d.IsLeagueTransitionDot() && d._nextLeague!.pointsRequired == 50 && d.LeaguePanelAnimating);
        }
        Assert.False(map.IntroRunning);
        Assert.True(sparked > 30, $"sparks over {sparked} frames");
        Assert.True(flourished, "the badge of the league at 50 spins as the road reaches it");
        // Once the intro is over and half a second has passed, every spark object is back in the pool, switched off.
        engine.RunFrames(20, 1f / 30f);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<SagaMapDotFilledByCpAnimation>(), a => a.IsShowing || a.Particles != null);
        Assert.NotEmpty(map._pooledCompetitivePointsParticles);
        Assert.All(map._pooledCompetitivePointsParticles, p => Assert.False(p.ActiveSelf));

        var claimable = Assert.Single(EngineObject.FindObjectsOfType<SagaMapDot>(), d => d._claimMe is { ActiveInHierarchy: true });
        Assert.Equal("NR001", claimable.GetDotReward()?.uniqueID);
        Assert.True(claimable._claimMe!.GetComponent<SagaMapClaimMe>()!.IsAnimating);
        var current = Assert.Single(EngineObject.FindObjectsOfType<SagaMapCurrentDotAnimation>());
        Assert.True(current.IsAnimating);
        Assert.Equal(map.m_sagaMapCompetitivePointsWorldPosition, EngineObject.FindObjectsOfType<SagaMapDot>().Single(d => d._currentDot is { ActiveInHierarchy: true }).WorldPosition);
    }

    [Fact]
    public void A_pooled_spark_object_is_reused_before_a_new_one_is_made()
    {
        OpenAfterRise();
        var map = SagaMap.Instance!;
        var first = map.GetCompetitivePointsParticles();
        map.StoreCompetitivePointsParticles(first);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, map.GetCompetitivePointsParticles());
        Assert.True(first.ActiveSelf);
        Assert.NotSame(first, map.GetCompetitivePointsParticles());
    }

    [Theory]
    [InlineData(5f, 300f, 350f, 4f)]
    [InlineData(5f, 350f, 300f, 6f)]
    [InlineData(3.5f, 100f, 400f, 3f)]
    [InlineData(6.5f, 400f, 100f, 7f)]
    public void Spreading_two_fingers_zooms_in_within_the_limits(float size, float before, float now, float expected) =>
        Assert.Equal(expected, SagaMapCameraController.PinchedSize(size, before, now), 4);
}
