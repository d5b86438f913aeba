using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Redline.Runtime;

/// <summary>One backup file: when it was taken and the label it was given (the level, say).</summary>
public sealed record BackupFile(string Path, DateTime TimeUtc, string Label);

/// <summary>
/// Rolling copies of the preferences store in one folder, named "save-TIME-LABEL.db" with the time in UTC,
/// the newest <see cref="Keep"/> kept. A copy is written beside its final name and renamed when complete,
/// so a kill while one is taken leaves the store and every earlier copy as they were.
/// </summary>
public sealed class PreferenceBackups
{
    public const string Prefix = "save-", Extension = ".db", PartialSuffix = ".partial";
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
            RemoveUnfinished();
            string safe = Sanitize(label);
            var time = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
            string stamp = time.ToString(TimeFormat, CultureInfo.InvariantCulture);
            string path = Path.Combine(Folder, Prefix + stamp + "-" + safe + Extension);
            // Two copies in the same millisecond: the later one waits a tick rather than overwrite.
            while (File.Exists(path))
            {
                time = time.AddMilliseconds(1);
                stamp = time.ToString(TimeFormat, CultureInfo.InvariantCulture);
                path = Path.Combine(Folder, Prefix + stamp + "-" + safe + Extension);
            }
            store.WriteCopy(path);
            Prune();
            return new BackupFile(path, new DateTime(time.Ticks / TimeSpan.TicksPerMillisecond * TimeSpan.TicksPerMillisecond, DateTimeKind.Utc), safe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or ArgumentException or NotSupportedException)
        {
            log($"A backup of the preferences could not be written to {Folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The complete backups in the folder, newest first.</summary>
    public List<BackupFile> List()
    {
        var list = new List<BackupFile>();
        string[] files;
        try { files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, Prefix + "*" + Extension) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        foreach (string f in files)
            if (TryParseName(Path.GetFileName(f), out var time, out string label)) list.Add(new BackupFile(f, time, label));
        list.Sort(static (a, b) => b.TimeUtc.CompareTo(a.TimeUtc) is var c && c != 0 ? c : string.CompareOrdinal(b.Path, a.Path));
        return list;
    }

    /// <summary>Removes the backups beyond <see cref="Keep"/> and copies a kill left unfinished.</summary>
    public void Prune()
    {
        var list = List();
        for (int i = keep; i < list.Count; i++) TryDelete(list[i].Path);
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

    public static bool TryParseName(string name, out DateTime timeUtc, out string label)
    {
        timeUtc = default;
        label = "";
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.Ordinal)) return false;
        string middle = name[Prefix.Length..^Extension.Length];
        int stampLength = TimeFormat.Replace("'", "", StringComparison.Ordinal).Length;
        if (middle.Length < stampLength + 1 || middle[stampLength] != '-') return false;
        if (!DateTime.TryParseExact(middle[..stampLength], TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out timeUtc)) return false;
        label = middle[(stampLength + 1)..];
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
