namespace Redline.Desktop.Tests.Sound;

public class SoundSynthTests
{
    [Theory]
    [InlineData(SoundId.EngineStroke, 0.1, 0.3)]
    [InlineData(SoundId.ButtonClick, 0.02, 0.1)]
    [InlineData(SoundId.GearPlace, 0.05, 0.25)]
    [InlineData(SoundId.GearMerge, 0.25, 0.6)]
    public void Each_clip_is_short_loud_enough_unclipped_and_ends_at_rest(SoundId id, double minSeconds, double maxSeconds)
    {
        short[] pcm = SoundSynth.Generate(id);
        double seconds = pcm.Length / (double)SoundSynth.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        int peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, (int)(0.75 * short.MaxValue), (int)(0.85 * short.MaxValue));
        Assert.InRange((int)pcm[^1], -50, 50);     // no click when the sound stops
        Assert.InRange((int)pcm[0], -2000, 2000);  // and none when it starts
    }

    [Fact]
    public void Clips_are_the_same_every_time()
    {
        foreach (var id in SoundSynth.All) Assert.Equal(SoundSynth.Generate(id), SoundSynth.Generate(id));
    }

    /// <summary>Sign changes per second: a rough pitch.</summary>
    static double Crossings(short[] pcm)
    {
        int n = 0;
        for (int i = 1; i < pcm.Length; i++) if ((pcm[i - 1] < 0) != (pcm[i] < 0)) n++;
        return n / (pcm.Length / (double)SoundSynth.SampleRate);
    }

    [Fact]
    public void The_engine_thumps_low_and_the_button_ticks_high()
    {
        double stroke = Crossings(SoundSynth.Generate(SoundId.EngineStroke));
        double click = Crossings(SoundSynth.Generate(SoundId.ButtonClick));
        Assert.True(stroke < 600, $"stroke {stroke:F0} crossings/s");
        Assert.True(click > 2000, $"click {click:F0} crossings/s");
    }

    [Theory]
    [InlineData("engine_stroke", SoundId.EngineStroke)]
    [InlineData("Button_Click", SoundId.ButtonClick)]
    [InlineData("gear_place", SoundId.GearPlace)]
    [InlineData("merge", SoundId.GearMerge)]
    public void Clip_names_choose_the_sound(string name, SoundId expected)
    {
        Assert.True(new SoundCatalog().TryFind(name, out var id));
        Assert.Equal(expected, id);
    }

    [Fact]
    public void Every_sound_has_a_name()
    {
        var catalog = new SoundCatalog();
        var named = catalog.Names.Select(n => { catalog.TryFind(n, out var id); return id; }).ToHashSet();
        Assert.Equal(SoundSynth.All.ToHashSet(), named);
        Assert.False(catalog.TryFind("applause", out _));
    }
}
