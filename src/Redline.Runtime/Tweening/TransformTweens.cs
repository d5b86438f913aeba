using System.Numerics;

namespace Redline.Runtime;

/// <summary>
/// Tween shortcuts on transforms. Each tween targets the transform (destroying the object kills it
/// silently) and reads its start value at its first update after its delay.
/// </summary>
public static class TransformTweens
{
    static TweenManager Tweens(Transform t) => t.Game.Tweens;

    static Tween Vector(Transform t, Func<Transform, Vector3> get, Action<Transform, Vector3> set, Vector3 end, float duration) =>
        Tweens(t).To(t, get, set, end, duration);

    static Tween Axis(Transform t, Func<Transform, float> get, Action<Transform, float> set, float end, float duration) =>
        Tweens(t).To(t, get, set, end, duration);

    static Tween EulerTween(Transform t, Func<Transform, Vector3> get, Action<Transform, Vector3> set, Vector3 end, float duration) =>
        Tweens(t).Add(new TargetTween<Transform, Vector3, EulerMath>(t, get, set, end, duration)).SetTarget(t);

    // ---- moves ----

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 end, float duration) =>
        Vector(t, static t => t.Position, static (t, v) => t.Position = v, end, duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Vector(t, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, end, duration);

    /// <summary>Moves the world x only; other axes stay free for other tweens.</summary>
    public static Tween TweenMoveX(this Transform t, float end, float duration) =>
        Axis(t, static t => t.Position.X, static (t, x) => t.Position = t.Position.WithX(x), end, duration);

    /// <summary>Moves the world y only.</summary>
    public static Tween TweenMoveY(this Transform t, float end, float duration) =>
        Axis(t, static t => t.Position.Y, static (t, y) => t.Position = t.Position.WithY(y), end, duration);

    /// <summary>Moves the world z only.</summary>
    public static Tween TweenMoveZ(this Transform t, float end, float duration) =>
        Axis(t, static t => t.Position.Z, static (t, z) => t.Position = t.Position.WithZ(z), end, duration);

    /// <summary>Moves the local x only.</summary>
    public static Tween TweenLocalMoveX(this Transform t, float end, float duration) =>
        Axis(t, static t => t.LocalPosition.X, static (t, x) => t.LocalPosition = t.LocalPosition.WithX(x), end, duration);

    /// <summary>Moves the local y only.</summary>
    public static Tween TweenLocalMoveY(this Transform t, float end, float duration) =>
        Axis(t, static t => t.LocalPosition.Y, static (t, y) => t.LocalPosition = t.LocalPosition.WithY(y), end, duration);

    /// <summary>Moves the local z only.</summary>
    public static Tween TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Axis(t, static t => t.LocalPosition.Z, static (t, z) => t.LocalPosition = t.LocalPosition.WithZ(z), end, duration);

    // ---- rotations ----

    /// <summary>
    /// Turns to world Euler angles (degrees), interpolating each angle; every angle goes the short way
    /// round (350° to 10° passes 0°). A relative rotation adds the angles as given, so 360 turns fully.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        EulerTween(t, static t => t.EulerAngles, static (t, v) => t.EulerAngles = v, eulerDegrees, duration);

    /// <summary>As <see cref="TweenRotate(Transform, Vector3, float)"/>, in the parent's space.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        EulerTween(t, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v, eulerDegrees, duration);

    /// <summary>Turns to a world rotation by spherical interpolation. Relative: applied in the object's own frame.</summary>
    public static Tween TweenRotate(this Transform t, Quaternion end, float duration) =>
        Tweens(t).To(t, static t => t.Rotation, static (t, q) => t.Rotation = q, end, duration);

    /// <summary>Turns to a local rotation by spherical interpolation.</summary>
    public static Tween TweenLocalRotate(this Transform t, Quaternion end, float duration) =>
        Tweens(t).To(t, static t => t.LocalRotation, static (t, q) => t.LocalRotation = q, end, duration);

    // ---- scale ----

    /// <summary>Scales to a local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Vector(t, static t => t.LocalScale, static (t, v) => t.LocalScale = v, end, duration);

    /// <summary>Scales uniformly to <paramref name="end"/> on every axis.</summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>Scales the local x only.</summary>
    public static Tween TweenScaleX(this Transform t, float end, float duration) =>
        Axis(t, static t => t.LocalScale.X, static (t, x) => t.LocalScale = t.LocalScale.WithX(x), end, duration);

    /// <summary>Scales the local y only.</summary>
    public static Tween TweenScaleY(this Transform t, float end, float duration) =>
        Axis(t, static t => t.LocalScale.Y, static (t, y) => t.LocalScale = t.LocalScale.WithY(y), end, duration);

    /// <summary>Scales the local z only.</summary>
    public static Tween TweenScaleZ(this Transform t, float end, float duration) =>
        Axis(t, static t => t.LocalScale.Z, static (t, z) => t.LocalScale = t.LocalScale.WithZ(z), end, duration);

    // ---- punches and shakes ----

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and springs back: N = max(2, ⌊vibrato × duration⌋)
    /// swings, odd ones to the other side scaled by <paramref name="elasticity"/> (0..1); ends exactly at the start.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Add(new PunchTween(t, TransformChannel.LocalScale, punch, duration, vibrato, elasticity)).SetTarget(t);

    /// <summary>As <see cref="TweenPunchScale"/>, on the local position.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Add(new PunchTween(t, TransformChannel.LocalPosition, punch, duration, vibrato, elasticity)).SetTarget(t);

    /// <summary>As <see cref="TweenPunchScale"/>, on the local rotation (punch in Euler degrees).</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Add(new PunchTween(t, TransformChannel.LocalRotation, punchDegrees, duration, vibrato, elasticity)).SetTarget(t);

    /// <summary>
    /// Shakes the local rotation by up to <paramref name="strengthDegrees"/> per axis: N swings whose directions
    /// turn about 180° ± <paramref name="randomness"/> each time, shrinking with <paramref name="fadeOut"/>;
    /// ends exactly at the start rotation. Uses the game's random source.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform t, Vector3 strengthDegrees, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tweens(t).Add(new ShakeTween(t, TransformChannel.LocalRotation, strengthDegrees, duration, vibrato, randomness, fadeOut, t.Game.Random)).SetTarget(t);

    /// <summary>As <see cref="TweenShakeRotation(Transform, Vector3, float, int, float, bool)"/> with the same strength on every axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float strengthDegrees, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeRotation(new Vector3(strengthDegrees), duration, vibrato, randomness, fadeOut);

    /// <summary>As <see cref="TweenShakeRotation(Transform, Vector3, float, int, float, bool)"/>, on the local position.</summary>
    public static Tween TweenShakePosition(this Transform t, Vector3 strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tweens(t).Add(new ShakeTween(t, TransformChannel.LocalPosition, strength, duration, vibrato, randomness, fadeOut, t.Game.Random)).SetTarget(t);

    // ---- paths ----

    /// <summary>
    /// Moves along a Catmull-Rom curve through <paramref name="waypoints"/> at constant speed (the ease maps time to
    /// path length). If the object is not at the first waypoint when the tween starts, its position becomes the
    /// first point. <paramref name="resolution"/> samples per segment measure the length; a
    /// <paramref name="lookAhead"/> fraction above 0 turns the object to face the point that much further on.
    /// </summary>
    public static Tween TweenPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, int resolution = 10,
        float lookAhead = 0f, bool local = false) =>
        Tweens(t).Add(new PathTween(t, waypoints ?? Array.Empty<Vector3>(), duration, resolution, lookAhead, local)).SetTarget(t);

    // ---- killing ----

    /// <summary>Kills the tweens whose target is this component (for a transform: the tweens made by these shortcuts).</summary>
    public static int KillTweens(this Component c, bool complete = false) => c.Game.Tweens.KillTweensOf(c, complete);

    /// <summary>Kills the tweens whose target is this object or one of its components.</summary>
    public static int KillTweens(this GameObject go, bool complete = false) => go.Game.Tweens.KillTweensOf(go, complete);
}
