/*
 * Runs small scenes in a HeadlessHost and checks what the physics step does to bodies and which
 * contact callbacks it raises. Most tests build objects with Put, whose Recorder writes callbacks
 * into one list shared by the scene, then advance the host and count or compare the entries.
 * Because that list is shared, it also shows the order of callbacks across objects. The host has
 * to exist before any object is made, and it is disposed at the end of the test. With Host() a
 * frame equals one fixed step, so the numbers given to Run are physics steps.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Tests.PhysicsTests;

/// <summary>Bodies and contacts: the fixed step moves bodies, solves solid pairs and raises enter, stay and exit.</summary>
public sealed class ContactTests
{
    /// <summary>Writes every contact callback it receives as "Name:Kind:Other".</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Must be set before the first step, since Add uses it without a null check; the tests
        /// assign it in the same statement that adds the component.
        /// </summary>
        public List<string> Log = null!;
        private void Add(string kind, Collider other) => Log.Add($"{name}:{kind}:{other.name}");
        public override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
        public override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
        public override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
        public override void OnCollisionEnter(Collision c) => Add("CollisionEnter", c.collider);
        public override void OnCollisionStay(Collision c) => Add("CollisionStay", c.collider);
        public override void OnCollisionExit(Collision c) => Add("CollisionExit", c.collider);
    }

    /// <summary>
    /// Builds an object without a Rigidbody, which makes it static until the test adds one. The
    /// collider is returned so that the test can set isTrigger, size or radius before the first
    /// step sees it.
    /// </summary>
    private static T Put<T>(string name, Vector3 pos, List<string> log, int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        go.AddComponent<Recorder>().Log = log;
        return go.AddComponent<T>();
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(1f / 50f);   // one fixed step (0.02 s) per frame
        return host;
    }

    private static int Count(List<string> log, string entry) => log.Count(l => l == entry);

    [Fact]
    public void A_kinematic_body_passing_a_trigger_enters_once_stays_and_exits_once()
    {
        using var host = Host();
        var log = new List<string>();
        var gate = Put<BoxCollider>("Gate", new Vector3(0, 0, 5), log);
        gate.isTrigger = true;
        var ball = Put<SphereCollider>("Ball", Vector3.Zero, log);
        var rb = ball.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        for (int i = 0; i < 50; i++)
        {
            // Targets run from 0 to 12.25 in quarters, which a float holds exactly, so the final
            // position can be compared without a tolerance. The overlap covers i = 17 to 23 (z
            // 4.25 to 5.75); at i = 16 the ball only touches the gate, which does not count.
            rb.MovePosition(new Vector3(0, 0, i * 0.25f));
            host.Step();
        }
        Assert.Equal(1, Count(log, "Gate:TriggerEnter:Ball"));
        Assert.Equal(1, Count(log, "Ball:TriggerEnter:Gate"));
        Assert.Equal(1, Count(log, "Gate:TriggerExit:Ball"));
        Assert.Equal(1, Count(log, "Ball:TriggerExit:Gate"));
        // The ball (radius 0.5) overlaps the gate (4.5 .. 5.5 in z) while its centre lies strictly inside 4 .. 6:
        // seven of its quarter steps, the first an enter, six stays.
        Assert.Equal(6, Count(log, "Gate:TriggerStay:Ball"));
        Assert.DoesNotContain(log, l => l.Contains("Collision"));
        Assert.Equal(new Vector3(0, 0, 49 * 0.25f), ball.transform.position); // a trigger never pushes
    }

    [Fact]
    public void A_falling_ball_lands_on_a_floor_and_rests_there_touching_it()
    {
        using var host = Host();
        var log = new List<string>();
        var floor = Put<BoxCollider>("Floor", new Vector3(0, -0.5f, 0), log);
        // With its centre at -0.5 and a height of 1, the floor's top lies at y = 0, so a ball of
        // radius 0.5 rests with its centre at 0.5.
        floor.size = new Vector3(10, 1, 10);
        var ball = Put<SphereCollider>("Ball", new Vector3(0, 3, 0), log);
        var rb = ball.gameObject.AddComponent<Rigidbody>();
        Collision? seen = null;
        var probe = ball.gameObject.AddComponent<NormalProbe>();
        // This is 2.4 s. Falling 2.5 m takes about 0.71 s, or 36 steps, which leaves over 80 steps
        // of contact for the check of more than 60 stays.
        host.Run(120);
        seen = probe.First;
        // The ball may sink into the floor by up to 0.01 but must not hover above it.
        Assert.InRange(ball.transform.position.Y, 0.49f, 0.5f);
        Assert.True(MathF.Abs(rb.velocity.Y) < 0.3f, $"still moving: {rb.velocity}");
        Assert.Equal(1, Count(log, "Ball:CollisionEnter:Floor"));
        Assert.Equal(1, Count(log, "Floor:CollisionEnter:Ball"));
        Assert.Equal(0, Count(log, "Ball:CollisionExit:Floor"));
        Assert.True(Count(log, "Ball:CollisionStay:Floor") > 60);
        Assert.NotNull(seen);
        // Seen from the ball, the normal points up, away from the floor and towards the object
        // receiving the callback.
        Assert.True(Vector3.Distance(Vector3.UnitY, probe.Normal) < 1e-3f, $"normal {probe.Normal}");
        // A fall of 2.5 m ends near 7 m/s, so a value above 5 shows that the speed is taken before
        // the contact is solved, not after the ball has been stopped.
        Assert.True(probe.RelativeSpeed > 5f, $"it met the floor at {probe.RelativeSpeed} m/s");
        // The floor has no Rigidbody, so the collision reports null for the other body.
        Assert.Null(probe.OtherBody);
    }

    /// <summary>
    /// Keeps the details of a collision that Recorder's text entries leave out. Each enter
    /// overwrites the fields, so they describe the landing because the test also checks that there
    /// is exactly one enter.
    /// </summary>
    private sealed class NormalProbe : Behaviour
    {
        public Collision? First;
        public Vector3 Normal;
        public float RelativeSpeed;
        public Rigidbody? OtherBody;
        public override void OnCollisionEnter(Collision c)
        {
            First = c;
            Normal = c.normal;
            RelativeSpeed = c.relativeVelocity.Length();
            OtherBody = c.rigidbody;
        }
    }

    [Fact]
    public void A_body_driven_into_a_wall_stops_at_it_and_one_that_leaves_exits_once()
    {
        using var host = Host();
        var log = new List<string>();
        Put<BoxCollider>("Wall", new Vector3(0, 0, 5), log).size = new Vector3(10, 10, 1);
        var ball = Put<SphereCollider>("Ball", Vector3.Zero, log);
        var rb = ball.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = false;
        for (int i = 0; i < 60; i++)
        {
            // Solving the contact takes away the speed into the wall, so it has to be set again
            // before each step. Unhindered, 60 steps of 0.16 m would carry the ball to 9.6.
            rb.velocity = new Vector3(0, 0, 8f);   // keeps pushing, as a pursuer does every step
            host.Step();
        }
        // The wall's near face is at 5 - 0.5 = 4.5; less the ball's radius of 0.5, the centre
        // stops at 4.
        Assert.InRange(ball.transform.position.Z, 3.99f, 4.01f);
        Assert.Equal(1, Count(log, "Ball:CollisionEnter:Wall"));
        rb.velocity = new Vector3(0, 0, -8f);
        // Twenty steps of 0.16 m take the ball back 3.2 m, to about 0.8, well clear of the wall.
        host.Run(20);
        Assert.Equal(1, Count(log, "Ball:CollisionExit:Wall"));
        Assert.Equal(1, Count(log, "Wall:CollisionExit:Ball"));
        Assert.True(ball.transform.position.Z < 2f);
    }

    [Fact]
    public void Destroying_a_body_in_the_middle_of_a_contact_ends_it_for_the_other_party_only()
    {
        using var host = Host();
        var log = new List<string>();
        var zone = Put<SphereCollider>("Zone", Vector3.Zero, log);
        zone.isTrigger = true;
        // Radius 3 covers both A and B, while those two are a full unit apart and never touch, so
        // the only contacts are Zone with A and Zone with B.
        zone.radius = 3f;
        var a = Put<SphereCollider>("A", new Vector3(1, 0, 0), log);
        a.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var b = Put<BoxCollider>("B", new Vector3(-1, 0, 0), log);
        b.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        host.Run(3);
        Assert.Equal(1, Count(log, "Zone:TriggerEnter:A"));
        log.Clear();
        SceneObject.Destroy(a.gameObject);   // takes effect at the end of the next frame
        host.Run(3);
        // The first of the three frames still has A, so both parties log a stay. A is then gone:
        // the next step tells Zone of the exit, and A itself hears nothing. The order of entries
        // is part of the check.
        Assert.Equal(new[] { "Zone:TriggerStay:A", "A:TriggerStay:Zone", "Zone:TriggerExit:A" },
            log.Where(l => l.Contains(":A") || l.StartsWith("A:", StringComparison.Ordinal)).ToArray());
        Assert.Equal(3, Count(log, "Zone:TriggerStay:B"));   // the other contact goes on untouched
        // A destroyed in its own callback: no exception escapes and its partner hears of the end once.
        log.Clear();
        // Added while the contact is already running, so the next stay callback destroys B during
        // the dispatch of contacts, when the step is still working with its pairs.
        b.gameObject.AddComponent<SelfDestruct>();
        host.Run(3);
        Assert.Equal(1, Count(log, "Zone:TriggerExit:B"));
        Assert.DoesNotContain(log, l => l.StartsWith("B:", StringComparison.Ordinal) && !l.StartsWith("B:TriggerStay", StringComparison.Ordinal));
    }

    private sealed class SelfDestruct : Behaviour
    {
        /// <summary>
        /// Asks for destruction from inside the callback, whichever collider is on the other side.
        /// </summary>
        public override void OnTriggerStay(Collider other) => Destroy(gameObject);
    }

    [Fact]
    public void Layers_the_matrix_keeps_apart_never_meet_nor_do_static_pairs_or_parts_of_one_body()
    {
        using var host = Host();
        var log = new List<string>();
        // All the shapes lie at the origin and overlap, so a missing contact can only come from
        // the rules under test. Ghost and Rock have no Rigidbody and form the static pair.
        Put<SphereCollider>("Ghost", Vector3.Zero, log, layer: 9).isTrigger = true;
        Put<SphereCollider>("Rock", Vector3.Zero, log, layer: 10);
        var body = Put<SphereCollider>("Body", Vector3.Zero, log, layer: 8);
        body.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var part = new GameObject("Part") { layer = 8 };
        // False keeps the local position of zero, which puts Part exactly on Body. Having no
        // Rigidbody of its own, Part counts as a collider of Body's.
        part.transform.SetParent(body.transform, false);
        part.AddComponent<BoxCollider>();
        part.AddComponent<Recorder>().Log = log;
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped to show that the matrix is symmetric.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        host.Run(2);
        Assert.DoesNotContain(log, l => l.Contains("Ghost"));             // kept apart by the matrix, and static against the rock
        Assert.DoesNotContain(log, l => l.Contains("Body") && l.Contains("Part")); // one body's colliders never meet
        Assert.Contains("Rock:CollisionEnter:Body", log);
        // Rock is told of the collider it met, so it logs Part by name and not the body that Part
        // belongs to.
        Assert.Contains("Rock:CollisionEnter:Part", log);
        Assert.Contains("Part:CollisionEnter:Rock", log);
        // Callbacks for a child's collider reach the object holding the Rigidbody too, and there
        // they are logged under the name Body.
        Assert.Equal(2, Count(log, "Body:CollisionEnter:Rock"));          // its own contact and its part's
        Physics.IgnoreLayerCollision(8, 9, false);
        // The shapes already overlap, so lifting the ban raises an enter on the very next step
        // without any movement.
        host.Run(1);
        Assert.Contains("Ghost:TriggerEnter:Body", log);
        Assert.Contains("Ghost:TriggerEnter:Part", log);
    }

    [Fact]
    public void The_same_scene_meets_the_same_contacts_in_the_same_order()
    {
        static List<string> RunOnce()
        {
            // The seed fixes the numbers Rng gives, so both runs place and launch the balls alike.
            // Each run has its own host, disposed before the next begins, so nothing carries over.
            using var host = new HeadlessHost(1f / 60f, seed: 4);
            var log = new List<string>();
            Put<BoxCollider>("Floor", new Vector3(0, -0.5f, 0), log).size = new Vector3(40, 1, 40);
            for (int i = 0; i < 12; i++)
            {
                var c = Put<SphereCollider>("S" + i, new Vector3(Rng.Range(-3f, 3f), Rng.Range(1f, 6f), Rng.Range(-3f, 3f)), log);
                var rb = c.gameObject.AddComponent<Rigidbody>();
                rb.velocity = new Vector3(Rng.Range(-2f, 2f), 0, Rng.Range(-2f, 2f));
            }
            host.Run(180);
            return log;
        }
        var first = RunOnce();
        // Each landing writes two entries, one per party, so twelve balls meeting the floor once
        // give 24. More than that needs further contacts, which makes the comparison below worth
        // having.
        Assert.True(first.Count(l => l.Contains("CollisionEnter")) > 24, "the balls should meet the floor and each other");
        Assert.Equal(first, RunOnce());
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]         // 2 kg pushed by 2 N·s
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 2f, 0.02f)]        // 2 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float amount, float speed)
    {
        using var host = Host();
        var rb = new GameObject("B").AddComponent<Rigidbody>();
        rb.mass = 2f;
        // No step is run: AddForce changes the velocity at once. Force and Impulse divide by the
        // mass of 2, the other two modes ignore it, and Force and Acceleration also multiply by
        // the 0.02 s step.
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Assert.Equal(speed, rb.velocity.X, 4);
    }

    [Fact]
    public void Gravity_kinematic_bodies_constraints_and_sleep()
    {
        using var host = Host();
        // These bodies have no collider, so all of them can start at the origin without affecting
        // each other.
        Rigidbody Body(Action<Rigidbody> set)
        {
            var rb = new GameObject("B").AddComponent<Rigidbody>();
            set(rb);
            return rb;
        }
        var falling = Body(_ => { });
        var floating = Body(r => r.useGravity = false);
        var kinematic = Body(r => { r.isKinematic = true; r.velocity = Vector3.UnitX; });
        var frozen = Body(r => { r.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation; r.angularVelocity = Vector3.UnitY; });
        var asleep = Body(r => r.Sleep());
        host.Run(50);   // one second
        // The exact fall in one second is about 4.9 m; adding up 50 steps that update velocity
        // before position gives about 5.0. The range admits both.
        Assert.InRange(falling.position.Y, -5.1f, -4.8f);
        Assert.Equal(Vector3.Zero, floating.position);
        // A velocity set on a kinematic body does not move it.
        Assert.Equal(Vector3.Zero, kinematic.position);
        Assert.Equal(0f, frozen.position.Y);
        Assert.Equal(Quaternion.Identity, frozen.rotation);
        Assert.Equal(Vector3.Zero, asleep.position);
        Assert.True(asleep.IsSleeping());
        // Sleep kept gravity from moving the body; a push has to wake it.
        asleep.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        Assert.False(asleep.IsSleeping());
    }

    /// <summary>
    /// Unturned shapes touch at a distance of 0.5 + 0.5 = 1, so gaps of 0.9 and 1.1 test just
    /// inside and just outside that limit.
    /// </summary>
    public static IEnumerable<object[]> ShapePairs()
    {
        // (first, second, overlapping) with the second moved along +x: box half 0.5, ball radius 0.5, capsule radius 0.5.
        yield return ["sphere", "sphere", 0.9f, true];
        yield return ["sphere", "sphere", 1.1f, false];
        yield return ["sphere", "box", 0.9f, true];
        yield return ["sphere", "box", 1.1f, false];
        yield return ["box", "box", 0.9f, true];
        yield return ["box", "box", 1.1f, false];
        // Here the limit is 0.707 + 0.5 = 1.207, which 1.15 and 1.25 enclose. A test that ignored
        // the rotation would put the limit at 1 and miss the first of them.
        yield return ["boxturned", "box", 1.15f, true];   // a box turned 45° about y reaches 0.707 along x
        yield return ["boxturned", "box", 1.25f, false];
        yield return ["capsule", "box", 0.9f, true];
        yield return ["capsule", "capsule", 0.9f, true];
        yield return ["capsule", "capsule", 1.1f, false];
        yield return ["capsule", "sphere", 1.1f, false];
    }

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void Shapes_meet_when_they_overlap(string first, string second, float gap, bool meets)
    {
        using var host = Host();
        var log = new List<string>();
        Collider Make(string kind, Vector3 at)
        {
            var go = new GameObject(kind) { };
            go.transform.position = at;
            go.AddComponent<Recorder>().Log = log;
            if (kind == "boxturned") go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
            return kind switch
            {
                "sphere" => go.AddComponent<SphereCollider>(),
                "capsule" => go.AddComponent<CapsuleCollider>(),
                _ => go.AddComponent<BoxCollider>(),
            };
        }
        var a = Make(first, Vector3.Zero);
        // A trigger reports an overlap without pushing, and the kinematic body keeps the pair from
        // being static, so a single step answers whether the shapes meet.
        a.isTrigger = true;
        a.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        Make(second, new Vector3(gap, 0, 0));
        host.Step();
        Assert.Equal(meets, log.Count > 0);
    }
}
