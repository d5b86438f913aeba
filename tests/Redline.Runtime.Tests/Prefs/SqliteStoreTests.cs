/*
 * Runs the preferences store against real SQLite files to check that values survive a reopen and
 * that bad files, bad rows and locks are handled without losing data or throwing. The usual path
 * is to write through one store, dispose it, and assert on a second store opened from the same
 * path, so results come from disk and not from memory. Damaged input is made with raw bytes or
 * with SQL run outside the store. Stores made by Open report to the shared log list, and many
 * tests count its lines, so an extra message is a failure too. The OpenFile tests use a GameLog
 * instead and cover the fallback to memory.
 */
using Microsoft.Data.Sqlite;

namespace Redline.Runtime.Tests.Prefs;

public sealed class SqliteStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly List<string> log = new();
    string DbPath => folder.File("prefs.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call opens the same path anew; the caller must dispose one store before opening the
    /// next to see its writes on disk.
    /// </summary>
    PreferencesStore Open() => new(new SqlitePreferencesBackend(DbPath, log.Add));

    /// <summary>Writes through one store, closes it and returns a store reopened from the file.</summary>
    PreferencesStore RoundTrip(Action<PreferencesStore> write)
    {
        // There is no Flush here unless the callback calls it, so disposing the store has to write
        // what is pending.
        using (var store = Open()) write(store);
        return Open();
    }

    [Theory]
    [InlineData(2_147_483_648L)]          // just above int.MaxValue
    [InlineData(5_000_000_000_123L)]
    [InlineData(0xFFFF_FFFFL)]            // low half all ones: must read back unsigned
    [InlineData(-1L)]
    [InlineData(-5_000_000_000L)]         // negative high half
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void LongsSurviveReopen(long value)
    {
        using var store = RoundTrip(s => s.SetLong("totalDiamond", value));

        Assert.Equal(value, store.GetLong("totalDiamond"));
        // A long is kept as two ints under suffixed keys. For 5,000,000,000 the high half is 1 and
        // the low half 705,032,704. For 0xFFFFFFFF they are 0 and -1, so joining them with a
        // sign-extended low half would wrongly give -1.
        Assert.Equal(unchecked((int)value), store.GetInt("totalDiamond_lowBits"));
        // The shift keeps the sign: -5,000,000,000 gives a high half of -2 and a low half of
        // -705,032,704.
        Assert.Equal((int)(value >> 32), store.GetInt("totalDiamond_highBits"));
    }

    [Theory]
    [InlineData(0x3DCCCCCD)]                  // 0.1f
    [InlineData(unchecked((int)0x80000000))]  // -0f, written over a stored 0f
    [InlineData(0x7F7FFFFF)]                  // float.MaxValue
    [InlineData(0x00000001)]                  // 1e-45f, the smallest subnormal
    [InlineData(unchecked((int)0xFF800000))]  // negative infinity
    [InlineData(unchecked((int)0xFFC00000))]  // NaN
    public void FloatsSurviveReopenBitExactly(int bits)
    {
        // Cases are given as bit patterns because NaN and negative zero can't be told apart
        // reliably by float comparison.
        float value = BitConverter.Int32BitsToSingle(bits);
        using var store = RoundTrip(s =>
        {
            s.SetFloat("totalGem", 0f);
            // Puts 0f in the file first, so the value under test overwrites an existing row; -0f
            // must not be taken for unchanged.
            s.Flush();
            s.SetFloat("totalGem", value);
        });

        // 42f is none of the tested values, so a lost key can't look like a success.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(store.GetFloat("totalGem", 42f)));
    }

    /// <summary>
    /// Covers text that breaks when SQL is built by joining strings, or when a value is cut at the
    /// first NUL.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("赛车手，加速！")]
    [InlineData("He said \"go\" and 'stop'")]
    [InlineData("'); DROP TABLE prefs; --")]
    [InlineData("line\nbreak\ttab\0nul")]
    [InlineData("[[1,2,0,0,0],[0,0,0,0,0],[3,0,0,0,0],[0,0,0,0,4]]")]
    public void StringsSurviveReopen(string value)
    {
        using var store = RoundTrip(s => s.SetString("text", value));

        // The default differs from each case, so empty text must come back as stored and not as a
        // missing key.
        Assert.Equal(value, store.GetString("text", "default"));
    }

    [Fact]
    public void AbsentKeysAndWrongKindsReadAsTheDefault()
    {
        using var store = RoundTrip(s =>
        {
            s.SetInt("i", 12);
            s.SetFloat("f", 1.5f);
            s.SetString("s", "7");
        });

        Assert.Equal(12, store.GetInt("i"));
        // Kinds are not converted: an int read as a float gives the caller's default, not 12.
        Assert.Equal(9f, store.GetFloat("i", 9f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(7, store.GetInt("f", 7));
        Assert.Equal("", store.GetString("f"));
        // The text "7" is not parsed as a number either, so the default 5 comes back.
        Assert.Equal(5, store.GetInt("s", 5));
        Assert.Equal(0f, store.GetFloat("s"));
        Assert.Equal(1000, store.GetInt("raceCount", 1000));
        // With no default given, absent keys read as empty text or zero.
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(0L, store.GetLong("missing"));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void DeletesAndKindChangesSurviveReopen()
    {
        using (var store = Open())
        {
            store.SetInt("gone", 1);
            store.SetInt("changes", 2);
            store.SetInt("stays", 3);
            // Makes all three keys real rows, so the delete and the change of kind below act on
            // stored data and not just on pending writes.
            store.Flush();
            store.DeleteKey("gone");
            store.SetString("changes", "now text");
        }

        using var reopened = Open();
        Assert.Equal(new[] { "changes", "stays" }, reopened.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("now text", reopened.GetString("changes"));
        // The old int must not linger behind the new text; if it did, this would read 2 instead of
        // -1.
        Assert.Equal(-1, reopened.GetInt("changes", -1));
        Assert.Equal(3, reopened.GetInt("stays"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeleteAllSurvivesReopen(bool writeAfterErase)
    {
        using (var store = Open())
        {
            // Values are i + 1, so none is zero: piston3 held 4, and reading 0 after the reopen
            // proves it was erased.
            for (int i = 0; i < 20; i++) store.SetInt("piston" + i, i + 1);
            store.Flush();
            // Not flushed, so disposal must write it. When no write follows, the erase is the only
            // thing pending and still has to reach the file.
            store.DeleteAll();
            if (writeAfterErase) store.SetInt("currentLevel", 0);
        }

        using var reopened = Open();
        Assert.Equal(writeAfterErase ? new[] { "currentLevel" } : [], reopened.Keys);
        Assert.Equal(0, reopened.GetInt("piston3"));
    }

    [Fact]
    public void DisposeClosesTheFileAndFoldsTheLogBackIn()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.Flush();
            // In write-ahead mode SQLite keeps recent commits in this side file while the database
            // is open.
            Assert.True(File.Exists(DbPath + "-wal"));
        }

        // A clean close moves the log's content into the main file and removes the log; otherwise
        // moving prefs.db alone would lose the value.
        Assert.False(File.Exists(DbPath + "-wal"));
        // Nothing holds the file: it can be moved and opened from its new place.
        File.Move(DbPath, folder.File("moved.db"));
        using var moved = new PreferencesStore(new SqlitePreferencesBackend(folder.File("moved.db"), log.Add));
        Assert.Equal(1, moved.GetInt("a"));
        Assert.Empty(log);
    }

    /// <summary>
    /// Each name selects a branch in WriteUnreadable; a new name added here needs its own branch
    /// there, or it falls into the last SQL case.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new() { "garbage", "garbage with log", "truncated", "header only", "text", "foreign tables", "wrong columns", "newer schema" };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsMovedAsideAndTheStoreStartsEmpty(string kind)
    {
        WriteUnreadable(kind);
        // Read before the store opens the path, so the moved file can be compared with it byte for
        // byte.
        byte[] original = File.ReadAllBytes(DbPath);

        using (var store = Open())
        {
            Assert.Equal(0, store.Count);
            store.SetInt("fresh", 1);
        }

        // The log of a damaged database may be moved along with it, so it is filtered out before
        // insisting on a single file.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // The log must keep the matching name beside its database, since SQLite finds it by that
        // name.
        if (kind == "garbage with log") Assert.True(File.Exists(aside + "-wal"), string.Join(", ", folder.Entries()));
        string line = Assert.Single(log);
        Assert.Contains(Path.GetFileName(aside), line);

        // The new file is a good store: it keeps what was written and is not moved again.
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("fresh"));
        // Still one line after the second open, so the replacement file was accepted and not moved
        // aside.
        Assert.Single(log);
    }

    void WriteUnreadable(string kind)
    {
        // A fixed seed gives the same garbage in every run, so a failure can be repeated.
        var rng = new Random(1234);
        switch (kind)
        {
            case "garbage":
            case "garbage with log":
                var bytes = new byte[4096];
                rng.NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                if (kind == "garbage with log")
                {
                    rng.NextBytes(bytes);
                    File.WriteAllBytes(DbPath + "-wal", bytes);
                }
                break;
            case "truncated":
            case "header only":
                // At least 80,000 characters of values make the file many pages long, so cutting
                // it in half removes real data. The using closes the store before the length is
                // measured, when the log has been folded in.
                using (var store = Open())
                    for (int i = 0; i < 400; i++) store.SetString("key" + i, new string((char)('a' + i % 26), 200));
                long length = new FileInfo(DbPath).Length;
                // 100 bytes is exactly the SQLite file header, so that case looks like a database
                // but has no pages behind it.
                using (var f = new FileStream(DbPath, FileMode.Open)) f.SetLength(kind == "truncated" ? length / 2 : 100);
                break;
            case "text":
                File.WriteAllText(DbPath, "totalDiamond=5000\n");
                break;
            default:
                // These are all valid SQLite files, so only a check of tables, columns or version
                // can reject them. The last arm serves "newer schema" and differs by its
                // user_version of 2.
                string sql = kind switch
                {
                    "foreign tables" => "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1);",
                    "wrong columns" => "CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES ('a', '1');",
                    _ => "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID; PRAGMA user_version=2;",
                };
                ExecuteRaw(sql);
                break;
        }
        // Building a file through Open may write to the shared log, and the test expects exactly
        // one line from its own open.
        log.Clear();
    }

    [Fact]
    public void MalformedRowsAreSkippedAndTheRestLoads()
    {
        using (var store = Open()) store.SetInt("good", 5);
        // The columns are key, kind, int, real and text; kind 1 is int, 2 float and 3 string. Six
        // rows break this: an unknown or textual kind, a missing value, text in the int column,
        // and 1099511627776, which is 2 to the 40th and too wide for an int. The last row is
        // valid.
        ExecuteRaw(
            "INSERT INTO prefs VALUES ('unknownKind', 9, 1, NULL, NULL);" +
            "INSERT INTO prefs VALUES ('intWithoutValue', 1, NULL, NULL, NULL);" +
            "INSERT INTO prefs VALUES ('intAsText', 1, 'abc', NULL, NULL);" +
            "INSERT INTO prefs VALUES ('intTooWide', 1, 1099511627776, NULL, NULL);" +
            "INSERT INTO prefs VALUES ('textWithoutValue', 3, NULL, NULL, NULL);" +
            "INSERT INTO prefs VALUES ('kindAsText', 'int', 1, NULL, NULL);" +
            "INSERT INTO prefs VALUES ('floatFromReal', 2, NULL, 2.5, NULL);");

        using var reopened = Open();

        Assert.Equal(new[] { "floatFromReal", "good" }, reopened.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(5, reopened.GetInt("good"));
        Assert.Equal(2.5f, reopened.GetFloat("floatFromReal"));
        Assert.Equal(77, reopened.GetInt("intWithoutValue", 77));
        // Bad rows alone must not condemn the file: it stays in place and its good rows are used.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        Assert.Contains("6 malformed", Assert.Single(log));
        // A bad row is replaced by a good write.
        reopened.SetInt("unknownKind", 3);
        // Disposed early so the write is in the file before the next open; the using then disposes
        // it again, so a second Dispose must be harmless.
        reopened.Dispose();
        using var again = Open();
        Assert.Equal(3, again.GetInt("unknownKind"));
    }

    [Fact]
    public void AFailedWriteIsRetriedWithTheNextFlush()
    {
        using var store = Open();
        store.SetInt("first", 1);
        store.Flush();

        // Without pooling, disposing the connection really closes it, which rolls back its open
        // transaction and frees the lock.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var lockIt = other.CreateCommand();
            // Takes SQLite's write lock at once, without changing anything, so the store's next
            // commit is refused.
            lockIt.CommandText = "BEGIN IMMEDIATE";
            lockIt.ExecuteNonQuery();

            store.SetInt("second", 2);
            store.DeleteKey("first");
            store.Flush(); // the file is locked: must not throw
            Assert.Contains("retrying", Assert.Single(log));
        }

        store.SetInt("third", 3);
        // Has to carry the new key and also the two changes that failed, including the deletion of
        // "first".
        store.Flush();
        store.Dispose();

        using var reopened = Open();
        Assert.Equal(new[] { "second", "third" }, reopened.Keys.Order(StringComparer.Ordinal));
        // One line came from the failure and just one more has been added by now.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void OpenFileFallsBackToMemoryWhenThePathCannotHoldAFile()
    {
        // A plain file stands where the path needs a directory, so no database can be created
        // below it.
        File.WriteAllText(folder.File("plain"), "x");
        var gameLog = new GameLog();

        using var store = SqlitePreferencesBackend.OpenFile(Path.Combine(folder.File("plain"), "prefs.db"), gameLog);
        store.SetInt("a", 1);
        // The fallback store must accept a flush like any other, although nothing reaches a file.
        store.Flush();

        Assert.Equal(1, store.GetInt("a"));
        Assert.Contains("in memory", Assert.Single(gameLog.Lines));
    }

    [Fact]
    public void OpenFileKeepsProgressInTheFile()
    {
        var gameLog = new GameLog();
        // Closed without an explicit flush, so disposal has to save the value.
        using (var store = SqlitePreferencesBackend.OpenFile(DbPath, gameLog)) store.SetLong("totalDiamond", 3_000_000_000L);

        using var reopened = SqlitePreferencesBackend.OpenFile(DbPath, gameLog);
        Assert.Equal(3_000_000_000L, reopened.GetLong("totalDiamond"));
        Assert.Empty(gameLog.Lines);
    }

    /// <summary>
    /// Changes the file without going through the store, to set up states it would not write
    /// itself. SQLite creates the file if it is absent, and one call may hold several statements.
    /// Callers use it while no store is open, and pooling is off so no handle stays on the file
    /// afterwards.
    /// </summary>
    void ExecuteRaw(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_store_that_cannot_be_opened_or_was_moved_aside_says_so_for_the_player()
    {
        var gameLog = new GameLog();
        // A directory already has this name, so the database can't be opened and the store must
        // report that progress is not kept.
        Directory.CreateDirectory(folder.File("in-the-way.db"));
        using (var notKept = SqlitePreferencesBackend.OpenFile(folder.File("in-the-way.db"), gameLog))
            Assert.Equal(StoreTrouble.NotKept, notKept.Trouble);

        File.WriteAllText(DbPath, "this is not a store at all, but it is long enough to look like one to a careless reader" + new string('x', 100));
        using (var movedAside = SqlitePreferencesBackend.OpenFile(DbPath, gameLog))
        {
            Assert.Equal(StoreTrouble.MovedAside, movedAside.Trouble);
            // For a file moved aside, the detail is a path to the file that was kept.
            Assert.True(File.Exists(movedAside.TroubleDetail));
        }
        // The trouble belongs to one opening: the earlier one left a good new file, so this store
        // reports none.
        using var fine = SqlitePreferencesBackend.OpenFile(DbPath, gameLog);
        Assert.Equal(StoreTrouble.None, fine.Trouble);
    }
}
