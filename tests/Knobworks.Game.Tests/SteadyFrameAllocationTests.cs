/*
 * Measures main-thread allocation over 1,000 frames of a scene built to exercise transforms,
 * update callbacks, the event bus and coroutines together. The test loads the scene, warms it up,
 * records counters and allocated bytes, steps, and then demands zero bytes. The small behaviours
 * at the end each count their own calls, so the test can also prove that the measured frames did
 * the expected work.
 */
using System.Collections;
using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;

namespace Knobworks.Game.Tests;

/// <summary>
/// A steady frame must not allocate: a busy scene (hierarchies, every per-frame callback, bus traffic,
/// coroutines) runs 1,000 frames after warm-up without one byte allocated on the main thread.
/// </summary>
[Collection("Engine statics")]
public sealed class SteadyFrameAllocationTests
{
    private const string Tick = "TEST_TICK";
    private const string Echo = "TEST_ECHO";
    private const int Groups = 300;
    private const int ChildrenPerGroup = 9;
    private const int Posters = 20;
    private const int Receivers = 100;
    private const int Routines = 20;

    /// <summary>A payload made once: boxing a fresh one per post would be the poster's allocation, not the engine's.</summary>
    private static readonly object Payload = new();

    [Fact]
    public void A_steady_frame_of_a_busy_scene_allocates_nothing()
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            BuildList = [new SceneDefinition("Busy", BuildBusyScene)],
            Seed = 7,
        });
        host.LoadScene("Busy");
        // Awake, Start, the subscriptions and other first-time costs fall into these frames and
        // stay out of the measurement.
        host.Step(100);

        // The lookups and the counter baselines come before the byte reading, because arrays made
        // by FindAll inside the measured span would count as allocations.
        var spinners = Objects.FindAll<Spinner>();
        var followers = Objects.FindAll<Follower>();
        var bodies = Objects.FindAll<Body>();
        var receivers = Objects.FindAll<Receiver>();
        var echoes = Objects.FindAll<EchoListener>();
        var routines = Objects.FindAll<Looper>();
        var updatesBefore = spinners[0].Updates;
        var lateBefore = followers[0].LateUpdates;
        var fixedBefore = bodies[0].Steps;
        var heardBefore = receivers[0].Heard;
        var echoedBefore = echoes[0].Heard;
        var loopsBefore = routines[0].Loops;

        // Counts only the calling thread, so nothing but the step may stand between the two
        // readings. The message text and the assertions allocate, but only after the second one.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.True(allocated == 0, $"1,000 steady frames allocated {allocated} B on the main thread.");

        // The frames did the work they were meant to measure.
        Assert.Equal(Groups * ChildrenPerGroup, Objects.FindAll<Quiet>().Length);
        Assert.Equal(Groups, spinners.Length);
        Assert.Equal(1000, spinners[0].Updates - updatesBefore);
        Assert.Equal(1000, followers[0].LateUpdates - lateBefore);
        // 1,000 / 60 is about 16.67 s, and divided by 0.02 s that gives about 833 steps. The range
        // leaves room for time carried over at either end.
        Assert.InRange(bodies[0].Steps - fixedBefore, 830, 836); // 1,000 frames of 1/60 s in 0.02 s steps
        // Each receiver hears all 20 posters in every frame, which makes 20,000 ticks in 1,000
        // frames.
        Assert.Equal(Posters * 1000, receivers[0].Heard - heardBefore);
        // Equals the tick count because a single receiver answers each tick; if all 100 did, it
        // would be a hundred times higher.
        Assert.Equal(Posters * 1000, echoes[0].Heard - echoedBefore);
        Assert.Equal(1000, routines[0].Loops - loopsBefore);
        Assert.All(receivers, r => Assert.Equal(receivers[0].Heard, r.Heard));
        Assert.Empty(host.Log.Lines(LogLevel.Warning).Concat(host.Log.Lines(LogLevel.Error)));
    }

    /// <summary>300 groups of a spinning parent and nine children, with the bus, posters, receivers and coroutines among them.</summary>
    private static void BuildBusyScene(SceneBuilder scene)
    {
        var world = scene.Create("World");
        for (var g = 0; g < Groups; g++)
        {
            var parent = scene.Create($"Group {g}", world.Transform);
            parent.Transform.LocalPosition = new Vector3(g, 0, 0);
            parent.AddComponent<Spinner>();
            for (var c = 0; c < ChildrenPerGroup; c++)
            {
                var child = scene.Create($"Group {g} child {c}", parent.Transform);
                // The offset of 1 along Z keeps the child off the parent's Y axis, so its world
                // position moves whenever the parent spins.
                child.Transform.LocalPosition = new Vector3(0, c, 1);
                child.AddComponent<Quiet>();
                // The child index picks at most one extra behaviour. The first guard covers both 0
                // and 1, so the 200 groups with g % 3 of 0 or 1 give 400 followers; every third
                // group gives a body, 100 in all. Children 7 and 8 stay plain.
                switch (c)
                {
                    case 0 or 1 when g % 3 != 2: child.AddComponent<Follower>(); break;
                    case 2 when g % 3 == 0: child.AddComponent<Body>(); break;
                    case 3 when g < Receivers: child.AddComponent<Receiver>(); break;
                    case 4 when g < Posters: child.AddComponent<Poster>(); break;
                    case 5 when g < Posters: child.AddComponent<EchoListener>(); break;
                    case 6 when g < Routines: child.AddComponent<Looper>(); break;
                }
            }
        }
    }

    private sealed class Quiet : Behaviour;

    private sealed class Spinner : Behaviour
    {
        public int Updates;

        protected override void Update()
        {
            Updates++;
            // Turning the parent each frame changes the world transforms of its nine children, so
            // followers cannot keep reading an unchanged result.
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime);
        }
    }

    private sealed class Follower : Behaviour
    {
        public int LateUpdates;
        public Vector3 LastSeen;

        protected override void LateUpdate()
        {
            LateUpdates++;
            // LateUpdate comes after the parent's spin in Update, so these world-space reads have
            // to take in the new rotation.
            LastSeen = Transform.Position + Transform.Forward;
        }
    }

    private sealed class Body : Behaviour
    {
        public int Steps;
        private Vector3 velocity = new(0, 1, 0);

        protected override void FixedUpdate()
        {
            Steps++;
            velocity += new Vector3(0, -9.81f, 0) * Time.DeltaTime;
            Transform.LocalPosition += velocity * Time.DeltaTime;
        }
    }

    private sealed class Poster : Behaviour
    {
        protected override void Update() => this.OnEvent(Tick, Payload);
    }

    /// <summary>Hears every tick and answers with a second event from inside the delivery.</summary>
    private sealed class Receiver : Behaviour
    {
        public int Heard;
        private bool first;

        protected override void Awake()
        {
            this.Subscribe(Tick, OnTick);
            // True for one receiver only, which the echo count in the test relies on.
            first = ReferenceEquals(Objects.FindFirst<Receiver>(), this);
        }

        private void OnTick(Component? sender, object? param)
        {
            // Compares by reference, so a tick counts only if the bus hands over the very object
            // that was posted.
            if (ReferenceEquals(param, Payload)) Heard++;
            // Posts while the tick is still being delivered, so the nested path of the bus is
            // measured too.
            if (first) this.OnEvent(Echo, param);
        }
    }

    private sealed class EchoListener : Behaviour
    {
        public int Heard;

        protected override void Start() => this.Subscribe(Echo, OnEcho);

        private void OnEcho(Component? sender, object? param) => Heard++;
    }

    private sealed class Looper : Behaviour
    {
        public int Loops;

        /// <summary>
        /// The iterator object is created once here, during warm-up; later frames only resume it.
        /// </summary>
        protected override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                Loops++;
                yield return null;
            }
        }
    }
}
