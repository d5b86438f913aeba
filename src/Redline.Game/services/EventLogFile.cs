using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Redline;

/// <summary>
/// The analytics event log: one JSON object per line, appended to a file and moved to a single older
/// file when it grows past <see cref="MaxBytes"/>. Lines are written in batches by a writer thread of the
/// log's own, which sleeps while there is nothing to write (it never spins) and gathers what comes in for a
/// few milliseconds before each batch; disk failures are counted and never reach the caller.
/// </summary>
public sealed class EventLogFile : IDisposable
{
    /// <summary>File name of the event log in the data folder.</summary>
    public const string FileName = "events.jsonl";
    /// <summary>File name the log is moved to when it is rotated.</summary>
    public const string RotatedFileName = "events.1.jsonl";

    /// <summary>How long the writer gathers lines after waking, so a busy game is written in a few batches a second.</summary>
    const int GatherMilliseconds = 10;

    readonly object pendingGate = new(), writeGate = new();
    List<AnalyticsRecord> pending = new(), spare = new();
    readonly ArrayBufferWriter<byte> buffer = new(4096);
    Thread? writer;
    bool writerWaiting, disposed;
    long size = -1;
    string? failureMessage;
    int failureState; // 0 none, 1 waiting to be told, 2 told (later failures are only counted)

    public string Path { get; }
    public string RotatedPath { get; }
    /// <summary>Size at which the log is rotated before the next batch.</summary>
    public long MaxBytes { get; init; } = 4 * 1024 * 1024;
    public long LinesWritten { get; private set; }
    public long FailedBatches { get; private set; }

    public EventLogFile(string directory)
    {
        Path = System.IO.Path.Combine(directory, FileName);
        RotatedPath = System.IO.Path.Combine(directory, RotatedFileName);
    }

    /// <summary>Queues a record; the writer thread writes it soon.</summary>
    public void Enqueue(AnalyticsRecord record)
    {
        lock (pendingGate)
        {
            if (disposed) return;
            pending.Add(record);
            if (writer == null)
            {
                writer = new Thread(WriteLoop) { IsBackground = true, Name = "Event log" };
                writer.Start();
            }
            else if (writerWaiting) Monitor.Pulse(pendingGate);
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            lock (pendingGate)
            {
                while (pending.Count == 0 && !disposed)
                {
                    writerWaiting = true;
                    Monitor.Wait(pendingGate);
                    writerWaiting = false;
                }
                if (disposed) return;
            }
            Thread.Sleep(GatherMilliseconds);
            Drain();
        }
    }

    /// <summary>Writes everything queued so far before returning (quit, tests).</summary>
    public void Flush() => Drain();

    /// <summary>The first failure, once: the game's log hears of it a single time.</summary>
    internal string? TakeUnreportedFailure()
    {
        if (Volatile.Read(ref failureState) != 1) return null;
        return Interlocked.CompareExchange(ref failureState, 2, 1) == 1 ? failureMessage : null;
    }

    void Drain()
    {
        lock (writeGate)
        {
            while (true)
            {
                List<AnalyticsRecord> batch;
                lock (pendingGate)
                {
                    if (pending.Count == 0) return;
                    batch = pending;
                    pending = spare;
                    spare = batch;
                }
                WriteBatch(batch);
                batch.Clear();
            }
        }
    }

    void WriteBatch(List<AnalyticsRecord> batch)
    {
        buffer.Clear();
        int lines = 0;
        foreach (var r in batch)
        {
            int mark = buffer.WrittenCount;
            try
            {
                using (var w = new Utf8JsonWriter(buffer)) WriteRecord(w, r);
                buffer.Write("\n"u8);
                lines++;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // A record that cannot be written as JSON is dropped; the rest of the batch goes on.
                Rewind(mark);
            }
        }
        if (lines == 0) return;
        try
        {
            // First write of the run, or the first after a failure: a line a full disk cut short is removed,
            // or the next line would be glued to it and neither would read as an event.
            if (size < 0) size = CutTornLine(Path);
            if (size > 0 && size + buffer.WrittenCount > MaxBytes)
            {
                File.Move(Path, RotatedPath, overwrite: true);
                size = 0;
            }
            using (var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                fs.Write(buffer.WrittenSpan);
            size += buffer.WrittenCount;
            LinesWritten += lines;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FailedBatches++;
            size = -1;
            if (Volatile.Read(ref failureState) == 0)
            {
                failureMessage = e.Message;
                Volatile.Write(ref failureState, 1);
            }
        }
    }

    /// <summary>Cuts the file back to its last complete line; returns the length left (0 when there is no file).</summary>
    internal static long CutTornLine(string path)
    {
        if (!File.Exists(path)) return 0;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        long length = fs.Length;
        if (length == 0) return 0;
        Span<byte> chunk = stackalloc byte[4096];
        long end = length;
        while (end > 0)
        {
            int n = (int)Math.Min(chunk.Length, end);
            fs.Position = end - n;
            fs.ReadExactly(chunk[..n]);
            int newline = chunk[..n].LastIndexOf((byte)'\n');
            if (newline >= 0)
            {
                long keep = end - n + newline + 1;
                if (keep != length) fs.SetLength(keep);
                return keep;
            }
            end -= n;
        }
        fs.SetLength(0);
        return 0;
    }

    void Rewind(int mark)
    {
        // ArrayBufferWriter cannot shrink; copy the good prefix back.
        var keep = buffer.WrittenSpan[..mark].ToArray();
        buffer.Clear();
        buffer.Write(keep);
    }

    static void WriteRecord(Utf8JsonWriter w, AnalyticsRecord r)
    {
        w.WriteStartObject();
        w.WriteString("time", new DateTimeOffset(r.Time).ToString("o", CultureInfo.InvariantCulture));
        w.WriteString("service", r.Service);
        w.WriteString("name", r.Name);
        if (r.Level is int level) w.WriteNumber("level", level);
        w.WriteStartObject("params");
        var ps = r.Parameters;
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            if (IsRepeat(ps, i)) continue; // one member per name keeps the line readable by every parser
            switch (p.Kind)
            {
                case AnalyticsValueKind.Integer: w.WriteNumber(p.Name, p.Integer); break;
                case AnalyticsValueKind.Number:
                    if (double.IsFinite(p.Number)) w.WriteNumber(p.Name, p.Number); else w.WriteNull(p.Name);
                    break;
                default: w.WriteString(p.Name, p.Text); break;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    static bool IsRepeat(IReadOnlyList<AnalyticsParameter> ps, int i)
    {
        for (int j = 0; j < i; j++) if (ps[j].Name == ps[i].Name) return true;
        return false;
    }

    public void Dispose()
    {
        Flush();
        lock (pendingGate)
        {
            disposed = true;
            Monitor.PulseAll(pendingGate);
        }
    }
}
