using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>
/// Turns drawing code into a <see cref="SpriteImage"/>. Drawing code works in design pixels
/// (100 per world unit) with the origin at the sprite's pivot and +Y down, as Skia does;
/// the canvas is pre-scaled so a sprite may be stored at a higher resolution than design.
/// </summary>
internal static class SpriteCanvas
{
    /// <summary>Design pixels per world unit.</summary>
    public const float DesignPpu = 100f;

    /// <summary>Anchor in design pixels (origin at pivot, +Y down) converted to world units, +Y up.</summary>
    public static (float X, float Y) Anchor(float x, float y) => (x / DesignPpu, -y / DesignPpu);

    public static readonly IReadOnlyDictionary<string, (float X, float Y)> NoAnchors =
        new Dictionary<string, (float X, float Y)>();

    /// <summary>
    /// Draws onto a scratch canvas reaching <paramref name="reach"/> design pixels from the pivot in
    /// every direction, then trims the result to its painted pixels (plus a one-pixel clear margin).
    /// The drawing never gets clipped by a guessed size and the pivot stays exact.
    /// </summary>
    public static SpriteImage Trimmed(string name, float reach, float scale, Action<SKCanvas> draw,
        IReadOnlyDictionary<string, (float X, float Y)>? anchors = null) =>
        Trimmed(name, new SKRect(-reach, -reach, reach, reach), scale, draw, anchors);

    public static SpriteImage Trimmed(string name, SKRect reach, float scale, Action<SKCanvas> draw,
        IReadOnlyDictionary<string, (float X, float Y)>? anchors = null)
    {
        int w = (int)MathF.Ceiling(reach.Width * scale);
        int h = (int)MathF.Ceiling(reach.Height * scale);
        float ox = -reach.Left * scale, oy = -reach.Top * scale;
        using var surface = PaintSurface(w, h, scale, ox, oy, draw);

        // Bounding box of every pixel with any coverage, read straight off the surface.
        int minX = w, minY = h, maxX = -1, maxY = -1;
        using (var pixmap = surface.PeekPixels())
        {
            var span = pixmap.GetPixelSpan();
            int stride = pixmap.RowBytes;
            for (int y = 0; y < h; y++)
            {
                var row = span.Slice(y * stride, w * 4);
                int first = -1, last = -1;
                for (int x = 0; x < w; x++)
                {
                    if (row[x * 4 + 3] != 0) { first = x; break; }
                }
                if (first < 0) continue;
                for (int x = w - 1; x >= first; x--)
                {
                    if (row[x * 4 + 3] != 0) { last = x; break; }
                }
                if (first < minX) minX = first;
                if (last > maxX) maxX = last;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        if (maxX < 0) { minX = minY = 0; maxX = maxY = 0; }
        minX = Math.Max(0, minX - 1); minY = Math.Max(0, minY - 1);
        maxX = Math.Min(w - 1, maxX + 1); maxY = Math.Min(h - 1, maxY + 1);
        int cw = maxX - minX + 1, ch = maxY - minY + 1;
        var crop = Read(surface, cw, ch, minX, minY);
        return new SpriteImage(name, cw, ch, crop, (ox - minX) / cw, (oy - minY) / ch,
            DesignPpu * scale, anchors ?? NoAnchors);
    }

    /// <summary>A sprite of a fixed design size (seas, tiles): nothing is trimmed.</summary>
    public static SpriteImage Fixed(string name, int designWidth, int designHeight, float pivotX, float pivotY,
        float scale, Action<SKCanvas> draw, IReadOnlyDictionary<string, (float X, float Y)>? anchors = null)
    {
        int w = (int)MathF.Round(designWidth * scale), h = (int)MathF.Round(designHeight * scale);
        byte[] px = Paint(w, h, scale, pivotX * w, pivotY * h, draw);
        return new SpriteImage(name, w, h, px, pivotX, pivotY, DesignPpu * scale, anchors ?? NoAnchors);
    }

    /// <summary>Memory of the caller's for a picture's pixels: at least width × height × 4 bytes, held until the caller lets it go.</summary>
    public delegate nint PixelRoom(int width, int height);

    /// <summary>
    /// <see cref="Fixed(string, int, int, float, float, float, Action{SKCanvas}, IReadOnlyDictionary{string, (float X, float Y)}?)"/>,
    /// its pixels read straight into the caller's memory (the image's own <see cref="SpriteImage.Rgba"/>
    /// is empty): a full-screen picture is then never copied onto the managed heap.
    /// </summary>
    public static SpriteImage Fixed(string name, int designWidth, int designHeight, float pivotX, float pivotY,
        float scale, Action<SKCanvas> draw, PixelRoom room)
    {
        int w = (int)MathF.Round(designWidth * scale), h = (int)MathF.Round(designHeight * scale);
        using (var surface = PaintSurface(w, h, scale, pivotX * w, pivotY * h, draw))
            Read(surface, w, h, 0, 0, room(w, h));
        return new SpriteImage(name, w, h, Array.Empty<byte>(), pivotX, pivotY, DesignPpu * scale, NoAnchors);
    }

    private static byte[] Paint(int w, int h, float scale, float ox, float oy, Action<SKCanvas> draw)
    {
        using var surface = PaintSurface(w, h, scale, ox, oy, draw);
        return Read(surface, w, h, 0, 0);
    }

    private static SKSurface PaintSurface(int w, int h, float scale, float ox, float oy, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no raster surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(ox, oy);
        canvas.Scale(scale);
        draw(canvas);
        canvas.Flush();
        return surface;
    }

    /// <summary>Copies a region out as straight (non-premultiplied) RGBA.</summary>
    private static byte[] Read(SKSurface surface, int w, int h, int x, int y)
    {
        var bytes = new byte[w * h * 4];
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            Read(surface, w, h, x, y, handle.AddrOfPinnedObject());
        }
        finally { handle.Free(); }
        return bytes;
    }

    private static void Read(SKSurface surface, int w, int h, int x, int y, nint into)
    {
        var straight = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (into == 0 || !surface.ReadPixels(straight, into, w * 4, x, y))
            throw new InvalidOperationException("could not read sprite pixels");
    }
}
