/*
 * Builds the game's tweens from a getter, a setter, an end value and a duration, all run by the
 * tween manager of the game concerned. The component helpers read and write one property through
 * closures, then set the easing and, except in Float, register the component as the tween's
 * target. Each returns the tween, so a caller can hold on to it or configure it further.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The tweens the game uses, in one place.</summary>
public static class Tw
{
    /// <summary>
    /// Uses the component's own game rather than Game.Current, so the tween runs where its object
    /// lives.
    /// </summary>
    static TweenManager T(Component c) => c.Game.Tweens;

    public static Tween LocalMove(Transform t, Vector3 to, float duration, Ease ease) =>
        T(t).To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetEase(ease).SetTarget(t);

    public static Tween Move(Transform t, Vector3 to, float duration, Ease ease) =>
        T(t).To(() => t.Position, v => t.Position = v, to, duration).SetEase(ease).SetTarget(t);

    /// <summary>
    /// Each step rereads the position and replaces only X, so Y and Z set elsewhere meanwhile
    /// survive; Move overwrites all three.
    /// </summary>
    public static Tween MoveX(Transform t, float x, float duration, Ease ease) =>
        T(t).To(() => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration).SetEase(ease).SetTarget(t);

    public static Tween LocalMoveX(Transform t, float x, float duration, Ease ease) =>
        T(t).To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration).SetEase(ease).SetTarget(t);

    /// <summary>
    /// Can overlap LocalMoveX on the same transform, since each writes its own axis.
    /// </summary>
    public static Tween LocalMoveZ(Transform t, float z, float duration, Ease ease) =>
        T(t).To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, z, duration).SetEase(ease).SetTarget(t);

    /// <summary>Turns to local Euler angles, each axis the short way round.</summary>
    public static Tween LocalRotate(Transform t, Vector3 euler, float duration, Ease ease)
    {
        Vector3 from = default;
        bool started = false;
        return T(t).To(() => 0f, u =>
        {
            // The start angles are read at the first step, not when the tween is made, and then
            // stay fixed so that later steps don't compound.
            if (!started) { from = t.LocalEulerAngles; started = true; }
            // From 350 to 10 the raw difference is -340, which the short way makes 20; half way
            // gives 360, and the end is 370, the same heading as 10.
            var d = new Vector3(Euler.Signed(euler.X - from.X), Euler.Signed(euler.Y - from.Y), Euler.Signed(euler.Z - from.Z));
            t.LocalEulerAngles = from + d * u;
        }, 1f, duration).SetEase(ease).SetTarget(t);
    }

    public static Tween Scale(Transform t, float to, float duration, Ease ease) => Scale(t, new Vector3(to), duration, ease);

    public static Tween Scale(Transform t, Vector3 to, float duration, Ease ease) =>
        T(t).To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetEase(ease).SetTarget(t);

    public static Tween Fade(CanvasGroup g, float alpha, float duration) =>
        T(g).To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetEase(Ease.OutQuad).SetTarget(g);

    /// <summary>
    /// Rereads the colour at each step, so a tint changed during the fade is kept.
    /// </summary>
    public static Tween Fade(Graphic g, float alpha, float duration) =>
        T(g).To(() => g.Color.a, v => g.Color = g.Color.WithAlpha(v), alpha, duration).SetEase(Ease.OutQuad).SetTarget(g);

    public static Tween Fill(Image img, float to, float duration, Ease ease) =>
        T(img).To(() => img.FillAmount, v => img.FillAmount = v, to, duration).SetEase(ease).SetTarget(img);

    public static Tween FieldOfView(Camera cam, float to, float duration) =>
        T(cam).To(() => cam.FieldOfView, v => cam.FieldOfView = v, to, duration).SetEase(Ease.OutQuad).SetTarget(cam);

    /// <summary>
    /// The owner only selects the manager; no target is set, so the tween can't be found through
    /// the owner.
    /// </summary>
    public static Tween Float(Behaviour owner, Func<float> getter, Action<float> setter, float to, float duration) =>
        T(owner).To(getter, setter, to, duration).SetEase(Ease.OutQuad);

    public static Tween Delay(Game game, float seconds, Action action) => game.Tweens.DelayedCall(seconds, action);
}
