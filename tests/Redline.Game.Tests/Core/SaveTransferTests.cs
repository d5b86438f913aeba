/*
 * Covers the text export of a save and its import. Export turns the stored values into JSON with a
 * format name, a version, the game version and a checksum; Import checks such bytes and returns
 * either the values or null with a reason. Most tests start from SoundSave, export it, change the
 * text or one value, and look at the verdict. Putting imported values into a store is a separate
 * step, ReplaceAll, which only the round trip test takes.
 */
using System.Text;

namespace Redline.GameTests.Core;

public class SaveTransferTests
{
    /// <summary>
    /// Fixed, so that the exports do not depend on the clock.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 24, 1, 40, 0, DateTimeKind.Utc);

    /// <summary>
    /// A save the import accepts, with keys of all three kinds and members of several key families.
    /// The refusal tests rely on that: whatever is reported must come from the one thing they
    /// change.
    /// </summary>
    static PreferencesStore SoundSave()
    {
        var p = PreferencesStore.InMemory();
        // Larger than 32 bits on purpose. The amount is stored as two int halves: 9,876,543,210 =
        // 2 * 4,294,967,296 + 1,286,608,618, so neither half is zero.
        p.SetLong("totalDiamond", 9_876_543_210L);
        p.SetFloat("totalGem", 12.34f);
        p.SetFloat("gearIncomeLevelBonus", 0f);
        p.SetInt("currentLevel", 2);
        p.SetInt("currentLevelText", 41);
        p.SetInt("piston0", 4);
        p.SetInt("pistonLevelOpened3", 1);
        p.SetInt("RW_next_car_offer", 7);
        p.SetInt("Offer_auto_click", 2);
        p.SetString("unbiasedTimer", "-8584387123456789012");
        p.SetString("PistonSaveMatrix", "[[1,2,0,0,0],[0,0,0,0,0],[3,0,0,0,0],[0,0,0,0,9]]");
        p.SetString("MergeAreaSaveArray", "[0,1,2]");
        // Set above and deleted again, so a deleted key is part of what the export has to cope
        // with.
        p.DeleteKey("gearIncomeLevelBonus");
        return p;
    }

    /// <summary>
    /// Makes stored values comparable. Floats are compared by bit pattern, since == would treat -0
    /// and 0 as equal and NaN as different from itself. Keys only give the order and are not in the
    /// result, so a test that cares about them compares them separately.
    /// </summary>
    static (PrefKind, int, int, string?)[] Bits(IReadOnlyDictionary<string, PrefValue> v) =>
        v.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Value.Kind, kv.Value.Int, BitConverter.SingleToInt32Bits(kv.Value.Float), kv.Value.Text)).ToArray();

    static Dictionary<string, PrefValue>? Import(string text, out string? error) => SaveTransfer.Import(Encoding.UTF8.GetBytes(text), out error);

    [Fact]
    public void ExportEraseImportGivesBackEveryKeyExactly()
    {
        var save = SoundSave();
        save.SetFloat("totalGem", -0f); // the sign of a zero is a different stored value
        string text = SaveTransfer.Export(save.Values, Now);
        // Both snapshots are arrays made now, because DeleteAll empties the store they are read
        // from.
        var keysBefore = save.Keys.Order(StringComparer.Ordinal).ToArray();
        var bitsBefore = Bits(save.Values);

        save.DeleteAll();
        var values = Import(text, out string? error);
        Assert.Null(error);
        save.ReplaceAll(values!);

        Assert.Equal(keysBefore, save.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(bitsBefore, Bits(save.Values));
        Assert.Equal(9_876_543_210L, save.GetLong("totalDiamond"));
        Assert.Contains("\"format\": \"redline-save\"", text);
        Assert.Contains("\"version\": 1", text);
        Assert.Contains("\"game\": \"" + GameVersion.Full + "\"", text);
    }

    [Fact]
    public void TheGameVersionIsNotPartOfTheChecksum()
    {
        var save = SoundSave();
        string text = SaveTransfer.Export(save.Values, Now);
        // A file written by another build of the game imports the same.
        string other = text.Replace("\"game\": \"" + GameVersion.Full + "\"", "\"game\": \"0.1.0+0000000\"", StringComparison.Ordinal);
        // Proves that the replacement found its text; otherwise the import below would only repeat
        // the unedited case.
        Assert.NotEqual(text, other);
        Assert.NotNull(Import(other, out string? error));
        Assert.Null(error);
    }

    [Fact]
    public void AGameSavedByAMinuteOfPlayExportsAndImports()
    {
        using var f = new RaceFixture();
        using (f.Game.Enter()) AutoPlayer.Attach(f.Game);
        f.Run(60);

        var values = Import(SaveTransfer.Export(f.Prefs.Values, Now), out string? error);
        // Written as Assert.True so that a failure prints the import's own reason.
        Assert.True(error == null, error);
        Assert.Equal(Bits(f.Prefs.Values), Bits(values!));
        // Guards against a round trip that passes because there was hardly anything to save.
        Assert.True(f.Prefs.Count > 10, "the minute of play saved little");
    }

    /// <summary>
    /// Level count 42 is as valid as 41, so only the checksum can expose the first edit. Changing a
    /// kind breaks the checksum too, yet the expected reason names the kind, so that check has to
    /// come before the checksum comparison.
    /// </summary>
    [Theory]
    [InlineData("\"value\": 41", "\"value\": 42", "checksum does not match")]
    [InlineData("\"version\": 1", "\"version\": 2", "version 2, and this game reads version 1")]
    [InlineData("\"version\": 1", "\"version\": \"1\"", "does not say which version")]
    [InlineData("\"format\": \"redline-save\"", "\"format\": \"other\"", "not a save export")]
    [InlineData("\"kind\": \"float\"", "\"kind\": \"double\"", "unknown kind \"double\"")]
    [InlineData("\"key\": \"currentLevelText\",\n      \"kind\": \"int\"", "\"key\": \"currentLevelText\",\n      \"kind\": \"string\"", "\"currentLevelText\" is said to be a string but holds 41")]
    [InlineData("\"checksum\": \"sha256:", "\"checksum\": \"sha256:0", "checksum does not match")]
    [InlineData("{", "[", "not a save export")]
    public void AnEditedExportIsRefusedWithTheReason(string find, string replace, string reason)
    {
        string text = SaveTransfer.Export(SoundSave().Values, Now);
        // Some of the searched texts include line breaks and indents. If the export's layout
        // changes, this fails at once instead of letting an edit that changes nothing go on to the
        // import.
        Assert.Contains(find, text);
        string edited = text.Replace(find, replace, StringComparison.Ordinal);

        Assert.Null(Import(edited, out string? error));
        Assert.Contains(reason, error);
        Assert.StartsWith("The save was not imported: ", error);
        Assert.EndsWith("Nothing was changed.", error);
    }

    /// <summary>
    /// One row for each rule on values: ranges, finite and non-negative balances, the stored kind,
    /// parsable texts, length, known keys. In the totalDiamond_highBits row the low half stays as
    /// SoundSave left it, so the whole is -4,294,967,296 + 1,286,608,618 = -3,008,358,678, and the
    /// reason names the joined balance, not the half.
    /// </summary>
    public static TheoryData<string, PrefValue, string> BadValues => new()
    {
        { "currentLevel", PrefValue.OfInt(7), "\"currentLevel\" holds 7, outside 0..2" },
        { "currentLevelText", PrefValue.OfInt(-1), "\"currentLevelText\" holds -1" },
        { "piston3", PrefValue.OfInt(5), "\"piston3\" holds 5, outside 0..4" },
        { "hapticStatus", PrefValue.OfInt(2), "\"hapticStatus\" holds 2, outside 0..1" },
        { "isBlockerAreaUnlocked4", PrefValue.OfInt(-1), "\"isBlockerAreaUnlocked4\"" },
        { "totalGem", PrefValue.OfFloat(float.NaN), "\"totalGem\" holds NaN" },
        { "totalGem", PrefValue.OfFloat(float.PositiveInfinity), "\"totalGem\" holds Infinity" },
        { "totalGem", PrefValue.OfFloat(-1f), "\"totalGem\" holds -1" },
        { "totalGem", PrefValue.OfInt(3), "\"totalGem\" is saved as float, not int" },
        { "totalDiamond_highBits", PrefValue.OfInt(-1), "\"totalDiamond\" holds -" },
        { "unbiasedTimer", PrefValue.OfString("yesterday"), "\"unbiasedTimer\" is not a saved time" },
        { "PistonSaveMatrix", PrefValue.OfString("[[1,2,3]]"), "\"PistonSaveMatrix\" is not a board" },
        { "PistonSaveMatrix", PrefValue.OfString("{not json"), "\"PistonSaveMatrix\" is not a board" },
        { "MergeAreaSaveArray", PrefValue.OfString("[1,2,-3]"), "\"MergeAreaSaveArray\" is not 3 merge cells" },
        { "MergeAreaSaveArray", PrefValue.OfString(new string('x', 1 << 20)), "\"MergeAreaSaveArray\" holds 1048576 characters" },
        { "someoneElsesKey", PrefValue.OfInt(1), "\"someoneElsesKey\" is not a key this game saves" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void AValueNoSoundSaveHoldsIsRefused(string key, PrefValue value, string reason)
    {
        var save = SoundSave();
        // The indexer replaces a key SoundSave has and adds one it lacks, so the rest of the save
        // stays sound.
        var values = new Dictionary<string, PrefValue>(save.Values) { [key] = value };
        // Exported faithfully, checksum and all: the import itself must see what is wrong.
        string text = SaveTransfer.Export(values, Now);

        Assert.Null(Import(text, out string? error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// In order: no JSON at all, a JSON null, no key list, list entries that are not objects, and
    /// an empty list whose checksum cannot match. The wording of the reason is left open; there
    /// only has to be one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"format\":\"redline-save\",\"version\":1}")]
    [InlineData("{\"format\":\"redline-save\",\"version\":1,\"keys\":[1,2],\"checksum\":\"x\"}")]
    [InlineData("{\"format\":\"redline-save\",\"version\":1,\"keys\":[],\"checksum\":\"x\"}")]
    public void MalformedFilesAreRefused(string text)
    {
        Assert.Null(Import(text, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void The_checksum_is_the_one_the_format_describes_for_any_text()
    {
        // Four-byte, three-byte and one-byte characters: LEN counts the bytes of the UTF-8 text.
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal)
        {
            ["RW_\U0001F3C1"] = PrefValue.OfInt(3),
            ["Offer_关卡"] = PrefValue.OfInt(-2),
            ["totalGem"] = PrefValue.OfFloat(2.5f),
            ["note"] = PrefValue.OfString("\U0001F600 ok"),
        };
        var sb = new StringBuilder("redline-save\u001f1\u001e");
        foreach (var (key, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            string kind = v.Kind switch { PrefKind.Int => "int", PrefKind.Float => "float", _ => "string" };
            string value = v.Kind switch
            {
                PrefKind.Int => v.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
                PrefKind.Float => BitConverter.SingleToInt32Bits(v.Float).ToString("x8", System.Globalization.CultureInfo.InvariantCulture),
                _ => v.Text!,
            };
            // Byte counts differ from string lengths here: the RW_ key is 3 + 4 = 7 bytes but has
            // a Length of 5, so counting characters would give another hash.
            sb.Append(Encoding.UTF8.GetByteCount(key)).Append(':').Append(key).Append('\u001f').Append(kind).Append('\u001f')
              .Append(Encoding.UTF8.GetByteCount(value)).Append(':').Append(value).Append('\u001e');
        }
        string expected = "sha256:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));

        using var doc = System.Text.Json.JsonDocument.Parse(SaveTransfer.Export(values, Now));
        Assert.Equal(expected, doc.RootElement.GetProperty("checksum").GetString());
    }

    [Fact]
    public void A_failed_export_leaves_no_partial_file_behind()
    {
        string dir = Path.Combine(Path.GetTempPath(), "redline-export-" + Guid.NewGuid().ToString("N"));
        // The target name is taken by a folder that is not empty: the last step, the rename, fails.
        string target = Path.Combine(dir, "save.json");
        Directory.CreateDirectory(Path.Combine(target, "inside"));
        try
        {
            // ThrowsAny also accepts the subclasses of IOException.
            Assert.ThrowsAny<IOException>(() => SaveTransfer.ExportFile(SoundSave().Values, target, Now));
            Assert.False(File.Exists(target + ".partial"), "the half-done export was left behind");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void AKeyListedTwiceIsRefused()
    {
        string text = SaveTransfer.Export(SoundSave().Values, Now);
        // Finds the opening brace of the piston0 entry. An entry holds no nested braces, so the
        // next closing brace ends it, and text[at..end] is the whole object.
        int at = text.IndexOf("{\n      \"key\": \"piston0\"", StringComparison.Ordinal);
        Assert.True(at > 0);
        int end = text.IndexOf('}', at) + 1;
        // The copy goes in right behind the entry with a comma before it, so the JSON stays valid.
        // The checksum no longer fits either, but the reason must name the repeated key.
        string doubled = text.Insert(end, "," + text[at..end]);

        Assert.Null(Import(doubled, out string? error));
        Assert.Contains("\"piston0\" appears twice", error);
    }
}
