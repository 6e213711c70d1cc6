/*
 * Times whole engine steps over a crowd of animated figures that share one controller. Run builds
 * the controller, then the figures, and steps 60 frames before it reads the allocation counter and
 * starts the clock for 600 measured frames. The clips' "Step" events have their counterpart in
 * Steps, whose static total is printed with the timings.
 */
using System.Diagnostics;
using System.Numerics;
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Bench;

/// <summary>Animators with procedural poses, events and look-at, stepped as the engine does each frame.</summary>
public sealed class AnimationBenchmark : IBenchmark
{
    public string Name => "animation";

    public string Description => "step N animated figures (default 64) for 600 frames; prints the time per frame";

    public int Run(string[] args)
    {
        // A missing or non-numeric argument gives 64. The trigger loop takes the frame number
        // modulo this count, so it has to be at least 1.
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 64;
        var engine = Engine.StartFresh();
        var controller = new AnimatorController("Bench");
        controller.AddParameter("Jump", AnimatorParameterType.Trigger);
        controller.AddParameter("Leaning", AnimatorParameterType.Float);
        controller.AddState("Run", new AnimationClip("run", 0.66f, true).AddEvent(0.25f, "Step").AddEvent(0.75f, "Step"));
        controller.AddState("Jump", new AnimationClip("jump", 0.7f));
        controller.AddAnyStateTransition("Jump").When("Jump").WithDuration(0.1f);
        controller.AddTransition("Jump", "Run").WithExitTime(1f).WithDuration(0.1f);
        var animators = new List<Animator>();
        for (var i = 0; i < count; i++)
        {
            var root = new GameObject($"runner{i}");
            root.Transform.Position = new Vector3(i, 0f, 0f);
            // Seven children a figure: the head and arms hang from the torso, the torso and legs
            // from the body. With the root that makes 512 objects for 64 figures.
            var body = Child("Body", root.Transform);
            var torso = Child("Torso", body);
            Child("Head", torso);
            foreach (var limb in new[] { "LeftArm", "RightArm" }) Child(limb, torso);
            foreach (var limb in new[] { "LeftLeg", "RightLeg" }) Child(limb, body);
            root.AddComponent<Steps>();
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            root.AddComponent<ProceduralPose>();
            root.AddComponent<HeadLookAt>().TargetPosition = new Vector3(0f, 2f, 10f);
            animators.Add(a);
        }
        engine.RunFrames(60, 1.0 / 60.0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < 600; f++)
        {
            // Fires at frames 0, 45, ... 585, 14 times in all, on a different figure as f moves
            // on: with 64 figures, frame 90 picks number 26.
            if (f % 45 == 0) animators[f % count].SetTrigger("Jump");
            engine.Step(1.0 / 60.0);
        }
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"figures            {count}");
        Console.WriteLine($"per frame          {sw.Elapsed.TotalMilliseconds / 600.0:0.000} ms (whole engine step)");
        // Integer division: a total under 600 bytes prints as 0.
        Console.WriteLine($"allocated          {allocated / 600} bytes per frame");
        Console.WriteLine($"footsteps          {Steps.Total}");
        return 0;
    }

    private static Transform Child(string name, Transform parent)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }

    private sealed class Steps : Behaviour
    {
        /// <summary>
        /// Shared by all figures and not reset by Run, so it includes the warm-up's steps.
        /// </summary>
        public static int Total;

        private void Step() => Total++;
    }
}
