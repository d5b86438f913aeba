namespace Redline.Desktop;

/// <summary>The game's short sounds, made at start-up so that no audio files ship.</summary>
public enum SoundId
{
    /// <summary>A low thump: one stroke of the engine.</summary>
    EngineStroke,
    /// <summary>A short bright tick: a button press.</summary>
    ButtonClick,
    /// <summary>A metallic clack: a gear set on the board.</summary>
    GearPlace,
    /// <summary>A rising two-note chime: two gears merged.</summary>
    GearMerge,
}

/// <summary>Synthesises 16-bit mono PCM for each <see cref="SoundId"/>. Pure and repeatable.</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    /// <summary>Peak level of every clip, as a fraction of full scale.</summary>
    public const float Peak = 0.8f;

    public static IReadOnlyList<SoundId> All { get; } = [SoundId.EngineStroke, SoundId.ButtonClick, SoundId.GearPlace, SoundId.GearMerge];

    /// <summary>The clip's samples.</summary>
    public static short[] Generate(SoundId id)
    {
        float[] s = id switch
        {
            SoundId.EngineStroke => EngineStroke(),
            SoundId.ButtonClick => ButtonClick(),
            SoundId.GearPlace => GearPlace(),
            SoundId.GearMerge => GearMerge(),
            _ => new float[1],
        };
        return Finish(s);
    }

    static float[] EngineStroke()
    {
        var s = Buffer(0.17f);
        var noise = new Noise(17);
        double phase = 0;
        float lowpassed = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch falls from 95 Hz to 48 Hz: the body of a combustion thump.
            float freq = 48f + 47f * MathF.Exp(-t / 0.03f);
            phase += 2 * Math.PI * freq / SampleRate;
            float body = MathF.Sin((float)phase) + 0.35f * MathF.Sin(2f * (float)phase);
            lowpassed += 0.08f * (noise.Next() - lowpassed);
            float burst = lowpassed * 3f * MathF.Exp(-t / 0.008f);
            s[i] = (body * MathF.Exp(-t / 0.045f) + burst) * Attack(t, 0.002f);
        }
        return s;
    }

    static float[] ButtonClick()
    {
        var s = Buffer(0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float w = 2f * MathF.PI * t;
            float tone = MathF.Sin(w * 1750f) + 0.45f * MathF.Sin(w * 3500f) + 0.2f * MathF.Sin(w * 5250f);
            s[i] = tone * MathF.Exp(-t / 0.009f) * Attack(t, 0.0008f);
        }
        return s;
    }

    static float[] GearPlace()
    {
        var s = Buffer(0.14f);
        var noise = new Noise(91);
        float hp = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float w = 2f * MathF.PI * t;
            // Inharmonic partials with their own decays sound like struck metal.
            float metal = 0.9f * MathF.Sin(w * 610f) * MathF.Exp(-t / 0.05f)
                        + 0.6f * MathF.Sin(w * 1490f) * MathF.Exp(-t / 0.025f)
                        + 0.4f * MathF.Sin(w * 2710f) * MathF.Exp(-t / 0.012f);
            float n = noise.Next();
            hp = 0.7f * (hp + n - prev);
            prev = n;
            s[i] = (metal + hp * 0.8f * MathF.Exp(-t / 0.004f)) * Attack(t, 0.0005f);
        }
        return s;
    }

    static float[] GearMerge()
    {
        var s = Buffer(0.42f);
        // Two bell notes a fifth apart, the second entering after 110 ms.
        AddBell(s, 1046.5f, 0f, 0.12f);
        AddBell(s, 1568f, 0.11f, 0.16f);
        var noise = new Noise(5);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] += 0.05f * noise.Next() * MathF.Exp(-t / 0.05f);
        }
        return s;
    }

    static void AddBell(float[] s, float freq, float start, float decay)
    {
        int first = (int)(start * SampleRate);
        for (int i = first; i < s.Length; i++)
        {
            float t = (i - first) / (float)SampleRate;
            float w = 2f * MathF.PI * t * freq;
            float v = MathF.Sin(w) + 0.5f * MathF.Sin(w * 2.76f) * MathF.Exp(-t / 0.04f) + 0.25f * MathF.Sin(w * 5.4f) * MathF.Exp(-t / 0.02f);
            s[i] += v * MathF.Exp(-t / decay) * Attack(t, 0.003f);
        }
    }

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    static float Attack(float t, float length) => t >= length ? 1f : t / length;

    /// <summary>Normalises to <see cref="Peak"/> and fades the last milliseconds so the clip ends at rest.</summary>
    static short[] Finish(float[] s)
    {
        int fade = Math.Min(s.Length, SampleRate * 4 / 1000);
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        float max = 0;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float gain = max > 0 ? Peak / max : 0;
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(s[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }

    /// <summary>A small seeded noise source, local to one clip.</summary>
    struct Noise(uint seed)
    {
        uint state = seed * 2654435761u + 1;
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }
}
