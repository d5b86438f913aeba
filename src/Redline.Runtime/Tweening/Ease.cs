namespace Redline.Runtime;

/// <summary>How a tween's progress maps onto its value. The default is <see cref="OutQuad"/>.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    OutBounce,
    OutElastic,
}

/// <summary>How a looping tween plays its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,
    /// <summary>Every other loop plays the forward curve reversed, back to the start.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended, adding the same change again
    /// (value tweens; punches, shakes and paths restart instead).</summary>
    Incremental,
}

/// <summary>The ease curves, as pure functions of u = elapsed / duration.</summary>
public static class Eases
{
    const float BackOvershoot = 1.70158f;
    const float BackCubic = BackOvershoot + 1f;
    const float ElasticStep = 2f * MathF.PI / 3f;

    /// <summary>The eased value at <paramref name="u"/> (clamped to [0, 1]); exactly 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float u)
    {
        if (!(u > 0f)) return 0f;   // also catches NaN
        if (u >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return u;
            case Ease.InSine: return 1f - MathF.Cos(u * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(u * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * u) - 1f) * 0.5f;
            case Ease.InQuad: return u * u;
            case Ease.OutQuad: return u * (2f - u);
            case Ease.InOutQuad: return u < 0.5f ? 2f * u * u : 1f - Square(-2f * u + 2f) * 0.5f;
            case Ease.InCubic: return u * u * u;
            case Ease.OutCubic: return 1f - Cube(1f - u);
            case Ease.InOutCubic: return u < 0.5f ? 4f * u * u * u : 1f - Cube(-2f * u + 2f) * 0.5f;
            case Ease.InBack: return BackCubic * u * u * u - BackOvershoot * u * u;
            case Ease.OutBack: return 1f + BackCubic * Cube(u - 1f) + BackOvershoot * Square(u - 1f);
            case Ease.OutBounce: return Bounce(u);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * u) * MathF.Sin((u * 10f - 0.75f) * ElasticStep) + 1f;
            default: return u * (2f - u);
        }
    }

    static float Square(float x) => x * x;
    static float Cube(float x) => x * x * x;

    static float Bounce(float u)
    {
        const float n = 7.5625f, d = 2.75f;
        if (u < 1f / d) return n * u * u;
        if (u < 2f / d) { u -= 1.5f / d; return n * u * u + 0.75f; }
        if (u < 2.5f / d) { u -= 2.25f / d; return n * u * u + 0.9375f; }
        u -= 2.625f / d;
        return n * u * u + 0.984375f;
    }
}
