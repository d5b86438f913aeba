namespace Redline.Runtime.Tests.Tweening;

/// <summary>Advances a headless game in frames short enough that none is cut by the longest-frame limit.</summary>
internal static class Frames
{
    public static void Advance(Game g, float seconds)
    {
        while (seconds > 1e-6f)
        {
            float step = MathF.Min(0.25f, seconds);
            g.Frame(step);
            seconds -= step;
        }
    }
}
