/*
 * Checks AnimationPlayer, which plays clips by name, queues them and fades between them. The
 * constructor puts a player and an EventLog on one object in a fresh engine, and the tests then
 * give orders and step the engine in frames of 0.1 s. Expected results are frame counts worked out
 * from the clip lengths set in the constructor, so changing a length there shifts the indexes in
 * the tests.
 */
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Animation;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class AnimationPlayerTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is already fresh when the
    /// objects are created; xUnit builds a new instance for each test, so no clip or queue carries
    /// over.
    /// </summary>
    private readonly Engine _engine = Engine.StartFresh();
    private readonly AnimationPlayer _player;

    public AnimationPlayerTests()
    {
        var clips = new AnimationClipSet("Zombie")
            .Add(new AnimationClip("burrowUp", 1.5f))
            .Add(new AnimationClip("hit2", 0.5f))
            .Add(new AnimationClip("happy", 0.4f))
            .Add(new AnimationClip("idle_normal", 1f, loop: true))
            .Add(new AnimationClip("funnierWalk", 1f, loop: true).AddEvent(0.25f, "Footstep_left"));
        var go = new GameObject("Zombie Boy");
        // The log sits on the player's own object because that is where clip events are delivered.
        go.AddComponent<EventLog>();
        _player = go.AddComponent<AnimationPlayer>();
        _player.ClipSet = clips;
    }

    /// <summary>The clips playing after each 0.1 s frame, joined with '+'.</summary>
    private List<string> Run(int frames)
    {
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            // The list is filled after the step, so index i shows the state at (i + 1) × 0.1 s.
            _engine.Step(0.1);
            seen.Add(string.Join("+", _player.Playing.Select(s => s.Name)));
        }
        return seen;
    }

    [Fact]
    public void AQueuedClipStartsWhenTheClipBeforeItEnds()
    {
        _player.Play("hit2");
        _player.PlayQueued("funnierWalk");
        var seen = Run(6);
        // hit2 lasts 0.5 s, so the fifth frame reaches its end and already reports the queued
        // clip, with no empty frame between.
        Assert.Equal(["hit2", "hit2", "hit2", "hit2", "funnierWalk", "funnierWalk"], seen);
        Assert.False(_player.IsPlaying("hit2"));
        Assert.True(_player.IsPlaying("funnierWalk"));
    }

    [Fact]
    public void QueuedCopiesOfOneClipPlayOneAfterAnother()
    {
        // victory while burrowing: dance twice, then idle
        _player.Play("burrowUp");
        _player.PlayQueued("happy");
        _player.PlayQueued("happy");
        _player.PlayQueued("idle_normal");
        Assert.Equal(3, _player.QueuedCount);
        // burrowUp ends at 1.5 s, which is frame 15 and index 14. Each happy lasts four frames, so
        // the second copy begins at index 18 and idle_normal at index 22.
        var seen = Run(25);
        Assert.Equal("burrowUp", seen[13]);
        Assert.Equal("happy", seen[14]);
        Assert.Equal("happy", seen[18]);
        Assert.Equal("idle_normal", seen[22]);
        Assert.Equal(0, _player.QueuedCount);
    }

    [Fact]
    public void AQueueWaitsForALoopingClipToFinishItsPass()
    {
        _player.Play("funnierWalk");
        _engine.RunFrames(3, 0.1);
        _player.PlayQueued("hit2");
        // The walk is at 0.3 s when hit2 is queued, and its 1 s pass needs seven more frames, so
        // the change shows at index 6.
        var seen = Run(8);
        Assert.Equal("funnierWalk", seen[5]);
        Assert.Equal("hit2", seen[6]);
    }

    [Fact]
    public void ACrossFadeMovesTheWeightsOverItsLengthAndStopsTheOldClip()
    {
        _player.Play("funnierWalk");
        _engine.Step(0.1);
        _player.CrossFade("idle_normal", 0.4f);
        _engine.RunFrames(2, 0.1);
        // Two frames are 0.2 s of a 0.4 s fade, which puts both weights at one half.
        Assert.Equal(0.5f, _player["idle_normal"]!.Weight, 3);
        Assert.Equal(0.5f, _player["funnierWalk"]!.Weight, 3);
        _engine.RunFrames(2, 0.1);
        Assert.False(_player.IsPlaying("funnierWalk"));
        Assert.Equal(1f, _player["idle_normal"]!.Weight);
    }

    [Fact]
    public void ACrossFadeQueuedAfterAClipFadesInWhenItEnds()
    {
        _player.CrossFade("hit2", 0.1f);
        _player.CrossFadeQueued("idle_normal", 0.2f);
        var seen = Run(7);
        Assert.Equal("hit2", seen[1]);
        // The queued fade begins its own length before the end of hit2: 0.5 − 0.2 = 0.3 s, the
        // third frame. Both clips play until hit2 ends at 0.5 s.
        Assert.Equal("hit2+idle_normal", seen[2]);
        Assert.Equal("hit2+idle_normal", seen[3]);
        Assert.Equal("idle_normal", seen[4]);
        var queued = Assert.Single(_player.Playing);
        Assert.True(queued.IsQueuedCopy);
        Assert.Equal(1f, queued.Weight);
    }

    [Fact]
    public void PlayDropsTheQueueAndRestartsTheClip()
    {
        _player.Play("hit2");
        _player.PlayQueued("happy");
        _engine.RunFrames(2, 0.1);
        _player.Play("hit2");
        Assert.Equal(0, _player.QueuedCount);
        Assert.Equal(0f, _player["hit2"]!.Time);
        // Six frames outlast the restarted hit2 by 0.1 s; had happy stayed in the queue, it would
        // still be playing.
        _engine.RunFrames(6, 0.1);
        Assert.False(_player.IsPlayingAny);
    }

    [Fact]
    public void LengthsComeFromTheClipsAndMissingClipsAreRefused()
    {
        Assert.Equal(1.5f, _player.GetClipLength("burrowUp"));
        // An unknown name does not throw: the length is 0, Play returns false and PlayQueued
        // returns null.
        Assert.Equal(0f, _player.GetClipLength("moonwalk"));
        Assert.False(_player.Play("moonwalk"));
        Assert.Null(_player.PlayQueued("moonwalk"));
    }

    [Fact]
    public void DisablingThePlayerFreezesItsClipsAndEvents()
    {
        var log = _player.GetComponent<EventLog>()!;
        _player.Play("funnierWalk");
        _engine.Step(0.1);
        _player.Enabled = false;
        _engine.RunFrames(5, 0.1);
        Assert.Equal(0.1f, _player["funnierWalk"]!.Time, 4);
        Assert.Empty(log.Names);
        _player.Enabled = true;
        // Time resumes from 0.1 s, so two frames bring it to 0.3 s and past the footstep at 0.25.
        // The five disabled frames are not caught up.
        _engine.RunFrames(2, 0.1);
        Assert.Equal(["L"], log.Names);
    }
}
