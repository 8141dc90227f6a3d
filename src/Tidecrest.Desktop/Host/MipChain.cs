namespace Tidecrest.Desktop.Host;

/// <summary>
/// A picture with its smaller levels, made on the CPU (a worker thread) so that the upload needs no
/// mipmap generation on the GPU's thread. Each level halves the one before (rounded down, at least one
/// pixel) and averages its 2 × 2 block, as the GPU would; the levels follow each other in one array,
/// largest first, which is how raylib uploads an image with mipmaps.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a picture of this size has, down to 1 × 1.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// How many of the largest levels a picture of <paramref name="pixelsPerUnit"/> can do without when
    /// it is never shown finer than <paramref name="finest"/>: each one skipped halves it, and it never
    /// drops below the finest nor to no level at all.
    /// </summary>
    public static int FinerLevels(float pixelsPerUnit, float finest, int levels)
    {
        int skip = 0;
        while (skip < levels - 1 && pixelsPerUnit / 2f >= finest)
        {
            pixelsPerUnit /= 2f;
            skip++;
        }
        return skip;
    }

    /// <summary>
    /// How many of the largest levels a picture drawn at <paramref name="scale"/> of its size (or
    /// smaller) never shows: the GPU takes the nearest level, so at half size it reads the second one.
    /// A quarter of a level's margin is kept, so a picture drawn a little larger than that (a button's
    /// pulse, a pop-up's overshoot) still reads the same level it did with every level there.
    /// </summary>
    public static int UnusedLevels(float scale)
    {
        if (!(scale > 0f) || scale >= 1f) return 0;
        return Math.Min(8, (int)MathF.Floor(MathF.Log2(1f / scale) + 0.25f));
    }

    /// <summary>The size of the level <paramref name="skip"/> steps below a picture of this size.</summary>
    public static (int Width, int Height) Reduced(int width, int height, int skip)
    {
        for (int i = 0; i < skip; i++)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return (width, height);
    }

    /// <summary>Bytes of every level together.</summary>
    public static int Size(int width, int height, int bytesPerPixel, int levels)
    {
        long total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += (long)width * height * bytesPerPixel;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return checked((int)total);
    }

    /// <summary>The picture followed by its levels down to 1 × 1.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, out int levels) =>
        Build(pixels, width, height, bytesPerPixel, 0, out levels, out _, out _);

    /// <summary>
    /// The levels from <paramref name="skip"/> down (the largest ones left out, never made whole):
    /// <paramref name="levels"/> of them, the first <paramref name="firstWidth"/> × <paramref name="firstHeight"/>.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, int skip, out int levels, out int firstWidth, out int firstHeight)
    {
        if (pixels.Length != width * height * bytesPerPixel) throw new ArgumentException("The pixels do not fill the picture.", nameof(pixels));
        int total = Levels(width, height);
        skip = Math.Clamp(skip, 0, total - 1);
        ReadOnlySpan<byte> top = pixels;
        byte[]? scratch = null;
        for (int i = 0; i < skip; i++)
        {
            int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
            var half = new byte[nw * nh * bytesPerPixel];
            Halve(top, width, height, half, nw, nh, bytesPerPixel);
            scratch = half;
            top = scratch;
            width = nw;
            height = nh;
        }
        firstWidth = width;
        firstHeight = height;
        levels = total - skip;
        var all = new byte[Size(width, height, bytesPerPixel, levels)];
        Into(top, width, height, bytesPerPixel, levels, all);
        return all;
    }

    /// <summary>
    /// The picture and its levels written into <paramref name="all"/>, which holds
    /// <see cref="Size"/> bytes of them (memory the caller owns and lets go when it is uploaded).
    /// </summary>
    public static void Into(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, int levels, Span<byte> all)
    {
        if (pixels.Length != width * height * bytesPerPixel) throw new ArgumentException("The pixels do not fill the picture.", nameof(pixels));
        if (all.Length != Size(width, height, bytesPerPixel, levels)) throw new ArgumentException("The room does not fit the levels.", nameof(all));
        pixels.CopyTo(all);
        Chain(all, width, height, bytesPerPixel, levels);
    }

    /// <summary>
    /// The levels from <paramref name="skip"/> down written into <paramref name="all"/> (which holds
    /// <see cref="Size"/> bytes of them at the <see cref="Reduced"/> size): the largest levels are
    /// never kept whole, only the steps between them, one at a time.
    /// </summary>
    public static void Into(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, int skip, int levels, Span<byte> all)
    {
        if (skip <= 0)
        {
            Into(pixels, width, height, bytesPerPixel, levels, all);
            return;
        }
        if (pixels.Length != width * height * bytesPerPixel) throw new ArgumentException("The pixels do not fill the picture.", nameof(pixels));
        var (fw, fh) = Reduced(width, height, skip);
        if (all.Length != Size(fw, fh, bytesPerPixel, levels)) throw new ArgumentException("The room does not fit the levels.", nameof(all));
        ReadOnlySpan<byte> top = pixels;
        byte[]? step = null;
        for (int i = 0; i < skip; i++)
        {
            int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
            // The last step lands in the caller's room, where the kept levels begin.
            Span<byte> to = i == skip - 1 ? all[..(nw * nh * bytesPerPixel)] : (step = new byte[nw * nh * bytesPerPixel]);
            Halve(top, width, height, to, nw, nh, bytesPerPixel);
            top = step;
            width = nw;
            height = nh;
        }
        Chain(all, width, height, bytesPerPixel, levels);
    }

    /// <summary>Fills the levels after the first, which <paramref name="all"/> already begins with.</summary>
    public static void Chain(Span<byte> all, int width, int height, int bytesPerPixel, int levels)
    {
        int src = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int dst = src + w * h * bytesPerPixel;
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(all.Slice(src, w * h * bytesPerPixel), w, h, all.Slice(dst, nw * nh * bytesPerPixel), nw, nh, bytesPerPixel);
            src = dst;
            w = nw;
            h = nh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh, int bpp)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * bpp, b = (y0 * w + x1) * bpp, c = (y1 * w + x0) * bpp, d = (y1 * w + x1) * bpp;
                int o = (y * nw + x) * bpp;
                for (int k = 0; k < bpp; k++)
                    to[o + k] = (byte)((from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) >> 2);
            }
        }
    }

    /// <summary>
    /// A small, soft copy of an RGBA picture: box-averaged down by <paramref name="factor"/> and blurred
    /// twice more, for a backdrop that is drawn large and dim.
    /// </summary>
    public static byte[] Blurred(ReadOnlySpan<byte> rgba, int width, int height, int factor, out int smallWidth, out int smallHeight)
    {
        int sw = Math.Max(1, width / factor), sh = Math.Max(1, height / factor);
        var small = new byte[sw * sh * 4];
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
            {
                int r = 0, g = 0, b = 0, n = 0;
                for (int yy = y * factor; yy < Math.Min(height, (y + 1) * factor); yy++)
                    for (int xx = x * factor; xx < Math.Min(width, (x + 1) * factor); xx++)
                    {
                        int i = (yy * width + xx) * 4;
                        r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; n++;
                    }
                int o = (y * sw + x) * 4;
                small[o] = (byte)(r / n); small[o + 1] = (byte)(g / n); small[o + 2] = (byte)(b / n); small[o + 3] = 255;
            }
        var scratch = new byte[small.Length];
        for (int pass = 0; pass < 2; pass++)
        {
            BoxBlur(small, scratch, sw, sh, 2, horizontal: true);
            BoxBlur(scratch, small, sw, sh, 2, horizontal: false);
        }
        smallWidth = sw;
        smallHeight = sh;
        return small;
    }

    private static void BoxBlur(byte[] from, byte[] to, int w, int h, int radius, bool horizontal)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, n = 0;
                for (int d = -radius; d <= radius; d++)
                {
                    int xx = horizontal ? Math.Clamp(x + d, 0, w - 1) : x, yy = horizontal ? y : Math.Clamp(y + d, 0, h - 1);
                    int i = (yy * w + xx) * 4;
                    r += from[i]; g += from[i + 1]; b += from[i + 2]; n++;
                }
                int o = (y * w + x) * 4;
                to[o] = (byte)(r / n); to[o + 1] = (byte)(g / n); to[o + 2] = (byte)(b / n); to[o + 3] = 255;
            }
    }
}
