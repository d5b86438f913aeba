using Redline.GameTests.Services;

namespace Redline.GameTests.Core;

/// <summary>
/// Every saved key and every remote setting the game reads, set in turn to garbage: each garbled game
/// starts and plays under the bot with no exception, its balances stay finite and never go
/// negative, and its store opens again afterwards. The rows come from the catalogues themselves, so a
/// new key is fuzzed without new code. The garbage values of one row run as parallel games.
/// </summary>
public sealed class SaveFuzzTests
{
    // Short on purpose, as the suite runs on every build. Most faults garbled values caused showed within
    // ten seconds; one (a negative speed-price tuning) took 31 s of the bot's shopping, so a longer run by
    // hand (raise this) is still worth doing after changes to prices or rewards.
    const float PlaySeconds = 10f;
    const int OneMegabyte = 1 << 20;

    // Per stored kind: the wrong kinds, the limits, and what a damaged file or a hand edit leaves.
    static readonly PrefValue[] IntGarbage =
        [PrefValue.OfString("NaN"), PrefValue.OfInt(-1), PrefValue.OfInt(int.MinValue), PrefValue.OfInt(int.MaxValue)];
    static readonly PrefValue[] FloatGarbage =
        [PrefValue.OfString("∞"), PrefValue.OfFloat(float.NaN), PrefValue.OfFloat(float.PositiveInfinity), PrefValue.OfFloat(-1f)];
    static readonly PrefValue[] StringGarbage =
        [PrefValue.OfInt(0), PrefValue.OfString("-9223372036854775808"), PrefValue.OfString("[[1,2,"), PrefValue.OfString(new string('7', OneMegabyte))];

    static PrefValue[] GarbageFor(string key) => SaveCatalogue.Find(key)!.Kind switch
    {
        PrefKind.Int => IntGarbage,
        PrefKind.Float => FloatGarbage,
        _ => StringGarbage,
    };

    // Remote values are texts: numbers at and past the limits, non-numbers, and broken JSON.
    internal static readonly string?[] RemoteGarbage =
        ["0", "-2147483648", "9223372036854775807", "NaN", "{\"speedPrices\":[1,2,", new string('9', OneMegabyte)];

    /// <summary>Each catalogue entry once; a family by one member of it.</summary>
    public static List<string> SavedKeyNames() =>
        SaveCatalogue.All.Select(e => e.IsPrefix ? e.Name + (e.Name.EndsWith('_') ? "next_car_offer" : "1") : e.Name).ToList();

    /// <summary>Every remote setting the game reads: the catalogue (that play reads nothing else is tested beside it).</summary>
    internal static List<string> RemoteKeyNames() => RemoteKeys.All.Select(k => k.Name).ToList();

    [Fact]
    public void TheTablesHoldTheWholeCatalogueAndEverySettingPlayReads()
    {
        var saved = SavedKeyNames();
        Assert.Equal(SaveCatalogue.All.Count, saved.Count);
        Assert.All(saved, k => Assert.NotNull(SaveCatalogue.Find(k)));
        Assert.Contains("totalDiamond_lowBits", saved);
        var remote = RemoteKeyNames();
        Assert.Contains("GameData", remote);
        Assert.True(remote.Count > 20, $"only {remote.Count} remote settings are listed");
    }

    /// <summary>Every saved key with every garbage value of its kind, all as parallel games.</summary>
    [Fact]
    public void AGarbledSavedKeyNeverBreaksPlay()
    {
        var cases = SavedKeyNames().SelectMany(k => GarbageFor(k).Select(v => (Key: k, Value: v))).ToArray();
        RunInParallel(cases.Length, i => Play(cases[i].Key + " = " + Describe(cases[i].Value), p => Put(p, cases[i].Key, cases[i].Value), null));
    }

    internal static void RunInParallel(int count, Func<int, string?> run)
    {
        var failures = new string?[count];
        // Every case at once: the batch takes the time of its work, not of each row's slowest game.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            try { failures[i] = run(i); }
            catch (Exception e) { failures[i] = e.ToString(); }
        });
        var found = failures.Where(f => f != null).ToList();
        Assert.True(found.Count == 0, string.Join(Environment.NewLine, found));
    }

    /// <summary>One garbled game; null when it held up, else what went wrong.</summary>
    internal static string? Play(string what, Action<PreferencesStore>? seed, Action<RemoteConfig>? remote)
    {
        using var dir = new TempDataDir();
        string db = dir.File("prefs.db");
        var store = new PreferencesStore(new SqlitePreferencesBackend(db));
        using (var f = new RaceFixture(seed, remote, store: store, dataDir: dir.Path))
        {
            f.Game.PrefsFlushIntervalSeconds = 0.01;
            // A diamond balance saved below zero is kept as it is (saturating arithmetic on it is tested
            // elsewhere); play must never take it lower, nor any other balance below zero.
            float gemFloor = Math.Min(0f, f.Get<GameManager>().totalGem);
            using (f.Game.Enter()) AutoPlayer.Attach(f.Game);
            int frames = (int)(PlaySeconds / RaceFixture.Frame);
            for (int i = 0; i < frames; i++)
            {
                f.Game.Step(RaceFixture.Frame);
                if (i % 30 == 0 && Unsound(f, gemFloor) is { } bad) return $"{what}: {bad} after {i * RaceFixture.Frame:F1} s";
            }
            if (Unsound(f, gemFloor) is { } end) return $"{what}: {end} at the end";
            if (f.Game.Log.ExceptionCount > 0) return $"{what}: {f.Game.Log.Lines.First(l => l.StartsWith("ERROR", StringComparison.Ordinal))}";
            f.Game.Quit();
        }
        store.Dispose();
        using var reopened = new SqlitePreferencesBackend(db);
        if (reopened.MovedAsidePath != null || reopened.SkippedRows > 0) return $"{what}: the store did not open cleanly afterwards";
        return null;
    }

    static string? Unsound(RaceFixture f, float gemFloor)
    {
        var gm = f.Get<GameManager>();
        if (gm == null) return "no game manager";
        if (gm.totalDiamond < 0) return $"money {gm.totalDiamond}";
        if (!float.IsFinite(gm.totalGem) || gm.totalGem < gemFloor) return $"diamonds {gm.totalGem}";
        long savedMoney = f.Prefs.GetLong("totalDiamond");
        float savedGems = f.Prefs.GetFloat("totalGem");
        if (savedMoney < 0) return $"saved money {savedMoney}";
        if (!float.IsFinite(savedGems) || savedGems < gemFloor) return $"saved diamonds {savedGems}";
        return null;
    }

    static void Put(PreferencesStore p, string key, PrefValue v)
    {
        switch (v.Kind)
        {
            case PrefKind.Int: p.SetInt(key, v.Int); break;
            case PrefKind.Float: p.SetFloat(key, v.Float); break;
            default: p.SetString(key, v.Text!); break;
        }
    }

    static string Describe(PrefValue v) => v.Kind switch
    {
        PrefKind.Int => "int " + v.Int,
        PrefKind.Float => "float " + v.Float,
        _ => "string " + (v.Text ?? "")[..Math.Min((v.Text ?? "").Length, 24)],
    };
}

/// <summary>The remote settings' table of the same suite, in its own class so the two tables run side by side.</summary>
public sealed class RemoteSettingFuzzTests
{
    /// <summary>Every remote setting the game reads with every garbage text, all as parallel games.</summary>
    [Fact]
    public void AGarbledRemoteSettingNeverBreaksPlay()
    {
        var garbage = SaveFuzzTests.RemoteGarbage;
        var cases = SaveFuzzTests.RemoteKeyNames().SelectMany(k => garbage.Select(v => (Key: k, Value: v))).ToArray();
        SaveFuzzTests.RunInParallel(cases.Length, i => SaveFuzzTests.Play(
            "remote " + cases[i].Key + " = " + (cases[i].Value is { } s ? s[..Math.Min(s.Length, 24)] : "null"), null, rc => rc.variables[cases[i].Key] = cases[i].Value));
    }
}
