using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Redline.Release;

/// <summary>One thing the archive ships that someone else made, with the licence text it ships under.</summary>
public sealed record Component(string Name, string Version, string Licence, string? Copyright, string? Url, IReadOnlyList<string> Files, string LicenceText);

/// <summary>
/// THIRD-PARTY-NOTICES, written from what the build resolved: every package whose files the published program
/// carries for its system (from the restore's assets file, each package's own nuspec), the .NET runtime (its own
/// licence and notices) and any other file shipped beside them (the font).
/// </summary>
public static class Notices
{
    /// <summary>Packages the program carries for <paramref name="rid"/>, read from a restore's project.assets.json.</summary>
    public static List<Component> Packages(string assetsFile, string rid, string licencesDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(assetsFile));
        var root = doc.RootElement;
        var folders = root.GetProperty("packageFolders").EnumerateObject().Select(p => p.Name).ToList();
        var libraries = root.GetProperty("libraries");
        JsonElement? target = null;
        foreach (var t in root.GetProperty("targets").EnumerateObject())
            if (t.Name.EndsWith("/" + rid, StringComparison.Ordinal)) target = t.Value;
        if (target == null) throw new InvalidDataException($"{assetsFile} was not restored for {rid}");

        var list = new List<Component>();
        foreach (var lib in target.Value.EnumerateObject())
        {
            if (!lib.Value.TryGetProperty("type", out var type) || type.GetString() != "package") continue;
            var files = new List<string>();
            foreach (string kind in new[] { "runtime", "native" })
                if (lib.Value.TryGetProperty(kind, out var assets))
                    foreach (var a in assets.EnumerateObject())
                        if (!a.Name.EndsWith("/_._", StringComparison.Ordinal)) files.Add(Path.GetFileName(a.Name));
            if (files.Count == 0) continue; // a build tool or a package of references only: nothing of it ships

            string path = libraries.GetProperty(lib.Name).GetProperty("path").GetString()!;
            string? dir = folders.Select(f => Path.Combine(f, path)).FirstOrDefault(Directory.Exists)
                ?? throw new DirectoryNotFoundException($"package folder of {lib.Name} not found");
            list.Add(FromNuspec(dir, files, licencesDir));
        }
        list.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        return list;
    }

    /// <summary>A package's component, from its nuspec: the licence file it names, else the texts of its licence expression.</summary>
    public static Component FromNuspec(string packageDir, IReadOnlyList<string> files, string licencesDir)
    {
        string nuspec = Directory.GetFiles(packageDir, "*.nuspec").FirstOrDefault()
            ?? throw new FileNotFoundException("no nuspec in " + packageDir);
        var meta = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Field(string name) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } v ? v : null;
        var licence = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        string id = Field("id") ?? Path.GetFileName(Path.GetDirectoryName(packageDir + "/")!);
        string version = Field("version") ?? "";
        string? copyright = Field("copyright");
        string who = copyright ?? "Copyright (c) " + (Field("authors") ?? id) + " and contributors";
        string expression;
        string text;
        if (licence != null && (string?)licence.Attribute("type") == "file")
        {
            expression = "see the licence file of the package";
            text = File.ReadAllText(Path.Combine(packageDir, licence.Value.Trim()));
        }
        else if (licence != null)
        {
            expression = licence.Value.Trim();
            text = ExpressionText(expression, who, licencesDir);
        }
        else
        {
            // Old packages name only a licence page; a licence file in the package says more when there is one.
            string? file = Directory.GetFiles(packageDir).FirstOrDefault(f => Path.GetFileName(f).StartsWith("LICENSE", StringComparison.OrdinalIgnoreCase));
            expression = Field("licenseUrl") ?? "unknown";
            text = file != null ? File.ReadAllText(file) : "The licence is given at " + expression;
        }
        return new Component(id, version, expression, copyright, Field("projectUrl"), files, text);
    }

    /// <summary>The texts of the licences an SPDX expression names ("MIT", "MIT OR Apache-2.0"), each once.</summary>
    public static string ExpressionText(string expression, string copyright, string licencesDir)
    {
        var ids = expression.Replace("(", " ").Replace(")", " ")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(t => t is not ("OR" or "AND" or "WITH")).Distinct(StringComparer.Ordinal).ToList();
        var sb = new StringBuilder();
        foreach (string id in ids)
        {
            string file = Path.Combine(licencesDir, id + ".txt");
            if (!File.Exists(file)) throw new FileNotFoundException($"no text for the licence {id}: add {id}.txt to {licencesDir}", file);
            if (sb.Length > 0) sb.Append("\n\n");
            sb.Append(File.ReadAllText(file).Replace("{COPYRIGHT}", copyright, StringComparison.Ordinal).TrimEnd());
        }
        return sb.ToString();
    }

    /// <summary>The .NET runtime the program carries, from the runtime pack (or the SDK's own copy of the same files).</summary>
    public static Component Runtime(string runtimeDir, string version, IReadOnlyList<string> files)
    {
        string Read(params string[] names)
        {
            foreach (string n in names)
            {
                var hit = Directory.GetFiles(runtimeDir).FirstOrDefault(f => string.Equals(Path.GetFileName(f), n, StringComparison.OrdinalIgnoreCase));
                if (hit != null) return File.ReadAllText(hit).TrimEnd();
            }
            throw new FileNotFoundException($"none of {string.Join(", ", names)} in {runtimeDir}");
        }
        string text = Read("LICENSE.TXT") + "\n\n" + Read("THIRD-PARTY-NOTICES.TXT", "ThirdPartyNotices.txt");
        return new Component(".NET runtime", version, "MIT", "Copyright (c) .NET Foundation and Contributors", "https://dot.net", files, text);
    }

    /// <summary>A file shipped beside the program with its licence file (a font, say).</summary>
    public static Component ShippedFile(string name, string licenceName, string licenceFile, IReadOnlyList<string> files) =>
        new(name, "", licenceName, null, null, files, File.ReadAllText(licenceFile).TrimEnd());

    public static string Render(string product, string version, IReadOnlyList<Component> components)
    {
        var sb = new StringBuilder();
        sb.Append(product).Append(' ').Append(version).Append(" ships these components made by others, each under its own licence.\n");
        sb.Append("This file is written by the release build from the components it packed.\n\n");
        foreach (var c in components)
            sb.Append("  - ").Append(c.Name).Append(c.Version.Length > 0 ? " " + c.Version : "").Append(" (").Append(c.Licence).Append(")\n");
        foreach (var c in components)
        {
            sb.Append('\n').Append(new string('=', 78)).Append('\n');
            sb.Append(c.Name).Append(c.Version.Length > 0 ? " " + c.Version : "").Append('\n');
            sb.Append("Licence: ").Append(c.Licence).Append('\n');
            if (c.Copyright != null) sb.Append(c.Copyright).Append('\n');
            if (c.Url != null) sb.Append(c.Url).Append('\n');
            if (c.Files.Count > 0) sb.Append("Shipped as: ").Append(string.Join(", ", c.Files)).Append('\n');
            sb.Append(new string('-', 78)).Append("\n\n").Append(c.LicenceText).Append('\n');
        }
        return sb.ToString();
    }
}
