/*
 * Draws a square PNG icon and writes it to the path given on the command line. Main checks the
 * arguments and handles file errors, Icon paints the tile and encodes it, and DrawSprite fits a
 * catalogue sprite into a box on the canvas.
 */
using SkiaSharp;
using Tidecrest.Desktop.Art;

namespace Tidecrest.Package;

/// <summary>
/// "Package icon FILE [SIZE]": writes the game's icon, a cannon over a patch of sea on a rounded tile,
/// from the same sprites the game draws.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != "icon")
        {
            Console.Error.WriteLine("usage: Package icon FILE [SIZE]");
            return 2;
        }
        // A size that is missing, not a number or below 16 falls back to 256 without a message:
        // "8" gives 256, "512" gives 512.
        int size = args.Length > 2 && int.TryParse(args[2], out int s) && s >= 16 ? s : 256;
        try
        {
            // The full path gives even a plain file name a parent folder, which is created if
            // missing.
            var dir = Path.GetDirectoryName(Path.GetFullPath(args[1]));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(args[1], Icon(size));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icon could not be written to '{args[1]}': {ex.Message}");
            return 5;
        }
        return 0;
    }

    /// <summary>
    /// Lengths are fractions of size, so the picture scales as a whole; later drawing covers
    /// earlier.
    /// </summary>
    public static byte[] Icon(int size)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        var tile = new SKRect(size * 0.04f, size * 0.04f, size * 0.96f, size * 0.96f);
        using (var sea = new SKPaint { IsAntialias = true })
        {
            sea.Shader = SKShader.CreateLinearGradient(new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom),
                new[] { SKColor.Parse("#46E2E7"), SKColor.Parse("#1FA2C9"), SKColor.Parse("#0B4F78") }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRoundRect(tile, size * 0.2f, size * 0.2f, sea);
        }
        // Half the stroke falls outside the tile: at 256 that is 3.84 pixels, within the 10.24
        // pixel margin.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.03f, Color = SKColor.Parse("#1B2440") })
            c.DrawRoundRect(tile, size * 0.2f, size * 0.2f, rim);
        DrawSprite(c, "Cannon_12", new SKRect(size * 0.2f, size * 0.16f, size * 0.8f, size * 0.86f));
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private static void DrawSprite(SKCanvas c, string name, SKRect box)
    {
        var sprite = SpriteCatalog.Render(name);
        // An unknown sprite leaves just the tile.
        if (sprite == null) return;
        var info = new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // The sprite's bytes must be tightly packed RGBA rows, four bytes a pixel, to fit the
        // bitmap.
        System.Runtime.InteropServices.Marshal.Copy(sprite.Rgba, 0, bitmap.GetPixels(), sprite.Rgba.Length);
        // The smaller ratio keeps the proportions: a 100 × 200 sprite in a 153.6 × 179.2 box is
        // scaled by 0.896 and centred.
        float k = Math.Min(box.Width / sprite.Width, box.Height / sprite.Height);
        float w = sprite.Width * k, h = sprite.Height * k;
        var dest = new SKRect(box.MidX - w / 2, box.MidY - h / 2, box.MidX + w / 2, box.MidY + h / 2);
        using var paint = new SKPaint { IsAntialias = true };
        using var img = SKImage.FromBitmap(bitmap);
        c.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }
}
