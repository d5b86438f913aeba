using System.Buffers.Binary;

namespace Redline.Desktop;

/// <summary>One square picture of the icon: its RGBA pixels, top row first, and the same as a PNG file.</summary>
public sealed record IconImage(int Size, byte[] Rgba, byte[] Png);

/// <summary>The icon files other systems want, written from the same pictures: a Windows .ico and a macOS .icns.</summary>
public static class IconFiles
{
    /// <summary>Sizes a Windows icon holds; the largest is stored as PNG, the small ones as bitmaps, as the system's own tools do.</summary>
    public static readonly int[] IcoSizes = [16, 32, 48, 256];

    /// <summary>macOS icon types and the pixel size each holds (PNG data in every one).</summary>
    public static readonly (string Type, int Size)[] IcnsTypes =
        [("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024)];

    public static byte[] Ico(IReadOnlyList<IconImage> images)
    {
        var chosen = images.Where(i => IcoSizes.Contains(i.Size)).OrderBy(i => i.Size).ToList();
        if (chosen.Count == 0) throw new ArgumentException("no picture of a size a Windows icon holds", nameof(images));
        var bodies = chosen.Select(i => i.Size >= 256 ? i.Png : Dib(i)).ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)chosen.Count);
        int offset = 6 + 16 * chosen.Count;
        for (int k = 0; k < chosen.Count; k++)
        {
            int size = chosen[k].Size;
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(bodies[k].Length); w.Write(offset);
            offset += bodies[k].Length;
        }
        foreach (var b in bodies) w.Write(b);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A 32-bit bitmap with its (empty) mask, bottom row first, as icon entries store them.</summary>
    static byte[] Dib(IconImage image)
    {
        int n = image.Size;
        if (image.Rgba.Length != n * n * 4) throw new ArgumentException($"a {n}-pixel picture needs {n * n * 4} bytes of RGBA", nameof(image));
        int maskRow = (n + 31) / 32 * 4;
        var b = new byte[40 + n * n * 4 + maskRow * n];
        var s = b.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(s, 40);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], n);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], n * 2); // colour and mask together
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], n * n * 4 + maskRow * n);
        int o = 40;
        for (int y = n - 1; y >= 0; y--)
            for (int x = 0; x < n; x++)
            {
                int p = (y * n + x) * 4;
                b[o++] = image.Rgba[p + 2]; b[o++] = image.Rgba[p + 1]; b[o++] = image.Rgba[p]; b[o++] = image.Rgba[p + 3];
            }
        return b; // the mask stays zero: the alpha channel says what shows
    }

    public static byte[] Icns(IReadOnlyList<IconImage> images)
    {
        var entries = new List<(string Type, byte[] Png)>();
        foreach (var (type, size) in IcnsTypes)
            if (images.FirstOrDefault(i => i.Size == size) is { } image) entries.Add((type, image.Png));
        if (entries.Count == 0) throw new ArgumentException("no picture of a size a macOS icon holds", nameof(images));
        int total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var b = new byte[total];
        var s = b.AsSpan();
        "icns"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32BigEndian(s[4..], total);
        int o = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(s[o..]);
            BinaryPrimitives.WriteInt32BigEndian(s[(o + 4)..], 8 + png.Length);
            png.CopyTo(s[(o + 8)..]);
            o += 8 + png.Length;
        }
        return b;
    }
}
