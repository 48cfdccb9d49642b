/*
 * Measures the physics engine in headless scenes, with four independent measurements run one after
 * another. Each registers a scene whose callback builds the world, loads it, steps it until warm,
 * and only then reads the clock or the thread's allocation counter and hands the figure to
 * BenchRunner. The ray casts and the trigger zones stand on the same generated city; the pile and
 * the pooled objects have a flat box for ground. The random generators have fixed seeds, so a
 * layout repeats from run to run and figures can be compared.
 */
using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// Ray casts against a city-sized static world (a 400 m square ground mesh and 36 blocks of box
/// buildings), the cost of a physics step with 200 dynamic boxes piling up and then resting, and
/// what switching pooled objects off and on again allocates.
/// </summary>
internal static class PhysicsBench
{
    private const int Casts = 10_000;
    /// <summary>
    /// The report keys spell out "200_boxes" and "per_10k" as plain text, so a change to this count
    /// or to Casts has to be carried into those keys by hand.
    /// </summary>
    private const int Boxes = 200;

    public static void Run()
    {
        RayCasts();
        Steps();
        Triggers();
        Reenable();
    }

    /// <summary>
    /// Pooled things switched off, moved and switched on again, as the street does with its
    /// pedestrians: a walker (kinematic, a solid and a trigger capsule), a crate with a handle on a
    /// child, a post, and a trigger zone, among resting crates. Once warm, a cycle allocates nothing.
    /// </summary>
    private static void Reenable()
    {
        // Filled by the scene callback, so it is empty until LoadScene has run. It ends with 11
        // entries: 8 walkers, the cart, the post and the zone. The handle is left out because it
        // hangs under the cart.
        var pooled = new List<GameObject>();
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Pool", 0, _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            for (int i = 0; i < 20; i++)
            {
                var crate = new GameObject($"Crate {i}");
                // The crates stand in a row at z = 20, away from the pooled objects at z = 0, -5
                // and -10, and are never switched off themselves.
                crate.Transform.Position = new Vector3(i * 3f - 30f, 0.5f, 20f);
                crate.AddComponent<BoxCollider>();
                crate.AddComponent<Rigidbody>();
            }
            for (int i = 0; i < 8; i++)
            {
                var walker = new GameObject($"Walker {i}");
                walker.Transform.Position = new Vector3(i * 4f - 16f, 0f, 0f);
                CapsuleCollider solid = walker.AddComponent<CapsuleCollider>();
                solid.Center = new Vector3(0f, 0.9f, 0f);
                solid.Radius = 0.3f;
                solid.Height = 1.8f;
                CapsuleCollider feel = walker.AddComponent<CapsuleCollider>();
                feel.Center = solid.Center;
                // Same centre and height as the solid capsule but 0.15 m wider all round, so the
                // trigger reaches out past the solid body.
                feel.Radius = 0.45f;
                feel.Height = 1.8f;
                feel.IsTrigger = true;
                Rigidbody rb = walker.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.UseGravity = false;
                rb.Constraints = RigidbodyConstraints.FreezeRotation;
                pooled.Add(walker);
            }
            var cart = new GameObject("Cart");
            cart.Transform.Position = new Vector3(0f, 0.5f, -10f);
            cart.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
            cart.AddComponent<Rigidbody>().Mass = 20f;
            var handle = new GameObject("Handle", cart.Transform);
            handle.Transform.LocalPosition = new Vector3(0f, 0.6f, 1.2f);
            handle.AddComponent<SphereCollider>().Radius = 0.2f;
            pooled.Add(cart);
            var post = new GameObject("Post");
            post.Transform.Position = new Vector3(5f, 1f, -5f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2f, 0.2f);
            pooled.Add(post);
            var zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(-5f, 1f, -5f);
            BoxCollider area = zone.AddComponent<BoxCollider>();
            area.Size = new Vector3(3f, 2f, 3f);
            area.IsTrigger = true;
            pooled.Add(zone);
        }))
        { FrameTime = 0.02f };
        host.LoadScene("Pool");
        host.Step(100);

        int round = 0;
        void Cycle()
        {
            // Each object goes off for a step and comes back a few metres along, in turn.
            float shift = (round++ % 2 == 0 ? 3f : -3f);
            // The shift alternates between +3 and -3 m, so two cycles cancel out and the objects
            // do not creep off the 200 m ground however many cycles run. Each object takes two
            // steps, one while it is off and one after its return, which makes 22 steps a cycle.
            foreach (GameObject go in pooled)
            {
                go.SetActive(false);
                host.Step();
                go.Transform.Position += new Vector3(shift, 0f, 0f);
                go.SetActive(true);
                host.Step();
            }
        }

        const int Cycles = 20;
        // An even number of warm-up cycles, so the placement shifts add up to zero before the
        // count starts.
        for (int i = 0; i < 4; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Cycles; i++) Cycle();
        // Divided by cycles times objects (20 * 11 = 220), so the figure is the bytes for
        // switching one object off and on, its two steps included.
        double perCycle = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(Cycles * pooled.Count);
        BenchRunner.Report("physics.reenable.alloc", perCycle, "bytes", "<=0");
    }

    /// <summary>The city with 100 trigger zones on the ground and 60 kinematic walkers crossing them.</summary>
    private static void Triggers()
    {
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Zones", 0, _ =>
        {
            BuildCity();
            // Zones and walkers draw from this one generator in turn, so one more draw in the zone
            // loop would move every walker and change what is being timed.
            var random = new Random(5);
            for (int i = 0; i < 100; i++)
            {
                var zone = new GameObject($"Zone {i}");
                zone.Transform.Position = new Vector3(random.NextSingle() * 360f - 180f, 1f, random.NextSingle() * 360f - 180f);
                BoxCollider box = zone.AddComponent<BoxCollider>();
                box.Size = new Vector3(4f, 2.5f, 4f);
                box.IsTrigger = true;
            }
            for (int i = 0; i < 60; i++)
            {
                var walker = new GameObject($"Walker {i}");
                // Centre at 0.9 m with a height of 1.8 m puts the capsule between 0 and 1.8 m,
                // within the zones' span of -0.25 to 2.25 m, so a walker crossing a zone's square
                // does overlap it.
                walker.Transform.Position = new Vector3(random.NextSingle() * 360f - 180f, 0.9f, random.NextSingle() * 360f - 180f);
                CapsuleCollider capsule = walker.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 1.8f;
                walker.AddComponent<Rigidbody>().IsKinematic = true;
                walker.AddComponent<Stroller>().Heading = random.NextSingle() * MathF.Tau;
            }
        }))
        { FrameTime = 0.02f };
        host.LoadScene("Zones");
        // Walkers cover 6 m in these 4 s and 6 m more in the timed steps. Starting at most 180 m
        // from the centre on each axis, they stay on the ground, which ends at 200 m.
        host.Step(200);
        long t0 = Stopwatch.GetTimestamp();
        host.Step(200);
        BenchRunner.Report("physics.step.ms_100_zones_60_walkers", Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 200, "ms", "<=0.75");
    }

    /// <summary>Walks its object by placement in a straight line at 1.5 m/s.</summary>
    private sealed class Stroller : Behaviour
    {
        public float Heading;

        /// <summary>
        /// Sine and cosine give a direction of length one, so the speed is the same for any
        /// heading; heading 0 walks along +z, 0.03 m in a 0.02 s frame.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(MathF.Sin(Heading), 0f, MathF.Cos(Heading)) * (1.5f * Time.DeltaTime);
    }

    /// <summary>
    /// Makes three queries for each origin, the number the caller divides by. The results are
    /// thrown away, and the caller's list is reused so that it need not grow again on the second
    /// pass.
    /// </summary>
    private static void QueryAll(Vector3[] origins, Vector3[] directions, List<Collider> overlaps)
    {
        for (int i = 0; i < origins.Length; i++)
        {
            Physics.Raycast(origins[i], directions[i], out _, 200f);
            Physics.SphereCast(origins[i], 0.3f, directions[i], out _, 50f);
            Physics.OverlapSphere(origins[i], 2f, overlaps);
        }
    }

    private static void RayCasts()
    {
        int buildings = 0;
        // The building count is set inside the callback, so it holds 0 until LoadScene has built
        // the city.
        using var host = new HeadlessHost(engine => engine.Scenes.Register("City", 0, _ => buildings = BuildCity()));
        host.LoadScene("City");
        host.Step(5, 0.02f);

        var random = new Random(7);
        var origins = new Vector3[Casts];
        var directions = new Vector3[Casts];
        for (int i = 0; i < Casts; i++)
        {
            // Origins lie up to 190 m from the centre and 1 to 3 m above the ground, at street
            // level; nothing keeps one from landing inside a building.
            origins[i] = new Vector3(random.NextSingle() * 380f - 190f, 1f + random.NextSingle() * 2f, random.NextSingle() * 380f - 190f);
            float yaw = random.NextSingle() * MathF.Tau;
            // The slope runs from -0.3 to 0.1 against a horizontal length of one, so about three
            // rays in four point down. From 3 m up, the steepest meets the ground some 10 m away
            // if no wall comes first.
            directions[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), random.NextSingle() * 0.4f - 0.3f, MathF.Cos(yaw)));
        }

        // Warm up long enough for the runtime to finish optimising the query code.
        int hits = 0;
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.5) hits = CastAll(origins, directions);
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            hits = CastAll(origins, directions);
            // Keeps the fastest of five rounds, since other work on the machine can only slow a
            // round down. The time is for all the casts together and is not divided.
            best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Console.WriteLine($"# {buildings} buildings, {hits} of {Casts} rays hit something within 200 m");
        BenchRunner.Report("physics.raycast.ms_per_10k", best, "ms", "<=5");

        // Queries run many times a frame (cameras, walkers, guns): none of them may allocate.
        var overlaps = new List<Collider>(256);
        QueryAll(origins, directions, overlaps); // lets the query buffers reach their working size
        long before = GC.GetAllocatedBytesForCurrentThread();
        QueryAll(origins, directions, overlaps);
        BenchRunner.Report("physics.query.alloc", (GC.GetAllocatedBytesForCurrentThread() - before) / (3.0 * Casts), "bytes", "<=0");
    }

    private static int CastAll(Vector3[] origins, Vector3[] directions)
    {
        int hits = 0;
        for (int i = 0; i < origins.Length; i++)
        {
            if (Physics.Raycast(origins[i], directions[i], out RaycastHit _, 200f)) hits++;
        }
        return hits;
    }

    /// <summary>
    /// Creates the objects and returns how many buildings it placed. Both callers run it inside a
    /// scene callback, and its own seed gives both the same city.
    /// </summary>
    private static int BuildCity()
    {
        const int cells = 40;
        const float half = 200f, cell = 400f / cells;
        // 41 by 41 corners for 40 by 40 cells of 10 m, stored row by row: the corner at column x
        // of row z is number z * 41 + x.
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++) vertices[z * (cells + 1) + x] = new Vector3(-half + x * cell, 0f, -half + z * cell);
        }
        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // The cell's corners: b lies one row further along z than a, c is beside b, and d
                // is beside a. The first cell has a = 0, b = 41, c = 42, d = 1, giving triangles
                // 0, 41, 42 and 0, 42, 1, which share the diagonal.
                int a = z * (cells + 1) + x, b = a + cells + 1, c = b + 1, d = a + 1;
                // Clockwise seen from above, so the top is solid.
                indices.AddRange([a, b, c, a, c, d]);
            }
        }
        new GameObject("Ground").AddComponent<MeshCollider>().SetTriangles(vertices, [.. indices]);

        var random = new Random(11);
        int count = 0;
        for (int bz = 0; bz < 6; bz++)
        {
            for (int bx = 0; bx < 6; bx++)
            {
                // Blocks of 50 m with 15 m streets between them.
                var corner = new Vector3(-190f + bx * 65f, 0f, -190f + bz * 65f);
                // Next(9) yields 0 to 8, so a block gets 8 to 16 buildings and the 36 blocks
                // between 288 and 576.
                int inBlock = 8 + random.Next(9);
                for (int i = 0; i < inBlock; i++)
                {
                    var size = new Vector3(8f + random.NextSingle() * 10f, 10f + random.NextSingle() * 50f, 8f + random.NextSingle() * 10f);
                    // Keeps the whole footprint inside the 50 m block: a building 10 m wide gets
                    // its centre between 5 and 45 m from the corner. Half the height as y sets its
                    // base on the ground. Buildings of one block may overlap each other.
                    var at = corner + new Vector3(size.X / 2f + random.NextSingle() * (50f - size.X), size.Y / 2f, size.Z / 2f + random.NextSingle() * (50f - size.Z));
                    var go = new GameObject($"Building {bx},{bz},{i}");
                    go.Transform.Position = at;
                    go.AddComponent<BoxCollider>().Size = size;
                    count++;
                }
            }
        }
        return count;
    }

    private static void Steps()
    {
        // The first pile only warms the runtime up; the second is measured.
        Pile(report: false);
        Pile(report: true);
    }

    /// <summary>
    /// Does the same work whether or not it reports, so the warm-up run takes the very path that is
    /// measured later. The fixed seed gives both runs the same starting pile.
    /// </summary>
    private static void Pile(bool report)
    {
        var bodies = new List<Rigidbody>();
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Pile", 0, _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            var random = new Random(3);
            for (int i = 0; i < Boxes; i++)
            {
                var go = new GameObject($"Box {i}");
                // Two layers of 10 by 10 boxes, 1.5 m apart. Box 137 is in column 7, row 3, layer
                // 1: x from 3.5 m with up to 0.2 m of jitter, z = -2.5 m, and y between 1.7 and
                // 4.7 m. The random height makes the boxes land at different moments.
                go.Transform.Position = new Vector3((i % 10) * 1.5f - 7f + random.NextSingle() * 0.2f, 0.5f + (i / 100) * 1.2f + random.NextSingle() * 3f, (i / 10 % 10) * 1.5f - 7f);
                go.AddComponent<BoxCollider>();
                bodies.Add(go.AddComponent<Rigidbody>());
            }
        }))
        { FrameTime = 0.02f };
        host.LoadScene("Pile");

        // Falling and piling up: every body awake.
        long t0 = Stopwatch.GetTimestamp();
        host.Step(100);
        double active = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 100;

        host.Step(300);
        // Counted before the allocation counter is read, so that what the LINQ call allocates
        // stays out of the resting figure.
        int awake = bodies.Count(b => !b.IsSleeping);
        long restingBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long resting = GC.GetAllocatedBytesForCurrentThread() - restingBefore;
        // Keep them awake with a nudge now and then, and count what a steady step allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 100; i++)
        {
            // Nudges at steps 0, 20, 40, 60 and 80. Looping over the List directly uses its struct
            // enumerator, so the loop adds nothing to the bytes being counted.
            if (i % 20 == 0) foreach (Rigidbody b in bodies) b.AddForce(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
            host.Step();
        }
        double nudged = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 100;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (!report) return;
        Console.WriteLine($"# {awake} of {Boxes} boxes still awake after 8 s");
        BenchRunner.Report("physics.step.ms_200_boxes_falling", active, "ms", "<=5");
        BenchRunner.Report("physics.step.ms_200_boxes_nudged", nudged, "ms", "<=4");
        BenchRunner.Report("physics.step.alloc_resting", resting / 100.0, "bytes", "<=0");
        BenchRunner.Report("physics.step.alloc_nudged", allocated / 100.0, "bytes", "<=128");
    }
}
