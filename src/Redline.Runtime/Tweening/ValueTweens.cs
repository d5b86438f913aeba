using System.Numerics;

namespace Redline.Runtime;

/// <summary>The arithmetic a tween needs of its value type.</summary>
internal interface IValueMath<T>
{
    /// <summary>a at 0, b exactly at 1, and beyond either end for overshooting eases.</summary>
    static abstract T Lerp(T a, T b, float t);
    /// <summary>The value moved on by <paramref name="offset"/> (a relative end value).</summary>
    static abstract T Add(T value, T offset);
    /// <summary>The offset that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Difference(T from, T to);
    /// <summary>The value moved on by <paramref name="change"/> <paramref name="times"/> more times.</summary>
    static abstract T Repeat(T value, T change, long times);
    /// <summary>The end value to aim for from <paramref name="from"/> when <paramref name="to"/> is asked.</summary>
    static virtual T Nearest(T from, T to) => to;
}

internal struct FloatMath : IValueMath<float>
{
    public static float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;
    public static float Add(float value, float offset) => value + offset;
    public static float Difference(float from, float to) => to - from;
    public static float Repeat(float value, float change, long times) => value + change * times;
}

internal struct Vector2Math : IValueMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 1f ? b : a + (b - a) * t;
    public static Vector2 Add(Vector2 value, Vector2 offset) => value + offset;
    public static Vector2 Difference(Vector2 from, Vector2 to) => to - from;
    public static Vector2 Repeat(Vector2 value, Vector2 change, long times) => value + change * times;
}

internal struct Vector3Math : IValueMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : a + (b - a) * t;
    public static Vector3 Add(Vector3 value, Vector3 offset) => value + offset;
    public static Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public static Vector3 Repeat(Vector3 value, Vector3 change, long times) => value + change * times;
}

/// <summary>Euler angles in degrees, tweened per component; an absolute target is reached the short way round.</summary>
internal struct EulerMath : IValueMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3Math.Lerp(a, b, t);
    public static Vector3 Add(Vector3 value, Vector3 offset) => value + offset;
    public static Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public static Vector3 Repeat(Vector3 value, Vector3 change, long times) => value + change * times;
    public static Vector3 Nearest(Vector3 from, Vector3 to) =>
        new(from.X + Euler.Signed(to.X - from.X), from.Y + Euler.Signed(to.Y - from.Y), from.Z + Euler.Signed(to.Z - from.Z));
}

/// <summary>Rotations: spherical interpolation; offsets are applied in the rotated (local) frame.</summary>
internal struct QuaternionMath : IValueMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => t == 1f ? b : t == 0f ? a : Quaternion.Slerp(a, b, t);
    public static Quaternion Add(Quaternion value, Quaternion offset) => value * offset;
    public static Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Inverse(from) * to;

    public static Quaternion Repeat(Quaternion value, Quaternion change, long times)
    {
        change = Quaternion.Normalize(change);
        float w = Math.Clamp(change.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f) return value;
        var axis = new Vector3(change.X, change.Y, change.Z) / s;
        float total = (float)(angle * (double)times % (2.0 * Math.PI * 2.0));
        return value * Quaternion.CreateFromAxisAngle(axis, total);
    }
}

internal struct ColorMath : IValueMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => t == 1f ? b : Color.LerpUnclamped(a, b, t);
    public static Color Add(Color v, Color o) => new(v.r + o.r, v.g + o.g, v.b + o.b, v.a + o.a);
    public static Color Difference(Color f, Color t) => new(t.r - f.r, t.g - f.g, t.b - f.b, t.a - f.a);
    public static Color Repeat(Color v, Color c, long n) => new(v.r + c.r * n, v.g + c.g * n, v.b + c.b * n, v.a + c.a * n);
}

/// <summary>A tween of one value from its start (read when the tween starts) to an end.</summary>
internal abstract class ValueTween<T, TMath> : Tween where T : struct where TMath : IValueMath<T>
{
    readonly T given;
    T start, end, change;

    private protected ValueTween(T endValue, float duration) : base(duration) { given = endValue; }

    private protected override bool CanPlayFrom => true;

    private protected abstract T Read();
    private protected abstract void Write(T value);

    private protected override void Capture()
    {
        T current = Read();
        T other = IsRelativeTween ? TMath.Add(current, given) : TMath.Nearest(current, given);
        if (IsFromTween) { start = other; end = current; }
        else { start = current; end = other; }
        change = TMath.Difference(start, end);
    }

    private protected override void Apply(float u, long increments)
    {
        T v = TMath.Lerp(start, end, EaseAt(u));
        if (increments != 0) v = TMath.Repeat(v, change, increments);
        Write(v);
    }
}

/// <summary>Reads and writes through a getter and a setter.</summary>
internal sealed class DelegateTween<T, TMath>(Func<T> getter, Action<T> setter, T end, float duration)
    : ValueTween<T, TMath>(end, duration) where T : struct where TMath : IValueMath<T>
{
    private protected override T Read() => getter();
    private protected override void Write(T value) => setter(value);
}

/// <summary>Reads and writes a member of a target through delegates that capture nothing.</summary>
internal sealed class TargetTween<TTarget, T, TMath>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration)
    : ValueTween<T, TMath>(end, duration) where TTarget : class where T : struct where TMath : IValueMath<T>
{
    private protected override T Read() => getter(target);
    private protected override void Write(T value) => setter(target, value);
}

/// <summary>Runs from a given start to an end and hands every value to a callback.</summary>
internal sealed class FromToTween<T, TMath>(T from, T to, float duration, Action<T> onValue)
    : ValueTween<T, TMath>(to, duration) where T : struct where TMath : IValueMath<T>
{
    private protected override T Read() => from;
    private protected override void Write(T value) => onValue(value);
}

/// <summary>A tween with no value: a timer for delayed calls and sequence gaps.</summary>
internal sealed class IntervalTween(float duration) : Tween(duration)
{
    private protected override void Capture() { }
    private protected override void Apply(float u, long increments) { }
}
