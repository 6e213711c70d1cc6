using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>The blizzard's refuge and end scenes, on the manual clock.</summary>
[Collection(GameCollection.Name)]
public sealed class StoryBlizzardTests
{
    /// <summary>A story level with the fairy and the HUD, a scene built as a tile names it, and the runner running.</summary>
    private static (StoryFixture F, T Scene) Level<T>(string piece) where T : StorySequence
    {
        var f = new StoryFixture(fairy: true, hud: true);
        var node = new GameObject(piece);
        node.Transform.Position = new Vector3(0f, 0f, 30f);
        Assert.True(StorySequencePieces.dress(node.Transform, node));
        f.Step();
        f.Run();
        f.Seconds(0.5);
        return (f, node.GetComponent<T>()!);
    }

    private static string? Shown() => DialogManager.dialogManager?.messageText?.Value;

    [Fact]
    public void The_refuge_leads_the_runner_into_the_tower_clears_the_storm_and_the_tree_and_sends_it_on()
    {
        var (f, refuge) = Level<BlizzardRefugeSequence>("Blizzard Refuge");
        var storm = Camera.Main!.GameObject.AddComponent<StormManager>();
        storm.fog = Camera.Main.GameObject.AddComponent<ScreenFog>();
        storm.fog.ApplyPreset(ScreenFogPreset.Mist);
        StoryFixture.Fire(GameEvent.Blizzard_Take_Refuge);
        var fired = GameTime.Time;
        Assert.Equal(GameState.Checkpoint, GameManager.Instance.getGameState());
        Assert.True(f.StepUntil(() => refuge.flyingDebris!.GetComponent<Racer.Platform.Physics.Rigidbody>()!.IsKinematic == false, 5), "no debris was thrown");
        Assert.Equal(-6f, f.Fairy!.yRotationOffset);
        Assert.True(f.StepUntil(() => Shown() == LocalizationManager.Instance.getText("VO_FA_BLIZZARD_REFUGE"), 5));
        Assert.True(f.StepUntil(() => refuge.cutsceneCamera!.GameObject.ActiveSelf, 20), "never inside the tower");
        Assert.False(refuge.fakeFloor!.ActiveSelf);
        Assert.True(f.StepUntil(() => !refuge.snowStorm!.ActiveSelf, 80), "the storm never cleared");
        Assert.False(refuge.cutsceneCamera!.GameObject.ActiveSelf);
        Assert.True(refuge.fakeFloor.ActiveSelf);
        Assert.True(refuge.deadTreeOnThePath!.ActiveSelf);
        Assert.True(f.StepUntil(() => !refuge.deadTreeOnThePath.ActiveSelf, 20), "the tree was never vaporised");
        Assert.True(f.StepUntil(() => GameManager.Instance.getGameState() == GameState.Normal, 10));
        Assert.True(f.Runner.playerControlsEnabled);
        output(GameTime.Time - fired);
    }

    private static void output(float seconds) => Console.WriteLine($"refuge took {seconds:0.00} s");
}
