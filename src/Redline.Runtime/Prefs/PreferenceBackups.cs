using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Redline.Runtime;

/// <summary>
/// One backup file: when it was taken (by the clock of the game that took it), the label it was given
/// (the level, say) and its place in the order copies were written (0 for copies named before there was one).
/// </summary>
public sealed record BackupFile(string Path, DateTime TimeUtc, string Label, long Sequence = 0);

/// <summary>
/// Rolling copies of the preferences store in one folder, named "save-TIME-LABEL.SEQ.db" with the time in
/// UTC and SEQ one more than the highest in the folder. Copies are ordered by SEQ, the order they were
/// written, never by the time in their names: a clock set back, or a headless run whose clock runs ahead,
/// must not make the copy just taken look old. The newest <see cref="Keep"/> rolling copies are kept, and
/// apart from them the newest <see cref="Keep"/> copies taken before the save was replaced or erased
/// (labels with "before-"). A copy is written beside its final name and renamed when complete, so a kill
/// while one is taken leaves the store and every earlier copy as they were.
/// </summary>
public sealed class PreferenceBackups
{
    public const string Prefix = "save-", Extension = ".db", PartialSuffix = ".partial";
    /// <summary>In the label of a copy taken before the save was replaced or erased: kept apart from the rolling ones.</summary>
    public const string BeforeMarker = "before-";
    const string TimeFormat = "yyyyMMdd'T'HHmmssfff'Z'";

    readonly Action<string> log;
    int keep = 10;

    public PreferenceBackups(string folder, Action<string>? log = null)
    {
        Folder = Path.GetFullPath(folder);
        this.log = log ?? (static _ => { });
    }

    public string Folder { get; }

    /// <summary>How many backups are kept (at least 1).</summary>
    public int Keep { get => keep; set => keep = Math.Max(1, value); }

    /// <summary>Copies the store now; null (and a log line) when the copy could not be written.</summary>
    public BackupFile? Take(PreferencesStore store, string label, DateTime utcNow)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            // Copies a kill left between writing and pruning go first, so the folder never grows past one extra.
            var existing = List();
            Prune(existing, keepPath: null);
            string safe = Sanitize(label);
            var time = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
            string stamp = time.ToString(TimeFormat, CultureInfo.InvariantCulture);
            long seq = 1;
            foreach (var b in existing) seq = Math.Max(seq, b.Sequence + 1);
            string path = NameFor(stamp, safe, seq);
            while (File.Exists(path)) path = NameFor(stamp, safe, ++seq);
            store.WriteCopy(path);
            Prune(List(), keepPath: path);
            return new BackupFile(path, new DateTime(time.Ticks / TimeSpan.TicksPerMillisecond * TimeSpan.TicksPerMillisecond, DateTimeKind.Utc), safe, seq);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or ArgumentException or NotSupportedException)
        {
            log($"A backup of the preferences could not be written to {Folder}: {e.Message}");
            return null;
        }
    }

    string NameFor(string stamp, string label, long seq) =>
        Path.Combine(Folder, Prefix + stamp + "-" + label + "." + seq.ToString(CultureInfo.InvariantCulture) + Extension);

    /// <summary>True for a copy taken before the save was replaced or erased.</summary>
    public static bool IsBeforeCopy(BackupFile b) => b.Label.Contains(BeforeMarker, StringComparison.Ordinal);

    /// <summary>The complete backups in the folder, newest (last written) first.</summary>
    public List<BackupFile> List()
    {
        var list = new List<BackupFile>();
        string[] files;
        try { files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, Prefix + "*" + Extension) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        foreach (string f in files)
            if (TryParseName(Path.GetFileName(f), out var time, out string label, out long seq)) list.Add(new BackupFile(f, time, label, seq));
        // Write order first; copies from before there was one are older than any with one, by their names' times.
        list.Sort(static (a, b) =>
            b.Sequence.CompareTo(a.Sequence) is var s && s != 0 ? s
            : b.TimeUtc.CompareTo(a.TimeUtc) is var c && c != 0 ? c
            : string.CompareOrdinal(b.Path, a.Path));
        return list;
    }

    /// <summary>Removes the rolling backups beyond <see cref="Keep"/>, the before-copies beyond as many, and copies a kill left unfinished.</summary>
    public void Prune() => Prune(List(), keepPath: null);

    void Prune(List<BackupFile> newestFirst, string? keepPath)
    {
        int rolling = 0, before = 0;
        foreach (var b in newestFirst)
        {
            int n = IsBeforeCopy(b) ? ++before : ++rolling;
            if (n > keep && !string.Equals(b.Path, keepPath, StringComparison.Ordinal)) TryDelete(b.Path);
        }
        RemoveUnfinished();
    }

    // A copy cut short by a kill, with its journal.
    void RemoveUnfinished()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (string f in Directory.GetFiles(Folder, Prefix + "*" + PartialSuffix + "*")) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads a backup's values; null with <paramref name="error"/> when it cannot be read.</summary>
    public static Dictionary<string, PrefValue>? Read(BackupFile file, out string? error) =>
        SqlitePreferencesBackend.ReadFile(file.Path, out error);

    public static bool TryParseName(string name, out DateTime timeUtc, out string label) => TryParseName(name, out timeUtc, out label, out _);

    /// <summary>Reads "save-TIME-LABEL.SEQ.db" (and "save-TIME-LABEL.db", sequence 0, as older copies are named).</summary>
    public static bool TryParseName(string name, out DateTime timeUtc, out string label, out long sequence)
    {
        timeUtc = default;
        label = "";
        sequence = 0;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.Ordinal)) return false;
        string middle = name[Prefix.Length..^Extension.Length];
        int stampLength = TimeFormat.Replace("'", "", StringComparison.Ordinal).Length;
        if (middle.Length < stampLength + 1 || middle[stampLength] != '-') return false;
        if (!DateTime.TryParseExact(middle[..stampLength], TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out timeUtc)) return false;
        label = middle[(stampLength + 1)..];
        // Labels are letters, digits and dashes: a dot starts the sequence number.
        int dot = label.LastIndexOf('.');
        if (dot >= 0)
        {
            string digits = label[(dot + 1)..];
            if (digits.Length == 0 || digits.Length > 18 || !digits.All(char.IsAsciiDigit)) return false;
            sequence = long.Parse(digits, CultureInfo.InvariantCulture);
            label = label[..dot];
            if (label.Contains('.', StringComparison.Ordinal)) return false;
        }
        return true;
    }

    static string Sanitize(string label)
    {
        Span<char> buf = stackalloc char[Math.Min(label.Length, 40)];
        int n = 0;
        foreach (char ch in label)
        {
            if (n == buf.Length) break;
            if (char.IsAsciiLetterOrDigit(ch)) buf[n++] = char.ToLowerInvariant(ch);
            else if (n > 0 && buf[n - 1] != '-') buf[n++] = '-';
        }
        string s = new string(buf[..n]).Trim('-');
        return s.Length == 0 ? "save" : s;
    }

    void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log($"Old backup {path} could not be removed: {e.Message}"); }
    }
}
