/*
 * Takes two separate measurements. FixedStep fills a walled arena with moving bodies and triggers,
 * warms up through whole host steps, then times the physics simulation alone. PatternLoad times
 * clPatternDefs loading first the shipped asset and then a large generated one, both through
 * Measure, which registers the bytes under the game's own path and undoes that afterwards. The
 * scene and the generated asset are built with fixed seeds, and allocations are those of the
 * current thread.
 */
using System.Diagnostics;
using System.Numerics;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Patterns;

namespace Pellmoor.Bench;

/// <summary>
/// The physics fixed step with 200 rigid bodies and 50 triggers (cost per step, bytes per step), and loading the
/// pattern asset (the shipped one and one of 10,000 steps: time and bytes per load).
/// </summary>
internal static class ContactsBench
{
    /// <summary>Three percent of a 60 Hz frame for the whole physics step of a scene far busier than a level.</summary>
    private const double cGOAL_STEP_US = 500;
    /// <summary>Loading patterns happens once, before play: a few frames for the shipped table, a moment for a huge one.</summary>
    private const double cGOAL_SHIPPED_MS = 20, cGOAL_BIG_MS = 250;

    public static void Run()
    {
        FixedStep();
        PatternLoad();
    }

    /// <summary>Counts the contacts it hears, so the callbacks are part of the cost.</summary>
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static, so the Counters on all 200 bodies and 50 triggers add to one total. It is set
        /// back to 0 after the warm-up, so only the timed steps are counted.
        /// </summary>
        public static int Heard;
        public override void OnTriggerEnter(Collider other) => Heard++;
        public override void OnTriggerExit(Collider other) => Heard++;
        public override void OnCollisionEnter(Collision collision) => Heard++;
    }

    private static void FixedStep()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 3);
        // Equal to the host's frame time and to the step passed to Simulate below, so warm-up and
        // timed steps advance physics by the same amount.
        Time.fixedDeltaTime = 1f / 60f;
        var floor = new GameObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        // Four walls at 60 units from the centre, each 120 long and reaching from y = 0 to 4. The
        // bodies start within 55 units, so they begin inside.
        foreach (var (x, z, sx, sz) in new[] { (-60f, 0f, 1f, 120f), (60f, 0f, 1f, 120f), (0f, -60f, 120f, 1f), (0f, 60f, 120f, 1f) })
        {
            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(x, 2f, z);
            wall.AddComponent<BoxCollider>().size = new Vector3(sx, 4f, sz);
        }
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Body" + i);
            go.transform.position = new Vector3(Rng.Range(-55f, 55f), Rng.Range(0.5f, 6f), Rng.Range(-55f, 55f));
            // Every third body is a box: 67 boxes and 133 spheres, so the step has to deal with
            // both shapes.
            if (i % 3 == 0) go.AddComponent<BoxCollider>();
            else go.AddComponent<SphereCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.velocity = new Vector3(Rng.Range(-8f, 8f), 0f, Rng.Range(-8f, 8f));
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            go.AddComponent<Counter>();
            bodies.Add(rb);
        }
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("Trigger" + i);
            go.transform.position = new Vector3(Rng.Range(-50f, 50f), 1f, Rng.Range(-50f, 50f));
            var c = go.AddComponent<BoxCollider>();
            c.isTrigger = true;
            // At a centre height of 1 and 3 high, a trigger spans y from -0.5 to 2.5, so bodies
            // rolling or sliding on the floor pass through it.
            c.size = new Vector3(6f, 3f, 6f);
            go.AddComponent<Counter>();
        }
        host.Step();   // starts, first enables

        // Keep the bodies moving (a pursuer sets its velocity every step too), then warm up by time.
        void Drive()
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var v = bodies[i].velocity;
                // The limit is a squared speed, so a body slower than 2 units a second across the
                // floor gets a new random push. Its vertical speed is kept, which leaves falling
                // to gravity.
                if (new Vector2(v.X, v.Z).LengthSquared() < 4f) bodies[i].velocity = new Vector3(Rng.Range(-8f, 8f), v.Y, Rng.Range(-8f, 8f));
            }
        }
        Console.WriteLine("  " + Warmup.Run(() => { Drive(); host.Step(); }));

        // The timed loop calls the physics scene directly, so the rest of a host frame stays out
        // of the figure.
        var scene = PhysicsScene.Of(host.World);
        const int steps = 2000;
        var costs = new double[steps];
        Counter.Heard = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            // Driving the bodies is outside the two timestamps but inside the allocation count, so
            // it must not allocate either. With a limit of 0 bytes, a single allocation in 2,000
            // steps misses the goal.
            Drive();
            long t0 = Stopwatch.GetTimestamp();
            scene.Simulate(1f / 60f);
            costs[i] = Stats.Microseconds(t0, Stopwatch.GetTimestamp());
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double median = Stats.Median(costs);
        Console.WriteLine($"fixed step, 200 dynamic bodies (gravity, floor, walls) + 50 triggers: median {median:0.0} us{Goal.AtMost(median, cGOAL_STEP_US, "us")}, p95 {Stats.Percentile(costs, 0.95):0.0} us per step");
        Console.WriteLine($"  contact callbacks heard over {steps} steps: {Counter.Heard}; managed bytes allocated per step: {(double)allocated / steps:0.##}{Goal.AtMost(allocated, 0, "B")}");
    }

    private static void PatternLoad()
    {
        string shippedPath = Path.Combine(Application.FindContentPath(), "Data", "PatternDefs.bytes");
        // The JSON beside the asset is read only for the step count in the report. Passing null as
        // the registered bytes below makes Measure load the shipped file.
        int shippedSteps = PatternJson.Read(File.ReadAllText(Path.ChangeExtension(shippedPath, ".json"))).StepCount;
        Measure("shipped asset (read from content/Data)", File.ReadAllBytes(shippedPath).Length, shippedSteps, null, cGOAL_SHIPPED_MS);

        // 10,000 steps: 200 patterns of 10 steps in each of the five blocks.
        var set = new PatternSet();
        // A fixed seed gives the same asset, and so the same size and work, on each run.
        var r = new Random(5);
        for (int b = 0; b < 5; b++)
        {
            var block = new List<Step[]>();
            for (int p = 0; p < 200; p++)
            {
                var steps = new Step[10];
                for (int s = 0; s < steps.Length; s++)
                {
                    var nodes = new int[30];
                    var a = new int[30];
                    for (int k = 0; k < 30; k++)
                    {
                        // About one node in four is on, so 7 or 8 of the 30. A node that is on
                        // gets 0 and a second value from 0 to 6; one that is off gets -1 and 0.
                        bool on = r.Next(4) == 0;
                        nodes[k] = on ? 0 : -1;
                        a[k] = on ? r.Next(7) : 0;
                    }
                    steps[s] = new Step(-1, 0, 0, nodes, a, Enumerable.Repeat(-1, 30).ToArray(), Enumerable.Repeat(-1, 30).ToArray());
                }
                block.Add(steps);
            }
            set.Blocks.Add(block);
        }
        var big = PatternAssetWriter.Write(set);
        Measure("10,000-step asset (registered bytes)", big.Length, set.StepCount, big, cGOAL_BIG_MS);
    }

    /// <summary>mLoadPatternDefs as the game calls it: resource lookup, decode, mapping, shuffle lists.</summary>
    private static void Measure(string what, int size, int steps, byte[]? registered, double goalMs)
    {
        // Registered bytes stand in for the file at that path, while null leaves the lookup to the
        // shipped asset.
        Resources.RegisterAsset(clPatternDefs.cPATH_FILE_LOAD, registered);
        try
        {
            Console.WriteLine("  " + Warmup.Run(clPatternDefs.mLoadPatternDefs));
            // Assets over a million bytes get 20 loads in place of 200, to keep the run short.
            int loads = size > 1_000_000 ? 20 : 200;
            var costs = new double[loads];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < loads; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                clPatternDefs.mLoadPatternDefs();
                costs[i] = Stats.Microseconds(t0, Stopwatch.GetTimestamp());
            }
            long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / loads;
            // A load that yields nothing would be quick and could pass the time goal, so an empty
            // EASY block stops the benchmark before any verdict is counted.
            if (clPatternDefs.PatternCount(clPatternDefs.ePatternType.EASY) == 0) throw new InvalidOperationException("the asset did not load");
            double ms = Stats.Median(costs) / 1000.0;
            Console.WriteLine($"pattern {what}: {size / 1024.0:0} KiB, {steps} steps: median {ms:0.00} ms{Goal.AtMost(ms, goalMs, "ms")}, p95 {Stats.Percentile(costs, 0.95) / 1000.0:0.00} ms, {bytes / 1024.0:0} KiB allocated per load");
        }
        finally
        {
            // Runs even after a failure, so neither the generated bytes nor the patterns loaded
            // from them carry over into the next measurement or benchmark.
            Resources.RegisterAsset(clPatternDefs.cPATH_FILE_LOAD, null);
            clPatternDefs.ResetStatic();
        }
    }
}
