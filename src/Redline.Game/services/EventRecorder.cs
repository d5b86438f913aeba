using Redline.Runtime;

namespace Redline;

/// <summary>The calls of one game's analytics services kept in memory (tests and the debug panel read them).</summary>
public sealed class EventRecorder
{
    readonly object gate = new();
    readonly List<AnalyticsRecord> records = new();

    /// <summary>Most records kept; the oldest go first.</summary>
    public int Capacity { get; set; } = 10000;

    /// <summary>Every call recorded so far, including those dropped for capacity.</summary>
    public long TotalRecorded { get; private set; }

    /// <summary>A copy of the kept records, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> Records { get { lock (gate) return records.ToArray(); } }

    /// <summary>Heard after each record is kept, on the thread that recorded it (the game's).</summary>
    public event Action<AnalyticsRecord>? Recorded;

    public void Add(AnalyticsRecord record)
    {
        lock (gate)
        {
            if (Capacity > 0 && records.Count >= Capacity) records.RemoveRange(0, Math.Max(1, records.Count - Capacity + 1));
            records.Add(record);
            TotalRecorded++;
        }
        Recorded?.Invoke(record);
    }

    /// <summary>The records of a service, of one name when <paramref name="name"/> is given, oldest first.</summary>
    public List<AnalyticsRecord> Find(string service, string? name = null)
    {
        var result = new List<AnalyticsRecord>();
        lock (gate)
            foreach (var r in records)
                if (r.Service == service && (name == null || r.Name == name)) result.Add(r);
        return result;
    }

    public int Count(string service, string? name = null)
    {
        int n = 0;
        lock (gate)
            foreach (var r in records)
                if (r.Service == service && (name == null || r.Name == name)) n++;
        return n;
    }

    /// <summary>The newest record of that service and name, or null.</summary>
    public AnalyticsRecord? Last(string service, string? name = null)
    {
        lock (gate)
            for (int i = records.Count - 1; i >= 0; i--)
                if (records[i].Service == service && (name == null || records[i].Name == name)) return records[i];
        return null;
    }

    public void Clear() { lock (gate) records.Clear(); }

    /// <summary>The current game's recorder; null when the game records no events.</summary>
    public static EventRecorder? Current => Game.Current.Services.Get<EventRecorder>();
}

/// <summary>
/// Where every analytics call of one game goes: the in-memory recorder and, when the game has a data
/// folder, the event log file. Callers on the main loop never wait for the disk.
/// </summary>
public sealed class EventChannel(Game game, EventRecorder recorder, EventLogFile? file)
{
    public EventRecorder Recorder { get; } = recorder;
    public EventLogFile? File { get; } = file;

    public void Record(string service, string name, int? level, AnalyticsParameter[] parameters)
    {
        var record = new AnalyticsRecord(game.Clock.Now, service, name ?? "", level, parameters);
        Recorder.Add(record);
        if (File == null) return;
        File.Enqueue(record);
        if (File.TakeUnreportedFailure() is { } failure) game.Log.Error("Event log could not be written: " + failure);
    }

    /// <summary>Writes every pending line of the event log now.</summary>
    public void Flush() => File?.Flush();
}
