using System.Diagnostics;
using System.Globalization;

namespace Redline.Desktop;

/// <summary>
/// The bench's limits measured beside the game rather than after it: every <see cref="Every"/>th frame of steady
/// play is drawn again <see cref="Repeats"/> times through plain calls, taking turns with as many empty frames,
/// each paced like a game frame, so the sampled replay, the floor and the game share the same minutes (and the
/// same noise from the rest of the machine). The processor time of the process is counted per paced frame for
/// each: the game's over the <see cref="Repeats"/> frames before each sample, so all three cover as many frames.
/// </summary>
public sealed class ReplaySampler
{
    public const int Every = 100, Repeats = 8;

    readonly FrameStats replay, floor;
    readonly double[] recentGameCpu = new double[Repeats];
    int recentCount, samples;
    double gameCpu, replayCpu, floorCpu;
    int gameCpuFrames, replayCpuFrames, floorCpuFrames;

    public ReplaySampler(int maxSamples = 1000)
    {
        replay = new FrameStats(maxSamples * Repeats, warmupFrames: 0);
        floor = new FrameStats(maxSamples * Repeats, warmupFrames: 0);
    }

    public FrameStats Replay => replay;
    public FrameStats Floor => floor;
    public int Samples => samples;

    /// <summary>Whether the frame just shown (counted from the end of the warm-up) is one to sample.</summary>
    public static bool Due(int steadyFrame) => steadyFrame >= 0 && steadyFrame % Every == Every - 1;

    /// <summary>A game frame ended (after its pacing) having used <paramref name="cpuMs"/> of processor time.</summary>
    public void GameFrame(double cpuMs) => recentGameCpu[recentCount++ % Repeats] = cpuMs;

    /// <summary>
    /// Draws the sample: <paramref name="pass"/> draws one paced frame (the sample when its argument is true, an
    /// empty one otherwise) and returns its time from start to present in ms. Returns the ticks the block took.
    /// </summary>
    public long Sample(Func<bool, double> pass)
    {
        long start = Stopwatch.GetTimestamp();
        int n = Math.Min(recentCount, Repeats);
        for (int i = 0; i < n; i++) gameCpu += recentGameCpu[i];
        gameCpuFrames += n;
        recentCount = 0;
        for (int r = 0; r < Repeats; r++)
        {
            // Which goes first alternates, so neither always follows a game frame.
            for (int k = 0; k < 2; k++)
            {
                bool isReplay = (r + k) % 2 == 0;
                double cpu = CpuClock.Milliseconds();
                double ms = pass(isReplay);
                cpu = CpuClock.Milliseconds() - cpu;
                if (isReplay) { replay.Add(0, ms); replayCpu += cpu; replayCpuFrames++; }
                else { floor.Add(0, ms); floorCpu += cpu; floorCpuFrames++; }
            }
        }
        samples++;
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Processor time per paced frame: the game's, the empty window's and the replay's.</summary>
    public (double Game, double Floor, double Replay) CpuPerFrame =>
        (gameCpu / Math.Max(1, gameCpuFrames), floorCpu / Math.Max(1, floorCpuFrames), replayCpu / Math.Max(1, replayCpuFrames));

    public List<string> Report(string label)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        string what = string.Format(inv, "sampled {0} frames x {1}, between the game's", samples, Repeats);
        lines.Add(Line(inv, label + " replay (" + what + ")", replay));
        lines.Add(Line(inv, label + " floor (empty window, between the game's frames)", floor));
        var (g, f, r) = CpuPerFrame;
        lines.Add(string.Format(inv, "{0} cpu: game {1:F2} ms/frame, floor {2:F2} ms/frame, replay {3:F2} ms/frame ({4:F2}x replay), user + system time of the process over {5} paced frames each",
            label, g, f, r, r > 0 ? g / r : 0, Math.Min(gameCpuFrames, Math.Min(floorCpuFrames, replayCpuFrames))));
        return lines;
    }

    static string Line(IFormatProvider inv, string label, FrameStats s) =>
        string.Format(inv, "{0}: frame median {1:F2} ms  p99 {2:F2} ms  max {3:F2} ms ({4} frames)",
            label, s.FramePercentile(0.5), s.FramePercentile(0.99), s.FramePercentile(1), s.Frames);
}
