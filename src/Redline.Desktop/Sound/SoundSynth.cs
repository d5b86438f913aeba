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
    /// <summary>A coin-like double ping over a short shimmer: something bought.</summary>
    Purchase,
    /// <summary>A bright upward slide with a thud under it: two pistons became one.</summary>
    PistonMerge,
    /// <summary>A noise whoosh that sweeps past with a short rising blip: a car overtaken.</summary>
    Overtake,
    /// <summary>A major arpeggio ending on a held chord: a level won.</summary>
    Win,
}

/// <summary>Synthesises 16-bit mono PCM for each <see cref="SoundId"/>. Pure and repeatable.</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    /// <summary>Peak level of every clip, as a fraction of full scale.</summary>
    public const float Peak = 0.8f;

    public static IReadOnlyList<SoundId> All { get; } =
        [SoundId.EngineStroke, SoundId.ButtonClick, SoundId.GearPlace, SoundId.GearMerge, SoundId.Purchase, SoundId.PistonMerge, SoundId.Overtake, SoundId.Win];

    /// <summary>The clip's file name when exported, without extension.</summary>
    public static string FileName(SoundId id) => id switch
    {
        SoundId.EngineStroke => "engine_stroke",
        SoundId.ButtonClick => "button_click",
        SoundId.GearPlace => "gear_place",
        SoundId.GearMerge => "gear_merge",
        SoundId.Purchase => "purchase",
        SoundId.PistonMerge => "piston_merge",
        SoundId.Overtake => "overtake",
        SoundId.Win => "win",
        _ => "sound_" + ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The clip's samples.</summary>
    public static short[] Generate(SoundId id)
    {
        float[] s = id switch
        {
            SoundId.EngineStroke => EngineStroke(),
            SoundId.ButtonClick => ButtonClick(),
            SoundId.GearPlace => GearPlace(),
            SoundId.GearMerge => GearMerge(),
            SoundId.Purchase => Purchase(),
            SoundId.PistonMerge => PistonMerge(),
            SoundId.Overtake => Overtake(),
            SoundId.Win => Win(),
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

    static float[] Purchase()
    {
        var s = Buffer(0.3f);
        // Two quick high pings a fourth apart, like coins on a counter.
        AddBell(s, 1975.5f, 0f, 0.05f);
        AddBell(s, 2637f, 0.07f, 0.09f);
        var noise = new Noise(23);
        float hp = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            hp = 0.6f * (hp + n - prev);
            prev = n;
            s[i] += 0.25f * hp * MathF.Exp(-t / 0.06f) * Attack(t, 0.002f);
        }
        return s;
    }

    static float[] PistonMerge()
    {
        var s = Buffer(0.36f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A square-ish tone sliding up an octave: a power-up, not a bell.
            float freq = 330f * MathF.Pow(2f, MathF.Min(t / 0.22f, 1f));
            phase += 2 * Math.PI * freq / SampleRate;
            float p = (float)phase;
            float tone = MathF.Sin(p) + 0.33f * MathF.Sin(3f * p) + 0.2f * MathF.Sin(5f * p);
            float thud = MathF.Sin(2f * MathF.PI * 70f * t) * MathF.Exp(-t / 0.04f) * 1.2f;
            s[i] = (0.6f * tone * MathF.Exp(-MathF.Max(0f, t - 0.22f) / 0.05f) + thud) * Attack(t, 0.003f);
        }
        return s;
    }

    static float[] Overtake()
    {
        var s = Buffer(0.45f);
        var noise = new Noise(61);
        float lp = 0, band = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The noise filter opens then closes again: air rushing past.
            float open = MathF.Sin(MathF.PI * t / 0.45f);
            float k = 0.02f + 0.25f * open * open;
            lp += k * (noise.Next() - lp);
            band += k * (lp - band);
            float whoosh = (lp - band) * 4f * open;
            float freq = 600f + 900f * MathF.Min(t / 0.12f, 1f);
            phase += 2 * Math.PI * freq / SampleRate;
            float blip = MathF.Sin((float)phase) * MathF.Exp(-t / 0.07f) * 0.5f;
            s[i] = (whoosh + blip) * Attack(t, 0.004f);
        }
        return s;
    }

    static float[] Win()
    {
        var s = Buffer(1.1f);
        // C E G rising, then the high C held over the chord.
        AddBell(s, 523.25f, 0f, 0.25f);
        AddBell(s, 659.25f, 0.12f, 0.25f);
        AddBell(s, 783.99f, 0.24f, 0.3f);
        AddBell(s, 1046.5f, 0.36f, 0.45f);
        AddBell(s, 523.25f, 0.36f, 0.4f);
        AddBell(s, 659.25f, 0.36f, 0.4f);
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
