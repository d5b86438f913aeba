/*
 * Checks how Notices turns a restore's project.assets.json, and the nuspec files it leads to, into
 * a list of components and one notices text. Restore writes a small package folder and an assets
 * file into a TempFolder and returns the assets file's path; Nuspec makes the package descriptions
 * for it. Tests pass that path to Notices.Packages with a runtime identifier and the folder of
 * licence texts, then inspect what comes back. The last one puts a runtime component in front of
 * that list and renders the whole.
 */
namespace Redline.Release.Tests;

public class NoticesTests
{
    static string Licences => Path.Combine(AppContext.BaseDirectory, "licenses");

    static string Nuspec(string id, string version, string licence, string? copyright = null, string licenceType = "expression") => $"""
        <?xml version="1.0" encoding="utf-8"?>
        <package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd">
          <metadata>
            <id>{id}</id><version>{version}</version><authors>{id} authors</authors>
            <license type="{licenceType}">{licence}</license>
            {(copyright != null ? $"<copyright>{copyright}</copyright>" : "")}
            <projectUrl>https://example.invalid/{id}</projectUrl>
          </metadata>
        </package>
        """;

    /// <summary>A restore for linux-x64 with a package of code, one of native code only, a build tool and a package of references only.</summary>
    static string Restore(TempFolder t)
    {
        // Library paths such as lib.code/1.2.0 in the assets file are relative to this folder, so
        // each nuspec has to be written at the matching place.
        string packages = t.Sub("packages") + "/";
        t.Write("packages/lib.code/1.2.0/lib.code.nuspec", Nuspec("Lib.Code", "1.2.0", "MIT", "Copyright (c) Code People"));
        t.Write("packages/lib.native/3.0.0/lib.native.nuspec", Nuspec("Lib.Native", "3.0.0", "Zlib OR Apache-2.0"));
        t.Write("packages/build.tool/1.0.0/build.tool.nuspec", Nuspec("Build.Tool", "1.0.0", "MIT"));
        t.Write("packages/refs.only/1.0.0/refs.only.nuspec", Nuspec("Refs.Only", "1.0.0", "MIT"));
        // Lib.Native is only in the linux-x64 target, so reading the plain net10.0 one would lose
        // it. Build.Tool has only build files, Refs.Only has only the marker _._, and Our.Project
        // is a project, so these three must stay out of the list. Backslashes in the folder path
        // are doubled to keep the JSON valid.
        return t.Write("obj/project.assets.json", $$"""
            {
              "version": 3,
              "targets": {
                "net10.0": { "Lib.Code/1.2.0": { "type": "package", "runtime": { "lib/net8.0/Lib.Code.dll": {} } } },
                "net10.0/linux-x64": {
                  "Lib.Code/1.2.0": { "type": "package", "runtime": { "lib/net8.0/Lib.Code.dll": {} } },
                  "Lib.Native/3.0.0": { "type": "package", "native": { "runtimes/linux-x64/native/libthing.so": {} } },
                  "Build.Tool/1.0.0": { "type": "package", "build": { "build/Build.Tool.props": {} } },
                  "Refs.Only/1.0.0": { "type": "package", "runtime": { "lib/net8.0/_._": {} } },
                  "Our.Project/1.0.0": { "type": "project", "runtime": { "bin/placeholder/Our.Project.dll": {} } }
                }
              },
              "libraries": {
                "Lib.Code/1.2.0": { "type": "package", "path": "lib.code/1.2.0" },
                "Lib.Native/3.0.0": { "type": "package", "path": "lib.native/3.0.0" },
                "Build.Tool/1.0.0": { "type": "package", "path": "build.tool/1.0.0" },
                "Refs.Only/1.0.0": { "type": "package", "path": "refs.only/1.0.0" },
                "Our.Project/1.0.0": { "type": "project", "path": "../Our.Project/Our.Project.csproj" }
              },
              "packageFolders": { "{{packages.Replace("\\", "\\\\")}}": {} }
            }
            """);
    }

    [Fact]
    public void Only_packages_whose_files_ship_are_listed_each_with_its_files_and_licence_text()
    {
        using var t = new TempFolder();
        var list = Notices.Packages(Restore(t), "linux-x64", Licences);

        Assert.Equal(["Lib.Code", "Lib.Native"], list.Select(c => c.Name));
        var code = list[0];
        Assert.Equal(("1.2.0", "MIT"), (code.Version, code.Licence));
        Assert.Equal(["Lib.Code.dll"], code.Files);
        Assert.StartsWith("MIT License\n\nCopyright (c) Code People\n", code.LicenceText);
        Assert.DoesNotContain("{COPYRIGHT}", code.LicenceText);

        // Either licence of an OR may be chosen, so both texts ship; a package without a copyright line names its authors.
        var native = list[1];
        Assert.Equal(["libthing.so"], native.Files);
        Assert.Contains("zlib License\n\nCopyright (c) Lib.Native authors and contributors", native.LicenceText);
        Assert.Contains("Apache License", native.LicenceText);
    }

    [Fact]
    public void A_restore_for_another_system_is_refused()
    {
        using var t = new TempFolder();
        // Restore writes targets for net10.0 and net10.0/linux-x64 only, so nothing matches
        // win-x64, and the message has to name the system that was asked for.
        var e = Assert.Throws<InvalidDataException>(() => Notices.Packages(Restore(t), "win-x64", Licences));
        Assert.Contains("win-x64", e.Message);
    }

    [Fact]
    public void A_licence_without_a_text_names_what_to_add()
    {
        // MIT has a text in the folder, so it is the second half of the AND that fails. The file
        // to add is the identifier plus .txt.
        var e = Assert.Throws<FileNotFoundException>(() => Notices.ExpressionText("MIT AND LicenseRef-Odd", "c", Licences));
        Assert.Contains("LicenseRef-Odd.txt", e.Message);
    }

    [Fact]
    public void A_package_that_ships_its_licence_as_a_file_gives_that_file()
    {
        using var t = new TempFolder();
        t.Write("p/odd.nuspec", Nuspec("Odd", "1.0.0", "docs/LICENCE.txt", licenceType: "file"));
        t.Write("p/docs/LICENCE.txt", "Odd licence, word for word.");
        // FromNuspec gets only the folder and finds the nuspec in it; docs/LICENCE.txt is then
        // resolved against that same folder.
        var c = Notices.FromNuspec(t.Sub("p"), ["Odd.dll"], Licences);
        Assert.Equal("Odd licence, word for word.", c.LicenceText);
    }

    [Fact]
    public void The_notices_list_every_component_then_give_each_one_its_text()
    {
        using var t = new TempFolder();
        var list = Notices.Packages(Restore(t), "linux-x64", Licences);
        t.Write("rt/LICENSE.TXT", "runtime licence");
        t.Write("rt/THIRD-PARTY-NOTICES.TXT", "runtime notices");
        // The packages come from the restore, the runtime from its own folder of licence files, so
        // it joins the list by hand before rendering.
        list.Insert(0, Notices.Runtime(t.Sub("rt"), "10.0.1", ["redline"]));
        string text = Notices.Render("Redline", "1.2.3", list);

        Assert.StartsWith("Redline 1.2.3 ships", text);
        foreach (var c in list)
        {
            Assert.Contains($"  - {c.Name} {c.Version} ({c.Licence})\n", text);
            Assert.Contains(c.LicenceText, text);
        }
        // The runtime's two files become one text, with a blank line between them.
        Assert.Contains("runtime licence\n\nruntime notices", text);
        // A missing "=====" gives -1 and fails the comparison. A missing list line would give -1
        // and pass, but the loop above has already found that line.
        Assert.True(text.IndexOf("  - Lib.Native", StringComparison.Ordinal) < text.IndexOf("=====", StringComparison.Ordinal), "the list comes before the texts");
    }
}
