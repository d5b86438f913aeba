/*
 * Checks that the committed font has a glyph for the text that C# sources under src put in
 * literals. CSharpLiterals scans source text and joins the contents of its literals, OpenTypeCmap
 * lists the code points the font maps, and Missing reports the difference. One test scans the real
 * sources, while others feed Missing small snippets to prove that the scanner finds literals and
 * ignores comments. The font's code points are loaded once and shared by the tests.
 */
using System.Text;

namespace Redline.Desktop.Tests.Text;

/// <summary>The committed font must hold every character the game's sources put in a string or character literal.</summary>
public class FontCoverageTests
{
    /// <summary>
    /// Climbs from the directory of the test binaries until a directory holds Redline.slnx, so the
    /// tests don't depend on the working directory; reaching the drive's root without it throws.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Redline.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root (Redline.slnx) not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Read on first use and then shared. Lazy also keeps an exception from its factory, so an
    /// unreadable font fails each test that asks for it.
    /// </summary>
    static readonly Lazy<HashSet<int>> Committed = new(() =>
        OpenTypeCmap.ReadCodepoints(File.ReadAllBytes(Path.Combine(RepoRoot(), "assets", "fonts", FontSet.FontFile))).ToHashSet());

    /// <summary>Characters of the literals in <paramref name="source"/> that the font lacks (whitespace and controls are never drawn).</summary>
    static List<string> Missing(string source, HashSet<int> font) =>
        CSharpLiterals.Characters(source).EnumerateRunes()
            .Where(r => !Rune.IsWhiteSpace(r) && !Rune.IsControl(r) && !font.Contains(r.Value))
            .Select(r => $"U+{r.Value:X4} '{r}'").Distinct().ToList();

    /// <summary>
    /// Gathers the gaps of the whole tree before asserting, so one failing run names each affected
    /// file with its characters.
    /// </summary>
    [Fact]
    public void Every_literal_character_in_the_sources_has_a_glyph()
    {
        var font = Committed.Value;
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src"), "*.cs", SearchOption.AllDirectories))
        {
            // The separators on both sides match whole directory names only: generated code under
            // obj is skipped, a folder called objects is not.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var missing = Missing(File.ReadAllText(file), font);
            if (missing.Count > 0) problems.Add($"{Path.GetRelativePath(RepoRoot(), file)}: {string.Join(", ", missing)}");
        }
        Assert.True(problems.Count == 0,
            "The font lacks characters used in the sources; run /usr/bin/python3 assets/fonts/make_subset.py and commit the result.\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The text is wrapped in quotes to form a small source, so it passes through the scanner as
    /// real code does. Trailing spaces don't matter, since Missing ignores whitespace.
    /// </summary>
    [Theory]
    [InlineData("关卡 ")]
    [InlineData("合并活塞 ")]
    [InlineData("自动点击")]
    [InlineData("加速器")]
    [InlineData("收益增加器")]
    [InlineData("秒")]
    [InlineData("$1.25K • 12.50 × 2 → …")]
    public void The_game_texts_render(string text)
    {
        Assert.Empty(Missing("var s = \"" + text + "\";", Committed.Value));
    }

    /// <summary>
    /// One case per way of writing a literal. Missing formats a gap as code point plus character,
    /// and the expected string must be its only result, so a false extra hit fails too.
    /// </summary>
    [Theory]
    [InlineData("var s = \"龘\";", "U+9F98 '龘'")]                        // a character outside the subset
    [InlineData("var s = \"ok \\u9F98\";", "U+9F98 '龘'")]               // written as an escape
    [InlineData("var s = $\"{n} 秒 鑫\";", "U+946B '鑫'")]                 // inside an interpolated text
    [InlineData("var s = @\"say \"\"鑫\"\"\";", "U+946B '鑫'")]          // in a verbatim text
    [InlineData("var s = \"\"\"\n  鑫\n  \"\"\";", "U+946B '鑫'")]        // in a raw text
    [InlineData("char c = '鑫';", "U+946B '鑫'")]
    public void A_character_the_font_lacks_is_found_wherever_it_is_written(string source, string expected)
    {
        Assert.Equal([expected], Missing(source, Committed.Value));
    }

    /// <summary>
    /// The last case has slashes inside a string: the scanner must take the string whole before it
    /// looks for comments again.
    /// </summary>
    [Theory]
    [InlineData("// 鑫 in a comment\nvar s = \"ok\";")]
    [InlineData("/* 鑫 */ var s = \"ok\";")]
    [InlineData("var s = \"a // not a comment\"; // 鑫")]
    public void Comments_are_not_texts(string source)
    {
        Assert.Empty(Missing(source, Committed.Value));
    }

    /// <summary>
    /// Guards the other tests: a reader that returned too much would let them pass with glyphs
    /// missing.
    /// </summary>
    [Fact]
    public void The_font_reader_sees_the_subset_and_nothing_more()
    {
        var font = Committed.Value;
        Assert.Contains('A', font);
        Assert.Contains('关', font);
        Assert.DoesNotContain('龘', font);
        Assert.InRange(font.Count, 95, 5000);
    }
}

/// <summary>Pulls the text of C# string and character literals out of source code.</summary>
static class CSharpLiterals
{
    /// <summary>
    /// Scans left to right, and the order of the branches matters: comments go first so quotes in
    /// them open nothing, and three quotes are tested before one. Prefixes such as $ fall through
    /// to the last branch. The contents are joined without separators, so the result serves as a
    /// bag of characters, not as separate texts.
    /// </summary>
    public static string Characters(string text)
    {
        var sb = new StringBuilder();
        int i = 0, n = text.Length;
        while (i < n)
        {
            char c = text[i];
            if (c == '/' && i + 1 < n && text[i + 1] == '/') { int j = text.IndexOf('\n', i); i = j < 0 ? n : j; }
            else if (c == '/' && i + 1 < n && text[i + 1] == '*') { int j = text.IndexOf("*/", i + 2, StringComparison.Ordinal); i = j < 0 ? n : j + 2; }
            else if (string.CompareOrdinal(text, i, "\"\"\"", 0, 3) == 0)
            {
                // A raw literal closes with as many quotes as opened it, so the opening run is
                // counted first; four quotes let three stand inside. Without a closing run the
                // rest of the text is taken, and i passing n just ends the loop.
                int start = i;
                while (i < n && text[i] == '"') i++;
                string quotes = new('"', i - start);
                int end = text.IndexOf(quotes, i, StringComparison.Ordinal);
                if (end < 0) end = n;
                sb.Append(text, i, end - i);
                i = end + quotes.Length;
            }
            else if (c == '@' && i + 1 < n && text[i + 1] == '"' || Starts(text, i, "$@\"") || Starts(text, i, "@$\""))
            {
                i = text.IndexOf('"', i) + 1;
                while (i < n)
                {
                    if (text[i] == '"')
                    {
                        // In a verbatim literal a doubled quote stands for one quote and a single
                        // one ends it, while a backslash is an ordinary character.
                        if (i + 1 < n && text[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                        i++;
                        break;
                    }
                    sb.Append(text[i++]);
                }
            }
            else if (c is '"' or '\'')
            {
                // Remembering which quote opened the literal lets the other kind appear inside.
                // Stopping at a line end keeps an unpaired quote from swallowing the following
                // lines.
                char quote = c;
                i++;
                while (i < n && text[i] != quote && text[i] != '\n')
                {
                    if (text[i] == '\\' && i + 1 < n)
                    {
                        char e = text[i + 1];
                        if (e == 'u' && i + 5 < n) { sb.Append((char)Convert.ToInt32(text.Substring(i + 2, 4), 16)); i += 6; continue; }
                        if (e == 'U' && i + 9 < n) { sb.Append(char.ConvertFromUtf32(Convert.ToInt32(text.Substring(i + 2, 8), 16))); i += 10; continue; }
                        // Other escapes are stepped over as a pair and add nothing, which also
                        // keeps an escaped quote from ending the literal.
                        i += 2;
                        continue;
                    }
                    sb.Append(text[i++]);
                }
                i++;
            }
            else i++;
        }
        return sb.ToString();
    }

    static bool Starts(string text, int at, string s) => string.CompareOrdinal(text, at, s, 0, s.Length) == 0;
}
