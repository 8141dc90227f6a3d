/*
 * Checks the window side of the desktop build through its pure calculations, with no window
 * opened. Mouse frames in design coordinates are replayed through PicturePointer. PanelLook is
 * asked for texture keys, gloss and plain rectangles, and MipChain for the sizes and bytes of
 * smaller texture levels. Letterbox and LetterboxBars lay out the picture and the mirrored sea
 * beside it, and a stored chapter picks the opening sea. The tests share no state; each builds its
 * own input, so they can run in any order.
 */
using System.Numerics;
using Raylib_cs;
using Tidecrest.Desktop.Host;
using Tidecrest.Framework.Settings;
using SColor = Tidecrest.Framework.Scene.Color;

namespace Tidecrest.Tests.Desktop;

/// <summary>How the window's picture is made and fed: pointer over the bars, panel looks, levels, bars, the opening sea.</summary>
public class WindowPictureTests
{
    // One mouse frame: design point, button held, pressed this frame.
    public record struct Mouse(float X, float Y, bool Down, bool Pressed = false);

    /// <summary>
    /// Each row gives a label, the mouse frames in order, and the point and held state expected
    /// after the last frame. The picture spans x from 0 up to but not including 1080, so a drag to
    /// x = 1400 is held at the largest float below 1080.
    /// </summary>
    public static TheoryData<string, Mouse[], Vector2, bool> Strokes => new()
    {
        // A click in the bar left of the picture (design x = -178) reaches nothing.
        { "press over a bar", new[] { new Mouse(-178, 900, true, true) }, PicturePointer.Away, false },
        { "release over a bar", new[] { new Mouse(-178, 900, true, true), new Mouse(-178, 900, false) }, PicturePointer.Away, false },
        { "hover over a bar", new[] { new Mouse(1300, 900, false) }, PicturePointer.Away, false },
        { "hover on the picture", new[] { new Mouse(500, 900, false) }, new Vector2(500, 900), false },
        // A press held since the bar stays the window's when it comes onto the picture.
        { "held in from a bar", new[] { new Mouse(-50, 900, true, true), new Mouse(40, 900, true) }, PicturePointer.Away, false },
        // Dragged off the picture: it goes on along the edge, still held.
        { "dragged off the right", new[] { new Mouse(1000, 900, true, true), new Mouse(1400, 950, true) }, new Vector2(MathF.BitDecrement(1080f), 950), true },
        { "dragged off the top", new[] { new Mouse(500, 100, true, true), new Mouse(480, -300, true) }, new Vector2(480, 0), true },
        // Let go off the picture: the release lands on nothing.
        { "released off the picture", new[] { new Mouse(1000, 900, true, true), new Mouse(1400, 950, true), new Mouse(1400, 950, false) }, PicturePointer.Away, false },
        { "released back on it", new[] { new Mouse(1000, 900, true, true), new Mouse(1400, 950, true), new Mouse(900, 950, false) }, new Vector2(900, 950), false },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void TheGameSeesOnlyPointsOnThePicture(string stroke, Mouse[] frames, Vector2 point, bool down)
    {
        // One pointer serves the whole stroke, because the answer for a frame depends on where the
        // press began: (40, 900) held is Away when the press started at x = -50.
        var pointer = new PicturePointer();
        GamePointer seen = default;
        bool pressedOutside = false;
        foreach (var f in frames)
        {
            seen = pointer.Map(new Vector2(f.X, f.Y), f.Down, f.Pressed);
            // Looked at on each frame, since a press let through early would no longer show in the
            // last state.
            if (seen.Pressed && !pointer.Inside(seen.Point)) pressedOutside = true;
            Assert.True(pointer.Inside(seen.Point) || seen.Point == PicturePointer.Away, $"{stroke}: the game was shown {seen.Point}");
        }
        Assert.False(pressedOutside, stroke);
        Assert.Equal(point, seen.Point);
        Assert.Equal(down, seen.Down);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(0.9f, 0.45f, 0f)]
    [InlineData(0.8f, 0.8f, 0.8f)]
    public void APanelFadingAsAWholeKeepsOneTexture(float topAlpha, float bottomAlpha, float outlineAlpha)
    {
        // Top has the largest alpha in each row, or shares it. Fading scales all three alphas
        // alike, so their ratios stay: 0.9 and 0.45 at half fade become 0.45 and 0.225, still 2 to
        // 1. The key must hold only those ratios, with the strength left to Alpha, here 0.45. If
        // the fade reached the key, a fading panel would need a new texture at each step.
        var top = new SColor(0f, 0.02f, 0.06f, topAlpha);
        var bottom = new SColor(0.1f, 0.2f, 0.3f, bottomAlpha);
        var outline = new SColor(0.4f, 0.3f, 0.2f, outlineAlpha);
        var full = PanelLook.Of(1080, 1920, 0, top, bottom, outline, 5, false);
        for (int step = 1; step <= 20; step++)
        {
            float fade = step / 20f;
            var look = PanelLook.Of(1080, 1920, 0, top.WithAlpha(top.A * fade), bottom.WithAlpha(bottom.A * fade), outline.WithAlpha(outline.A * fade), 5, false);
            Assert.Equal(full.Key, look.Key);
            // The tint brings back the alpha asked for.
            Assert.Equal(Math.Max(top.A, Math.Max(bottom.A, outline.A)) * fade, look.Alpha, 3);
        }
        // The low byte of the key's top colour is its alpha, scaled up so that the strongest
        // colour is fully opaque.
        Assert.Equal(255u, full.Key.Top & 0xFF);
    }

    [Fact]
    public void APanelsGlossAndShapeStayAsAskedWhateverItsAlpha()
    {
        var gold = SColor.Hex("#FFC93C");
        // Bright and nearly opaque: glossed; faint: not, as before the alpha went into the tint.
        Assert.True(PanelLook.Of(300, 120, 30, gold, gold, SColor.Clear, 0, false).Key.Gloss);
        // The same gold at half alpha loses its gloss, so the choice must be made from the alpha
        // asked for, not from the scaled one in the key.
        Assert.False(PanelLook.Of(300, 120, 30, gold.WithAlpha(0.5f), gold.WithAlpha(0.5f), SColor.Clear, 0, false).Key.Gloss);
        // Only square, unlined, unglossed panels are drawn as plain quads.
        Assert.True(PanelLook.Of(1080, 1920, 0, SColor.Black.WithAlpha(0.5f), SColor.Black.WithAlpha(0.5f), SColor.Clear, 0, false).IsPlainRectangle);
        // This and the next two lines each break one condition alone: a corner radius of 12, an
        // outline 4 wide, and the last argument set to true.
        Assert.False(PanelLook.Of(1080, 1920, 12, SColor.Black, SColor.Black, SColor.Clear, 0, false).IsPlainRectangle);
        Assert.False(PanelLook.Of(1080, 1920, 0, SColor.Black, SColor.Black, SColor.White, 4, false).IsPlainRectangle);
        Assert.False(PanelLook.Of(400, 400, 0, SColor.Clear, SColor.Clear, SColor.Clear, 0, true).IsPlainRectangle);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(256, 1, 9)]
    [InlineData(1080, 1920, 11)]
    public void LevelsHalveDownToOnePixelAsTheUploadReadsThem(int width, int height, int levels)
    {
        // The longer side sets the count: 1920 halves, rounding down, through 960, 480, 240, 120,
        // 60, 30, 15, 7 and 3 to 1, which makes 11 levels. The shorter side stays at 1 once it
        // gets there.
        Assert.Equal(levels, MipChain.Levels(width, height));
        var pixels = Enumerable.Repeat((byte)77, width * height * 4).ToArray();
        var chain = MipChain.Build(pixels, width, height, 4, out int built);
        Assert.Equal(levels, built);
        // Levels lie one after another without gaps, largest first: 5 × 3, 2 × 1 and 1 × 1 at 4
        // bytes a pixel take 60 + 8 + 4 = 72 bytes.
        Assert.Equal(MipChain.Size(width, height, 4, levels), chain.Length);
        // An even colour stays the same colour at every level.
        Assert.All(chain, b => Assert.Equal(77, b));
        // Without the largest level: the rest, the same as in the whole chain.
        if (levels > 1)
        {
            // The overload with a skip count also returns the size of its first level, which the
            // caller can no longer take from the source: 256 × 1 gives 128 × 1.
            var rest = MipChain.Build(pixels, width, height, 4, 1, out int restLevels, out int w, out int h);
            Assert.Equal(levels - 1, restLevels);
            Assert.Equal((Math.Max(1, width / 2), Math.Max(1, height / 2)), (w, h));
            Assert.Equal(chain[(width * height * 4)..], rest);
        }
    }

    [Theory]
    [InlineData(7, 5)]
    [InlineData(64, 16)]
    public void LevelsWrittenIntoTheCallersRoomMatchTheBuiltChainAndTooLittleRoomIsRefused(int width, int height)
    {
        // Neighbouring bytes differ in this pattern, so a level written at a wrong offset or a
        // mixed-up channel shows, which an even colour would hide.
        var pixels = Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 37 % 251)).ToArray();
        var built = MipChain.Build(pixels, width, height, 4, out int levels);
        var room = new byte[MipChain.Size(width, height, 4, levels)];
        MipChain.Into(pixels, width, height, 4, levels, room);
        Assert.Equal(built, room);
        Assert.Throws<ArgumentException>(() => MipChain.Into(pixels, width, height, 4, levels, new byte[room.Length - 1]));
    }

    [Theory]
    [InlineData(7, 5, 1)]
    [InlineData(64, 16, 1)]
    [InlineData(64, 16, 3)]
    [InlineData(1, 9, 2)]
    public void LevelsWrittenWithoutTheLargestMatchTheSameLevelsOfTheWholeChain(int width, int height, int skip)
    {
        var pixels = Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 37 % 251)).ToArray();
        var whole = MipChain.Build(pixels, width, height, 4, out int all);
        // Skipping 3 levels of 64 × 16 starts at 8 × 2 and leaves 4 of the 7 levels.
        var (w, h) = MipChain.Reduced(width, height, skip);
        int levels = all - skip;
        Assert.Equal(levels, MipChain.Levels(w, h));
        var room = new byte[MipChain.Size(w, h, 4, levels)];
        MipChain.Into(pixels, width, height, 4, skip, levels, room);
        // The skipped levels are the front of the whole chain, so what remains must equal its tail
        // byte for byte.
        Assert.Equal(whole[^room.Length..], room);
        // Room for one pixel too many is refused here, so pass a buffer of exactly the size that
        // Size gives.
        Assert.Throws<ArgumentException>(() => MipChain.Into(pixels, width, height, 4, skip, levels, new byte[room.Length + 4]));
    }

    /// <summary>
    /// A level drops out only when the scale has fallen to its half: 0.5 drops one and 0.25 two,
    /// while 0.3 still needs the half-size level. Zero, NaN and scales above 1 drop nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(1.5f, 0)]
    [InlineData(0.75f, 0)]
    [InlineData(0.6f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void APanelDrawnSmallerLeavesOutOnlyTheLevelsItsScaleNeverReads(float scale, int unused) =>
        Assert.Equal(unused, MipChain.UnusedLevels(scale));

    [Fact]
    public void EachLevelAveragesTheBlockAboveIt()
    {
        // Two bytes a pixel (grey and alpha, as the font atlas): a 2 × 2 block becomes its mean.
        var pixels = new byte[] { 0, 255, 100, 255, 200, 0, 100, 0 };
        // Grey is (0 + 100 + 200 + 100) / 4 = 100; alpha is 510 / 4 = 127.5, which rounds up to
        // 128. The first 8 bytes are the source level.
        var chain = MipChain.Build(pixels, 2, 2, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 100, 128 }, chain[8..]);
    }

    /// <summary>
    /// A level goes for each full doubling over 100 pixels per unit, so 125 loses none and 400
    /// loses two. At 800 three would go, but one of the 2 levels must stay.
    /// </summary>
    [Theory]
    [InlineData(200f, 11, 1)]
    [InlineData(400f, 11, 2)]
    [InlineData(125f, 11, 0)]
    [InlineData(100f, 11, 0)]
    [InlineData(800f, 2, 1)]
    public void SpritesFinerThanTheDesignLoseOnlyTheLevelsAboveIt(float pixelsPerUnit, int levels, int skipped) =>
        Assert.Equal(skipped, MipChain.FinerLevels(pixelsPerUnit, 100f, levels));

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(1280, 720, 2)]
    [InlineData(540, 1280, 2)]
    [InlineData(1000, 1000, 2)]
    [InlineData(2560, 600, 2)]
    public void TheBarsBesideThePictureAreFilledWithTheSeaMirroredAtItsEdges(int w, int h, int bars)
    {
        var picture = DesktopHost.Letterbox(w, h);
        Span<Rectangle> found = stackalloc Rectangle[4];
        int n = LetterboxBars.Bars(w, h, picture, found);
        Assert.Equal(bars, n);
        float barArea = 0;
        for (int i = 0; i < n; i++) barArea += found[i].Width * found[i].Height;
        // Picture and bars together must cover the window to the nearest pixel, so a gap or an
        // overlap between them fails.
        Assert.Equal(w * h, picture.Width * picture.Height + barArea, 0);

        Span<(Rectangle Source, Rectangle Dest)> pieces = stackalloc (Rectangle, Rectangle)[LetterboxBars.MaxPieces];
        // A bar can be wider than the picture, as at 2560 × 600, and then takes several copies of
        // the 67 × 120 sea; the span is sized by MaxPieces for that.
        int np = LetterboxBars.Pieces(w, h, picture, 67, 120, pieces);
        float pieceArea = 0;
        for (int i = 0; i < np; i++)
        {
            var (src, dest) = pieces[i];
            pieceArea += dest.Width * dest.Height;
            // A negative source width or height means a flipped copy in raylib, with X and Y still
            // the left and top edge, so the range is measured with absolute sizes.
            float x0 = Math.Min(src.X, src.X + Math.Abs(src.Width)), y0 = Math.Min(src.Y, src.Y + Math.Abs(src.Height));
            Assert.InRange(x0, -0.01f, 67f);
            Assert.InRange(x0 + Math.Abs(src.Width), 0f, 67.01f);
            Assert.InRange(y0, -0.01f, 120f);
            Assert.InRange(y0 + Math.Abs(src.Height), 0f, 120.01f);
            // The copy against the picture's left or top edge is its mirror: the same texels meet there.
            if (Math.Abs(dest.X + dest.Width - picture.X) < 0.01f && dest.Y == picture.Y) Assert.True(src.Width < 0 && Math.Abs(src.X) < 0.01f);
            if (Math.Abs(dest.Y + dest.Height - picture.Y) < 0.01f && dest.X == picture.X) Assert.True(src.Height < 0 && Math.Abs(src.Y) < 0.01f);
        }
        Assert.Equal(barArea, pieceArea, 0);
    }

    [Theory]
    [InlineData(null, "Sea1")]
    [InlineData("1", "Sea1")]
    [InlineData("3", "Sea3")]
    [InlineData("4", "Sea4")]
    [InlineData("7", "Sea1")]
    [InlineData("x", "Sea1")]
    public void TheStartDrawsTheSeaTheSaveOpensOn(string? chapter, string sea)
    {
        // A missing chapter, one without a sea (7) and one that is no number (x) all fall back to
        // Sea1. The null row writes nothing, so it tests a new save.
        var save = new MemoryKeyValueStore();
        if (chapter != null) save.Set("Fish_CurrentLevel", StoredKind.Int, chapter);
        Assert.Equal(sea, DesktopHost.OpeningSea(save));
    }
}
