using System.Numerics;

namespace Redline.Runtime;

/// <summary>
/// Makes and runs the tweens of one game. Every frame, after the animators, each active tween advances by
/// the frame's scaled time (or unscaled time when asked). Tweens made while the tweens are being updated
/// (inside a callback) start being updated on the next frame; kills during the update take effect at once
/// for the tween killed, and the list is tidied at the end of the update.
/// </summary>
/// <remarks>
/// Shortcuts for other value holders are one-liners over <see cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>:
/// <code>
/// public static Tween TweenFade(this CanvasGroup g, float alpha, float duration) =>
///     g.Game.Tweens.To(g, static g => g.Alpha, static (g, a) => g.Alpha = a, alpha, duration);
/// </code>
/// The target is set for them, so destroying it kills the tween.
/// </remarks>
public sealed class TweenManager
{
    readonly Game game;
    readonly List<Tween> tweens = new();
    readonly List<Tween> added = new();
    int activeCount;
    bool updating, hasDead;

    internal TweenManager(Game game) { this.game = game; }

    internal GameLog Log => game.Log;
    internal Game Game => game;

    /// <summary>Tweens not yet killed or completed (paused ones and ones waiting out a delay included).</summary>
    public int ActiveCount => activeCount;

    // ---- making tweens ----

    /// <summary>Tweens a float from its value (read when the tween starts) to <paramref name="end"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new DelegateTween<float, FloatMath>(NotNull(getter), NotNull(setter), end, duration));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new DelegateTween<Vector2, Vector2Math>(NotNull(getter), NotNull(setter), end, duration));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new DelegateTween<Vector3, Vector3Math>(NotNull(getter), NotNull(setter), end, duration));

    /// <summary>Tweens a rotation by spherical interpolation (the short way).</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new DelegateTween<Quaternion, QuaternionMath>(NotNull(getter), NotNull(setter), end, duration));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new DelegateTween<Color, ColorMath>(NotNull(getter), NotNull(setter), end, duration));

    /// <summary>
    /// Tweens a member of <paramref name="target"/> through delegates that take the target (pass static
    /// lambdas and nothing is captured); the target is set, so destroying it kills the tween silently.
    /// </summary>
    public Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration) where TTarget : class =>
        Add(new TargetTween<TTarget, float, FloatMath>(NotNull(target), NotNull(getter), NotNull(setter), end, duration)).SetTarget(target);

    /// <inheritdoc cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>
    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration) where TTarget : class =>
        Add(new TargetTween<TTarget, Vector2, Vector2Math>(NotNull(target), NotNull(getter), NotNull(setter), end, duration)).SetTarget(target);

    /// <inheritdoc cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>
    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration) where TTarget : class =>
        Add(new TargetTween<TTarget, Vector3, Vector3Math>(NotNull(target), NotNull(getter), NotNull(setter), end, duration)).SetTarget(target);

    /// <inheritdoc cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>
    public Tween To<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion end, float duration) where TTarget : class =>
        Add(new TargetTween<TTarget, Quaternion, QuaternionMath>(NotNull(target), NotNull(getter), NotNull(setter), end, duration)).SetTarget(target);

    /// <inheritdoc cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>
    public Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration) where TTarget : class =>
        Add(new TargetTween<TTarget, Color, ColorMath>(NotNull(target), NotNull(getter), NotNull(setter), end, duration)).SetTarget(target);

    /// <summary>Runs from <paramref name="from"/> to <paramref name="to"/>, handing every value to <paramref name="onUpdate"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onUpdate) =>
        Add(new FromToTween<float, FloatMath>(from, to, duration, NotNull(onUpdate)));

    /// <inheritdoc cref="Value(float, float, float, Action{float})"/>
    public Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Add(new FromToTween<Vector2, Vector2Math>(from, to, duration, NotNull(onUpdate)));

    /// <inheritdoc cref="Value(float, float, float, Action{float})"/>
    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Add(new FromToTween<Vector3, Vector3Math>(from, to, duration, NotNull(onUpdate)));

    /// <inheritdoc cref="Value(float, float, float, Action{float})"/>
    public Tween Value(Quaternion from, Quaternion to, float duration, Action<Quaternion> onUpdate) =>
        Add(new FromToTween<Quaternion, QuaternionMath>(from, to, duration, NotNull(onUpdate)));

    /// <inheritdoc cref="Value(float, float, float, Action{float})"/>
    public Tween Value(Color from, Color to, float duration, Action<Color> onUpdate) =>
        Add(new FromToTween<Color, ColorMath>(from, to, duration, NotNull(onUpdate)));

    /// <summary>Calls <paramref name="action"/> once <paramref name="seconds"/> have passed (as the tween's on-complete).</summary>
    public Tween DelayedCall(float seconds, Action action, bool unscaled = false) =>
        Add(new IntervalTween(seconds)).OnComplete(NotNull(action)).SetUpdate(unscaled);

    /// <summary>An empty sequence to append tweens, gaps and calls to.</summary>
    public Sequence Sequence() => Add(new Sequence());

    // ---- finding, pausing and killing ----

    /// <summary>Kills the active tweens with this id; returns how many. On-complete runs only with <paramref name="complete"/>.</summary>
    public int KillById(int id, bool complete = false) => Apply(Match.ById(id), complete ? Op.Complete : Op.Kill);

    /// <inheritdoc cref="KillById(int, bool)"/>
    public int KillById(object id, bool complete = false) => Apply(Match.ById(id), complete ? Op.Complete : Op.Kill);

    /// <summary>
    /// Kills, silently (no callbacks), every tween whose target is <paramref name="target"/>; for a game
    /// object also those whose target is one of its components or its transform. Called when an object is destroyed.
    /// </summary>
    public void KillTarget(object target)
    {
        if (target != null) Apply(Match.ByTarget(target), Op.Silent);
    }

    /// <summary>Kills the tweens of a target (as <see cref="KillTarget"/> matches them) with the usual
    /// callbacks; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false) =>
        target == null ? 0 : Apply(Match.ByTarget(target), complete ? Op.Complete : Op.Kill);

    /// <summary>Kills every active tween; returns how many.</summary>
    public int KillAll(bool complete = false) => Apply(Match.All, complete ? Op.Complete : Op.Kill);

    /// <summary>Pauses the active tweens with this id; returns how many.</summary>
    public int PauseById(int id) => Apply(Match.ById(id), Op.Pause);
    /// <inheritdoc cref="PauseById(int)"/>
    public int PauseById(object id) => Apply(Match.ById(id), Op.Pause);
    /// <summary>Resumes the paused tweens with this id; returns how many.</summary>
    public int PlayById(int id) => Apply(Match.ById(id), Op.Play);
    /// <inheritdoc cref="PlayById(int)"/>
    public int PlayById(object id) => Apply(Match.ById(id), Op.Play);
    public int PauseAll() => Apply(Match.All, Op.Pause);
    public int PlayAll() => Apply(Match.All, Op.Play);

    /// <summary>True while an active tween (playing, paused or delayed) has this id.</summary>
    public bool IsTweening(int id) => Find(Match.ById(id)) != null;
    /// <inheritdoc cref="IsTweening(int)"/>
    public bool IsTweening(object id) => Find(Match.ById(id)) != null;
    /// <summary>True while an active tween animates this target.</summary>
    public bool HasTweensOf(object target) => target != null && Find(Match.ByTarget(target)) != null;

    /// <summary>The first active tween with this id, or null.</summary>
    public Tween? FindById(int id) => Find(Match.ById(id));
    /// <inheritdoc cref="FindById(int)"/>
    public Tween? FindById(object id) => Find(Match.ById(id));

    // ---- the frame ----

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        updating = true;
        try
        {
            var list = tweens;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var t = list[i];
                if (t.killed || t.owner != null) continue;
                if (t.TargetGone) { t.KillSilently(); continue; }
                if (t.paused) continue;
                try { t.Tick(t.IsUnscaled ? unscaledDeltaTime : deltaTime); }
                catch (Exception e)
                {
                    // A tween whose getter, setter or ease throws stops rather than failing every frame.
                    game.Log.Exception(e);
                    t.KillSilently();
                }
            }
        }
        finally { updating = false; }
        if (hasDead) Compact();
        for (int i = 0; i < added.Count; i++)
        {
            var t = added[i];
            if (t.killed || t.owner != null) t.listed = false;
            else tweens.Add(t);
        }
        added.Clear();
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.manager = this;
        activeCount++;
        Enlist(tween);
        return tween;
    }

    /// <summary>A tween driven by a sequence leaves the frame loop but keeps counting as active.</summary>
    internal void Detach() => hasDead = true;

    internal void Revive(Tween tween)
    {
        activeCount++;
        if (!tween.listed && tween.owner == null) Enlist(tween);
    }

    internal void OnKilled(Tween tween)
    {
        activeCount--;
        hasDead = true;
    }

    void Enlist(Tween tween)
    {
        tween.listed = true;
        (updating ? added : tweens).Add(tween);
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.killed || t.owner != null) { t.listed = false; continue; }
            tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
        hasDead = false;
    }

    enum Op { Kill, Complete, Silent, Pause, Play }

    readonly struct Match
    {
        readonly int kind;   // 0 all, 1 int id, 2 object id, 3 target
        readonly int intId;
        readonly object? value;

        Match(int kind, int intId, object? value) { this.kind = kind; this.intId = intId; this.value = value; }

        public static Match All => new(0, 0, null);
        public static Match ById(int id) => new(1, id, null);
        public static Match ById(object? id) => id is int i ? ById(i) : new(2, 0, id);
        public static Match ByTarget(object target) => new(3, 0, target);

        public bool Test(Tween t) => kind switch
        {
            0 => true,
            1 => t.MatchesId(intId),
            2 => t.MatchesId(value),
            _ => t.MatchesTarget(value!),
        };
    }

    int Apply(Match match, Op op)
    {
        // Only the tweens that exist now: ones made by callbacks during this call are left alone.
        int count = 0;
        int n = tweens.Count, m = added.Count;
        for (int i = 0; i < n + m; i++)
        {
            var t = i < n ? tweens[i] : added[i - n];
            if (t.killed || t.owner != null || !match.Test(t)) continue;
            if (op == Op.Play && !t.paused) continue;
            if (op == Op.Pause && t.paused) continue;
            count++;
            switch (op)
            {
                case Op.Kill: t.Kill(); break;
                case Op.Complete: t.Kill(true); break;
                case Op.Silent: t.KillSilently(); break;
                case Op.Pause: t.Pause(); break;
                case Op.Play: t.Play(); break;
            }
        }
        return count;
    }

    Tween? Find(Match match)
    {
        for (int i = 0; i < tweens.Count; i++) if (Live(tweens[i]) && match.Test(tweens[i])) return tweens[i];
        for (int i = 0; i < added.Count; i++) if (Live(added[i]) && match.Test(added[i])) return added[i];
        return null;
    }

    static bool Live(Tween t) => !t.killed && t.owner == null;

    static T NotNull<T>(T value) where T : class => value ?? throw new ArgumentNullException(nameof(value));
}
