using System.Formats.Tar;
using System.IO.Compression;

namespace Redline.Release;

/// <summary>Writes a staged folder as a .tar.gz or a .zip, keeping each file's Unix mode (the program stays executable).</summary>
public static class Archive
{
    /// <summary>Entries in a stable order, folders before their files, paths with forward slashes under <paramref name="dir"/>'s name.</summary>
    static IEnumerable<(string Full, string Name, bool IsDir)> Walk(string dir)
    {
        string top = Path.GetFileName(Path.TrimEndingDirectorySeparator(dir));
        yield return (dir, top + "/", true);
        foreach (var e in WalkUnder(dir, top)) yield return e;
    }

    static IEnumerable<(string, string, bool)> WalkUnder(string dir, string prefix)
    {
        foreach (string d in Directory.GetDirectories(dir).Order(StringComparer.Ordinal))
        {
            string name = prefix + "/" + Path.GetFileName(d);
            yield return (d, name + "/", true);
            foreach (var e in WalkUnder(d, name)) yield return e;
        }
        foreach (string f in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            yield return (f, prefix + "/" + Path.GetFileName(f), false);
    }

    static UnixFileMode ModeOf(string path, bool isDir)
    {
        if (!OperatingSystem.IsWindows()) return File.GetUnixFileMode(path);
        return isDir ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100;
    }

    public static void WriteTarGz(string dir, string archive, DateTimeOffset time)
    {
        using var file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gz, TarEntryFormat.Pax, leaveOpen: false);
        foreach (var (full, name, isDir) in Walk(dir))
        {
            var entry = new PaxTarEntry(isDir ? TarEntryType.Directory : TarEntryType.RegularFile, name)
            {
                Mode = ModeOf(full, isDir),
                ModificationTime = time,
            };
            if (!isDir) entry.DataStream = File.OpenRead(full);
            tar.WriteEntry(entry);
            entry.DataStream?.Dispose();
        }
    }

    /// <summary>The earliest time a zip entry can hold.</summary>
    static readonly DateTimeOffset ZipEpoch = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static void WriteZip(string dir, string archive, DateTimeOffset time)
    {
        // SOURCE_DATE_EPOCH may be 0 (1970), which a zip's DOS timestamp cannot hold.
        if (time < ZipEpoch) time = ZipEpoch;
        using var file = File.Create(archive);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (full, name, isDir) in Walk(dir))
        {
            var entry = zip.CreateEntry(name, isDir ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
            entry.LastWriteTime = time;
            // The Unix type and mode in the high half: unzip and the macOS archive tool restore the executable bit from it.
            int type = isDir ? 0x4000 : 0x8000;
            entry.ExternalAttributes = ((type | (int)ModeOf(full, isDir)) << 16) | (isDir ? 0x10 : 0);
            if (isDir) continue;
            using var to = entry.Open();
            using var from = File.OpenRead(full);
            from.CopyTo(to);
        }
    }
}
