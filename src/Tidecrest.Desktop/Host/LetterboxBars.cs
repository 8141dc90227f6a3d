using System.Numerics;
using Raylib_cs;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// What a wide or tall window shows beside the portrait picture: the current sea going on, soft and
/// dim. The sea's small blurred copy is laid at the picture's own scale in mirrored copies out from its
/// edges, so the water meets the picture without a seam; only the bars are filled, from one tiny
/// texture, so it costs next to nothing.
/// </summary>
public static class LetterboxBars
{
    /// <summary>How dark the sea beside the picture is drawn (of its own colour).</summary>
    public static readonly Color Dim = new(92, 102, 114, 255);

    /// <summary>At most this many pieces: two bars, each crossing a few copies.</summary>
    public const int MaxPieces = 16;

    /// <summary>The bars around <paramref name="picture"/> in a window of this size (none when it fills the window).</summary>
    public static int Bars(int windowWidth, int windowHeight, Rectangle picture, Span<Rectangle> bars)
    {
        int n = 0;
        float left = picture.X, right = windowWidth - (picture.X + picture.Width);
        float top = picture.Y, bottom = windowHeight - (picture.Y + picture.Height);
        if (left > 0.5f) bars[n++] = new Rectangle(0, 0, left, windowHeight);
        if (right > 0.5f) bars[n++] = new Rectangle(picture.X + picture.Width, 0, right, windowHeight);
        float x0 = MathF.Max(0f, picture.X), x1 = MathF.Min(windowWidth, picture.X + picture.Width);
        if (top > 0.5f && x1 > x0) bars[n++] = new Rectangle(x0, 0, x1 - x0, top);
        if (bottom > 0.5f && x1 > x0) bars[n++] = new Rectangle(x0, picture.Y + picture.Height, x1 - x0, bottom);
        return n;
    }

    /// <summary>
    /// The pieces to draw: where each lands in the window and the part of the texture it shows (a
    /// negative width or height mirrors it). Copy k beside the picture is mirrored when k is odd.
    /// </summary>
    public static int Pieces(int windowWidth, int windowHeight, Rectangle picture, int textureWidth, int textureHeight,
        Span<(Rectangle Source, Rectangle Dest)> pieces)
    {
        Span<Rectangle> bars = stackalloc Rectangle[4];
        int nb = Bars(windowWidth, windowHeight, picture, bars);
        int n = 0;
        for (int b = 0; b < nb; b++)
        {
            var bar = bars[b];
            bool sideways = bar.Height >= windowHeight - 0.5f && (bar.X + bar.Width <= picture.X + 0.5f || bar.X >= picture.X + picture.Width - 0.5f);
            float step = sideways ? picture.Width : picture.Height;
            float origin = sideways ? picture.X : picture.Y;
            float from = sideways ? bar.X : bar.Y, to = sideways ? bar.X + bar.Width : bar.Y + bar.Height;
            int k0 = (int)MathF.Floor((from - origin) / step), k1 = (int)MathF.Ceiling((to - origin) / step) - 1;
            for (int k = k0; k <= k1 && n < pieces.Length; k++)
            {
                float t0 = origin + k * step;
                float a = MathF.Max(from, t0), z = MathF.Min(to, t0 + step);
                if (z - a < 0.01f) continue;
                int size = sideways ? textureWidth : textureHeight;
                bool mirrored = (k & 1) != 0;
                // Where the piece starts and how much of the texture it spans, along the axis it repeats on.
                float s0 = (a - t0) / step * size, span = (z - a) / step * size;
                float start = mirrored ? size - s0 : s0, length = mirrored ? -span : span;
                if (mirrored) start -= span;
                Rectangle source, dest;
                if (sideways)
                {
                    source = new Rectangle(start, 0, length, textureHeight);
                    dest = new Rectangle(a, picture.Y, z - a, picture.Height);
                }
                else
                {
                    source = new Rectangle(0, start, textureWidth, length);
                    dest = new Rectangle(picture.X, a, picture.Width, z - a);
                }
                pieces[n++] = (source, dest);
            }
        }
        return n;
    }

    /// <summary>The soft sea in the bars; false (nothing drawn) while there is none to show.</summary>
    public static bool Draw(Texture2D? soft, int windowWidth, int windowHeight, Rectangle picture)
    {
        if (soft is not { } tex || tex.Id == 0) return false;
        Span<(Rectangle Source, Rectangle Dest)> pieces = stackalloc (Rectangle, Rectangle)[MaxPieces];
        int n = Pieces(windowWidth, windowHeight, picture, tex.Width, tex.Height, pieces);
        for (int i = 0; i < n; i++)
            Raylib.DrawTexturePro(tex, pieces[i].Source, pieces[i].Dest, Vector2.Zero, 0f, Dim);
        return true;
    }

    /// <summary>The bars in one flat colour (before any sea is shown).</summary>
    public static void Fill(Color colour, int windowWidth, int windowHeight, Rectangle picture)
    {
        Span<Rectangle> bars = stackalloc Rectangle[4];
        int n = Bars(windowWidth, windowHeight, picture, bars);
        for (int i = 0; i < n; i++) Raylib.DrawRectangleRec(bars[i], colour);
    }
}
