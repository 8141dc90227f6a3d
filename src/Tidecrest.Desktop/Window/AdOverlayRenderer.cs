/*
 * Paints one frame of the break from back to front: dimmer, panel, title, countdown ring, progress
 * bar, skip button, so each later shape covers what lies under it. No state is kept between calls;
 * what changes comes from the AdBreak, the mouse point and the time handed in. Positions come from
 * AdOverlayLayout, whose hit test also picks the button's colour, and all text goes through one
 * centring helper.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

using Tidecrest.Desktop.Platform;

namespace Tidecrest.Desktop.Window;

/// <summary>Draws the sponsored break over the game picture (in design pixels, inside the picture's render target).</summary>
public static class AdOverlayRenderer
{
    private static readonly RColor Dim = new(4, 12, 24, 190);
    private static readonly RColor PanelTop = new(22, 58, 96, 250);
    private static readonly RColor PanelEdge = new(120, 200, 240, 255);
    private static readonly RColor RingTrack = new(255, 255, 255, 40);
    private static readonly RColor RingFill = new(255, 206, 84, 255);
    private static readonly RColor Text = new(240, 248, 255, 255);
    private static readonly RColor SoftText = new(180, 210, 235, 255);
    private static readonly RColor Button = new(232, 86, 72, 255);
    private static readonly RColor ButtonHover = new(250, 116, 98, 255);

    /// <param name="translate">Gives the text of a dictionary term in the player's language (drawn with <paramref name="font"/>).</param>
    public static void Draw(AdBreak ad, Font font, Func<string, string> translate, Vector2 mouseDesign, float time)
    {
        Raylib.DrawRectangle(0, 0, 1080, 1920, Dim);

        var p = AdOverlayLayout.Panel;
        var panel = new Rectangle(p.X, p.Y, p.W, p.H);
        Raylib.DrawRectangleRounded(new Rectangle(p.X + 10, p.Y + 16, p.W, p.H), 0.12f, 16, new RColor(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(panel, 0.12f, 16, PanelTop);
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.12f, 16, 5f, PanelEdge);

        DrawCentred(font, translate(AdOverlayLayout.TitleTerm), new Vector2(540f, p.Y + 95f), 74f, Text);

        var c = AdOverlayLayout.RingCentre;
        Raylib.DrawRing(c, AdOverlayLayout.RingInner, AdOverlayLayout.RingOuter, 0f, 360f, 96, RingTrack);
        // The ring shows what is left, so it drains as Progress grows: at 0.25 the sweep is 270
        // degrees, drawn from -90 (the top) to 180. A sliver of half a degree or less is left out.
        float sweep = 360f * (1f - ad.Progress);
        if (sweep > 0.5f) Raylib.DrawRing(c, AdOverlayLayout.RingInner, AdOverlayLayout.RingOuter, -90f, -90f + sweep, 96, RingFill);
        // A gentle pulse inside the ring while waiting.
        float pulse = 0.5f + 0.5f * MathF.Sin(time * 4f);
        // The sine is mapped to 0..1, so the alpha swings between 14 and 30, about once every 1.6
        // seconds.
        Raylib.DrawCircleV(c, AdOverlayLayout.RingInner - 18f, new RColor(255, 255, 255, (int)(14 + 16 * pulse)));
        DrawCentred(font, ad.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), c - new Vector2(0, 6f), 150f, Text);

        var b = AdOverlayLayout.Bar;
        Raylib.DrawRectangleRounded(new Rectangle(b.X, b.Y, b.W, b.H), 1f, 8, RingTrack);
        // The fill is never narrower than the bar is high, so its rounded ends keep their shape at
        // the smallest progress; at zero nothing is drawn.
        if (ad.Progress > 0f) Raylib.DrawRectangleRounded(new Rectangle(b.X, b.Y, MathF.Max(b.H, b.W * ad.Progress), b.H), 1f, 8, RingFill);
        DrawCentred(font, translate(AdOverlayLayout.CaptionTerm), new Vector2(540f, b.Y - 40f), 34f, SoftText);

        var s = AdOverlayLayout.SkipButton;
        bool hover = AdOverlayLayout.HitsSkip(mouseDesign);
        var button = new Rectangle(s.X, s.Y, s.W, s.H);
        // Drawn first and 8 pixels lower, so only a dark lip shows below the button.
        Raylib.DrawRectangleRounded(new Rectangle(s.X, s.Y + 8, s.W, s.H), 0.5f, 12, new RColor(120, 30, 24, 255));
        Raylib.DrawRectangleRounded(button, 0.5f, 12, hover ? ButtonHover : Button);
        DrawCentred(font, translate(AdOverlayLayout.SkipTerm), new Vector2(s.X + s.W / 2f, s.Y + s.H / 2f), 56f, Text);
    }

    private static void DrawCentred(Font font, string text, Vector2 centre, float size, RColor color)
    {
        // Measuring and drawing must use the same spacing, or the text would sit off centre.
        float spacing = size / 24f;
        var m = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, new Vector2(centre.X - m.X / 2f, centre.Y - m.Y / 2f), size, spacing, color);
    }
}
