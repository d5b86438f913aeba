/*
 * Checks the generated sound clips by measurement, since no test can listen. The tests take 16-bit
 * samples from SoundSynth and derive length, peak, sign changes and the centre of energy, then
 * compare these with set ranges or between clips. Crossings gives a rough pitch and also feeds
 * Fingerprint, which the pairwise comparison uses. Further tests cover the catalog that maps names
 * to sounds, and the WAV export, whose files are read back field by field.
 */
using Redline.Desktop.Tests.Support;
namespace Redline.Desktop.Tests.Sound;

public class SoundSynthTests
{
    [Theory]
    [InlineData(SoundId.EngineStroke, 0.1, 0.3)]
    [InlineData(SoundId.ButtonClick, 0.02, 0.1)]
    [InlineData(SoundId.GearPlace, 0.05, 0.25)]
    [InlineData(SoundId.GearMerge, 0.25, 0.6)]
    [InlineData(SoundId.Purchase, 0.2, 0.4)]
    [InlineData(SoundId.PistonMerge, 0.25, 0.5)]
    [InlineData(SoundId.Overtake, 0.3, 0.6)]
    [InlineData(SoundId.Win, 0.8, 1.5)]
    public void Each_clip_is_short_loud_enough_unclipped_and_ends_at_rest(SoundId id, double minSeconds, double maxSeconds)
    {
        short[] pcm = SoundSynth.Generate(id);
        double seconds = pcm.Length / (double)SoundSynth.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        // Widened to int first, because Math.Abs on a short of -32768 throws an OverflowException.
        int peak = pcm.Max(s => Math.Abs((int)s));
        // In sample values the peak must lie from 24575 to 27851, which leaves headroom below
        // 32767.
        Assert.InRange(peak, (int)(0.75 * short.MaxValue), (int)(0.85 * short.MaxValue));
        Assert.InRange((int)pcm[^1], -50, 50);     // no click when the sound stops
        Assert.InRange((int)pcm[0], -2000, 2000);  // and none when it starts
    }

    [Fact]
    public void Clips_are_the_same_every_time()
    {
        // Assert.Equal compares the arrays sample by sample, so noise from an unseeded random
        // source would fail here.
        foreach (var id in SoundSynth.All) Assert.Equal(SoundSynth.Generate(id), SoundSynth.Generate(id));
    }

    /// <summary>Sign changes per second: a rough pitch.</summary>
    static double Crossings(short[] pcm)
    {
        int n = 0;
        // Zero counts as positive: -5, 0, 3 is one change, and 5, 0, 3 is none. A pure tone
        // changes sign twice per cycle, so 600 changes per second correspond to about 300 Hz.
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

    /// <summary>
    /// The mixed-case rows show that case does not matter, and "merge" alone must give the gear
    /// sound, not the piston one.
    /// </summary>
    [Theory]
    [InlineData("engine_stroke", SoundId.EngineStroke)]
    [InlineData("Button_Click", SoundId.ButtonClick)]
    [InlineData("gear_place", SoundId.GearPlace)]
    [InlineData("merge", SoundId.GearMerge)]
    [InlineData("purchase", SoundId.Purchase)]
    [InlineData("piston_merge", SoundId.PistonMerge)]
    [InlineData("Overtake", SoundId.Overtake)]
    [InlineData("win", SoundId.Win)]
    public void Clip_names_choose_the_sound(string name, SoundId expected)
    {
        Assert.True(new SoundCatalog().TryFind(name, out var id));
        Assert.Equal(expected, id);
    }

    [Fact]
    public void Every_sound_has_a_name()
    {
        var catalog = new SoundCatalog();
        // Comparing as sets checks both directions: no sound lacks a name, and no name leads to a
        // sound outside All.
        var named = catalog.Names.Select(n => { catalog.TryFind(n, out var id); return id; }).ToHashSet();
        Assert.Equal(SoundSynth.All.ToHashSet(), named);
        Assert.False(catalog.TryFind("applause", out _));
    }

    /// <summary>A rough fingerprint: length, pitch and where the energy sits in time.</summary>
    static (double Seconds, double Crossings, double Centre) Fingerprint(short[] pcm)
    {
        double sum = 0, weighted = 0;
        // The square is taken in double because a sum of squared samples would soon overflow an
        // int. Weighting by index gives the centre of energy: equal energy at samples 100 and 300
        // puts it at sample 200, which is then divided by the rate to give seconds.
        for (int i = 0; i < pcm.Length; i++) { double e = (double)pcm[i] * pcm[i]; sum += e; weighted += e * i; }
        return (pcm.Length / (double)SoundSynth.SampleRate, Crossings(pcm), weighted / sum / SoundSynth.SampleRate);
    }

    /// <summary>
    /// The limit is a quarter of the larger value, so argument order does not matter: 0.3 and 0.5
    /// are far apart (0.2 against 0.125), 0.4 and 0.5 are not.
    /// </summary>
    static bool FarApart(double a, double b) => Math.Abs(a - b) > 0.25 * Math.Max(a, b);

    [Fact]
    public void Every_sound_differs_clearly_from_every_other()
    {
        var prints = SoundSynth.All.Select(id => (id, p: Fingerprint(SoundSynth.Generate(id)))).ToList();
        for (int i = 0; i < prints.Count; i++)
            for (int j = i + 1; j < prints.Count; j++)
            {
                var (a, b) = (prints[i].p, prints[j].p);
                // One clearly different measure is enough; a pair fails only when length, pitch
                // and energy centre are all close.
                Assert.True(FarApart(a.Seconds, b.Seconds) || FarApart(a.Crossings, b.Crossings) || FarApart(a.Centre, b.Centre),
                    $"{prints[i].id} {a} and {prints[j].id} {b} sound alike");
            }
    }

    [Fact]
    public void Exported_files_hold_each_clip_audible_unclipped_and_at_its_length()
    {
        using var dir = new TempFolder();
        // Only a path is built here, so the export has to create the folder itself.
        string target = dir.File("sounds");
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, SoundExport.Run(target, stdout, stderr));
        Assert.Equal("", stderr.ToString());
        Assert.Equal(SoundSynth.All.Count, Directory.GetFiles(target, "*.wav").Length);
        foreach (var id in SoundSynth.All)
        {
            // The header is read strictly in file order, so each read depends on the ones before
            // it having the right width. BinaryReader is little-endian, as WAV is.
            using var r = new BinaryReader(File.OpenRead(Path.Combine(target, SoundSynth.FileName(id) + ".wav")));
            Assert.Equal("RIFF", new string(r.ReadChars(4)));
            int riffSize = r.ReadInt32();
            Assert.Equal("WAVEfmt ", new string(r.ReadChars(8)));
            Assert.Equal(16, r.ReadInt32());
            Assert.Equal((short)1, r.ReadInt16());          // PCM
            Assert.Equal((short)1, r.ReadInt16());          // mono
            Assert.Equal(SoundSynth.SampleRate, r.ReadInt32());
            // Skips the byte rate (4 bytes) and the block alignment (2 bytes).
            r.ReadInt32(); r.ReadInt16();
            Assert.Equal((short)16, r.ReadInt16());
            Assert.Equal("data", new string(r.ReadChars(4)));
            int bytes = r.ReadInt32();
            // The RIFF size leaves out its own 8-byte header: 4 bytes for "WAVE", 24 for the
            // format chunk and 8 for the data chunk's header make 36, plus the samples.
            Assert.Equal(36 + bytes, riffSize);
            var pcm = new short[bytes / 2];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = r.ReadInt16();
            // Nothing may follow the samples.
            Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);

            Assert.Equal(SoundSynth.Generate(id).Length, pcm.Length);
            int peak = pcm.Max(s => Math.Abs((int)s));
            Assert.True(peak < short.MaxValue, $"{id} clips");
            double rms = Math.Sqrt(pcm.Average(s => (double)s * s));
            // The floor is an RMS of about 983; a single loud spike would satisfy a peak check but
            // not this one.
            Assert.True(rms > 0.03 * short.MaxValue, $"{id} is nearly silent (rms {rms:F0})");
        }
    }

    [Fact]
    public void Exporting_into_a_file_instead_of_a_folder_is_refused()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("taken"), "x");
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Assert.Equal(SoundExport.Refused, SoundExport.Run(dir.File("taken"), stdout, stderr));
        Assert.Contains("could not be written", stderr.ToString());
    }
}
