/*
 * Puts a RandomVoiceOverTrigger around the standing runner and checks whether its speaker starts.
 * The line must be in DialogManager's voiceOvers and the trigger's object must be tagged "Player";
 * the rows break one condition at a time.
 */
using Racer.Game.Story;
using Racer.Platform.Audio;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Story;

/// <summary>The random voice-over trigger on the runner.</summary>
public sealed class StoryVoiceOverTriggerTests
{
    [Theory]
    [InlineData("Player", "VO_FA_START", true)]
    [InlineData("Untagged", "VO_FA_START", false)]
    [InlineData("Player", "VO_NOT_IN_THE_CATALOGUE", false)]
    public void A_line_plays_only_from_a_trigger_on_the_runner_and_only_when_the_catalogue_has_it(string tag, string line, bool plays)
    {
        var f = new StoryFixture(hud: true);
        // Adds a clip by hand so the result does not wait on loaded files. 4410 samples at 44100 a
        // second last 0.1 s, which must outlast the two steps before IsPlaying is read.
        DialogManager.dialogManager!.voiceOvers["VO_FA_START"] = AudioClip.Create("VO_FA_START", 4410, 1, 44100);
        var speaker = new GameObject("Speaker").AddComponent<AudioSource>();
        var holder = StoryFixture.Box("Voice Trigger", f.Position + Vector3.UnitY, new Vector3(2f, 2f, 2f), Racer.Game.Core.MaskHandler.ignoreRaycastLayer, trigger: true);
        holder.Tag = tag;
        var trigger = holder.AddComponent<RandomVoiceOverTrigger>();
        trigger.objectWhichWillPlayVO = speaker.GameObject;
        trigger.possibleVoiceOvers = [line];
        // The volume stands where the runner stands, so the runner is in it at the next physics step.
        holder.AddComponent<Rigidbody>().IsKinematic = true;
        f.Step(2);
        Assert.Equal(plays, speaker.IsPlaying);
    }
}
