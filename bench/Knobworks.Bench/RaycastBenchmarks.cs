/*
 * Times camera rays against boxes and spheres in two ways: through the engine's physics and
 * through plain loops over arrays. Setup runs for each collider count: it builds a seeded scene,
 * aims the rays, copies the shapes into the arrays and throws unless both ways agree on every ray.
 * BruteForce and EngineRaycast then walk the same ray array. Nearest, with Slab, is both the
 * baseline's work and the reference for that check. The arrays are a snapshot, so no collider may
 * move after Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knobworks.Engine;

namespace Knobworks.Bench;

/// <summary>
/// Camera rays into scenes of boxes (half of them turned) and spheres, through <see cref="Physics.Raycast(Ray, out RaycastHit, float, int)"/>,
/// against brute-force slab and sphere tests over plain arrays of the same shapes.
/// Budget: ≥ 10× faster at 1,000 colliders, ≤ 1.2× slower at 10, 0 B per ray.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    public const int Rays = 512;

    private EngineHost host = null!;
    private Ray[] rays = null!;

    /// <summary>
    /// Index i means the same box in all three box arrays, and the same sphere in the two sphere
    /// arrays.
    /// </summary>
    private Matrix4x4[] boxWorldToLocal = [];
    private Vector3[] boxCenter = [];
    private Vector3[] boxHalf = [];
    private Vector3[] sphereCenter = [];
    private float[] sphereRadius = [];

    [Params(10, 300, 1_000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        // The field grows with the count so the scenes keep the same density and the rays hit about as often.
        var side = 6f * MathF.Cbrt(Colliders);
        // One seeded generator feeds the scene first and the rays after it, so adding or
        // reordering a draw changes the shapes and rays that follow.
        var random = new Random(20261223);
        host = BenchHost.Start("Raycasts", scene =>
        {
            var camera = scene.Create<Camera>("Main Camera");
            // Centres lie within side / 2 of the origin, so along z the camera is at least side
            // away from each: about 12.9 units for 10 colliders, where the largest radius is 1.
            camera.Transform.Position = new Vector3(0f, 0f, -1.5f * side);
            for (var i = 0; i < Colliders; i++)
            {
                var go = scene.Create($"Collider {i}");
                go.Transform.Position = new Vector3(Next(random, side / 2f), Next(random, side / 2f), Next(random, side / 2f));
                // With 10 colliders, 2, 5 and 8 are spheres; boxes 0, 4 and 6 are turned, while 1,
                // 3, 7 and 9 stay aligned to the axes.
                if (i % 3 == 2)
                {
                    go.AddComponent<SphereCollider>().Radius = 0.3f + (float)random.NextDouble() * 0.7f;
                    continue;
                }
                if (i % 2 == 0) go.Transform.EulerAngles = new Vector3(Next(random, 180f), Next(random, 180f), Next(random, 180f));
                go.AddComponent<BoxCollider>().Size = new Vector3(0.4f + (float)random.NextDouble(), 0.4f + (float)random.NextDouble(), 0.4f + (float)random.NextDouble());
            }
        });

        var cam = Camera.Main!;
        var boxes = Objects.FindAll<BoxCollider>();
        var spheres = Objects.FindAll<SphereCollider>();
        var all = Objects.FindAll<Collider>();

        // Half the rays go through a collider's centre as a finger on a control would, half through anywhere on the screen.
        rays = new Ray[Rays];
        for (var i = 0; i < Rays; i++)
        {
            var screen = i % 2 == 0
                ? cam.WorldToScreenPoint(all[random.Next(all.Length)].Transform.Position)
                : new Vector3((float)random.NextDouble() * Screen.Width, (float)random.NextDouble() * Screen.Height, 0f);
            rays[i] = cam.ScreenPointToRay(screen);
        }

        boxWorldToLocal = new Matrix4x4[boxes.Length];
        boxCenter = new Vector3[boxes.Length];
        boxHalf = new Vector3[boxes.Length];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxWorldToLocal[i] = boxes[i].Transform.WorldToLocal;
            boxCenter[i] = boxes[i].Center;
            boxHalf[i] = boxes[i].Size * 0.5f;
        }
        sphereCenter = new Vector3[spheres.Length];
        sphereRadius = new float[spheres.Length];
        for (var i = 0; i < spheres.Length; i++)
        {
            // The centre is taken to world space but the radius is copied as it is, which relies
            // on the scene setting no scale.
            sphereCenter[i] = spheres[i].Transform.TransformPoint(spheres[i].Center);
            sphereRadius[i] = spheres[i].Radius;
        }

        // Both sides must see the same scene: the same nearest distance for every ray.
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            var expected = Nearest(rays[i]);
            var found = Physics.Raycast(rays[i], out var hit);
            BenchHost.Require(found == !float.IsPositiveInfinity(expected), $"ray {i}: engine hit {found}, brute force {expected}");
            if (found) BenchHost.Require(MathF.Abs(hit.Distance - expected) < 1e-3f, $"ray {i}: engine {hit.Distance}, brute force {expected}");
            if (found) hits++;
        }
        // For 512 rays this accepts 256 to 459 hits, as 512 * 9 / 10 is 460 in integers.
        BenchHost.Require(hits >= Rays / 2 && hits < Rays * 9 / 10, $"{hits} of {Rays} rays hit; the scene should give a mix");
        BenchHost.Require(host.Runtime.Physics.TreeColliderCount == Colliders, "the world does not hold every collider");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Returning the sum keeps the JIT from dropping the loop as unused work, and
    /// OperationsPerInvoke turns the time into a figure per ray.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Rays, Description = "brute-force slab tests, plain arrays")]
    public float BruteForce()
    {
        var sum = 0f;
        var r = rays;
        for (var i = 0; i < r.Length; i++)
        {
            var t = Nearest(r[i]);
            if (t < float.PositiveInfinity) sum += t;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "Physics.Raycast")]
    public float EngineRaycast()
    {
        var sum = 0f;
        var r = rays;
        for (var i = 0; i < r.Length; i++)
            if (Physics.Raycast(r[i], out var hit)) sum += hit.Distance;
        return sum;
    }

    /// <summary>The nearest entry distance over every box (in its own space) and every sphere; +∞ for none.</summary>
    private float Nearest(Ray ray)
    {
        var best = float.PositiveInfinity;
        var origin = ray.Origin;
        var direction = ray.Direction;
        var matrices = boxWorldToLocal;
        for (var i = 0; i < matrices.Length; i++)
        {
            // The ray moves into the box's space. Its direction is not normalised again, so a
            // distance found there is still the distance along the world ray and can be compared
            // between boxes.
            var o = Vector3.Transform(origin, matrices[i]) - boxCenter[i];
            var d = Vector3.TransformNormal(direction, matrices[i]);
            var h = boxHalf[i];
            var enter = float.NegativeInfinity;
            var exit = float.PositiveInfinity;
            // The three axes share enter and exit; enter > 0 drops a box that is behind the origin
            // or contains it.
            if (Slab(o.X, d.X, h.X, ref enter, ref exit) && Slab(o.Y, d.Y, h.Y, ref enter, ref exit) && Slab(o.Z, d.Z, h.Z, ref enter, ref exit)
                && enter <= exit && enter > 0f && enter < best)
            {
                best = enter;
            }
        }
        for (var i = 0; i < sphereCenter.Length; i++)
        {
            var m = origin - sphereCenter[i];
            // Solves t² + 2bt + c = 0, which needs a unit direction. With the centre 5 ahead and
            // radius 1, b = -5, c = 24, disc = 1 and t = 4.
            var b = Vector3.Dot(m, direction);
            var c = Vector3.Dot(m, m) - sphereRadius[i] * sphereRadius[i];
            if (c <= 0f || b > 0f) continue;
            var disc = b * b - c;
            if (disc < 0f) continue;
            var t = -b - MathF.Sqrt(disc);
            if (t > 0f && t < best) best = t;
        }
        return best;
    }

    /// <summary>
    /// Cuts [enter, exit] down to where the ray is between the faces at -h and h of one axis: o =
    /// -5, d = 1, h = 0.5 gives 4.5 to 5.5. It returns false only for a ray parallel to the faces
    /// and outside them, so the caller must still test enter &lt;= exit.
    /// </summary>
    private static bool Slab(float o, float d, float h, ref float enter, ref float exit)
    {
        if (d > -1e-20f && d < 1e-20f) return o >= -h && o <= h;
        var inv = 1f / d;
        var t1 = (-h - o) * inv;
        var t2 = (h - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return true;
    }

    /// <summary>
    /// Maps a draw from 0..1 onto -range..+range: 0 gives -range and 0.5 gives 0.
    /// </summary>
    private static float Next(Random random, float range) => ((float)random.NextDouble() * 2f - 1f) * range;
}
