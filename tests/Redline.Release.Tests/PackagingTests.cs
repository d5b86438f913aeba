/*
 * Tests the pieces of packaging one at a time: the tar.gz and zip writers, the mac Info.plist,
 * archive names, readme texts and the check of a program's system. Stage lays out a small release
 * folder with known contents and modes, which the two archive tests pack and read back. The
 * remaining tests call their method directly and examine the text it returns or the exception it
 * throws.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Redline.Release.Tests;

public class PackagingTests
{
    /// <summary>
    /// Modes 755, which everyone may run, and 644, which only the owner may write.
    /// </summary>
    const UnixFileMode Exec = (UnixFileMode)0b111_101_101, Plain = (UnixFileMode)0b110_100_100;

    static string Stage(TempFolder t)
    {
        string top = t.Sub("stage", "redline-1.0.0-linux-x64");
        t.Write("stage/redline-1.0.0-linux-x64/redline", "#!/bin/sh\necho hi\n");
        t.Write("stage/redline-1.0.0-linux-x64/assets/fonts/font.otf", "font");
        t.Write("stage/redline-1.0.0-linux-x64/README.txt", "read me");
        // Modes are set explicitly so that the expected values do not depend on the umask of the
        // machine running the tests.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path.Combine(top, "redline"), Exec);
            File.SetUnixFileMode(Path.Combine(top, "README.txt"), Plain);
        }
        return top;
    }

    [Fact]
    public void A_tar_gz_keeps_the_folder_the_contents_and_the_executable_bit()
    {
        using var t = new TempFolder();
        string top = Stage(t);
        string archive = t.Sub("a.tar.gz");
        Archive.WriteTarGz(top, archive, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000));

        var entries = new Dictionary<string, (UnixFileMode Mode, string Text)>();
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
        using (var tar = new TarReader(gz))
            for (var e = tar.GetNextEntry(); e != null; e = tar.GetNextEntry())
                entries[e.Name] = (e.Mode, e.DataStream != null ? new StreamReader(e.DataStream).ReadToEnd() : "");

        // The keys come out in the order they were read, so this also fixes the order in the
        // archive: each folder stands before what it holds.
        Assert.Equal(["redline-1.0.0-linux-x64/", "redline-1.0.0-linux-x64/assets/", "redline-1.0.0-linux-x64/assets/fonts/",
            "redline-1.0.0-linux-x64/assets/fonts/font.otf", "redline-1.0.0-linux-x64/README.txt", "redline-1.0.0-linux-x64/redline"], entries.Keys);
        Assert.Equal("#!/bin/sh\necho hi\n", entries["redline-1.0.0-linux-x64/redline"].Text);
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(Exec, entries["redline-1.0.0-linux-x64/redline"].Mode);
        Assert.Equal(Plain, entries["redline-1.0.0-linux-x64/README.txt"].Mode);
    }

    [Fact]
    public void A_zip_records_unix_modes_so_the_program_unpacks_executable()
    {
        using var t = new TempFolder();
        string top = Stage(t);
        string archive = t.Sub("a.zip");
        Archive.WriteZip(top, archive, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000));

        using var zip = ZipFile.OpenRead(archive);
        var program = zip.GetEntry("redline-1.0.0-linux-x64/redline")!;
        Assert.Equal("#!/bin/sh\necho hi\n", new StreamReader(program.Open()).ReadToEnd());
        Assert.NotNull(zip.GetEntry("redline-1.0.0-linux-x64/assets/fonts/font.otf"));
        if (OperatingSystem.IsWindows()) return;
        // Here the file type is checked too: 0x8000 marks a regular file, so with 755 (0x1ED) the
        // upper half is 0x81ED.
        Assert.Equal(0x8000 | (int)Exec, program.ExternalAttributes >>> 16);
        Assert.Equal(0x8000 | (int)Plain, zip.GetEntry("redline-1.0.0-linux-x64/README.txt")!.ExternalAttributes >>> 16);
        // 0x4000 marks a folder. The mask 0xF000 keeps only the type, because Stage sets no
        // permissions on folders.
        Assert.Equal(0x4000, (zip.GetEntry("redline-1.0.0-linux-x64/assets/")!.ExternalAttributes >>> 16) & 0xF000);
    }

    [Fact]
    public void The_app_bundle_names_its_program_icon_and_version()
    {
        var plist = XDocument.Parse(MacBundle.InfoPlist("2.1.0", "Redline", "Redline.icns"));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dict holds keys and values as alternating siblings, so a key's value is the
        // element right after it. A missing key gives null, which fails the comparison.
        string? Value(string key) => keys.SkipWhile(e => e.Value != key).Skip(1).FirstOrDefault()?.Value;
        Assert.Equal("Redline", Value("CFBundleExecutable"));
        Assert.Equal("Redline.icns", Value("CFBundleIconFile"));
        Assert.Equal("2.1.0", Value("CFBundleShortVersionString"));
        Assert.Equal("2.1.0", Value("CFBundleVersion"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal(MacBundle.Identifier, Value("CFBundleIdentifier"));
        // The oldest macOS the .NET 10 runtime supports.
        Assert.Equal("14.0", Value("LSMinimumSystemVersion"));
    }

    /// <summary>
    /// The start and saves columns are phrases the readme must contain. The two mac rows share a
    /// saves folder but differ in start, so osx-arm64 has to mention Apple silicon.
    /// </summary>
    [Theory]
    [InlineData("linux-x64", "redline-1.0.0-linux-x64.tar.gz", "./redline", "~/.local/share/redline/")]
    [InlineData("win-x64", "redline-1.0.0-win-x64.zip", "Redline.exe", "%LOCALAPPDATA%\\redline\\")]
    [InlineData("osx-x64", "redline-1.0.0-osx-x64.zip", "Redline.app", "~/Library/Application Support/redline/")]
    [InlineData("osx-arm64", "redline-1.0.0-osx-arm64.zip", "Apple silicon", "~/Library/Application Support/redline/")]
    public void Each_system_gets_its_archive_name_and_a_readme_for_that_system(string rid, string archive, string start, string saves)
    {
        Assert.Equal(archive, Packager.ArchiveName("1.0.0", rid));
        // The part before the dash is the system, so "osx-arm64" gives "osx".
        string readme = Packager.Readme(rid.Split('-')[0], rid, "1.0.0");
        Assert.Contains("REDLINE 1.0.0", readme);
        Assert.Contains(start, readme);
        Assert.Contains(saves, readme);
        Assert.Contains("crash-TIME.txt", readme);
        Assert.Contains("Gamepad", readme);
        // A brace left in the text would mean a placeholder was not filled in.
        Assert.DoesNotContain("{", readme);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("osx")]
    public void A_program_for_another_system_is_refused(string os)
    {
        using var t = new TempFolder();
        string elf = t.Sub("redline");
        File.WriteAllBytes(elf, [0x7f, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1, 0]);
        // The same file first passes as a Linux program, which shows that the refusal below comes
        // from the system asked for and not from a bad header.
        Check.Program(elf, "linux", "1.0.0");
        var e = Assert.Throws<InvalidDataException>(() => Check.Program(elf, os, "1.0.0"));
        Assert.Contains($"not a {os} program", e.Message);
    }
}
