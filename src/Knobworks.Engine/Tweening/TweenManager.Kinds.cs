/*
 * Turns a pooled tween into reads and writes on its target, with one case per kind. Capture runs
 * once, when the delay is over, and fills From and, for relative tweens, turns To from an offset
 * into an end value. Apply then runs with the loop's progress, eases it and writes the blend of
 * From and To. EndLoop runs at a loop boundary while CompletedLoops still counts the loop that is
 * ending. All of it works on the records, extras and timings arrays under one shared slot index,
 * and starting a tween may replace those arrays, so a ref taken earlier must not be used after
 * user code has run.
 */
using System.Numerics;

namespace Knobworks.Engine;

/// <summary>What each kind of tween reads when it starts and writes every frame: transforms, colours, fills, fields of view, setters; shakes and blendables.</summary>
internal sealed partial class TweenManager
{
    /// <summary>Reads the start value when the tween starts (after its delay).</summary>
    private void Capture(int slot)
    {
        ref var r = ref records[slot];
        // Copied before the switch, so the getter cases need nothing from the old timings array
        // after user code has run.
        var relative = timings[slot].Relative;
        switch (r.Kind)
        {
            case TweenKind.Position: CaptureVector(ref r, ((Transform)r.Target!).Position, relative); break;
            case TweenKind.LocalPosition: CaptureVector(ref r, ((Transform)r.Target!).LocalPosition, relative); break;
            case TweenKind.Scale: CaptureVector(ref r, ((Transform)r.Target!).LocalScale, relative); break;
            case TweenKind.Rotation: CaptureEuler(ref r, ((Transform)r.Target!).EulerAngles, relative); break;
            case TweenKind.LocalRotation: CaptureEuler(ref r, ((Transform)r.Target!).LocalEulerAngles, relative); break;
            case TweenKind.RotationQuaternion: r.From = ToVector4(((Transform)r.Target!).Rotation); break;
            case TweenKind.LocalRotationQuaternion: r.From = ToVector4(((Transform)r.Target!).LocalRotation); break;
            case TweenKind.BlendableRotate:
            case TweenKind.BlendableLocalRotate:
            case TweenKind.BlendableMove:
            case TweenKind.BlendableLocalMove:
                // Nothing is read from the transform: From counts what this tween has added so
                // far, and that starts at zero.
                r.From = Vector4.Zero;
                break;
            case TweenKind.ShakePosition: StartShake(ref r, ref extras[slot], ((Transform)r.Target!).LocalPosition); break;
            case TweenKind.ShakeScale: StartShake(ref r, ref extras[slot], ((Transform)r.Target!).LocalScale); break;
            case TweenKind.ShakeRotation:
                StartShake(ref r, ref extras[slot], default);
                // Must follow StartShake, which overwrites From with the rest value passed to it.
                r.From = ToVector4(((Transform)r.Target!).LocalRotation);
                break;
            case TweenKind.Color: CaptureColor(ref r, ((IColorTarget)r.Target!).Color, relative); break;
            case TweenKind.MaterialColor: CaptureColor(ref r, ((Material)r.Target!).GetColor(extras[slot].Property!), relative); break;
            case TweenKind.Fill: CaptureFloat(ref r, ((IFillTarget)r.Target!).FillAmount, relative); break;
            case TweenKind.FieldOfView: CaptureFloat(ref r, ((IFieldOfViewTarget)r.Target!).FieldOfView, relative); break;
            // Getters are user code that may grow the pool: read first, then take the record again.
            case TweenKind.Float:
            {
                var v = ((Func<float>)r.Target!)();
                CaptureFloat(ref records[slot], v, relative);
                break;
            }
            case TweenKind.Vector3:
            {
                var v = ((Func<Vector3>)r.Target!)();
                CaptureVector(ref records[slot], v, relative);
                break;
            }
            case TweenKind.ColorValue:
            {
                var v = ((Func<Color>)r.Target!)();
                CaptureColor(ref records[slot], v, relative);
                break;
            }
        }
    }

    /// <summary>
    /// Must run only once per tween: a relative To is added to in place, so a second call would add
    /// the start value twice.
    /// </summary>
    private static void CaptureVector(ref TweenRecord r, Vector3 current, bool relative)
    {
        if (r.Axis != 0)
        {
            // Single-axis moves keep the scalar in x and leave the other axes to whoever else moves them.
            var c = Component(current, r.Axis);
            r.From = new Vector4(c, 0f, 0f, 0f);
            // With y at 3 and a relative move of 2 on axis 2, From.X becomes 3 and To.X becomes 5.
            if (relative) r.To.X += c;
            return;
        }
        r.From = new Vector4(current, 0f);
        if (relative) r.To += r.From;
    }

    private static void CaptureEuler(ref TweenRecord r, Vector3 current, bool relative)
    {
        r.From = new Vector4(current, 0f);
        if (relative)
        {
            // Returns before the wrapping below, so a relative turn of 720° stays two full turns
            // instead of collapsing to none.
            r.To += r.From;
            return;
        }
        // Each axis the shorter way round: 350° to 10° turns through 20°, not back through 340°.
        r.To = new Vector4(
            current.X + Quat.Wrap180(r.To.X - current.X),
            current.Y + Quat.Wrap180(r.To.Y - current.Y),
            current.Z + Quat.Wrap180(r.To.Z - current.Z),
            0f);
    }

    private static void CaptureColor(ref TweenRecord r, Color current, bool relative)
    {
        r.From = current.ToVector4();
        if (relative) r.To += r.From;
    }

    /// <summary>
    /// The scalar sits in X alone, which is the component Lerp1 reads.
    /// </summary>
    private static void CaptureFloat(ref TweenRecord r, float current, bool relative)
    {
        r.From = new Vector4(current, 0f, 0f, 0f);
        if (relative) r.To.X += current;
    }

    /// <remarks>Generic setters are user code that may grow the pool; <paramref name="r"/> is not touched after them.</remarks>
    private void Apply(ref TweenRecord r, int slot, float progress)
    {
        // Progress is flipped before easing, so a yoyo's way back retraces the curve. On out-quad,
        // a quarter of the way back gives p = 0.75 and e = 0.75 × 1.25 = 0.9375.
        var e = Easing.Evaluate(r.Ease, r.Backward ? 1f - progress : progress);
        switch (r.Kind)
        {
            case TweenKind.LocalPosition:
            {
                var t = (Transform)r.Target!;
                // For a single axis the current position is read again on each call and only that
                // component replaced, so another tween can drive the other axes at the same time.
                t.LocalPosition = r.Axis == 0 ? Lerp3(r, e) : WithComponent(t.LocalPosition, r.Axis, Lerp1(r, e));
                break;
            }
            case TweenKind.Position:
            {
                var t = (Transform)r.Target!;
                t.Position = r.Axis == 0 ? Lerp3(r, e) : WithComponent(t.Position, r.Axis, Lerp1(r, e));
                break;
            }
            case TweenKind.Scale:
            {
                var t = (Transform)r.Target!;
                t.LocalScale = r.Axis == 0 ? Lerp3(r, e) : WithComponent(t.LocalScale, r.Axis, Lerp1(r, e));
                break;
            }
            // Blends the angles themselves rather than two quaternions, so an end such as 370° or
            // a relative turn of several rounds is swept in full.
            case TweenKind.Rotation: ((Transform)r.Target!).Rotation = Quat.Euler(Lerp3(r, e)); break;
            case TweenKind.LocalRotation: ((Transform)r.Target!).LocalRotation = Quat.Euler(Lerp3(r, e)); break;
            // Slerp takes the shorter arc between the two orientations, so these kinds cannot turn
            // more than half a round.
            case TweenKind.RotationQuaternion: ((Transform)r.Target!).Rotation = Quaternion.Slerp(ToQuaternion(r.From), ToQuaternion(r.To), e); break;
            case TweenKind.LocalRotationQuaternion: ((Transform)r.Target!).LocalRotation = Quaternion.Slerp(ToQuaternion(r.From), ToQuaternion(r.To), e); break;
            case TweenKind.BlendableRotate:
            case TweenKind.BlendableLocalRotate:
            case TweenKind.BlendableMove:
            case TweenKind.BlendableLocalMove:
                ApplyBlendable(ref r, e);
                break;
            case TweenKind.ShakePosition:
                ((Transform)r.Target!).LocalPosition = Xyz(r.From) + ShakeOffset(ref r, ref extras[slot], e);
                break;
            case TweenKind.ShakeScale:
                ((Transform)r.Target!).LocalScale = Xyz(r.From) + ShakeOffset(ref r, ref extras[slot], e);
                break;
            // The offset multiplies on the right, so it turns about the target's own axes as they
            // stand in the rest pose.
            case TweenKind.ShakeRotation:
                ((Transform)r.Target!).LocalRotation = ToQuaternion(r.From) * Quat.Euler(ShakeOffset(ref r, ref extras[slot], e));
                break;
            case TweenKind.Color: ((IColorTarget)r.Target!).Color = LerpColor(r, e); break;
            case TweenKind.MaterialColor: ((Material)r.Target!).SetColor(extras[slot].Property!, LerpColor(r, e)); break;
            case TweenKind.Fill: ((IFillTarget)r.Target!).FillAmount = Lerp1(r, e); break;
            case TweenKind.FieldOfView: ((IFieldOfViewTarget)r.Target!).FieldOfView = Lerp1(r, e); break;
            // Generic setters are user code and may start tweens (growing the pool), so they are called last.
            case TweenKind.Float: ((Action<float>)extras[slot].Setter!)(Lerp1(r, e)); break;
            case TweenKind.Vector3: ((Action<Vector3>)extras[slot].Setter!)(Lerp3(r, e)); break;
            case TweenKind.ColorValue: ((Action<Color>)extras[slot].Setter!)(LerpColor(r, e)); break;
        }
    }

    /// <summary>Adds what changed since the last frame, so blendable tweens on one transform sum up.</summary>
    private static void ApplyBlendable(ref TweenRecord r, float e)
    {
        var wanted = Xyz(r.To) * e;
        // With To.X at 10, 4 already applied and e = 0.5, wanted is 5 and only 1 is added. When e
        // falls on a yoyo's way back, delta turns negative and takes the amount off again.
        var delta = wanted - Xyz(r.From);
        r.From = new Vector4(wanted, 0f);
        var t = (Transform)r.Target!;
        switch (r.Kind)
        {
            // Multiplying on the right turns about the transform's own axes; the world kind below
            // multiplies on the left to turn about world axes.
            case TweenKind.BlendableLocalRotate: t.LocalRotation = t.LocalRotation * Quat.Euler(delta); break;
            case TweenKind.BlendableRotate: t.Rotation = Quat.Euler(delta) * t.Rotation; break;
            case TweenKind.BlendableLocalMove: t.LocalPosition += delta; break;
            default: t.Position += delta; break;
        }
    }

    /// <summary>At a loop boundary: blendables finish the loop's amount, then restart counting; shakes start a new pattern.</summary>
    private void EndLoop(int slot)
    {
        // Called from Advance only between loops. The last loop does not come through here; its
        // end value is written by Apply at progress 1.
        ref var r = ref records[slot];
        if (IsBlendable(r.Kind))
        {
            ref var timing = ref timings[slot];
            // Advance raises CompletedLoops after this call, so an even count means the loop now
            // ending ran forward and must finish at the whole amount, while an odd one must finish
            // back at zero.
            var forward = timing.LoopType == LoopType.Restart || (timing.CompletedLoops & 1) == 0;
            // Adds what the last frame left out: with 80 of 90 applied, the missing 10 goes in
            // here, so frame timing does not change a loop's total.
            ApplyBlendable(ref r, forward ? 1f : 0f);
            // Lets the next loop add its amount afresh, so three loops of 90 sum to 270. A yoyo
            // keeps From, because its way back has to subtract from it.
            if (timing.LoopType == LoopType.Restart) r.From = Vector4.Zero;
        }
        else if (IsShake(r.Kind))
        {
            ref var x = ref extras[slot];
            // ShakeOffset only steps the segment forward, so without this reset the next loop
            // would stay stuck in the last segment. The seed and direction carry on, which makes
            // the new pattern differ.
            x.ShakeSegment = 0;
            x.ShakeFrom = Vector3.Zero;
            x.ShakeTo = ShakePoint(ref r, ref x, 0, ShakeSegments(r, x));
        }
    }

    private void StartShake(ref TweenRecord r, ref TweenExtra x, Vector3 rest)
    {
        // Moves the manager's shared counter on, relying on uint wrap-around, so shakes started
        // one after another get different seeds.
        seedCounter = seedCounter * 1664525u + 1013904223u;
        // The low bit is forced on because the xorshift in NextUInt would return zero for ever
        // from a zero state.
        x.Seed = seedCounter | 1u;
        r.From = new Vector4(rest, 0f);
        // Has to be set before ShakePoint below, which uses it unturned for the first point.
        x.ShakeDirection = RandomUnit(ref x.Seed);
        x.ShakeSegment = 0;
        x.ShakeFrom = Vector3.Zero;
        x.ShakeTo = ShakePoint(ref r, ref x, 0, ShakeSegments(r, x), first: true);
    }

    /// <summary>
    /// Vibrato counts runs per second: 10 over 0.5 s gives 5. The minimum of one keeps the
    /// divisions and indices valid, but a single run goes from rest to rest and shows no movement.
    /// </summary>
    private static int ShakeSegments(in TweenRecord r, in TweenExtra x) => Math.Max(1, (int)MathF.Round(x.Vibrato * r.Duration));

    /// <summary>The shake's offset: straight runs between random points that swing to alternate sides, the last one back at rest.</summary>
    private static Vector3 ShakeOffset(ref TweenRecord r, ref TweenExtra x, float e)
    {
        var segments = ShakeSegments(r, x);
        var position = Math.Clamp(e, 0f, 1f) * segments;
        // Capped so that e = 1 stays in the last run and ends exactly at rest. With 5 segments, e
        // = 0.5 gives position 2.5, so segment 2, half way along.
        var k = Math.Min((int)position, segments - 1);
        // A long frame may skip several segments, yet their points are still drawn one by one, so
        // the same seed gives the same path at any frame rate.
        while (x.ShakeSegment < k)
        {
            x.ShakeSegment++;
            x.ShakeFrom = x.ShakeTo;
            x.ShakeTo = ShakePoint(ref r, ref x, x.ShakeSegment, segments);
        }
        var u = Math.Clamp(position - x.ShakeSegment, 0f, 1f);
        return Vector3.Lerp(x.ShakeFrom, x.ShakeTo, u);
    }

    /// <summary>
    /// Gives the point where a segment ends. It changes the direction and the seed, so it must be
    /// called once per segment, in order.
    /// </summary>
    private static Vector3 ShakePoint(ref TweenRecord r, ref TweenExtra x, int segment, int segments, bool first = false)
    {
        // The last segment ends at zero offset, which brings the target back to its rest pose.
        if (segment >= segments - 1) return Vector3.Zero;
        if (!first)
        {
            // Swing to the other side, off by up to the randomness angle.
            var axis = Vector3.Cross(x.ShakeDirection, RandomUnit(ref x.Seed));
            var angle = (NextFloat(ref x.Seed) * 2f - 1f) * x.Randomness;
            // A random vector almost parallel to the direction leaves a cross product too short to
            // serve as an axis, so the swing is then a plain reversal.
            x.ShakeDirection = axis.LengthSquared() > 1e-8f
                ? Vector3.Normalize(Vector3.Transform(-x.ShakeDirection, Quat.AngleAxis(angle, axis)))
                : -x.ShakeDirection;
        }
        // With 5 segments the strengths run 1, 0.8, 0.6 and 0.4, and the fifth point is the rest
        // pose.
        var fade = x.FadeOut ? (segments - segment) / (float)segments : 1f;
        // Strength scales each component, so an axis with zero strength stays still.
        return x.ShakeDirection * Xyz(r.To) * fade;
    }

    /// <summary>
    /// A xorshift step that writes the state back through the ref. A non-zero state never becomes
    /// zero.
    /// </summary>
    private static uint NextUInt(ref uint state)
    {
        var v = state;
        v ^= v << 13;
        v ^= v >> 17;
        v ^= v << 5;
        state = v;
        return v;
    }

    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, and divides by 2^24, so the result can
    /// be 0 but stays below 1.
    /// </summary>
    private static float NextFloat(ref uint state) => (NextUInt(ref state) >> 8) * (1f / 16777216f);

    /// <summary>
    /// Picks a height and an angle evenly, which spreads directions evenly over the sphere. Takes
    /// two draws from the state.
    /// </summary>
    private static Vector3 RandomUnit(ref uint state)
    {
        var z = NextFloat(ref state) * 2f - 1f;
        var phi = NextFloat(ref state) * 2f * MathF.PI;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    /// <summary>
    /// Callers deal with axis 0 first; here anything but 1 or 2 reads as z.
    /// </summary>
    private static float Component(Vector3 v, byte axis) => axis switch { 1 => v.X, 2 => v.Y, _ => v.Z };

    /// <summary>
    /// Changes its own copy of the vector, so the caller has to assign the result back.
    /// </summary>
    private static Vector3 WithComponent(Vector3 v, byte axis, float value)
    {
        switch (axis)
        {
            case 1: v.X = value; break;
            case 2: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// e is not clamped, so an eased value outside 0 to 1 carries the result past the ends.
    /// </summary>
    private static float Lerp1(in TweenRecord r, float e) => r.From.X + (r.To.X - r.From.X) * e;
    private static Vector3 Lerp3(in TweenRecord r, float e) => Xyz(r.From + (r.To - r.From) * e);

    private static Color LerpColor(in TweenRecord r, float e)
    {
        var v = r.From + (r.To - r.From) * e;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>
    /// Lets quaternions share the From and To fields with the other kinds; ToQuaternion reverses it
    /// component for component.
    /// </summary>
    internal static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
