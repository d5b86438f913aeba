namespace Redline.Runtime;

/// <summary>Seedable random numbers with the ranges game code expects.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "This is the game's random source: the one place its generator is made.")]
public sealed class GameRandom
{
    Random rng;
    public GameRandom(int seed) { rng = new Random(seed); }
    public GameRandom() { rng = new Random(); }
    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>An int in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // Map 0..2^24 onto the closed interval so that both ends can occur.
        float u = rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * u;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
