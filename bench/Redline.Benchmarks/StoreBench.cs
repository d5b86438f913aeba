/*
 * Measures a PreferencesStore over SqlitePreferencesBackend in a temporary folder that is deleted
 * at the end. SustainedFrames times writes of five keys with a flush per frame, BigFlush times
 * flushes of 50 changed keys, and Reopen times opening and closing the file. Reopen uses the file
 * BigFlush leaves behind, so those two must keep their order and their path. WriteFrame supplies
 * the values for both write tests, and its frame number has to keep rising for the values to go on
 * changing.
 */
using System.Diagnostics;
using Redline.Runtime;

namespace Redline.Benchmarks;

/// <summary>The file-backed preferences store: frames of writes with a flush each, and big flushes.</summary>
public sealed class StoreBench : IBenchmark
{
    public string Name => "store";

    public void Run(TextWriter output)
    {
        // The GUID gives each run its own folder, so runs side by side do not share database
        // files.
        string folder = Path.Combine(Path.GetTempPath(), "redline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            SustainedFrames(output, Path.Combine(folder, "frames.db"), keysPerFrame: 5, frames: 20_000);
            BigFlush(output, Path.Combine(folder, "big.db"), dirtyKeys: 50, iterations: 2_000);
            Reopen(output, Path.Combine(folder, "big.db"), iterations: 200);
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind, and the
            // benchmark still ends normally.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static string[] Keys(string prefix, int n)
    {
        var keys = new string[n];
        for (int i = 0; i < n; i++) keys[i] = prefix + i;
        return keys;
    }

    /// <summary>
    /// Writes one value per key, chosen by the key's index, so a key keeps its type from frame to
    /// frame. The values differ from those of the frame before, which gives the next flush real
    /// changes to write.
    /// </summary>
    static void WriteFrame(PreferencesStore store, string[] keys, string[] texts, int frame)
    {
        // Mostly ints, one float and one string, as the game's own frames look.
        for (int k = 0; k < keys.Length; k++)
        {
            if (k == 0) store.SetFloat(keys[k], frame * 0.25f);
            else if (k == 1) store.SetString(keys[k], texts[frame & (texts.Length - 1)]);
            else store.SetInt(keys[k], frame * 31 + k);
        }
    }

    static void SustainedFrames(TextWriter output, string path, int keysPerFrame, int frames)
    {
        using var store = new PreferencesStore(new SqlitePreferencesBackend(path));
        var keys = Keys("key", keysPerFrame);
        var texts = Keys("text", 64);
        // The warm-up inserts the keys, so the timed loop below updates rows that exist. That loop
        // goes on at frame 2,000 rather than 0, which keeps the values changing across the
        // boundary.
        for (int f = 0; f < 2_000; f++) { WriteFrame(store, keys, texts, f); store.Flush(); }

        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 2_000; f < 2_000 + frames; f++) { WriteFrame(store, keys, texts, f); store.Flush(); }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double perSecond = frames / sw.Elapsed.TotalSeconds;
        // Total time over frames gives the cost per frame: 1,000 ms for 20,000 frames is 50 us.
        output.WriteLine($"frames of {keysPerFrame} changed keys + flush: {perSecond:F0} frames/s ({perSecond * keysPerFrame:F0} key writes/s), " +
                         $"{sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame, allocated {allocated / (double)frames:F0} B/frame");
    }

    static void BigFlush(TextWriter output, string path, int dirtyKeys, int iterations)
    {
        using var store = new PreferencesStore(new SqlitePreferencesBackend(path));
        var keys = Keys("key", dirtyKeys);
        var texts = Keys("text", 64);
        for (int f = 0; f < 200; f++) { WriteFrame(store, keys, texts, f); store.Flush(); }

        var times = new double[iterations];
        var sw = new Stopwatch();
        for (int i = 0; i < iterations; i++)
        {
            WriteFrame(store, keys, texts, 200 + i);
            // The stopwatch starts after the writes, so the figure holds the flush alone.
            sw.Restart();
            store.Flush();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        output.WriteLine($"flush of {dirtyKeys} dirty keys: median {times[iterations / 2]:F3} ms, p99 {times[(int)(iterations * 0.99)]:F3} ms, max {times[^1]:F3} ms");
    }

    static void Reopen(TextWriter output, string path, int iterations)
    {
        var times = new double[iterations];
        var sw = new Stopwatch();
        int count = 0;
        for (int i = 0; i < iterations; i++)
        {
            sw.Restart();
            // The using statement closes inside the timed span, so disposal of the store counts as
            // well. Reading Count uses the store before it closes and supplies the number for the
            // report.
            using (var store = new PreferencesStore(new SqlitePreferencesBackend(path))) count = store.Count;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        output.WriteLine($"open + close of a {count}-key file: median {times[iterations / 2]:F3} ms, p99 {times[(int)(iterations * 0.99)]:F3} ms");
    }
}
