/*
 * Turns a clip's float samples into the bytes of a complete WAV file in memory. Encode16 sizes the
 * array once, writes the header fields at fixed offsets, then appends the samples in their
 * existing interleaved order.
 */
using System.Buffers.Binary;

namespace Tidecrest.Desktop.Audio;

/// <summary>Writes a clip as a canonical 44-byte-header, 16-bit PCM WAV file.</summary>
internal static class WavFile
{
    public const int HeaderBytes = 44;

    public static byte[] Encode16(PcmClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var s = bytes.AsSpan();
        Ascii(s, 0, "RIFF");
        // The RIFF size leaves out the tag and this field, 8 bytes in all: 100 samples give 200
        // data bytes, 236 here and a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Ascii(s, 8, "WAVE");
        Ascii(s, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);                                 // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);                                  // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));         // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);                                 // bits per sample
        Ascii(s, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);

        var data = s[HeaderBytes..];
        float[] samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN is replaced first because Math.Clamp would let it through. Scaling by 32767
            // keeps both extremes within a short, so -1 becomes -32767.
            float v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }

    /// <summary>
    /// Writes one byte per character with no terminator, so tags must be plain ASCII and four long,
    /// hence the trailing space in "fmt ".
    /// </summary>
    private static void Ascii(Span<byte> dst, int offset, string tag)
    {
        for (int i = 0; i < tag.Length; i++) dst[offset + i] = (byte)tag[i];
    }
}
