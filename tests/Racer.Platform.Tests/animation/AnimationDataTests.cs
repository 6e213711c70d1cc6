/*
 * Checks the JSON readers behind animation: AnimatorController, SkeletonData and AnimationClipSet
 * each build their object from a text and a file name. One well-formed controller text is read and
 * inspected through its lookups, a table of faulty texts goes through the same reader, and a last
 * test covers the skeleton and clip set formats. Nothing here starts an engine or touches the
 * disk, as the file name passed in only serves to label error messages.
 */
using Racer.Platform.Animation;

namespace Racer.Platform.Tests.Animation;

public sealed class AnimationDataTests
{
    /// <summary>
    /// Several details are chosen to make the reader work: the run events stand in reverse time
    /// order, "Idle" is the default although it is listed second, and only the idle clip names a
    /// pose. Tidying the text would weaken the assertions that rely on it.
    /// </summary>
    private const string Good = """
        { "name": "Runner",
          // comments and trailing commas are allowed
          "parameters": [ { "name": "Run", "type": "trigger" }, { "name": "RunSpeed", "type": "float", "default": 1.5 },
                          { "name": "Grounded", "type": "bool", "default": true }, ],
          "clips": [ { "name": "run", "length": 0.7, "loop": true, "events": [ { "time": 0.75, "function": "Footstep_right" },
                                                                              { "time": 0.25, "function": "Footstep_left" } ] },
                     { "name": "idle", "length": 2, "loop": true, "pose": "lookAround" } ],
          "defaultState": "Idle",
          "states": [ { "name": "Run", "clip": "run", "speedParameter": "RunSpeed" }, { "name": "Idle", "clip": "idle" } ],
          "transitions": [ { "from": "Idle", "to": "Run", "conditions": [ { "parameter": "Run", "mode": "if" } ], "duration": 0.1 },
                           { "from": "*", "to": "Idle", "conditions": [ { "parameter": "Grounded", "mode": "ifNot" } ] },
                           { "from": "Run", "to": "Idle", "exitTime": 0.5, "conditions": [ { "parameter": "RunSpeed", "mode": "less", "threshold": 0.1 } ] } ] }
        """;

    [Fact]
    public void AControllerFileReadsIntoStatesTransitionsAndSortedEvents()
    {
        var c = AnimatorController.FromJson(Good, "Runner.json");
        Assert.Equal("Idle", c.DefaultState!.Name);
        Assert.Equal(1.5f, c.FindParameter("RunSpeed")!.DefaultValue);
        // Parameter defaults of different types are held as one float, so the bool default true
        // reads back as 1.
        Assert.Equal(1f, c.FindParameter("Grounded")!.DefaultValue);
        var run = c.FindClip("run")!;
        // The text gives 0.75 before 0.25, so left before right shows that the reader sorts events
        // by time.
        Assert.Equal(["Footstep_left", "Footstep_right"], run.Events.Select(e => e.Function));
        // The run clip names no pose, yet it gets PoseKind.Run; the idle clip's own "lookAround"
        // decides the pose in the next check.
        Assert.Equal(PoseKind.Run, run.PoseKind);
        Assert.Equal(PoseKind.LookAround, c.FindClip("idle")!.PoseKind);
        // The transition from "*" goes to the any-state list and not to the states' own lists,
        // which is why Single() below finds just one leaving Run.
        Assert.Single(c.AnyStateTransitions);
        var back = c.FindState("Run")!.OutgoingTransitions.Single();
        Assert.Equal(0.5f, back.ExitTime);
        Assert.Equal(AnimatorConditionMode.Less, back.Conditions[0].Mode);
    }

    /// <summary>
    /// Pairs a faulty text with a fragment its error message must contain. Apart from the misspelt
    /// "stats" and the text that breaks off, the rows are valid JSON that breaks a rule of the
    /// model, such as a clip of length 0, a condition mode that does not fit a float, or an event
    /// at 1.5 when event times are fractions of the clip from 0 to 1. Keep a new row to one fault,
    /// or another check may answer first.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "name": "X", "states": [ { "name": "A", "clip": "nope" } ] }""", "unknown clip 'nope'" },
        { """{ "name": "X", "clips": [ { "name": "a", "length": 0 } ], "states": [] }""", "positive length" },
        { """{ "name": "X", "clips": [ { "name": "a", "length": 1 } ], "states": [ { "name": "A", "clip": "a" } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] }""", "no state 'B'" },
        { """{ "name": "X", "parameters": [ { "name": "p", "type": "vector" } ] }""", "type 'vector'" },
        { """{ "name": "X", "parameters": [ { "name": "p", "type": "float" } ], "clips": [ { "name": "a", "length": 1 } ], "states": [ { "name": "A", "clip": "a" } ], "transitions": [ { "from": "A", "to": "A", "conditions": [ { "parameter": "p", "mode": "if" } ] } ] }""", "does not apply to Float" },
        { """{ "name": "X", "clips": [ { "name": "a", "length": 1 } ], "states": [ { "name": "A", "clip": "a" } ], "transitions": [ { "from": "A", "to": "A" } ] }""", "neither an exit time nor a condition" },
        { """{ "name": "X", "clips": [ { "name": "a", "length": 1, "events": [ { "time": 1.5, "function": "f" } ] } ] }""", "must lie in [0, 1]" },
        { """{ "name": "X", "clips": [ { "name": "a", "length": 1 } ], "states": [ { "name": "A", "clip": "a", "speedParameter": "missing" } ] }""", "not a float parameter" },
        { """{ "name": "X", "stats": [] }""", "stats" },
        { """{ "name": "X", """, "Runner.json" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadControllerFileNamesTheFileAndTheFault(string json, string fragment)
    {
        // The prefix is checked apart from the fragment, so syntax errors and rule errors alike
        // must surface as InvalidDataException with the file name in front.
        var e = Assert.Throws<InvalidDataException>(() => AnimatorController.FromJson(json, "Runner.json"));
        Assert.StartsWith("Runner.json: ", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void SkeletonAndClipSetFilesRead()
    {
        var skeleton = SkeletonData.FromJson("""
            { "name": "Robot", "defaultMix": 0.2, "slots": [ { "name": "face", "attachment": "neutral" } ],
              "skins": [ { "name": "faces", "attachments": { "face": [ "neutral", "happy" ] } } ],
              "animations": [ { "name": "idle", "duration": 2, "motion": "pulse" }, { "name": "sadIntro", "duration": 0.5, "tint": "FF000080",
                                "events": [ { "name": "tear", "time": 0.25 } ] } ] }
            """, "Robot.json");
        Assert.Equal(0.2f, skeleton.DefaultMix);
        Assert.Equal("neutral", skeleton.Slots["face"]);
        Assert.True(skeleton.FindSkin("faces")!.Has("face", "happy"));
        // "sadIntro" gives a tint but no motion, so Pop is what the reader fills in.
        Assert.Equal(SkeletonMotion.Pop, skeleton.FindAnimation("sadIntro")!.Motion);
        Assert.Equal(0.25f, skeleton.FindAnimation("sadIntro")!.Events[0].Time);

        // This skeleton declares no slots at all, so the skin's "eyes" has nothing to refer to and
        // the read must fail.
        var bad = Assert.Throws<InvalidDataException>(() => SkeletonData.FromJson("""{ "name": "R", "skins": [ { "name": "s", "attachments": { "eyes": [ "x" ] } } ] }""", "R.json"));
        Assert.Contains("unknown slot 'eyes'", bad.Message);

        var set = AnimationClipSet.FromJson("""{ "name": "Zombie", "clips": [ { "name": "run", "length": 0.8, "loop": true } ] }""", "Zombie.json");
        Assert.True(set.Find("run")!.Loop);
    }
}
