/*
 * Reads the command line into a PackageJob, has Packager build the archive and prints its path and
 * size. The exit code tells the caller what happened: 0 for a written archive, Refused for
 * arguments it could not use, 1 for a packing failure it reports.
 */
using System.Globalization;

namespace Redline.Release;

/// <summary>
/// Packs one published program into its release archive:
/// <c>package --rid RID --version V --publish DIR --icons DIR --assets FILE --runtime DIR --runtime-version V --font-licence FILE --stage DIR --out DIR</c>.
/// </summary>
public static class Program
{
    public const int Refused = 2;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "package")
        {
            Console.Error.WriteLine("usage: Redline.Release package --rid RID --version V --publish DIR --icons DIR --assets FILE --runtime DIR --runtime-version V --font-licence FILE --stage DIR --out DIR");
            return Refused;
        }
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        // Names and values come in pairs after the verb. A repeated name keeps its last value, and
        // an unknown one is stored but never read.
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) { Console.Error.WriteLine($"error: unexpected argument '{args[i]}'"); return Refused; }
            named[args[i][2..]] = args[i + 1];
        }
        string[] needed = ["rid", "version", "publish", "icons", "assets", "runtime", "runtime-version", "font-licence", "stage", "out"];
        foreach (string n in needed)
            if (!named.ContainsKey(n)) { Console.Error.WriteLine($"error: --{n} is missing"); return Refused; }
        var job = new PackageJob(named["rid"], named["version"], named["publish"], named["icons"], named["assets"], named["runtime"],
            named["runtime-version"], named["font-licence"], named["stage"], named["out"]);
        // A missing file or folder arrives as a subclass of IOException; InvalidDataException is
        // not one, so the filter lists it by itself. Exception types outside the filter are not
        // caught here.
        try
        {
            // SOURCE_DATE_EPOCH counts only when it is all digits; a sign or a space makes
            // ArchiveTime fall back to the current time.
            string archive = Packager.Package(job, ArchiveTime());
            Console.WriteLine($"{archive}  {new FileInfo(archive).Length.ToString("N0", CultureInfo.InvariantCulture)} bytes");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: {job.Rid}: {e.Message}");
            return 1;
        }
    }

    /// <summary>SOURCE_DATE_EPOCH when the build sets it (the same archive twice), else now.</summary>
    static DateTimeOffset ArchiveTime() =>
        long.TryParse(Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH"), NumberStyles.None, CultureInfo.InvariantCulture, out long s)
            ? DateTimeOffset.FromUnixTimeSeconds(s) : DateTimeOffset.UtcNow;
}
