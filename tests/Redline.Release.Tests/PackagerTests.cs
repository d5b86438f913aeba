/*
 * Runs Packager.Package on a small made-up publish folder and looks inside the archive whose path
 * it returns. Job writes the packer's inputs into a TempFolder, from program and native library to
 * icons, runtime licences and a restore with one package, and returns the PackageJob that points
 * at them. The Linux and mac tests each pass a runtime identifier with the first bytes of a
 * program for that system, then read names, modes and texts back. The Windows test expects an
 * exception and no archive.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Redline.Release.Tests;

/// <summary>The packer end to end on a stand-in publish folder: where every file lands in each system's archive.</summary>
public class PackagerTests
{
    /// <summary>
    /// The start of rid decides the program's file name and the library's extension, and the whole
    /// rid names the restore's target, so one method serves all three tests.
    /// </summary>
    static PackageJob Job(TempFolder t, string rid, byte[] program)
    {
        string publish = t.Sub("publish");
        Directory.CreateDirectory(publish);
        string name = rid.StartsWith("win", StringComparison.Ordinal) ? "Redline.Desktop.exe" : "Redline.Desktop";
        File.WriteAllBytes(Path.Combine(publish, name), program);
        string lib = rid.StartsWith("osx", StringComparison.Ordinal) ? "libraylib.dylib" : "libraylib.so";
        t.Write("publish/" + lib, "native");
        // The Linux and mac tests compare the full list of file names, so they fail if this file
        // gets into the archive.
        t.Write("publish/Redline.Desktop.pdb", "symbols stay out");
        t.Write("publish/assets/fonts/Font-subset.otf", "font");
        // Each icon's text holds its size, so a test can tell that the right one landed in a
        // folder: "png 128" belongs in 128x128.
        foreach (int size in new[] { 48, 128, 256 }) t.Write($"icons/redline-{size}.png", "png " + size);
        t.Write("icons/redline.icns", "icns");
        t.Write("rt/LICENSE.TXT", "runtime licence");
        t.Write("rt/THIRD-PARTY-NOTICES.TXT", "runtime notices");
        t.Write("pkgs/lib.a/1.0.0/lib.a.nuspec", """
            <?xml version="1.0"?><package><metadata><id>Lib.A</id><version>1.0.0</version><authors>A</authors><license type="expression">MIT</license></metadata></package>
            """);
        // The target is named after the rid, net10.0/linux-x64 for example, so Lib.A is found for
        // whichever system the test packs.
        string assets = t.Write("obj/project.assets.json", $$"""
            { "targets": { "net10.0/{{rid}}": { "Lib.A/1.0.0": { "type": "package", "runtime": { "lib/net8.0/Lib.A.dll": {} } } } },
              "libraries": { "Lib.A/1.0.0": { "type": "package", "path": "lib.a/1.0.0" } },
              "packageFolders": { "{{t.Sub("pkgs").Replace("\\", "\\\\")}}/": {} } }
            """);
        string licence = t.Write("OFL.txt", "font licence");
        // The stage and dist paths are only named here; Sub joins paths and creates nothing.
        return new PackageJob(rid, "1.2.3", publish, t.Sub("icons"), assets, t.Sub("rt"), "10.0.1", licence, t.Sub("stage"), t.Sub("dist"));
    }

    [Fact]
    public void The_linux_archive_has_the_program_its_libraries_fonts_icons_desktop_entry_readme_and_notices()
    {
        using var t = new TempFolder();
        // The bytes start with the ELF signature, 0x7f then "ELF", which marks a Linux program.
        string archive = Packager.Package(Job(t, "linux-x64", [0x7f, (byte)'E', (byte)'L', (byte)'F', 2, 1]), DateTimeOffset.UnixEpoch);
        Assert.Equal(t.Sub("dist", "redline-1.2.3-linux-x64.tar.gz"), archive);

        var entries = new Dictionary<string, (UnixFileMode Mode, string Text)>();
        using (var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress)))
            for (var e = tar.GetNextEntry(); e != null; e = tar.GetNextEntry())
                if (e.EntryType == TarEntryType.RegularFile) entries[e.Name] = (e.Mode, new StreamReader(e.DataStream!).ReadToEnd());

        const string top = "redline-1.2.3-linux-x64/";
        // Both sides are sorted the same way, so this checks the exact set of files and not their
        // order in the archive. The published Redline.Desktop has become redline.
        Assert.Equal(new[] { "README.txt", "THIRD-PARTY-NOTICES.txt", "assets/fonts/Font-subset.otf", "icons/hicolor/128x128/apps/redline.png",
            "icons/hicolor/256x256/apps/redline.png", "icons/hicolor/48x48/apps/redline.png", "install-desktop-entry.sh", "libraylib.so", "redline", "redline.desktop" }.Order(StringComparer.Ordinal),
            entries.Keys.Select(k => k[top.Length..]).Order(StringComparer.Ordinal));
        Assert.Equal("png 128", entries[top + "icons/hicolor/128x128/apps/redline.png"].Text);
        Assert.Contains("Exec=redline", entries[top + "redline.desktop"].Text);
        string notices = entries[top + "THIRD-PARTY-NOTICES.txt"].Text;
        Assert.Contains("  - .NET runtime 10.0.1 (MIT)", notices);
        Assert.Contains("  - Lib.A 1.0.0 (MIT)", notices);
        Assert.Contains("font licence", notices);
        Assert.Contains("REDLINE 1.2.3 for Linux", entries[top + "README.txt"].Text);
        if (OperatingSystem.IsWindows()) return;
        Assert.True(entries[top + "redline"].Mode.HasFlag(UnixFileMode.UserExecute));
        Assert.True(entries[top + "install-desktop-entry.sh"].Mode.HasFlag(UnixFileMode.UserExecute));
    }

    [Fact]
    public void The_mac_archive_is_an_app_bundle_with_its_plist_icon_and_program_inside()
    {
        using var t = new TempFolder();
        string archive = Packager.Package(Job(t, "osx-arm64", [0xcf, 0xfa, 0xed, 0xfe, 12, 0]), DateTimeOffset.UnixEpoch);
        using var zip = ZipFile.OpenRead(archive);
        // A name ending in a slash is a folder entry, and only files are compared.
        var names = zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).Order(StringComparer.Ordinal).ToList();
        const string app = "redline-1.2.3-osx-arm64/Redline.app/Contents/";
        Assert.Equal(new[] { app + "Info.plist", app + "MacOS/Redline", app + "MacOS/assets/fonts/Font-subset.otf", app + "MacOS/libraylib.dylib",
            app + "Resources/Redline.icns", "redline-1.2.3-osx-arm64/README.txt", "redline-1.2.3-osx-arm64/THIRD-PARTY-NOTICES.txt" }.Order(StringComparer.Ordinal), names);
        string plist = new StreamReader(zip.GetEntry(app + "Info.plist")!.Open()).ReadToEnd();
        Assert.Contains("<string>1.2.3</string>", plist);
        if (OperatingSystem.IsWindows()) return;
        // The upper 16 bits of a zip entry's external attributes hold the Unix mode. The mask
        // 0x1ff keeps the nine permission bits and drops the file type, leaving 755, without which
        // the app could not be started after unpacking.
        Assert.Equal(0b111_101_101, (zip.GetEntry(app + "MacOS/Redline")!.ExternalAttributes >>> 16) & 0x1ff);
    }

    [Fact]
    public void A_windows_program_without_its_icon_and_version_is_not_shipped()
    {
        using var t = new TempFolder();
        // A bare MZ header: a Windows program in name only, with no resources at all.
        var e = Assert.ThrowsAny<Exception>(() => Packager.Package(Job(t, "win-x64", [(byte)'M', (byte)'Z', 0, 0]), DateTimeOffset.UnixEpoch));
        // Any exception type will do above; what counts is that no archive is left in dist that
        // could be shipped by mistake.
        Assert.False(File.Exists(t.Sub("dist", "redline-1.2.3-win-x64.zip")), e.Message);
    }
}
