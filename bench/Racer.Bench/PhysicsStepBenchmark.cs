/*
 * Times a fixed physics scene and reports what a step costs in time and allocation. Run starts a
 * fresh engine, sets the step length, builds the world, warms it up and then measures. Drive must
 * come before PhysicsWorld.Step, since it sets the velocities the runners move with in that step.
 * The two are clocked apart, which keeps the ray cost out of the step figures. Listeners on the
 * runners count messages, and a final height check decides the exit code.
 */
using System.Diagnostics;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Timing;

namespace Racer.Bench;

/// <summary>
/// Per-step cost of a race-sized physics world: 200 static colliders (ground tiles and side props along a
/// kilometre of track), 50 trigger volumes across the track, and 8 runner capsules on dynamic bodies that run
/// through them at 10 units per second, each casting its ground ray every step.
/// </summary>
public sealed class PhysicsStepBenchmark : IBenchmark
{
    private const float Step = 1f / 30f;
    private const float TrackLength = 1000f;

    public string Name => "physics-step";

    public string Description => "physics step of 200 static colliders, 8 moving capsules and 50 triggers";

    public int Run(string[] args)
    {
        var steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        var engine = Engine.StartFresh();
        engine.Time.FixedDeltaTime = Step;
        var world = engine.GetService<PhysicsWorld>();
        var runners = Build();

        // A runner covers 10 / 30 = 1/3 unit a step, so 3000 steps make about 1000 units: every
        // runner goes through the jump back to the start once, and first-use costs stay out of the
        // measurement.
        for (var i = 0; i < 3000; i++) StepOnce(world, runners);

        var times = new double[steps];
        // Read after the times array is made, so that array is not charged to the steps.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var queryTicks = 0L;
        var sw = new Stopwatch();
        var qw = new Stopwatch();
        var triggerPairs = 0L;
        var contactPairs = 0L;
        for (var i = 0; i < steps; i++)
        {
            qw.Restart();
            Drive(runners);
            qw.Stop();
            queryTicks += qw.ElapsedTicks;
            sw.Restart();
            world.Step();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
            triggerPairs += world.TriggerPairCount;
            contactPairs += world.ContactPairCount;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);

        Console.WriteLine($"physics-step: {world.ColliderCount} colliders, {world.BodyCount} bodies, {steps} steps of {Step * 1000f:F1} ms");
        Console.WriteLine($"  step mean    {times.Average():F1} us");
        Console.WriteLine($"  step median  {times[steps / 2]:F1} us");
        Console.WriteLine($"  step p99     {times[(int)(steps * 0.99)]:F1} us");
        Console.WriteLine($"  step max     {times[^1]:F1} us");
        Console.WriteLine($"  runner rays  {queryTicks * 1e6 / Stopwatch.Frequency / steps:F1} us per step (8 ground rays)");
        Console.WriteLine($"  allocated    {allocated / (double)steps:F1} bytes per step (rays and steps)");
        Console.WriteLine($"  pairs        {triggerPairs / (double)steps:F1} trigger, {contactPairs / (double)steps:F1} contact on average");
        // The listeners have counted since the world was built, so these totals include the
        // warm-up, unlike the averages above.
        Console.WriteLine($"  messages     {runners.Sum(r => r.Listener.Contacts)} contact and {runners.Sum(r => r.Listener.Triggers)} trigger enters heard by the runners");
        var ok = runners.All(r => r.Body.Position.Y is > -0.01f and < 0.01f);
        Console.WriteLine(ok ? "  runners stayed on the ground" : "  runners left the ground!");
        engine.Shutdown();
        return ok ? 0 : 1;
    }

    private static void StepOnce(PhysicsWorld world, List<Runner> runners)
    {
        Drive(runners);
        world.Step();
    }

    private static List<Runner> Build()
    {
        // The fixed seed puts the props at the same places in each run.
        var rng = new Random(7);
        // 100 ground tiles, 10 long, top face at height 0.
        for (var i = 0; i < 100; i++)
            Box("tile" + i, new Vector3(0, -0.5f, i * 10f + 5f), new Vector3(6.5f, 1f, 10f), 9);
        // 100 props beside the lanes.
        for (var i = 0; i < 100; i++)
        {
            // Prop centres lie 4 to 5 units out and props are 1 wide, so their inner faces start
            // at 3.5, clear of the runners, which reach 2 + 0.4 = 2.4.
            var side = i % 2 == 0 ? -1f : 1f;
            Box("prop" + i, new Vector3(side * (4f + (float)rng.NextDouble()), 1f, i * 10f + 3f), new Vector3(1, 2, 1), 13);
        }
        // 50 trigger volumes across the track, one every 20 units.
        for (var i = 0; i < 50; i++)
            Box("entrance" + i, new Vector3(0, 1.5f, i * 20f + 10f), new Vector3(6, 3, 0.5f), 9).IsTrigger = true;

        var runners = new List<Runner>();
        for (var i = 0; i < 8; i++)
        {
            var go = new GameObject("runner" + i) { Layer = 8, Tag = "Player" };
            // Three lanes at x = -2, 0 and 2; runners sharing a lane start 3 * 7 = 21 units apart,
            // so they do not collide.
            go.Transform.Position = new Vector3((i % 3 - 1) * 2f, 0f, i * 7f);
            var capsule = go.AddComponent<CapsuleCollider>();
            // A centre at 0.9 with height 1.8 puts the capsule's lowest point at the object's own
            // position, so Y = 0 means standing on the tiles.
            capsule.Center = new Vector3(0, 0.9f, 0);
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            capsule.Friction = 0f;
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            runners.Add(new Runner(body, go.AddComponent<Listener>()));
        }
        return runners;
    }

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>What a runner does before each step: a ground ray, then its velocity for the step; back to the start at the end.</summary>
    private static void Drive(List<Runner> runners)
    {
        // Runners are on layer 8, outside this mask, so a ray starting inside a capsule cannot
        // report its own runner as ground.
        const int ground = (1 << 9) | (1 << 11) | (1 << 13);
        foreach (var r in runners)
        {
            var p = r.Body.Position;
            // p is reassigned along with the body, so the ray below starts from the new place.
            if (p.Z > TrackLength - 20f) r.Body.Position = p = new Vector3(p.X, 0f, 0f);
            // Like the runner: come down onto the ground point below, never through it.
            var vy = Physics.Raycast(p + new Vector3(0, 0.1f, 0), -Vector3.UnitY, out var hit, 10f, ground)
                ? -MathF.Min(5f, (hit.Distance - 0.1f) / Step)
                : -5f;
            // The ray starts 0.1 above the feet, so the distance less 0.1 is the gap, and dividing
            // by Step gives the speed that closes it in one step: a gap of 0.05 gives 1.5 down,
            // while 0.5 would need 15 and is capped at 5.
            r.Body.Velocity = new Vector3(0, vy, 10f);
        }
    }

    private sealed record Runner(Rigidbody Body, Listener Listener);

    /// <summary>Hears the runner's contacts and triggers, as the race code does.</summary>
    private sealed class Listener : Behaviour
    {
        public int Contacts;
        public int Triggers;

        protected override void OnCollisionEnter(Collision collision) => Contacts++;

        protected override void OnTriggerEnter(Collider other) => Triggers++;
    }
}
