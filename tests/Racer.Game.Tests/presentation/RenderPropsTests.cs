/*
 * Checks scene props by building only the objects each one needs, running a frame and reading what
 * the prop changed. The level-up effect depends on the player's profile and the progression
 * tables, so that test prepares the records first and then reports a finished race to
 * PlayerRaceManager. The other props are components that act on a neighbour on the same object or,
 * for the menu's fog switch, on a shared post-processing feature.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Presentation;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Runner;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Presentation;

/// <summary>
/// The presentation props that stand on their own: the level-up number at the finish, the depth image, the
/// light-probe box kept on the occlusion area and the menus' fog switch.
/// </summary>
public sealed class RenderPropsTests
{
    private const float Frame = 1f / 30f;

    /// <summary>The player stands <paramref name="short"/> experience short of level 2 when the race's own experience is counted.</summary>
    [Theory]
    [InlineData(0, 0, "2")]
    [InlineData(1, 0, null)]
    [InlineData(0, 6000, null)]
    public void The_level_up_number_shows_when_the_races_experience_lifts_a_level_and_not_for_an_unbelievable_total(int @short, int skillBonus, string? shown)
    {
        var engine = RaceFixture.Records();
        using var clock = RaceFixture.ClockAtNoon();
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOneBot);
        var trigger = TriggerFinishLineVFXLevelUP.Build();
        var person = new GameObject("Runner");
        engine.RunFrames(1, Frame);
        var profile = GameManager.Instance.playerProfile!;
        // The row with a bonus of 6000 has the same experience as the first row, so only the bonus
        // can keep the effect from appearing.
        profile.addToSkillBonus(skillBonus);
        var earned = ProgressionManager.Instance!.GetXPAmount(XPAwardType.FINISHED_RACE, RacePosition.SECOND_PLACE);
        Assert.True(earned > 0);
        // Works back from the threshold of level 2: with nothing short, this total plus the race's
        // experience lands exactly on it, which is enough to rise. With 1 short it stops one point
        // below.
        profile.totalXPEarned = ProgressionManager.Instance.getTotalXPRequired(1) - earned - @short;
        Assert.Equal(1, profile.getLevel());

        PlayerRaceManager.Instance.playerCompletedRaceHuman(person.Transform, RacePosition.SECOND_PLACE, 80f, 0);
        engine.RunFrames(1, Frame);
        if (shown == null)
        {
            Assert.Null(trigger.lastEffect);
            return;
        }
        var effect = trigger.lastEffect!;
        Assert.Same(person.Transform, effect.Transform.Parent);
        var number = effect.GetComponentsInChildren<TextMesh>(true).Single(t => t.GameObject.Tag == trigger.VFXTag);
        Assert.Equal(shown, number.Text);
        // Runs 0.2 s past the effect's lifetime, so the object must have removed itself by then.
        engine.RunSeconds(TriggerFinishLineVFXLevelUP.EFFECT_SECONDS + 0.2, Frame);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void A_camera_with_the_depth_prop_keeps_its_depth_and_normals_image()
    {
        var engine = Fresh.Start();
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        go.AddComponent<RenderDepth>();
        engine.RunFrames(1, Frame);
        Assert.True(camera.DepthTextureMode.HasFlag(DepthTextureMode.DepthNormals));
    }

    /// <summary>
    /// A quarter turn changes a box of 4 by 2 by 6 into 6 by 2 by 4, while 360 degrees must count
    /// as no turn at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 2f, 6f)]
    [InlineData(90f, 6f, 2f, 4f)]
    [InlineData(360f, 4f, 2f, 6f)]
    public void The_occlusion_area_follows_the_probe_box_and_a_parent_turned_about_the_vertical_swaps_width_and_depth(float parentYaw, float x, float y, float z)
    {
        var engine = Fresh.Start();
        var parent = new GameObject("Lit Tile");
        parent.Transform.EulerAngles = new Vector3(0f, parentYaw, 0f);
        var go = new GameObject("Light Probes");
        go.Transform.SetParent(parent.Transform, false);
        var probes = go.AddComponent<LightProbeVolume>();
        probes.Origin = new Vector3(1f, 2f, 3f);
        probes.Size = new Vector3(4f, 2f, 6f);
        var area = go.AddComponent<OcclusionArea>();
        go.AddComponent<VolumeSynch_LightData>();
        engine.RunFrames(1, Frame);
        Assert.Equal(probes.Origin, area.Center);
        Assert.Equal(new Vector3(x, y, z), area.Size);

        // A later change must be followed too, not just the size at the start. The base is square
        // here, so the expected size is the same for each yaw.
        probes.Size = new Vector3(8f, 1f, 8f);
        engine.RunFrames(1, Frame);
        Assert.Equal(new Vector3(8f, 1f, 8f), area.Size);
    }

    [Fact]
    public void A_menu_turns_off_a_colour_fog_left_on_by_a_race_and_the_race_warms_its_shaders()
    {
        var engine = Fresh.Start();
        // The test holds the shared feature itself, so it sees the switch made by the menu's
        // component.
        var fog = PostProcessingManager.Feature(static () => new ColorFogFeature { Name = "ColorFog" });
        fog.Settings.IsActive = true;
        new GameObject("Menu Camera").AddComponent<MainMenuPostProcessingManager>();
        engine.RunFrames(1, Frame);
        Assert.False(fog.Settings.IsActive);
        // This reads the list of shaders to warm up and does not depend on the frame run above.
        Assert.Contains(ShaderWarmUp.RaceShaders().Shaders, s => s.Name == Shader.SpeedBlurName);
    }
}
