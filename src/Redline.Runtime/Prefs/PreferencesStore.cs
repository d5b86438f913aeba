namespace Redline.Runtime;

/// <summary>Kind of a stored value.</summary>
public enum PrefKind : byte { Int = 1, Float = 2, String = 3 }

/// <summary>One stored value.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue OfInt(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue OfFloat(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue OfString(string v) => new(PrefKind.String, 0, 0f, v);
}

/// <summary>A change to persist: a value, or a deletion when <see cref="Value"/> is null.</summary>
public readonly record struct PrefChange(string Key, PrefValue? Value);

/// <summary>What went wrong when the store was opened; the player is told about anything but <see cref="None"/>.</summary>
public enum StoreTrouble
{
    None,
    /// <summary>The file could not be opened (locked, no access, not a file): this run's progress is kept in memory only.</summary>
    NotKept,
    /// <summary>The file could not be read and was moved aside; the game started from an empty store.</summary>
    MovedAside,
}

/// <summary>Where the preferences live between runs.</summary>
public interface IPreferencesBackend : IDisposable
{
    /// <summary>Reads every stored key. A store that cannot be read is dealt with here (never thrown).</summary>
    Dictionary<string, PrefValue> LoadAll();
    /// <summary>Persists the changes as one atomic unit; <paramref name="deleteAllFirst"/> erases everything before applying them.</summary>
    void Commit(IReadOnlyList<PrefChange> changes, bool deleteAllFirst);
    /// <summary>True while the last commit failed (a full disk, a read-only file): its changes wait for the next one.</summary>
    bool WritesFailing => false;
    /// <summary>Why the last commit failed, while <see cref="WritesFailing"/>.</summary>
    string? WriteProblem => null;
}

/// <summary>A backend that can write a consistent copy of itself to a file.</summary>
public interface IPreferencesSnapshotSource
{
    void WriteSnapshot(string path);
}

/// <summary>Keeps nothing beyond the process: for tests.</summary>
public sealed class MemoryPreferencesBackend : IPreferencesBackend
{
    readonly Dictionary<string, PrefValue> data = new(StringComparer.Ordinal);
    public int Commits { get; private set; }
    public Dictionary<string, PrefValue> LoadAll() => new(data, StringComparer.Ordinal);
    public void Commit(IReadOnlyList<PrefChange> changes, bool deleteAllFirst)
    {
        Commits++;
        if (deleteAllFirst) data.Clear();
        for (int i = 0; i < changes.Count; i++)
        {
            var c = changes[i];
            if (c.Value is { } v) data[c.Key] = v; else data.Remove(c.Key);
        }
    }
    public void Dispose() { }
}

/// <summary>
/// The key-value preferences store: ints, floats and strings under case-sensitive keys.
/// Reads come from memory; writes are visible at once and reach the backend at the next <see cref="Flush"/>
/// (the game flushes once per frame and at quit).
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    readonly IPreferencesBackend backend;
    readonly Dictionary<string, PrefValue> values;
    readonly Dictionary<string, PrefValue?> dirty = new(StringComparer.Ordinal);
    readonly List<PrefChange> batch = new();
    bool deleteAll;

    public PreferencesStore(IPreferencesBackend backend)
    {
        this.backend = backend;
        values = new Dictionary<string, PrefValue>(backend.LoadAll(), StringComparer.Ordinal);
        if (backend is SqlitePreferencesBackend { MovedAsidePath: { } aside })
        {
            Trouble = StoreTrouble.MovedAside;
            TroubleDetail = aside;
        }
    }

    /// <summary>A store that lives only in memory.</summary>
    public static PreferencesStore InMemory() => new(new MemoryPreferencesBackend());

    /// <summary>The in-memory store a game falls back on when its file cannot be opened; <paramref name="reason"/> says why.</summary>
    public static PreferencesStore NotKept(string reason) =>
        new(new MemoryPreferencesBackend()) { Trouble = StoreTrouble.NotKept, TroubleDetail = reason };

    /// <summary>Anything the player should hear about the store (set at opening).</summary>
    public StoreTrouble Trouble { get; private init; }
    /// <summary>Where the unreadable file went, or why the file could not be opened.</summary>
    public string? TroubleDetail { get; private init; }

    /// <summary>True while writes to the backend fail: what the game holds now is not yet on disk.</summary>
    public bool WritesFailing => backend.WritesFailing;
    /// <summary>Why writes fail, while <see cref="WritesFailing"/>.</summary>
    public string? WriteProblem => backend.WriteProblem;

    public int Count => values.Count;
    public bool HasPendingWrites => dirty.Count > 0 || deleteAll;
    public IEnumerable<string> Keys => values.Keys;
    /// <summary>Every stored key and value as the game sees them now.</summary>
    public IReadOnlyDictionary<string, PrefValue> Values => values;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, PrefValue.OfString(value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty[key] = null;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        values.Clear();
        dirty.Clear();
        deleteAll = true;
    }

    /// <summary>A 64-bit value stored as two int keys, key + "_lowBits" and key + "_highBits".</summary>
    public long GetLong(string key)
    {
        var (lowKey, highKey) = HalfKeys(key);
        int low = GetInt(lowKey);
        int high = GetInt(highKey);
        return (long)(uint)low | ((long)high << 32);
    }

    public void SetLong(string key, long value)
    {
        var (lowKey, highKey) = HalfKeys(key);
        SetInt(lowKey, unchecked((int)(value & 0xFFFFFFFF)));
        SetInt(highKey, unchecked((int)(value >> 32)));
    }

    // Balances change many times a second: the names of their halves are built once per key.
    readonly Dictionary<string, (string Low, string High)> halfKeys = new(StringComparer.Ordinal);

    (string Low, string High) HalfKeys(string key)
    {
        if (!halfKeys.TryGetValue(key, out var names))
        {
            names = (key + "_lowBits", key + "_highBits");
            halfKeys[key] = names;
        }
        return names;
    }

    void Set(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && SameBits(old, v)) return;
        values[key] = v;
        dirty[key] = v;
    }

    // Floats compare by bits: 0 and -0 are different values to store, and NaN equals itself.
    static bool SameBits(PrefValue a, PrefValue b) =>
        a.Kind == b.Kind && a.Int == b.Int &&
        BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float) &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    /// <summary>Writes all pending changes to the backend in one unit.</summary>
    public void Flush()
    {
        if (dirty.Count == 0 && !deleteAll) return;
        batch.Clear();
        foreach (var kv in dirty) batch.Add(new PrefChange(kv.Key, kv.Value));
        backend.Commit(batch, deleteAll);
        dirty.Clear();
        deleteAll = false;
    }

    /// <summary>
    /// Replaces everything stored with <paramref name="replacement"/> and writes it at once, as one unit:
    /// a kill leaves either the old keys or the new ones, never a mix.
    /// </summary>
    public void ReplaceAll(IReadOnlyDictionary<string, PrefValue> replacement)
    {
        DeleteAll();
        foreach (var kv in replacement) Set(kv.Key, kv.Value);
        Flush();
    }

    /// <summary>
    /// Writes what is stored, pending writes included, as a store file at <paramref name="path"/>. The file
    /// appears under its name only once complete (it is written beside it and then renamed).
    /// </summary>
    public void WriteCopy(string path)
    {
        Flush();
        string partial = path + ".partial";
        if (File.Exists(partial)) File.Delete(partial);
        try
        {
            if (backend is IPreferencesSnapshotSource source) source.WriteSnapshot(partial);
            else SqlitePreferencesBackend.WriteFile(partial, values);
            File.Move(partial, path);
        }
        catch
        {
            try { File.Delete(partial); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public void Dispose()
    {
        Flush();
        backend.Dispose();
    }

    /// <summary>
    /// Closes the store without writing what has not been written yet: after a crash the frame that broke may have
    /// changed half of what it meant to, so the save stays as the last whole frame left it.
    /// </summary>
    public void Abandon()
    {
        dirty.Clear();
        deleteAll = false;
        backend.Dispose();
    }
}
