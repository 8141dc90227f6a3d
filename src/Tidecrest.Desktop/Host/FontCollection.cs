using System.Buffers.Binary;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// Takes one font out of a TrueType collection (.ttc) as a plain .ttf image, so that font loaders that
/// read single fonts only can use the CJK collections most systems ship.
/// </summary>
public static class FontCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <summary>The font at <paramref name="index"/> as a stand-alone .ttf; throws <see cref="InvalidDataException"/> on a damaged file.</summary>
    public static byte[] Extract(byte[] ttc, int index = 0)
    {
        if (!IsCollection(ttc)) throw new InvalidDataException("Not a font collection.");
        uint count = ReadU32(ttc, 8);
        if (index < 0 || index >= count) throw new InvalidDataException($"The collection has {count} fonts.");
        int fontOffset = ToIndex(ReadU32(ttc, 12 + 4 * index), ttc.Length);
        ushort numTables = ReadU16(ttc, fontOffset + 4);
        int headerSize = 12 + 16 * numTables;

        var tables = new List<(uint Tag, uint Checksum, int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = fontOffset + 12 + 16 * i;
            tables.Add((ReadU32(ttc, rec), ReadU32(ttc, rec + 4), ToIndex(ReadU32(ttc, rec + 8), ttc.Length), ToIndex(ReadU32(ttc, rec + 12), ttc.Length)));
        }

        long total = headerSize;
        foreach (var t in tables) total += (t.Length + 3) & ~3;
        var ttf = new byte[total];
        // The offset table (sfnt version, table count, search fields) is copied as it stands.
        Array.Copy(ttc, fontOffset, ttf, 0, 12);
        int at = headerSize;
        for (int i = 0; i < tables.Count; i++)
        {
            var t = tables[i];
            if (t.Offset < 0 || t.Offset + t.Length > ttc.Length) throw new InvalidDataException("A font table lies outside the file.");
            int rec = 12 + 16 * i;
            BinaryPrimitives.WriteUInt32BigEndian(ttf.AsSpan(rec), t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(ttf.AsSpan(rec + 4), t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(ttf.AsSpan(rec + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(ttf.AsSpan(rec + 12), (uint)t.Length);
            Array.Copy(ttc, t.Offset, ttf, at, t.Length);
            at += (t.Length + 3) & ~3;
        }
        return ttf;
    }

    private static int ToIndex(uint value, int fileLength) =>
        value <= (uint)fileLength ? (int)value : throw new InvalidDataException("A font offset lies outside the file.");

    private static uint ReadU32(byte[] b, int at)
    {
        if (at < 0 || at + 4 > b.Length) throw new InvalidDataException("The font file is cut short.");
        return BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
    }

    private static ushort ReadU16(byte[] b, int at)
    {
        if (at < 0 || at + 2 > b.Length) throw new InvalidDataException("The font file is cut short.");
        return BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    }
}
