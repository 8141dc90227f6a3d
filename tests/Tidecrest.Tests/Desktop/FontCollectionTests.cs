/*
 * Tests the extraction of a single font from a TrueType collection, using a tiny collection built
 * byte by byte. Collection lays out the header, one font's table directory and two short tables,
 * and the tests read the extracted bytes back by the same format. A shifted table offset and a
 * plain font serve as the inputs that must be refused.
 */
using System.Buffers.Binary;
using System.Text;
using Tidecrest.Desktop.Host;

namespace Tidecrest.Tests.Desktop;

public class FontCollectionTests
{
    /// <summary>A collection of one font with two tables, the second placed before the first in the file.</summary>
    private static byte[] Collection(int tableOffsetShift = 0)
    {
        // The layout: collection header at 0, the font's directory at 16, its two table records
        // from 28 to 59, "head" data at 100 and "glyf" data at 150. Numbers in the format are
        // big-endian.
        var b = new byte[200];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), 16);
        // The font's offset table at 16: version, two tables.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(20), 2);
        void Record(int i, string tag, int offset, int length)
        {
            // The directory's own header takes 12 bytes from 16, so records start at 28 and follow
            // each other every 16 bytes.
            int r = 28 + 16 * i;
            Encoding.ASCII.GetBytes(tag).CopyTo(b, r);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(r + 4), 0xABCD);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(r + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(r + 12), (uint)length);
        }
        // The shift changes the recorded offset and leaves the data where it is. 1000 gives 1150,
        // past the 200 bytes; -200 gives -50, which wraps to 4,294,967,246 as an unsigned number.
        Record(0, "glyf", 150 + tableOffsetShift, 5);
        Record(1, "head", 100, 3);
        Encoding.ASCII.GetBytes("hello").CopyTo(b, 150);
        Encoding.ASCII.GetBytes("abc").CopyTo(b, 100);
        return b;
    }

    [Fact]
    public void TheFirstFontOfACollectionBecomesAStandAloneFontWithItsTablesMoved()
    {
        var ttf = FontCollection.Extract(Collection());
        Assert.False(FontCollection.IsCollection(ttf));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(ttf));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4)));
        string Table(int i)
        {
            // A font on its own has no collection header, so its records start right after the 12
            // bytes of its directory header, and offsets count from the start of the new file.
            int r = 12 + 16 * i;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(r + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(r + 12));
            // Tables have to start on a multiple of four. The lengths 5 and 3 make this depend on
            // padding between them.
            Assert.Equal(0, offset % 4);
            return Encoding.ASCII.GetString(ttf, r, 4) + "=" + Encoding.ASCII.GetString(ttf, offset, length);
        }
        // The records keep their order, although "head" comes first in the source's data.
        Assert.Equal(new[] { "glyf=hello", "head=abc" }, new[] { Table(0), Table(1) });
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(-200)]
    public void ATableOutsideTheFileIsRefused(int shift)
    {
        Assert.Throws<InvalidDataException>(() => FontCollection.Extract(Collection(shift)));
    }

    [Fact]
    public void APlainFontIsNoCollection()
    {
        // These twelve bytes are a plain font's header with no tables. They lack the "ttcf" tag,
        // so Extract refuses them.
        Assert.Throws<InvalidDataException>(() => FontCollection.Extract(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }));
    }
}
