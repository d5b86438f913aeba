/*
 * Runs the real program against import files that must be refused, and against one that must be
 * accepted. Cases pairs a case name with the text expected in the refusal, and Lay turns that name
 * into a file, link, pipe or folder at the import path. The names in the two lists must match,
 * since Lay throws on one it does not know. Fingerprint reads the saved values before and after
 * the run, so that a refusal can be shown to have left them alone. The last test imports SoundSave
 * unaltered, which shows that the refusals come from the changed entry and not from the base save.
 */
using System.Text;
using Redline.Desktop.Tests.Support;
using Redline.Runtime;

namespace Redline.Desktop.Tests.Host;

/// <summary>
/// Import files built to hurt, each with a checksum that matches its content: the real program refuses
/// every one with exit 2 and the reason, and the save and its backups are exactly as they were.
/// </summary>
public class HostileImportTests
{
    /// <summary>
    /// Handed to every export as its time, so that value does not follow the machine's clock.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 24, 1, 40, 0, DateTimeKind.Utc);

    // What a game a few levels in has saved.
    static Dictionary<string, PrefValue> SoundSave() => new(StringComparer.Ordinal)
    {
        ["totalDiamond_lowBits"] = PrefValue.OfInt(1500),
        ["totalDiamond_highBits"] = PrefValue.OfInt(0),
        ["totalGem"] = PrefValue.OfFloat(12.5f),
        ["currentLevelText"] = PrefValue.OfInt(4),
        ["gearIncomeLevel"] = PrefValue.OfInt(3),
        ["rwCounter"] = PrefValue.OfInt(9),
        ["RW_next_car_offer"] = PrefValue.OfInt(2),
        ["piston0"] = PrefValue.OfInt(3),
        ["unbiasedTimer"] = PrefValue.OfString(new DateTime(2026, 12, 23, 20, 0, 0, DateTimeKind.Local).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ["PistonSaveMatrix"] = PrefValue.OfString("[[1,2,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]"),
        ["MergeAreaSaveArray"] = PrefValue.OfString("[0,1,2]"),
    };

    /// <summary>
    /// Copies SoundSave and sets one entry in the copy: a key already there, such as "rwCounter",
    /// has its value replaced, and a new one, such as "piston7", is added. The change is made
    /// before Export runs, so the exporter sees the altered value as part of the save.
    /// </summary>
    static byte[] Exported(string key, PrefValue value) =>
        Encoding.UTF8.GetBytes(SaveTransfer.Export(new Dictionary<string, PrefValue>(SoundSave()) { [key] = value }, Now));

    /// <summary>Name → (file bytes, what the refusal says). Null bytes: a special file laid by the test.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "workshop level past its top", "\"gearIncomeLevel\" holds 2147483647" },
        { "ad counter at the int limit", "\"rwCounter\" holds 2147483647" },
        { "board gear past the last level", "\"PistonSaveMatrix\" is not a board" },
        { "merge cell past the last level", "\"MergeAreaSaveArray\" is not 3 merge cells" },
        { "time with a plus sign", "\"unbiasedTimer\" is not a saved time" },
        { "time of the bare local flag", "\"unbiasedTimer\" is not a saved time" },
        { "unknown member of a family", "\"pistonEVIL\" is not a key this game saves" },
        { "slot past the engine", "\"piston7\" is not a key this game saves" },
        { "ten-million-character key", "larger than any save" },
        { "source key of odd characters", "is not a key this game saves" },
        { "negative diamonds", "\"totalGem\" holds -1E+30" },
        { "invalid UTF-8", "not UTF-8 text" },
        { "lone surrogate escape", "not valid Unicode" },
        { "endless device", "larger than any save" },
        { "named pipe", "not a regular file" },
        { "folder", "cannot be read" },
    };

    /// <summary>
    /// Puts the named case at the path and returns true, or returns false where the platform cannot
    /// provide it, in which case the test ends early and passes. A name in neither switch throws,
    /// so a misspelt case cannot pass unnoticed.
    /// </summary>
    static bool Lay(string path, string name)
    {
        byte[]? bytes = name switch
        {
            "workshop level past its top" => Exported("gearIncomeLevel", PrefValue.OfInt(int.MaxValue)),
            "ad counter at the int limit" => Exported("rwCounter", PrefValue.OfInt(int.MaxValue)),
            "board gear past the last level" => Exported("PistonSaveMatrix", PrefValue.OfString("[[100,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]")),
            "merge cell past the last level" => Exported("MergeAreaSaveArray", PrefValue.OfString("[0,0,100]")),
            "time with a plus sign" => Exported("unbiasedTimer", PrefValue.OfString("+1")),
            "time of the bare local flag" => Exported("unbiasedTimer", PrefValue.OfString("-9223372036854775808")),
            "unknown member of a family" => Exported("pistonEVIL", PrefValue.OfInt(1)),
            "slot past the engine" => Exported("piston7", PrefValue.OfInt(1)),
            "ten-million-character key" => Exported("RW_" + new string('x', 10_000_000), PrefValue.OfInt(1)),
            "source key of odd characters" => Exported("RW_a b/../c", PrefValue.OfInt(1)),
            "negative diamonds" => Exported("totalGem", PrefValue.OfFloat(-1e30f)),
            "invalid UTF-8" => [.. Exported("RW_cafe", PrefValue.OfInt(1)).AsSpan()[..20], 0xE9, .. Exported("RW_cafe", PrefValue.OfInt(1)).AsSpan()[20..]],
            "lone surrogate escape" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Exported("RW_cafe", PrefValue.OfInt(1))).Replace("RW_cafe", "RW_\\ud800", StringComparison.Ordinal)),
            _ => null,
        };
        // Null means the case is not an ordinary file and is built by the switch below.
        if (bytes != null) { File.WriteAllBytes(path, bytes); return true; }
        switch (name)
        {
            case "endless device":
                if (!File.Exists("/dev/zero")) return false;
                // Reading /dev/zero never reaches an end, so the refusal has to come from a size
                // limit met while reading.
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "named pipe":
                if (OperatingSystem.IsWindows()) return false;
                // The wait makes sure the pipe exists before the program starts. Nothing ever
                // writes to it, so a plain blocking open for reading would hang until the run's
                // timeout.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
                return true;
            case "folder":
                Directory.CreateDirectory(path);
                return true;
        }
        throw new ArgumentException(name);
    }

    /// <summary>
    /// Lists the saved values as key=value lines in ordinal key order, so two equal saves give
    /// equal strings whatever order the store holds them in. It compares values and not file bytes,
    /// and closes the store before returning so that the program can open it next.
    /// </summary>
    static string Fingerprint(string dataDir)
    {
        using var store = new PreferencesStore(new SqlitePreferencesBackend(Path.Combine(dataDir, DataFolder.PreferencesFileName)));
        var sb = new StringBuilder();
        foreach (var kv in store.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) sb.Append(kv.Key).Append('=').Append(kv.Value).Append('\n');
        return sb.ToString();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_import_is_refused_with_exit_2_and_changes_nothing(string name, string reason)
    {
        using var dir = new TempFolder();
        // The block closes the store before the fingerprint and the program open the same
        // database.
        using (var store = new PreferencesStore(new SqlitePreferencesBackend(dir.File(DataFolder.PreferencesFileName))))
        {
            store.SetLong("totalDiamond", 77);
            store.SetInt("currentLevelText", 2);
        }
        // Taken before the import file is laid, as the state that must still be there after the
        // run.
        string before = Fingerprint(dir.Path);
        string file = dir.File("import.json");
        if (!Lay(file, name)) return;

        var r = ProgramRunner.Run(["--data-dir", dir.Path, "--import-save", file], window: false, timeoutSeconds: 60);

        // The message carries both output streams, as the exit code alone would not tell why the
        // program ended.
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains(reason, r.Stderr);
        Assert.Contains("Nothing was changed.", r.Stderr);
        Assert.Equal(before, Fingerprint(dir.Path));
        // An empty backups folder is accepted; one entry in it fails the test.
        Assert.False(Directory.Exists(dir.File("backups")) && Directory.EnumerateFileSystemEntries(dir.File("backups")).Any(), "no backup was taken for a refused import");
    }

    /// <summary>
    /// The control for the table above: if SoundSave were itself refused, each refusal there could
    /// have the wrong cause.
    /// </summary>
    [Fact]
    public void The_sound_save_of_the_table_is_itself_imported()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("import.json"), Encoding.UTF8.GetBytes(SaveTransfer.Export(SoundSave(), Now)));
        var r = ProgramRunner.Run(["--data-dir", dir.Path, "--import-save", dir.File("import.json")], window: false, timeoutSeconds: 60);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // The folder held no save before the run, so this key can only have come from the import.
        Assert.Contains("totalGem=", Fingerprint(dir.Path));
    }
}
