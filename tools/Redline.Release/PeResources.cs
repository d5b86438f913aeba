/*
 * Walks the resource directory of a Windows program without running it. Read finds the section
 * through the PE header, lists the top-level entries with Entries, and for the version type
 * follows the first name and first language down to the data. Check then asks which types are
 * present and whether the version block holds a given text.
 */
using System.Reflection.PortableExecutable;
using System.Text;

namespace Redline.Release;

/// <summary>Reads what a Windows program carries in its resource section: which resource types, and its version block.</summary>
public sealed class PeResources
{
    public const int Icon = 3, GroupIcon = 14, VersionInfo = 16;

    public IReadOnlySet<int> Types { get; }
    /// <summary>The raw VS_VERSION_INFO block, or empty.</summary>
    public byte[] Version { get; }

    PeResources(HashSet<int> types, byte[] version) { Types = types; Version = version; }

    /// <summary>Whether the version block holds <paramref name="text"/> (its strings are UTF-16).</summary>
    public bool VersionContains(string text) =>
        Version.AsSpan().IndexOf(Encoding.Unicode.GetBytes(text)) >= 0;

    public static PeResources Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var dir = pe.PEHeaders.PEHeader?.ResourceTableDirectory ?? default;
        var types = new HashSet<int>();
        // With no resource directory both results stay empty, so Check refuses the program for its
        // missing icon.
        if (dir.RelativeVirtualAddress == 0) return new PeResources(types, []);
        var block = pe.GetSectionData(dir.RelativeVirtualAddress);
        var bytes = block.GetContent(0, Math.Min(block.Length, Math.Max(dir.Size, 16)));
        byte[] version = [];
        foreach (var (id, offset, isDir) in Entries(bytes, 0))
        {
            types.Add(id);
            if (id != VersionInfo || !isDir) continue;
            // Type → name → language → data entry (RVA, size).
            int at = offset;
            // The first pass moves from the name table to the language table; the second normally
            // meets a data entry there and breaks, leaving at on the language table.
            for (int level = 0; level < 2; level++)
            {
                var e = Entries(bytes, at).FirstOrDefault();
                if (!e.IsDir) break;
                at = e.Offset;
            }
            var data = Entries(bytes, at).FirstOrDefault();
            if (data.IsDir || data.Offset + 8 > bytes.Length) continue;
            int rva = BitConverter.ToInt32(bytes.AsSpan()[data.Offset..]);
            int size = BitConverter.ToInt32(bytes.AsSpan()[(data.Offset + 4)..]);
            // Entry offsets count from the start of the resource directory, but a data entry holds
            // an address relative to the image, hence a new section lookup.
            var v = pe.GetSectionData(rva);
            version = v.GetContent(0, Math.Min(size, v.Length)).ToArray();
        }
        return new PeResources(types, version);
    }

    static List<(int Id, int Offset, bool IsDir)> Entries(System.Collections.Immutable.ImmutableArray<byte> b, int at)
    {
        var s = b.AsSpan();
        var list = new List<(int, int, bool)>();
        if (at + 16 > s.Length) return list;
        int named = BitConverter.ToUInt16(s[(at + 12)..]), ids = BitConverter.ToUInt16(s[(at + 14)..]);
        for (int i = 0; i < named + ids; i++)
        {
            int e = at + 16 + i * 8;
            if (e + 8 > s.Length) break;
            uint name = BitConverter.ToUInt32(s[e..]);
            uint off = BitConverter.ToUInt32(s[(e + 4)..]);
            // The top bit marks a subdirectory: 0x80000030 gives offset 0x30 with IsDir true,
            // while 0x30 gives the same offset with IsDir false.
            list.Add(((int)(name & 0x7fffffff), (int)(off & 0x7fffffff), (off & 0x80000000) != 0));
        }
        return list;
    }
}
