/*
 * Run walks SoundSynth.All, generates each clip, writes it with WriteWav and prints its path and
 * length in seconds. The first file error it handles stops the run with code 2, and files already
 * finished stay in the directory.
 */
namespace Redline.Desktop;

/// <summary>The --export-sounds command: writes every synthesised clip as a WAV file, so the sounds can be checked on a machine without a sound card.</summary>
public static class SoundExport
{
    public const int Refused = 2;

    public static int Run(string directory, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            Directory.CreateDirectory(directory);
            foreach (var id in SoundSynth.All)
            {
                string path = Path.Combine(directory, SoundSynth.FileName(id) + ".wav");
                short[] pcm = SoundSynth.Generate(id);
                using (var file = File.Create(path)) WriteWav(file, pcm, SoundSynth.SampleRate);
                stdout.WriteLine($"{path}  {pcm.Length / (double)SoundSynth.SampleRate:0.000} s");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"error: the sounds could not be written to {directory} ({e.Message})");
            return Refused;
        }
        return 0;
    }

    /// <summary>16-bit mono PCM in a RIFF/WAVE container.</summary>
    public static void WriteWav(Stream stream, short[] pcm, int sampleRate)
    {
        // leaveOpen keeps the stream open after the writer is disposed, because the caller owns it
        // and closes it.
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int dataBytes = pcm.Length * 2;
        // BinaryWriter writes integers little-endian, as RIFF needs. The size field counts what
        // follows it: 4 bytes of WAVE, 24 of fmt chunk, 8 of data header, then the samples. With
        // 2205 samples, dataBytes is 4410 and the field is 4446.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (short s in pcm) w.Write(s);
    }
}
