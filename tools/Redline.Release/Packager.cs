/*
 * Turns a published program into a checked release archive. Package finds the program, empties the
 * stage folder and copies in the program, its neighbours and its assets, then adds the readme and
 * each system's extras. Notices writes the licence file next, and it needs the assets already
 * staged, because the font names are listed from the copy. Check runs last before the archive is
 * written, so a failure up to that point produces no archive.
 */
namespace Redline.Release;

public sealed record PackageJob(string Rid, string Version, string PublishDir, string IconsDir, string AssetsFile, string RuntimeDir,
    string RuntimeVersion, string FontLicence, string StageDir, string OutDir);

/// <summary>Lays out one system's archive from the published program: where each file goes and what it is called there.</summary>
public static class Packager
{
    /// <summary>
    /// The part before the first dash picks the layout in Package, and the whole name must end a
    /// target name in the restore's assets file, so a new entry needs both.
    /// </summary>
    public static readonly string[] Rids = ["linux-x64", "win-x64", "osx-x64", "osx-arm64"];
    public static readonly int[] LinuxIconSizes = [48, 128, 256];
    /// <summary>
    /// Octal 755 and 644: the owner may write, everyone may read, and only Executable lets the file
    /// be run.
    /// </summary>
    const UnixFileMode Executable = (UnixFileMode)0b111_101_101, Plain = (UnixFileMode)0b110_100_100;

    /// <summary>
    /// The player files and licence texts are found beside the tool's own binaries, whatever the
    /// working directory is.
    /// </summary>
    static string Here(params string[] parts) => Path.Combine([AppContext.BaseDirectory, .. parts]);

    /// <summary>The archive's file name for a system.</summary>
    public static string ArchiveName(string version, string rid) =>
        $"redline-{version}-{rid}" + (rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip");

    /// <summary>Stages the archive's folder, checks it and writes the archive; returns its path.</summary>
    public static string Package(PackageJob job, DateTimeOffset time)
    {
        if (!Rids.Contains(job.Rid)) throw new ArgumentException($"unknown system '{job.Rid}' (known: {string.Join(", ", Rids)})");
        string os = job.Rid.Split('-')[0];
        string program = FindProgram(job.PublishDir, os);
        string stage = Path.Combine(job.StageDir, $"redline-{job.Version}-{job.Rid}");
        // The whole stage folder goes, not just this archive's subfolder, so no file of an earlier
        // run can ship. StageDir must therefore hold none of the job's inputs, which are read
        // after this point.
        if (Directory.Exists(job.StageDir)) Directory.Delete(job.StageDir, recursive: true);
        // Windows players expect one folder named after the game; the others get the versioned name.
        string root = os == "win" ? Path.Combine(job.StageDir, "Redline") : stage;
        Directory.CreateDirectory(root);

        string programDir, programName;
        switch (os)
        {
            case "linux": programDir = root; programName = "redline"; break;
            case "win": programDir = root; programName = "Redline.exe"; break;
            default: programDir = Path.Combine(root, "Redline.app", "Contents", "MacOS"); programName = "Redline"; break;
        }
        Directory.CreateDirectory(programDir);
        Copy(program, Path.Combine(programDir, programName), Executable);
        var nativeFiles = new List<string>();
        foreach (string f in Directory.GetFiles(job.PublishDir))
        {
            // FindProgram and GetFiles both build their paths from PublishDir, so comparing
            // strings finds the program, which was already copied under its new name. Debug
            // symbols, XML and JSON files stay behind; whatever else lies at the top level ships.
            if (f == program || Path.GetExtension(f) is ".pdb" or ".xml" or ".dbg" or ".json" || f.EndsWith(".dSYM", StringComparison.Ordinal)) continue;
            Copy(f, Path.Combine(programDir, Path.GetFileName(f)), Executable);
            nativeFiles.Add(Path.GetFileName(f));
        }
        CopyTree(Path.Combine(job.PublishDir, "assets"), Path.Combine(programDir, "assets"));

        string readme = Readme(os, job.Rid, job.Version);
        File.WriteAllText(Path.Combine(root, "README.txt"), readme);
        // There is no case for win: its icon and version must already be inside the exe, which
        // Check.Program verifies below.
        switch (os)
        {
            case "linux":
                foreach (int size in LinuxIconSizes)
                {
                    string dir = Path.Combine(root, "icons", "hicolor", $"{size}x{size}", "apps");
                    Directory.CreateDirectory(dir);
                    Copy(Path.Combine(job.IconsDir, $"redline-{size}.png"), Path.Combine(dir, "redline.png"), Plain);
                }
                Copy(Here("player", "redline.desktop"), Path.Combine(root, "redline.desktop"), Plain);
                Copy(Here("player", "install-desktop-entry.sh"), Path.Combine(root, "install-desktop-entry.sh"), Executable);
                break;
            case "osx":
                string contents = Path.Combine(root, "Redline.app", "Contents");
                Directory.CreateDirectory(Path.Combine(contents, "Resources"));
                Copy(Path.Combine(job.IconsDir, "redline.icns"), Path.Combine(contents, "Resources", "Redline.icns"), Plain);
                File.WriteAllText(Path.Combine(contents, "Info.plist"), MacBundle.InfoPlist(job.Version, programName, "Redline.icns"));
                break;
        }

        var components = Notices.Packages(job.AssetsFile, job.Rid, Here("licenses"));
        // Packages returns its list sorted by name; the runtime goes before it and the font after
        // it, and Render keeps that order.
        components.Insert(0, Notices.Runtime(job.RuntimeDir, job.RuntimeVersion, [programName + " (built into the program)"]));
        components.Add(Notices.ShippedFile("Noto Sans CJK SC Bold (the game's subset of the font)", "SIL Open Font License 1.1", job.FontLicence,
            Directory.GetFiles(Path.Combine(programDir, "assets", "fonts"), "*.otf").Select(Path.GetFileName).ToList()!));
        File.WriteAllText(Path.Combine(root, "THIRD-PARTY-NOTICES.txt"), Notices.Render("Redline", job.Version, components));

        Check.Program(Path.Combine(programDir, programName), os, job.Version);

        Directory.CreateDirectory(job.OutDir);
        string archive = Path.Combine(Path.GetFullPath(job.OutDir), ArchiveName(job.Version, job.Rid));
        // For win, root is StageDir/Redline and the stage path was never created; for osx the two
        // are the same path.
        if (os == "linux") Archive.WriteTarGz(root, archive, time);
        else Archive.WriteZip(os == "win" ? root : stage, archive, time);
        return archive;
    }

    /// <summary>The published program: the one file without an extension (or the .exe) that is not a library.</summary>
    static string FindProgram(string publishDir, string os)
    {
        string name = os == "win" ? "Redline.Desktop.exe" : "Redline.Desktop";
        string path = Path.Combine(publishDir, name);
        if (!File.Exists(path)) throw new FileNotFoundException($"the published program {path} is missing");
        return path;
    }

    public static string Readme(string os, string rid, string version)
    {
        string file = os switch { "linux" => "README-linux.txt", "win" => "README-windows.txt", _ => "README-macos.txt" };
        string data = os switch
        {
            "linux" => "Saves and logs live in ~/.local/share/redline/ (or $XDG_DATA_HOME/redline/).",
            "win" => "Saves and logs live in %LOCALAPPDATA%\\redline\\.",
            _ => "Saves and logs live in ~/Library/Application Support/redline/.",
        };
        // Worked out for every rid, but seen only where a template holds {ARCH} or {ARCHNOTE}.
        string arch = rid == "osx-arm64" ? "Apple silicon" : "Intel";
        string note = rid == "osx-arm64" ? "This archive is for Macs with Apple silicon (M1 and later); Intel Macs take the osx-x64 one."
            : "This archive is for Intel Macs; Macs with Apple silicon take the osx-arm64 one.";
        // The closing brace keeps {ARCH} from matching inside {ARCHNOTE}, so those two
        // replacements could run in either order.
        string text = File.ReadAllText(Here("player", file)) + File.ReadAllText(Here("player", "common.txt"));
        return text.Replace("{VERSION}", version, StringComparison.Ordinal).Replace("{DATA}", data, StringComparison.Ordinal)
            .Replace("{ARCH}", arch, StringComparison.Ordinal).Replace("{ARCHNOTE}", note, StringComparison.Ordinal);
    }

    static void Copy(string from, string to, UnixFileMode mode)
    {
        File.Copy(from, to, overwrite: true);
        // SetUnixFileMode throws on Windows, so files staged there get no mode from this step.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(to, mode);
    }

    /// <summary>
    /// Recurses into each subfolder, so the folder structure is kept, empty folders included, and
    /// every file gets the Plain mode.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from)) throw new DirectoryNotFoundException($"{from} is missing: the fonts ship beside the program");
        Directory.CreateDirectory(to);
        foreach (string d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
        foreach (string f in Directory.GetFiles(from)) Copy(f, Path.Combine(to, Path.GetFileName(f)), Plain);
    }
}
