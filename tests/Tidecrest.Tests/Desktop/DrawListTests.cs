using System.Numerics;
using Raylib_cs;
using Tidecrest.Desktop.Host;

namespace Tidecrest.Tests.Desktop;

/// <summary>The frame's draw commands: the box a kept layer is cut to, and which commands count as unchanged.</summary>
public class DrawListTests
{
    public static TheoryData<string, DrawCommand, float, float, float, float> Boxes => new()
    {
        // A sprite about its centre, unturned: exactly its rectangle.
        { "unturned", new DrawCommand { Kind = DrawKind.Texture, Dest = new Rectangle(100, 200, 40, 20), Origin = new Vector2(20, 10) }, 80, 190, 120, 210 },
        // A quarter turn about the centre swaps width and height.
        { "quarter turn", new DrawCommand { Kind = DrawKind.Texture, Dest = new Rectangle(100, 200, 40, 20), Origin = new Vector2(20, 10), Rotation = 90f }, 90, 180, 110, 220 },
        // A ray hanging from its top centre, swung: its foot reaches far to the side.
        { "swung from the top", new DrawCommand { Kind = DrawKind.Texture, Dest = new Rectangle(0, 0, 0, 100), Origin = new Vector2(0, 0), Rotation = 30f }, -50, 0, 0, 86.6f },
        // A plain quad is placed by its centre.
        { "quad", new DrawCommand { Kind = DrawKind.Quad, Dest = new Rectangle(50, 50, 20, 10) }, 40, 45, 60, 55 },
        { "circle", new DrawCommand { Kind = DrawKind.Circle, Dest = new Rectangle(10, 20, 5, 0) }, 5, 15, 15, 25 },
        // A text line is given room past its measured box (glyphs overhang): half its size and 2 px each way.
        { "text", new DrawCommand { Kind = DrawKind.Text, Dest = new Rectangle(100, 100, 0, 0), Size = 20, Width = 60 }, 88, 88, 172, 132 },
        // The scissor cuts the box.
        { "clipped", new DrawCommand { Kind = DrawKind.Quad, Dest = new Rectangle(50, 50, 100, 100), Clipped = true, Clip = new Rectangle(30, 40, 10, 100) }, 30, 40, 40, 100 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void TheBoxHoldsAllTheCommandCanTouch(string what, DrawCommand command, float left, float top, float right, float bottom)
    {
        var (l, t, r, b) = command.Bounds();
        const float eps = 0.01f;
        Assert.True(MathF.Abs(l - left) < eps && MathF.Abs(t - top) < eps && MathF.Abs(r - right) < eps && MathF.Abs(b - bottom) < eps,
            $"{what}: ({l}, {t}, {r}, {b})");
    }

    [Fact]
    public void APictureThatPaintsItselfNeverCountsAsUnchanged()
    {
        var custom = new DrawCommand { Kind = DrawKind.Custom, Custom = 0 };
        Assert.False(custom.Equals(custom));
        var sprite = new DrawCommand { Kind = DrawKind.Texture, Dest = new Rectangle(1, 2, 3, 4), Tint = new Color(1, 2, 3, 4) };
        Assert.True(sprite.Equals(sprite with { }));
        Assert.False(sprite.Equals(sprite with { Tint = new Color(1, 2, 3, 5) }));
        Assert.False(sprite.Equals(sprite with { Additive = true }));
    }

    /// <summary>The tutorial's dark bands are clips that meet edge to edge: in the window they must meet on one pixel edge, neither sharing a row nor leaving one out.</summary>
    [Theory]
    [InlineData(0.5f, 709f)]
    [InlineData(0.5f, 1211f)]
    [InlineData(0.37f, 333f)]
    [InlineData(1.25f, 77f)]
    [InlineData(1f, 960f)]
    public void ClipsThatMeetInDesignPixelsMeetOnOnePixelEdgeInTheWindow(float scale, float edge)
    {
        var above = FramePainter.PixelSpan(0f, edge, scale);
        var below = FramePainter.PixelSpan(edge, 1920f - edge, scale);
        Assert.Equal(above.End, below.First);
        Assert.Equal(0, above.First);
        Assert.Equal((int)MathF.Round(1920f * scale, MidpointRounding.AwayFromZero), below.End);
    }

    /// <summary>A sea ray as the scene draws it: hung from its top centre at x, swung, added.</summary>
    private static DrawCommand Ray(float x, float rotation = 0f, float width = 340f) => new()
    {
        Kind = DrawKind.Texture, Additive = true, Dest = new Rectangle(x, 0, width, 1820), Origin = new Vector2(width / 2f, 0), Rotation = rotation,
    };

    public static TheoryData<string, DrawCommand[], int, int, int, int, int> LightRuns => new()
    {
        // Five rays over the whole sea: all of them are the light.
        { "rays over the sea", new[] { Ray(140), Ray(340, 5f), Ray(540, -6f), Ray(740, 3f), Ray(940) }, 0, 0, 540, 960, 5 },
        // The run ends at the first thing that covers instead of adding (a bubble).
        { "a bubble after the rays", new[] { Ray(300), Ray(700), new DrawCommand { Kind = DrawKind.Texture, Dest = new Rectangle(500, 500, 30, 30) }, Ray(540) }, 0, 0, 540, 960, 2 },
        // Light that starts clipped is drawn as it is.
        { "clipped", new[] { Ray(540) with { Clipped = true, Clip = new Rectangle(0, 0, 1080, 900) }, Ray(300) }, 0, 0, 540, 960, 0 },
        // A ray swung off the picture's edge still counts: what lies off the picture is never seen.
        { "off the picture's edge", new[] { Ray(0, 6f), Ray(540), Ray(1080, -6f) }, 0, 0, 540, 960, 3 },
        // A layer that covers only the top of the picture: the rays would fall past it onto what lies below.
        { "past the layer", new[] { Ray(300), Ray(700), Ray(540) }, 0, 0, 540, 480, 0 },
        // A small glow over the sea does not pay for a target and a second sample everywhere.
        { "a small glow", new[] { Ray(540, 0f, 60f) with { Dest = new Rectangle(540, 800, 60, 60) } }, 0, 0, 540, 960, 0 },
        // Text or a plain shape first: nothing to add.
        { "not light", new[] { new DrawCommand { Kind = DrawKind.Quad, Additive = true, Dest = new Rectangle(540, 960, 1080, 1920) }, Ray(540) }, 0, 0, 540, 960, 0 },
    };

    [Theory]
    [MemberData(nameof(LightRuns))]
    public void LightOverALayerIsTheRunOfAddedTexturesThatFallsOnIt(string what, DrawCommand[] commands, int x, int y, int w, int h, int expected)
    {
        Assert.True(expected == FramePainter.LightRun(commands, 0.5f, x, y, w, h), what);
    }
}
