using System.Numerics;

namespace Knobworks.Engine;

/// <summary>Tween entry points on transforms, materials and colour, fill and field-of-view targets.</summary>
/// <remarks>Every tween starts from the target's value when it starts (after any delay) and uses the default easing unless told.</remarks>
public static class TweenExtensions
{
    // Moves.

    /// <summary>Moves to a world position.</summary>
    public static Tween DoMove(this Transform transform, Vector3 endValue, float duration) =>
        Vector(transform, TweenKind.Position, endValue, duration);

    public static Tween DoMoveX(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.Position, 1, endValue, duration);
    public static Tween DoMoveY(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.Position, 2, endValue, duration);
    public static Tween DoMoveZ(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.Position, 3, endValue, duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween DoLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Vector(transform, TweenKind.LocalPosition, endValue, duration);

    public static Tween DoLocalMoveX(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.LocalPosition, 1, endValue, duration);
    public static Tween DoLocalMoveY(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.LocalPosition, 2, endValue, duration);
    /// <summary>Moves only the local z; local x and y stay free for anything else that moves them.</summary>
    public static Tween DoLocalMoveZ(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.LocalPosition, 3, endValue, duration);

    /// <summary>Scales to a local scale.</summary>
    public static Tween DoScale(this Transform transform, Vector3 endValue, float duration) =>
        Vector(transform, TweenKind.Scale, endValue, duration);

    public static Tween DoScale(this Transform transform, float endValue, float duration) =>
        Vector(transform, TweenKind.Scale, new Vector3(endValue), duration);

    // Rotations.

    /// <summary>Turns the world rotation to Euler angles in degrees, each axis the shorter way round.</summary>
    public static Tween DoRotate(this Transform transform, Vector3 endEuler, float duration) =>
        Vector(transform, TweenKind.Rotation, endEuler, duration);

    /// <summary>Turns the local rotation to Euler angles in degrees, each axis the shorter way round.</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 endEuler, float duration) =>
        Vector(transform, TweenKind.LocalRotation, endEuler, duration);

    /// <summary>Turns the world rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tween DoRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        QuaternionTween(transform, TweenKind.RotationQuaternion, endValue, duration);

    public static Tween DoLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        QuaternionTween(transform, TweenKind.LocalRotationQuaternion, endValue, duration);

    // Blendable (relative) tweens: several running on one transform add up.

    /// <summary>Turns by Euler angles about the local axes, on top of whatever else turns the transform.</summary>
    public static Tween DoBlendableLocalRotateBy(this Transform transform, Vector3 byEuler, float duration) =>
        Vector(transform, TweenKind.BlendableLocalRotate, byEuler, duration);

    /// <summary>Turns by Euler angles about the world axes, on top of whatever else turns the transform.</summary>
    public static Tween DoBlendableRotateBy(this Transform transform, Vector3 byEuler, float duration) =>
        Vector(transform, TweenKind.BlendableRotate, byEuler, duration);

    public static Tween DoBlendableLocalMoveBy(this Transform transform, Vector3 by, float duration) =>
        Vector(transform, TweenKind.BlendableLocalMove, by, duration);

    public static Tween DoBlendableMoveBy(this Transform transform, Vector3 by, float duration) =>
        Vector(transform, TweenKind.BlendableMove, by, duration);

    // Shakes: the transform swings around where it stood and comes back to rest there.

    /// <summary>Shakes the local position; <paramref name="vibrato"/> swings per second, <paramref name="randomness"/> in degrees (0–180).</summary>
    public static Tween DoShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DoShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation; the strength is in degrees.</summary>
    public static Tween DoShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DoShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale.</summary>
    public static Tween DoShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeScale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DoShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeScale, duration, strength, vibrato, randomness, fadeOut);

    // Colours, fills and fields of view.

    /// <summary>Tweens the colour of a UI image or text.</summary>
    public static Tween DoColor(this IColorTarget target, Color endValue, float duration)
    {
        if (!Check(target)) return default;
        return WithEnd(Tweens.Manager.Start(TweenKind.Color, target, duration), endValue.ToVector4());
    }

    /// <summary>Tweens only the alpha of a UI image or text.</summary>
    public static Tween DoFade(this IColorTarget target, float endAlpha, float duration) =>
        target is null ? DoColor(target!, default, duration) : DoColor(target, target.Color.WithAlpha(endAlpha), duration);

    /// <summary>Tweens a material's main colour ("_Color").</summary>
    public static Tween DoColor(this Material material, Color endValue, float duration) =>
        DoColor(material, endValue, Material.ColorProperty, duration);

    /// <summary>Tweens a named colour of a material, for example "_EmissionColor".</summary>
    public static Tween DoColor(this Material material, Color endValue, string property, float duration)
    {
        if (!Check(material)) return default;
        if (string.IsNullOrEmpty(property))
        {
            Log.Warning($"A colour tween of material '{material.Name}' needs a property name; nothing is tweened.");
            return default;
        }
        var t = WithEnd(Tweens.Manager.Start(TweenKind.MaterialColor, material, duration), endValue.ToVector4());
        Tweens.Manager.Extra(t.Slot).Property = property;
        return t;
    }

    /// <summary>Tweens the alpha of a material's main colour.</summary>
    public static Tween DoFade(this Material material, float endAlpha, float duration) =>
        material is null ? DoColor(material!, default, duration) : DoColor(material, material.Color.WithAlpha(endAlpha), duration);

    /// <summary>Tweens the fill amount of a filled UI image.</summary>
    public static Tween DoFillAmount(this IFillTarget target, float endValue, float duration)
    {
        if (!Check(target)) return default;
        return WithEnd(Tweens.Manager.Start(TweenKind.Fill, target, duration), new Vector4(endValue, 0f, 0f, 0f));
    }

    /// <summary>Tweens a camera's vertical field of view in degrees.</summary>
    public static Tween DoFieldOfView(this IFieldOfViewTarget target, float endValue, float duration)
    {
        if (!Check(target)) return default;
        return WithEnd(Tweens.Manager.Start(TweenKind.FieldOfView, target, duration), new Vector4(endValue, 0f, 0f, 0f));
    }

    // Killing.

    /// <summary>Stops every tween of this target where it stands; with <paramref name="complete"/> at its end, with its completion.</summary>
    public static int DoKill(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);
    public static int DoKill(this Material material, bool complete = false) => Tweens.Kill(material, complete);
    /// <summary>Stops every tween of a UI image, text or camera, whatever it tweens (colour, fill, field of view).</summary>
    public static int DoKill(this ITweenTarget target, bool complete = false) => Tweens.Kill(target, complete);

    private static Tween Vector(Transform transform, TweenKind kind, Vector3 endValue, float duration)
    {
        if (!Check(transform)) return default;
        return WithEnd(Tweens.Manager.Start(kind, transform, duration), new Vector4(endValue, 0f));
    }

    private static Tween Axis(Transform transform, TweenKind kind, byte axis, float endValue, float duration)
    {
        if (!Check(transform)) return default;
        var t = WithEnd(Tweens.Manager.Start(kind, transform, duration), new Vector4(endValue, 0f, 0f, 0f));
        Tweens.Manager.Record(t.Slot).Axis = axis;
        return t;
    }

    private static Tween QuaternionTween(Transform transform, TweenKind kind, Quaternion endValue, float duration)
    {
        if (!Check(transform)) return default;
        return WithEnd(Tweens.Manager.Start(kind, transform, duration), TweenManager.ToVector4(Quaternion.Normalize(endValue)));
    }

    private static Tween Shake(Transform transform, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        if (!Check(transform)) return default;
        var t = WithEnd(Tweens.Manager.Start(kind, transform, duration), new Vector4(strength, 0f));
        ref var x = ref Tweens.Manager.Extra(t.Slot);
        x.Vibrato = Math.Max(1, vibrato);
        x.Randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        x.FadeOut = fadeOut;
        return t;
    }

    private static Tween WithEnd(Tween t, Vector4 endValue)
    {
        Tweens.Manager.Record(t.Slot).To = endValue;
        return t;
    }

    /// <summary>A missing or destroyed target starts nothing, with a warning, and gives a stale handle.</summary>
    private static bool Check(object? target)
    {
        if (target is null)
        {
            Log.Warning("A tween was started on a missing target; nothing is tweened.");
            return false;
        }
        if (target is EngineObject { IsAlive: false } dead)
        {
            Log.Warning($"A tween was started on destroyed '{dead.Name}'; nothing is tweened.");
            return false;
        }
        return true;
    }
}
