/*
 * Lays catalogue sprites out in a grid and saves the result as a PNG, so the art can be checked by
 * eye. WriteFamilySheets picks names from the catalogue by filter and calls WriteContactSheet once
 * for each family. That method renders a sprite by name, adds its tail if it has one, measures the
 * group in world units, then scales and centres it in its cell. World y points up and canvas y
 * points down, so heights change sign on the way. Nothing is kept between calls.
 */
using SkiaSharp;

namespace Tidecrest.Desktop.Art;

/// <summary>
/// Contact sheets of the drawn sprites, for looking at the art outside the game.
/// Fish bodies are shown with their tails attached at the "tail" anchor; pivots are marked.
/// </summary>
public static class ArtPreview
{
    /// <summary>Writes every sprite of the catalogue onto one PNG.</summary>
    public static void WriteContactSheet(string pngPath) => WriteContactSheet(pngPath, SpriteCatalog.AllNames);

    /// <summary>Writes the named sprites onto one PNG, in a grid of square cells.</summary>
    public static void WriteContactSheet(string pngPath, IEnumerable<string> names, int cell = 200, int columns = 8,
        bool markPivots = true)
    {
        var list = names.ToList();
        // Rounds up, so 9 names in 8 columns give (9 + 7) / 8 = 2 rows. An empty list would give
        // 0, and the floor of 1 keeps the image height above zero. The column count must be
        // positive.
        int rows = Math.Max(1, (list.Count + columns - 1) / columns);
        const int label = 18;
        int w = columns * cell, h = rows * (cell + label);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("no raster surface");
        var c = surface.Canvas;
        c.Clear(Col.Hex(0x25304A));
        using var font = new SKFont(SKTypeface.Default, 12);
        using var text = Draw.Fill(SKColors.White);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);

        for (int i = 0; i < list.Count; i++)
        {
            var sprite = SpriteCatalog.Render(list[i]);
            // Integer division picks the row: with 8 columns of 200, index 9 lands in column 1,
            // row 1, at x 200 and y 218, because each row also holds its label strip.
            float x0 = (i % columns) * cell, y0 = (i / columns) * (cell + label);
            using (var bg = Draw.Fill((i + i / columns) % 2 == 0 ? Col.Hex(0x3A4D6E) : Col.Hex(0x34455F)))
                c.DrawRect(x0, y0, cell, cell, bg);
            // A name that renders to nothing keeps its place in the grid as a bare, unlabelled
            // cell.
            if (sprite is null) continue;
            var tail = list[i].EndsWith("_Tail", StringComparison.Ordinal) ? null : SpriteCatalog.Render(list[i] + "_Tail");

            // Compose in world units around the body pivot, then fit the whole group into the cell.
            var parts = new List<(SpriteImage Img, float Wx, float Wy)>();
            // The tail goes in first so that the body is painted over the joint. It needs both a
            // tail sprite and a "tail" anchor on the body.
            if (tail is not null && sprite.Anchors.TryGetValue("tail", out var joint)) parts.Add((tail, joint.X, joint.Y));
            parts.Add((sprite, 0, 0));
            var bounds = SKRect.Empty;
            foreach (var (img, wx, wy) in parts)
            {
                // PivotY is a fraction counted down from the image's top edge. An image 100 pixels
                // high at 2 pixels per unit with pivot 0.5 has its top at world height 25, which
                // becomes a rectangle from -25 to 25 in canvas direction.
                float left = wx - img.PivotX * img.Width / img.PixelsPerUnit;
                float top = wy + img.PivotY * img.Height / img.PixelsPerUnit;
                var r = new SKRect(left, -top, left + img.Width / img.PixelsPerUnit, -top + img.Height / img.PixelsPerUnit);
                // The first rectangle replaces the empty start value instead of being merged with
                // it.
                bounds = bounds.IsEmpty ? r : SKRect.Union(bounds, r);
            }
            // Never enlarge past the stored pixels, so the sheet shows what the game gets.
            float ppu = parts.Max(p => p.Img.PixelsPerUnit);
            // Leaves 12 pixels of margin in total. In a cell of 200, a group of 94 by 47 units
            // could grow by min(2, 4) = 2 pixels per unit.
            float fit = Math.Min((cell - 12) / bounds.Width, (cell - 12) / bounds.Height);
            float s = Math.Min(fit, ppu);
            // This is where the body's pivot falls on the canvas, chosen so that the middle of the
            // group, not the pivot, sits at the centre of the cell.
            float cx = x0 + cell / 2f - bounds.MidX * s, cy = y0 + cell / 2f - bounds.MidY * s;
            foreach (var (img, wx, wy) in parts)
            {
                using var image = SKImage.FromPixelCopy(
                    new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), img.Rgba);
                float iw = img.Width / img.PixelsPerUnit * s, ih = img.Height / img.PixelsPerUnit * s;
                // Repeats the placement used for the bounds, now in canvas pixels. The two must
                // stay in step, or the group drifts out of its cell.
                float left = cx + wx * s - img.PivotX * iw, top = cy - wy * s - img.PivotY * ih;
                c.DrawImage(image, new SKRect(left, top, left + iw, top + ih), sampling);
            }
            if (markPivots)
            {
                using var mark = Draw.Stroke(Col.A(SKColors.Magenta, 0.7f), 1);
                c.DrawLine(cx - 4, cy, cx + 4, cy, mark);
                c.DrawLine(cx, cy - 4, cx, cy + 4, mark);
                using var dot = Draw.Fill(Col.A(SKColors.Yellow, 0.8f));
                foreach (var (_, (ax, ay)) in sprite.Anchors) c.DrawCircle(cx + ax * s, cy - ay * s, 2.5f, dot);
            }
            c.DrawText($"{list[i]}  {sprite.Width}x{sprite.Height}", x0 + 4, y0 + cell + 13, SKTextAlign.Left, font, text);
        }

        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90);
        // Replaces an existing file of that name. The folder has to exist already, which
        // WriteFamilySheets sees to for its own sheets.
        using var file = File.Create(pngPath);
        png.SaveTo(file);
    }

    /// <summary>One sheet per family into <paramref name="directory"/>: art-cannons.png, art-fish.png, ...</summary>
    public static IReadOnlyList<string> WriteFamilySheets(string directory)
    {
        Directory.CreateDirectory(directory);
        // The filters are independent of each other, so a name that matches none of them is
        // missing from these sheets. A boss tail is turned away by the boss filter and taken by
        // the tail filter.
        var families = new (string File, Func<string, bool> Take, int Cell, int Columns)[]
        {
            ("art-cannons.png", n => n.StartsWith("Cannon_", StringComparison.Ordinal), 170, 10),
            ("art-bases.png", n => n.StartsWith("CannonBase_", StringComparison.Ordinal) || n.StartsWith("Bullet_", StringComparison.Ordinal), 130, 10),
            ("art-fish.png", n => (n.Contains("Fish", StringComparison.Ordinal) || n is "Turtle" or "Shark") && !n.StartsWith("Boss_", StringComparison.Ordinal) && !n.EndsWith("_Tail", StringComparison.Ordinal) && !n.StartsWith("Icon", StringComparison.Ordinal), 260, 4),
            ("art-bosses.png", n => n.StartsWith("Boss_", StringComparison.Ordinal) && !n.EndsWith("_Tail", StringComparison.Ordinal), 300, 4),
            ("art-tails.png", n => n.EndsWith("_Tail", StringComparison.Ordinal), 150, 8),
            ("art-seas.png", n => n.StartsWith("Sea", StringComparison.Ordinal) && !n.Contains("Glow", StringComparison.Ordinal), 480, 5),
            ("art-effects.png", n => Effects.Names.Contains(n) || n == "Sea4_Glow", 180, 8),
            ("art-icons.png", n => n.StartsWith("Icon_", StringComparison.Ordinal), 150, 9),
            ("art-deck.png", n => n.StartsWith("Slot_", StringComparison.Ordinal) || n == "Logo", 420, 4),
        };
        var written = new List<string>();
        foreach (var (file, take, cell, columns) in families)
        {
            string path = Path.Combine(directory, file);
            WriteContactSheet(path, SpriteCatalog.AllNames.Where(take), cell, columns);
            written.Add(path);
        }
        return written;
    }
}
