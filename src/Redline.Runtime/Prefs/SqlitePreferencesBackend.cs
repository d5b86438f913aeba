using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Redline.Runtime;

/// <summary>
/// Keeps the preferences in one SQLite file (WAL journal). Every <see cref="Commit"/> is one transaction,
/// so a kill at any moment leaves the state of the last finished flush. A file that cannot be read as a
/// store is moved aside (never deleted) and the store starts empty.
/// </summary>
public sealed class SqlitePreferencesBackend : IPreferencesBackend, IPreferencesSnapshotSource
{
    const int SchemaVersion = 1;
    const string Table = "prefs";
    static readonly string[] Columns = ["key", "kind", "int_value", "real_value", "text_value"];

    // SQLite result codes that mean "this file is not a usable database".
    const int SqliteCorrupt = 11, SqliteFormat = 24, SqliteNotADatabase = 26;

    readonly Action<string> log;
    SqliteConnection connection = null!;
    // The per-frame path runs on statements prepared once on the connection's own handle: binding through
    // them allocates nothing, and a locked file fails at once instead of stalling the frame.
    sqlite3_stmt? begin, commit, rollback, upsert, delete, deleteAll;
    Dictionary<string, PrefValue>? loaded;

    // Changes of a commit that failed; written ahead of the next one so nothing is dropped.
    readonly Dictionary<string, PrefValue?> retry = new(StringComparer.Ordinal);
    bool retryDeleteAll, failing, disposed;
    string? writeProblem;

    /// <inheritdoc/>
    public bool WritesFailing => failing;
    /// <inheritdoc/>
    public string? WriteProblem => failing ? writeProblem : null;

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file found at opening was moved, or null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Number of rows skipped at opening because their values could not be read.</summary>
    public int SkippedRows { get; private set; }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; problems are reported through <paramref name="log"/>.</summary>
    /// <exception cref="SqliteException">The file exists but cannot be opened for another reason than its content (locked, no access).</exception>
    public SqlitePreferencesBackend(string path, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        this.log = log ?? (static _ => { });
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        try
        {
            try
            {
                Open();
            }
            catch (Exception e) when (IsUnreadableStore(e))
            {
                CloseConnection();
                MoveAside(e.Message);
                Open();
            }
        }
        catch
        {
            CloseConnection();
            throw;
        }
    }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>, logging problems as warnings.</summary>
    public SqlitePreferencesBackend(string path, GameLog log) : this(path, log.Warning) { }

    /// <summary>
    /// A preferences store kept in the file at <paramref name="path"/>. If the file cannot be opened at all
    /// (locked by another process, no access) the game still runs on an in-memory store and the log says so.
    /// </summary>
    public static PreferencesStore OpenFile(string path, GameLog log)
    {
        try
        {
            return new PreferencesStore(new SqlitePreferencesBackend(path, log));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences file {path} could not be opened ({e.Message}); progress of this run is kept in memory only.");
            return PreferencesStore.NotKept(e.Message);
        }
    }

    /// <inheritdoc/>
    public Dictionary<string, PrefValue> LoadAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var result = loaded ?? ReadAll(out _);
        loaded = null;
        return result;
    }

    /// <inheritdoc/>
    /// <remarks>
    /// A commit that fails (disk full, file locked) is rolled back, logged once and carried into the next
    /// commit, so the file always holds the state of some complete flush and later flushes catch up.
    /// </remarks>
    public void Commit(IReadOnlyList<PrefChange> changes, bool deleteAllFirst)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int rc = TryCommit(changes, deleteAllFirst);
        if (rc != raw.SQLITE_OK)
        {
            string reason = raw.sqlite3_errmsg(connection.Handle).utf8_to_string() + " (" + rc.ToString(CultureInfo.InvariantCulture) + ")";
            RollbackQuietly();
            if (deleteAllFirst) { retry.Clear(); retryDeleteAll = true; }
            for (int i = 0; i < changes.Count; i++) retry[changes[i].Key] = changes[i].Value;
            if (!failing) log($"Preferences could not be written to {FilePath}: {reason}; retrying with the next flush.");
            failing = true;
            writeProblem = reason;
            return;
        }
        retry.Clear();
        retryDeleteAll = false;
        if (failing) log($"Preferences are written to {FilePath} again.");
        failing = false;
    }

    int TryCommit(IReadOnlyList<PrefChange> changes, bool deleteAllFirst)
    {
        int rc = Step(begin!);
        if (rc != raw.SQLITE_OK) return rc;
        if (deleteAllFirst || retryDeleteAll)
        {
            rc = Step(deleteAll!);
            if (rc != raw.SQLITE_OK) return rc;
        }
        // Writes of an earlier failed commit go first; an erase in this one supersedes them.
        if (!deleteAllFirst)
            foreach (var kv in retry)
            {
                rc = Apply(kv.Key, kv.Value);
                if (rc != raw.SQLITE_OK) return rc;
            }
        for (int i = 0; i < changes.Count; i++)
        {
            rc = Apply(changes[i].Key, changes[i].Value);
            if (rc != raw.SQLITE_OK) return rc;
        }
        return Step(commit!);
    }

    /// <summary>Closes the file; the WAL is folded back into it.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        CloseConnection();
    }

    // ---- copies ----

    /// <summary>
    /// Writes a consistent copy of the store to <paramref name="path"/> with SQLite's online backup, which
    /// reads the live database page by page under its own lock (a plain file copy of a WAL database can
    /// catch it half-written). The copy is a single self-contained file.
    /// </summary>
    public void WriteSnapshot(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var target = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        target.Open();
        connection.BackupDatabase(target);
        // The copy carries the WAL flag of its source: one file is easier to keep, move and read.
        Scalar(target, "PRAGMA journal_mode=DELETE");
    }

    /// <summary>Writes <paramref name="values"/> as a new store file at <paramref name="path"/> (which must not exist yet).</summary>
    public static void WriteFile(string path, IReadOnlyDictionary<string, PrefValue> values)
    {
        if (File.Exists(path)) throw new IOException("file exists: " + path);
        using (var b = new SqlitePreferencesBackend(path))
        {
            var changes = new List<PrefChange>(values.Count);
            foreach (var kv in values) changes.Add(new PrefChange(kv.Key, kv.Value));
            b.Commit(changes, deleteAllFirst: true);
            if (b.failing) throw new IOException("could not write " + path);
            Scalar(b.connection, "PRAGMA journal_mode=DELETE");
        }
    }

    /// <summary>
    /// Reads every value of a store file without changing it (a backup, say); null with
    /// <paramref name="error"/> set when it is not a readable store.
    /// </summary>
    public static Dictionary<string, PrefValue>? ReadFile(string path, out string? error)
    {
        error = null;
        try
        {
            if (!File.Exists(path)) { error = "no such file"; return null; }
            using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                Span<byte> magic = stackalloc byte[16];
                if (f.Length < 100 || f.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) < magic.Length || !magic.SequenceEqual("SQLite format 3\0"u8))
                { error = "not a SQLite file"; return null; }
            }
            using var c = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            c.Open();
            string check = Scalar(c, "PRAGMA quick_check") as string ?? "";
            if (!string.Equals(check, "ok", StringComparison.Ordinal)) { error = "integrity check: " + check; return null; }
            if (CheckSchema(c)) return new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            return ReadAll(c, out _);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UnreadableStoreException)
        {
            error = e.Message;
            return null;
        }
    }

    static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        Pooling = false,
        DefaultTimeout = 1,
    }.ToString();

    // ---- opening ----

    void Open()
    {
        // A file that is not SQLite at all is turned away before SQLite touches it (and its -wal).
        CheckHeader();
        // Unpooled: a pooled connection would keep the file open after Dispose.
        connection = new SqliteConnection(ConnectionString(FilePath, SqliteOpenMode.ReadWriteCreate));
        connection.Open();

        // Only reads until the file is known to be ours: a foreign file is moved aside as it was found.
        string check = Scalar("PRAGMA quick_check") as string ?? "";
        if (!string.Equals(check, "ok", StringComparison.Ordinal)) throw new UnreadableStoreException("integrity check: " + check);
        bool empty = CheckSchema();

        // WAL: a commit is one append to the log. NORMAL skips the fsync at commit: the appended frames are
        // in the OS cache once the call returns, which is all a killed process needs; power loss may take
        // the last commits back but never leaves a torn state.
        Scalar("PRAGMA journal_mode=WAL");
        Scalar("PRAGMA synchronous=NORMAL");
        if (empty) CreateSchema();

        loaded = ReadAll(out int skipped);
        SkippedRows = skipped;
        if (skipped > 0) log($"Preferences file {FilePath}: skipped {skipped} malformed row(s).");
        PrepareCommands();
    }

    void CheckHeader()
    {
        if (!File.Exists(FilePath)) return;
        using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (f.Length == 0) return; // SQLite's own empty database
        Span<byte> magic = stackalloc byte[16];
        if (f.Length < 100 || f.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) < magic.Length || !magic.SequenceEqual("SQLite format 3\0"u8))
            throw new UnreadableStoreException("not a SQLite file");
    }

    /// <summary>True when the file holds nothing yet; throws when it holds something that is not this store.</summary>
    bool CheckSchema() => CheckSchema(connection);

    static bool CheckSchema(SqliteConnection connection)
    {
        int objects = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE name NOT LIKE 'sqlite_%'"), CultureInfo.InvariantCulture);
        if (objects == 0) return true;

        using var info = connection.CreateCommand();
        info.CommandText = $"PRAGMA table_info({Table})";
        using var r = info.ExecuteReader();
        int n = 0;
        while (r.Read())
        {
            string name = r.GetString(1);
            bool pk = r.GetInt64(5) != 0;
            if (n >= Columns.Length || !string.Equals(name, Columns[n], StringComparison.Ordinal) || pk != (n == 0))
                throw new UnreadableStoreException($"unexpected column '{name}' in table {Table}");
            n++;
        }
        if (n != Columns.Length) throw new UnreadableStoreException(n == 0 ? $"no table {Table}" : $"table {Table} has {n} columns");
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version != SchemaVersion) throw new UnreadableStoreException($"schema version {version}");
        return false;
    }

    void CreateSchema() => CreateSchema(connection);

    static void CreateSchema(SqliteConnection connection)
    {
        using var tx = connection.BeginTransaction();
        using var create = connection.CreateCommand();
        create.Transaction = tx;
        create.CommandText =
            $"CREATE TABLE {Table} (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, " +
            "int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID; " +
            $"PRAGMA user_version={SchemaVersion};";
        create.ExecuteNonQuery();
        tx.Commit();
    }

    Dictionary<string, PrefValue> ReadAll(out int skipped) => ReadAll(connection, out skipped);

    static Dictionary<string, PrefValue> ReadAll(SqliteConnection connection, out int skipped)
    {
        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        skipped = 0;
        using var select = connection.CreateCommand();
        // typeof() tells the stored class: SQLite would silently turn a text into 0 when read as a number.
        select.CommandText =
            $"SELECT key, kind, int_value, real_value, text_value, typeof(key), typeof(kind), typeof(int_value), typeof(real_value), typeof(text_value) FROM {Table}";
        using var r = select.ExecuteReader();
        while (r.Read())
        {
            if (TryReadRow(r, out string key, out PrefValue value)) result[key] = value;
            else skipped++;
        }
        return result;
    }

    static bool TryReadRow(SqliteDataReader r, out string key, out PrefValue value)
    {
        key = "";
        value = default;
        if (r.GetString(5) != "text" || r.GetString(6) != "integer") return false;
        key = r.GetString(0);
        string intType = r.GetString(7), realType = r.GetString(8);
        switch (r.GetInt64(1))
        {
            case (long)PrefKind.Int:
                if (intType != "integer") return false;
                long i = r.GetInt64(2);
                if (i < int.MinValue || i > int.MaxValue) return false;
                value = PrefValue.OfInt((int)i);
                return true;
            case (long)PrefKind.Float:
                // The bit pattern is the value; the real column is a readable copy, used only if the bits are missing.
                if (intType == "integer")
                {
                    long bits = r.GetInt64(2);
                    if (bits < int.MinValue || bits > uint.MaxValue) return false;
                    value = PrefValue.OfFloat(BitConverter.Int32BitsToSingle(unchecked((int)bits)));
                    return true;
                }
                if (realType is "real" or "integer")
                {
                    value = PrefValue.OfFloat((float)r.GetDouble(3));
                    return true;
                }
                return false;
            case (long)PrefKind.String:
                if (r.GetString(9) != "text") return false;
                value = PrefValue.OfString(r.GetString(4));
                return true;
            default:
                return false;
        }
    }

    static bool IsUnreadableStore(Exception e) =>
        e is UnreadableStoreException ||
        e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase or SqliteFormat };

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The store opens before any game or clock exists; the stamp only names the damaged file kept aside.")]
    void MoveAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(FilePath, aside);
        // The log and index files belong to the old content: left here they could be replayed into the new file.
        foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm", "-journal"])
            if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, aside + suffix);
        MovedAsidePath = aside;
        log($"Preferences file {FilePath} could not be read ({reason}); moved it to {aside} and started with empty preferences.");
    }

    // ---- writing ----

    void PrepareCommands()
    {
        begin = Prepare("BEGIN IMMEDIATE");
        commit = Prepare("COMMIT");
        rollback = Prepare("ROLLBACK");
        deleteAll = Prepare($"DELETE FROM {Table}");
        upsert = Prepare($"INSERT OR REPLACE INTO {Table} (key, kind, int_value, real_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5)");
        delete = Prepare($"DELETE FROM {Table} WHERE key = ?1");
    }

    sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(connection.Handle, sql, out sqlite3_stmt stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            throw new SqliteException(raw.sqlite3_errmsg(connection.Handle).utf8_to_string(), rc);
        }
        return stmt;
    }

    int Apply(string key, PrefValue? change)
    {
        if (change is not { } v)
        {
            BindText(delete!, 1, key);
            return Step(delete!);
        }
        var s = upsert!;
        BindText(s, 1, key);
        raw.sqlite3_bind_int64(s, 2, (long)v.Kind);
        switch (v.Kind)
        {
            case PrefKind.Int:
                raw.sqlite3_bind_int64(s, 3, v.Int);
                raw.sqlite3_bind_null(s, 4);
                raw.sqlite3_bind_null(s, 5);
                break;
            case PrefKind.Float:
                raw.sqlite3_bind_int64(s, 3, BitConverter.SingleToInt32Bits(v.Float));
                // SQLite has no NaN; the bits carry the value anyway.
                if (float.IsNaN(v.Float)) raw.sqlite3_bind_null(s, 4);
                else raw.sqlite3_bind_double(s, 4, v.Float);
                raw.sqlite3_bind_null(s, 5);
                break;
            default:
                raw.sqlite3_bind_null(s, 3);
                raw.sqlite3_bind_null(s, 4);
                BindText(s, 5, v.Text ?? "");
                break;
        }
        return Step(s);
    }

    // UTF-16 straight from the string: no encoding buffer per write.
    static void BindText(sqlite3_stmt s, int index, string text) => raw.sqlite3_bind_text16(s, index, text.AsSpan());

    /// <summary>Runs a statement that returns no rows; SQLITE_OK or the error code.</summary>
    static int Step(sqlite3_stmt s)
    {
        int rc = raw.sqlite3_step(s);
        raw.sqlite3_reset(s);
        return rc is raw.SQLITE_DONE or raw.SQLITE_ROW ? raw.SQLITE_OK : rc;
    }

    void RollbackQuietly()
    {
        if (raw.sqlite3_get_autocommit(connection.Handle) == 0) Step(rollback!);
    }

    object? Scalar(string sql) => Scalar(connection, sql);

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    void CloseConnection()
    {
        // Statements are finalized before the connection closes, or it would stay open as a zombie.
        foreach (var s in (ReadOnlySpan<sqlite3_stmt?>)[begin, commit, rollback, deleteAll, upsert, delete]) s?.Dispose();
        begin = commit = rollback = deleteAll = upsert = delete = null;
        connection?.Dispose();
        connection = null!;
    }

    sealed class UnreadableStoreException(string message) : Exception(message);
}
