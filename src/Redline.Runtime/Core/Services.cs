using System.Diagnostics;

namespace Redline.Runtime;

/// <summary>Source of wall-clock time; injectable so that tests control it.</summary>
public interface IClock
{
    /// <summary>Current local wall-clock time.</summary>
    DateTime Now { get; }
    /// <summary>Real seconds since the game was created.</summary>
    double RealtimeSinceStartup { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    readonly Stopwatch sw = Stopwatch.StartNew();
    public DateTime Now => DateTime.Now;
    public double RealtimeSinceStartup => sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told; real time follows the frames the game runs.</summary>
public sealed class ManualClock : IClock
{
    public DateTime Now { get; set; } = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public double RealtimeSinceStartup { get; set; }
    public void Advance(double seconds) { Now = Now.AddSeconds(seconds); RealtimeSinceStartup += seconds; }
}

/// <summary>Seedable random numbers with the ranges game code expects.</summary>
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

/// <summary>Plain-text log lines to the console, a file and any listeners.</summary>
public sealed class GameLog
{
    readonly object gate = new();
    TextWriter? file;
    readonly List<string> recent = new();
    public bool ToConsole { get; set; }
    /// <summary>Keeps every line in memory (tests read them).</summary>
    public bool Record { get; set; } = true;
    public int MaxRecorded { get; set; } = 10000;
    public event Action<string>? LineWritten;

    public IReadOnlyList<string> Lines { get { lock (gate) return recent.ToArray(); } }

    /// <summary>Appends lines to a file (created as needed).</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Info(string line) => Write(line);
    public void Warning(string line) => Write(line);
    public void Error(string line) => Write("ERROR " + line);
    public void Exception(Exception e) => Write("ERROR " + e);

    void Write(string line)
    {
        lock (gate)
        {
            if (Record)
            {
                if (recent.Count >= MaxRecorded) recent.RemoveAt(0);
                recent.Add(line);
            }
            if (ToConsole) Console.WriteLine(line);
            try { file?.WriteLine(line); } catch (IOException) { }
        }
        LineWritten?.Invoke(line);
    }

    public bool Contains(string text) { lock (gate) return recent.Exists(l => l.Contains(text, StringComparison.Ordinal)); }

    public void Close() { lock (gate) { file?.Dispose(); file = null; } }
}

/// <summary>Application-level settings the game sets and the host honours.</summary>
public sealed class ApplicationState
{
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Development mode: rewarded offers grant at once and debug entries are available.</summary>
    public bool IsDevelopment { get; set; }
    public int QualityLevel { get; set; } = 2;
    public string DataPath { get; set; } = "";
    public bool QuitRequested { get; internal set; }
}

/// <summary>The game's view: its size in pixels (origin bottom-left) and density.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public float Dpi { get; set; } = 160f;
}
