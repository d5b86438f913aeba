using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The win panel's reward counting up from zero while a burst of coins flies out of the reward box. It
/// always ends on the exact amount; coins are a fixed handful animated by hand.
/// </summary>
public sealed class RewardCountUp : Behaviour
{
    public Text? text;
    public RectTransform[] coins = [];
    public Image[] coinImages = [];
    public float countTime = 1.1f, burstTime = 0.8f, burstReach = 360f;

    long amount;
    float delay, t = 1f;
    bool running;

    public long Amount => amount;
    public bool Running => running;

    public void Begin(long reward, float wait)
    {
        amount = Math.Max(0L, reward);
        delay = MathF.Max(0f, wait);
        t = 0f;
        running = true;
        Show(0L);
        for (int i = 0; i < coins.Length; i++) Place(i, 0f);
    }

    protected override void Update()
    {
        if (!running) return;
        float dt = Time.UnscaledDeltaTime;
        if (delay > 0f) { delay -= dt; return; }
        t += dt;
        float u = MathF.Min(1f, t / countTime);
        // Fast at first, settling on the amount.
        float eased = 1f - (1f - u) * (1f - u) * (1f - u);
        Show(u >= 1f ? amount : (long)(amount * (double)eased));
        for (int i = 0; i < coins.Length; i++) Place(i, MathF.Min(1f, t / burstTime));
        if (u >= 1f && t >= burstTime) running = false;
    }

    void Show(long v)
    {
        if (text != null) text.Value = UIManager.AbbrevationUtility.AbbreviateNumber(v, "0");
    }

    void Place(int i, float u)
    {
        float angle = MathF.PI * 2f * i / Math.Max(1, coins.Length) + 0.3f;
        float r = burstReach * (1f - (1f - u) * (1f - u));
        // Coins rise, then fall a little as they fade.
        coins[i].AnchoredPosition = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r * 0.7f - 160f * u * u);
        coins[i].LocalScale = new Vector3(0.6f + 0.6f * u);
        if (i < coinImages.Length)
        {
            var c = coinImages[i].Color;
            coinImages[i].Color = c with { a = u <= 0f || u >= 1f ? 0f : 1f - u * u };
        }
    }
}
