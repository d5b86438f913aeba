/*
 * Reads back the bytes of the Windows and Mac icon writers, field by field, and checks them
 * against made-up pictures. Picture gives each pixel a colour that tells its position, so a
 * flipped row or swapped channel shows in the bytes. Both readers walk the images in order and end
 * by comparing the running position with the file's length, so a gap, an overlap or trailing bytes
 * would fail.
 */
using System.Buffers.Binary;

namespace Redline.Desktop.Tests.Release;

public class IconFilesTests
{
    /// <summary>A picture whose every pixel says where it is: red = x, green = y, blue = size, alpha 200.</summary>
    static IconImage Picture(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int p = (y * size + x) * 4;
                // The casts keep the low byte only, so a size of 256 is stored as blue 0.
                rgba[p] = (byte)x; rgba[p + 1] = (byte)y; rgba[p + 2] = (byte)size; rgba[p + 3] = 200;
            }
        // Not a picture that could be decoded: the first four signature bytes, then the size, low
        // byte first, so 256 gives 0 and 1. It differs from size to size, which shows whether the
        // right PNG was copied unchanged.
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', (byte)size, (byte)(size >> 8)];
        return new IconImage(size, rgba, png);
    }

    static readonly IconImage[] All = IconExport.Sizes.Select(Picture).ToArray();

    [Fact]
    public void The_windows_icon_holds_small_bitmaps_and_the_large_size_as_png()
    {
        byte[] ico = IconFiles.Ico(All);
        var s = ico.AsSpan();
        Assert.Equal((0, 1, IconFiles.IcoSizes.Length), (BinaryPrimitives.ReadUInt16LittleEndian(s), BinaryPrimitives.ReadUInt16LittleEndian(s[2..]), (int)BinaryPrimitives.ReadUInt16LittleEndian(s[4..])));
        // A 6-byte header and 16 bytes for each directory entry come before the first image; from
        // here on, end is where the next image must start.
        int end = 6 + 16 * IconFiles.IcoSizes.Length;
        for (int k = 0; k < IconFiles.IcoSizes.Length; k++)
        {
            var e = s[(6 + 16 * k)..];
            int size = IconFiles.IcoSizes[k];
            // The width field is a single byte, so 256 is written as 0.
            Assert.Equal(size >= 256 ? 0 : size, e[0]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.Equal(end, offset); // images follow one another, in the order listed
            end += length;
            var body = s.Slice(offset, length);
            if (size >= 256)
            {
                Assert.Equal(All.First(i => i.Size == size).Png, body.ToArray());
                continue;
            }
            Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(body));
            // The height in the bitmap header is doubled because it counts the colour rows and the
            // mask rows together.
            Assert.Equal((size, size * 2), (BinaryPrimitives.ReadInt32LittleEndian(body[4..]), BinaryPrimitives.ReadInt32LittleEndian(body[8..])));
            // Bottom row first, blue-green-red-alpha: the first pixel stored is the picture's bottom-left one.
            var first = body.Slice(40, 4).ToArray();
            // At size 16 the bottom-left pixel is x 0, y 15, so the bytes are 16, 15, 0, 200.
            Assert.Equal(new byte[] { (byte)size, (byte)(size - 1), 0, 200 }, first);
            // The mask has one bit a pixel, with rows padded to four bytes: 16 pixels take 4 bytes
            // and 48 take 8.
            int maskRow = (size + 31) / 32 * 4;
            Assert.Equal(40 + size * size * 4 + maskRow * size, length);
        }
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_mac_icon_holds_each_size_as_png_with_lengths_that_add_up()
    {
        byte[] icns = IconFiles.Icns(All);
        var s = icns.AsSpan();
        Assert.Equal("icns"u8.ToArray(), s[..4].ToArray());
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(s[4..]));
        var seen = new List<string>();
        int at = 8;
        while (at < icns.Length)
        {
            string type = System.Text.Encoding.ASCII.GetString(s.Slice(at, 4));
            // The length counts the entry's own 8 bytes of type and length, so the picture starts
            // 8 further on and is 8 shorter.
            int length = BinaryPrimitives.ReadInt32BigEndian(s[(at + 4)..]);
            int size = IconFiles.IcnsTypes.First(t => t.Type == type).Size;
            Assert.Equal(All.First(i => i.Size == size).Png, s.Slice(at + 8, length - 8).ToArray());
            seen.Add(type);
            at += length;
        }
        Assert.Equal(icns.Length, at);
        // Compares the order as well as the set, so a missing, repeated or misplaced type fails.
        Assert.Equal(IconFiles.IcnsTypes.Select(t => t.Type), seen);
    }

    [Fact]
    public void Pictures_of_no_size_an_icon_holds_are_refused()
    {
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([Picture(20)]));
        Assert.Throws<ArgumentException>(() => IconFiles.Icns([Picture(20)]));
    }
}
