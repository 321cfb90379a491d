/*
 * Advances rigid bodies by one time step and keeps them out of other colliders. Step first syncs
 * the world, which fills each body's collider list and the tree, then simulates the bodies one
 * after another. For each, Simulate works out the new velocity, gathers the body's shapes and
 * nearby obstacles into shared buffers, and moves an offset forward in sub-steps that Resolve
 * corrects. The transform is written once, at the end. The buffers hold one body's data at a time,
 * so steps must not overlap.
 */
using System.Numerics;

namespace Knobworks.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Sub-steps never move a body more than this share of its thinnest half-size, so it cannot pass through anything.</summary>
    private const float SubstepShare = 0.5f;
    private const float MinThickness = 0.005f;
    private const int MaxSubsteps = 64;
    private const int ResolveIterations = 4;

    private readonly List<int> candidateIndices = [];
    /// <summary>
    /// Scratch buffers that grow by doubling and are never cleared; only the entries below the
    /// count returned by the matching gather method belong to the current body.
    /// </summary>
    private ContactShape[] bodyShapes = new ContactShape[4];
    private ContactShape[] obstacles = new ContactShape[16];

    /// <summary>Advances every simulated body by <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        // The negated comparison also turns away NaN.
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime) || bodies.Count == 0) return;
        Sync();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsSimulated)
            {
                try { Simulate(body, deltaTime); }
                catch (Exception e) { Log.Exception(e, $"Rigid body step of '{body.Name}'"); }
            }
            // Runs for skipped and failed bodies too, so pushes never pile up for a later step.
            body.ClearPending();
        }
    }

    private void Simulate(Rigidbody body, float dt)
    {
        var v = body.Velocity + body.PendingVelocityChange + ((body.UseGravity ? Gravity : Vector3.Zero) + body.PendingAcceleration) * dt;
        // Dividing rather than subtracting means strong drag cannot reverse the motion: drag 2
        // over 0.5 s halves the speed.
        if (body.Drag > 0f) v /= 1f + body.Drag * dt;

        var transform = body.Transform;
        var start = transform.Position;
        var shapeCount = GatherBodyShapes(body, out var bodyMin, out var bodyMax, out var thickness);
        if (shapeCount == 0)
        {
            body.SetVelocityFromStep(v);
            Move(transform, start, v * dt);
            return;
        }

        // Contacts only take speed away, so the whole step stays within |v dt| of where the body starts.
        var reach = v.Length() * dt;
        var margin = new Vector3(reach + 0.01f);
        var obstacleCount = GatherObstacles(body, bodyMin - margin, bodyMax + margin);

        // With reach 1 and thickness 0.5 each sub-step may cover 0.25, giving 4. A body at rest
        // gives 0, which the clamp raises to 1, so overlaps are still resolved and the division
        // below is defined.
        var substeps = (int)MathF.Ceiling(reach / (SubstepShare * MathF.Max(thickness, MinThickness)));
        substeps = Math.Clamp(substeps, 1, MaxSubsteps);
        var h = dt / substeps;
        var offset = Vector3.Zero;
        for (var step = 0; step < substeps; step++)
        {
            offset += v * h;
            if (obstacleCount > 0) Resolve(body.Friction, shapeCount, obstacleCount, ref offset, ref v);
        }

        body.SetVelocityFromStep(v);
        Move(transform, start, offset);
    }

    /// <summary>Pushes the body's shapes out of every obstacle they sink into, taking away the speed into each surface and some sliding speed with it.</summary>
    private void Resolve(float friction, int shapeCount, int obstacleCount, ref Vector3 offset, ref Vector3 v)
    {
        for (var iteration = 0; iteration < ResolveIterations; iteration++)
        {
            var pushed = false;
            for (var s = 0; s < shapeCount; s++)
            {
                for (var o = 0; o < obstacleCount; o++)
                {
                    // Moved again for each obstacle, because the previous push may have changed
                    // the offset.
                    var moved = bodyShapes[s].Moved(offset);
                    if (!ContactShape.Penetration(moved, obstacles[o], out var normal, out var depth) || depth <= 1e-7f) continue;
                    offset += normal * depth;
                    pushed = true;
                    var into = Vector3.Dot(v, normal);
                    // Already sliding along or leaving the surface: the position is corrected but
                    // the speed stays.
                    if (into >= 0f) continue;
                    v -= into * normal;
                    // Coulomb friction: the sliding speed drops by the friction share of the speed the surface stopped.
                    var tangent = v - Vector3.Dot(v, normal) * normal;
                    var slide = tangent.Length();
                    var drop = friction * -into;
                    // Friction 0.5 and a stopped speed of 4 give a drop of 2: sliding at 3 slows
                    // to 1, sliding at 1.5 stops. The first case also covers zero slide, avoiding
                    // a division by zero.
                    v -= slide <= drop ? tangent : tangent * (drop / slide);
                }
            }
            if (!pushed) return;
        }
    }

    private int GatherBodyShapes(Rigidbody body, out Vector3 min, out Vector3 max, out float thickness)
    {
        // Starts inside out, so the first shape sets both corners.
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        thickness = float.PositiveInfinity;
        var count = 0;
        foreach (var collider in body.Colliders)
        {
            if (!collider.IsAlive || !collider.Enabled || !collider.GameObject.ActiveInHierarchy) continue;
            collider.ComputeContactShape(out var shape);
            if (shape.Kind == ShapeKind.None) continue;
            if (count == bodyShapes.Length) Array.Resize(ref bodyShapes, count * 2);
            bodyShapes[count++] = shape;
            min = Vector3.Min(min, shape.Min);
            max = Vector3.Max(max, shape.Max);
            thickness = MathF.Min(thickness, shape.Thickness);
        }
        return count;
    }

    private int GatherObstacles(Rigidbody body, Vector3 min, Vector3 max)
    {
        var count = 0;
        candidateIndices.Clear();
        tree.Overlaps(min, max, candidateIndices);
        foreach (var k in candidateIndices) AddObstacle(fixedSet.Colliders[k], min, max, ref count);
        for (var i = 0; i < movingSet.Count; i++)
        {
            var collider = movingSet.Colliders[i];
            // The body's own colliders are in the moving set and must not push it; the fixed set
            // holds only colliders without a body.
            if (!body.Colliders.Contains(collider)) AddObstacle(collider, min, max, ref count);
        }
        return count;
    }

    private void AddObstacle(Collider collider, Vector3 min, Vector3 max, ref int count)
    {
        // The sets keep disabled and inactive colliders, so they are filtered here.
        if (!collider.IsAlive || !collider.Enabled || !collider.GameObject.ActiveInHierarchy) return;
        collider.ComputeContactShape(out var shape);
        if (shape.Kind == ShapeKind.None) return;
        if (shape.Min.X > max.X || shape.Max.X < min.X || shape.Min.Y > max.Y || shape.Max.Y < min.Y || shape.Min.Z > max.Z || shape.Max.Z < min.Z) return;
        if (count == obstacles.Length) Array.Resize(ref obstacles, count * 2);
        obstacles[count++] = shape;
    }

    /// <summary>Writes the new position only when it changed, so a resting body leaves its transform (and every cache) alone.</summary>
    private static void Move(Transform transform, Vector3 start, Vector3 offset)
    {
        // The limit is squared, so moves shorter than 1e-6 units are dropped; the sum is
        // non-finite if any component is.
        if (offset.LengthSquared() < 1e-12f || !float.IsFinite(offset.X + offset.Y + offset.Z)) return;
        transform.Position = start + offset;
    }
}
