/*
 * Checks card effects by stepping the engine and reading back the values the effects hold or pass
 * to materials. The force field tests share the Wall helper, which builds a wall with its own
 * material and a spark prefab that counts its instances. They follow hits from the wall's list
 * into the fixed shader slots, and the wall's growth and fade. The sprint test uses a whole
 * PresentationRace instead and counts after-image objects by name.
 */
using Racer.Game.Core;
using Racer.Game.Runner.Effects;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Runner.Presentation;

/// <summary>The looks of cards on the track and the runner: the force field's wall and its ripples, the sprint's after-images.</summary>
public sealed class CardLookTests
{
    /// <summary>
    /// The spark count is returned as a function because the counter goes on rising after this
    /// method returns; a plain int would stay at its value from setup.
    /// </summary>
    private static (Engine Engine, VFX_ForceField Wall, Material Material, Func<int> Sparks) Wall()
    {
        var engine = Fresh.Start();
        var go = new GameObject("Wall");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = new Material(new Color(0.4f, 0.8f, 1f, 0.5f));
        var sparks = 0;
        VFX_ForceField wall;
        using (GameObject.Construct())
        {
            wall = go.AddComponent<VFX_ForceField>();
            wall.forceField = renderer;
            wall.hitParticles = new Prefab("Sparks", () =>
            {
                sparks++;
                return new GameObject("Sparks");
            });
        }
        engine.Step(1.0 / 30.0);
        return (engine, wall, renderer.Material, () => sparks);
    }

    [Fact]
    public void Five_hits_on_the_wall_all_punch_and_spark_the_shader_sees_the_first_four_a_sixth_is_ignored_and_the_fifth_takes_a_slot_as_the_first_ends()
    {
        var (engine, wall, material, sparks) = Wall();
        // Each hit's X is its index, so the slots later show which hit they hold. At 0.05 s apart
        // the five hits span 0.25 s, well inside the one second a ripple lasts, so none has ended
        // when the sixth comes.
        for (var i = 0; i < 5; i++)
        {
            wall.CharacterHitFeedback(new Vector3(i, 1f, 0f));
            engine.Step(0.05);
        }
        // The sixth hit's X of 9 could not be mistaken for another's. It adds neither an entry nor
        // a spark: both counts stay at 5, one more than the slots the shader reads.
        wall.CharacterHitFeedback(new Vector3(9f, 1f, 0f));
        Assert.Equal(5, wall.playerHitDatas.Count);
        Assert.Equal(5, sparks());
        engine.Step(1.0 / 30.0);
        Assert.Equal([0f, 1f, 2f, 3f], wall.allPos.Select(p => p.X));
        Assert.All(wall.allIntensities, v => Assert.InRange(v, 0f, 1f));
        Assert.True(wall.Transform.LocalScale != Vector3.One, "the wall is punched");

        // The first hit's ripple ends a second after it: the fifth hit moves into the last slot.
        while (wall.playerHitDatas.Count == 5) engine.Step(1.0 / 30.0);
        // The list has just shrunk to four; one more frame lets the slots be refilled from it
        // before they are read, so hit 4 is found in slot 3.
        engine.Step(1.0 / 30.0);
        Assert.Equal(4f, wall.allPos[3].X);
        var slots = material.GetVectorArray("CharactersPosition");
        Assert.Equal(VFX_ForceField.MAX_PLAYERS, slots.Length);
        Assert.Equal(wall.allPos, slots);
    }

    [Fact]
    public void An_empty_slot_lies_far_away_and_passes_the_current_game_time_and_the_wall_grows_in_and_fades_out()
    {
        var (engine, wall, material, _) = Wall();
        wall.StartVFX();
        engine.Step(0.01);
        Assert.True(wall.Transform.LocalScale.X < 0.2f, $"the wall starts small: {wall.Transform.LocalScale}");
        // Twenty frames of 1/30 s are about 0.67 s, by which time the scale must be exactly one
        // again.
        for (var i = 0; i < 20; i++) engine.Step(1.0 / 30.0);
        Assert.Equal(Vector3.One, wall.Transform.LocalScale);
        Assert.All(wall.allPos, p => Assert.Equal(VFX_ForceField.NoHit, p));
        Assert.All(wall.allTimes, t => Assert.Equal(GameTime.Time, t));

        wall.StopVFX();
        for (var i = 0; i < 30; i++) engine.Step(1.0 / 30.0);
        Assert.Equal(0f, material.GetFloat("_Alpha"));
        Assert.Equal(0f, material.Color.A);
    }

    [Fact]
    public void The_sprints_look_leaves_after_images_of_the_runner_that_stop_with_it()
    {
        var race = new PresentationRace();
        var look = VFX_BaseCard.Start(CardName.Sprint, race.Runner.playerRace!, 2f, isMine: true)!;
        race.F.Seconds(0.5);
        static int Images() => EngineObject.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name.StartsWith("Sprint After Image", StringComparison.Ordinal));
        Assert.InRange(Images(), 1, 4);
        // With the 0.5 s before, this makes 2.2 s, just past the sprint's 2 s. The images already
        // left get another 0.3 s to disappear.
        race.F.Seconds(1.7);
        Assert.True(look.HasBeenStopped);
        race.F.Seconds(0.3);
        Assert.Equal(0, Images());
    }
}
