using System.Numerics;
using Raylib_cs;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// What a wide or tall window shows beside the portrait picture: the current sea, soft and dim, as if
/// the water went on. One small texture stretched over the bars only, so it costs next to nothing.
/// </summary>
public static class LetterboxBars
{
    /// <summary>How dark the sea beside the picture is drawn (of its own colour).</summary>
    public static readonly Color Dim = new(110, 120, 132, 255);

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
    /// The part of the sea texture under a bar: the sea is laid over the whole window as large as it
    /// takes to cover it, centred, and each bar shows the piece beneath it.
    /// </summary>
    public static Rectangle Source(int textureWidth, int textureHeight, int windowWidth, int windowHeight, Rectangle bar)
    {
        float k = MathF.Max(windowWidth / (float)textureWidth, windowHeight / (float)textureHeight);
        float ox = (windowWidth - textureWidth * k) / 2f, oy = (windowHeight - textureHeight * k) / 2f;
        return new Rectangle((bar.X - ox) / k, (bar.Y - oy) / k, bar.Width / k, bar.Height / k);
    }

    public static void Draw(Texture2D? soft, int windowWidth, int windowHeight, Rectangle picture)
    {
        if (soft is not { } tex || tex.Id == 0) return;
        Span<Rectangle> bars = stackalloc Rectangle[4];
        int n = Bars(windowWidth, windowHeight, picture, bars);
        for (int i = 0; i < n; i++)
            Raylib.DrawTexturePro(tex, Source(tex.Width, tex.Height, windowWidth, windowHeight, bars[i]), bars[i], Vector2.Zero, 0f, Dim);
    }
}
