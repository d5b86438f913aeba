/*
 * Throws InvalidDataException when a program's first four bytes do not fit its system. A Windows
 * program is then parsed by PeResources and must carry three resource types, plus its version and
 * the game's name in the version block. Packager runs it on the staged copy, before the archive is
 * written.
 */
namespace Redline.Release;

/// <summary>What a packed program must be before it ships: a program for its system, and on Windows one with the icon and version.</summary>
public static class Check
{
    public static void Program(string path, string os, string version)
    {
        var head = new byte[4];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        // cf fa ed fe is the little-endian 64-bit Mach-O magic, so a universal Mach-O file is
        // refused here.
        bool ok = os switch
        {
            "linux" => head is [0x7f, (byte)'E', (byte)'L', (byte)'F'],
            "win" => head is [(byte)'M', (byte)'Z', _, _],
            _ => head is [0xcf, 0xfa, 0xed, 0xfe],
        };
        if (!ok) throw new InvalidDataException($"{path} is not a {os} program");
        if (os != "win") return;
        var res = PeResources.Read(path);
        foreach (var (type, what) in new[] { (PeResources.Icon, "icon"), (PeResources.GroupIcon, "icon group"), (PeResources.VersionInfo, "version") })
            if (!res.Types.Contains(type)) throw new InvalidDataException($"{path} carries no {what} resource");
        if (!res.VersionContains(version)) throw new InvalidDataException($"the version resource of {path} does not name {version}");
        if (!res.VersionContains("Redline")) throw new InvalidDataException($"the version resource of {path} does not name the game");
    }
}
