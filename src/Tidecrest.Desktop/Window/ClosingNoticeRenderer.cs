/*
 * Dims the picture and draws the message in a panel centred on the 1080 by 1920 design area. The
 * text is wrapped first, because the number of lines sets the panel's height; wrapping and drawing
 * share one font, size and spacing, so the measured widths hold.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tidecrest.Desktop.Window;

/// <summary>Draws the notice of progress that could not be saved over the last picture, as the window closes.</summary>
public static class ClosingNoticeRenderer
{
    private static readonly RColor Dim = new(4, 12, 24, 200);
    private static readonly RColor Panel = new(96, 30, 34, 245);
    private static readonly RColor Edge = new(250, 150, 130, 255);
    private static readonly RColor Text = new(250, 244, 240, 255);

    public static void Draw(string message, Font font)
    {
        Raylib.DrawRectangle(0, 0, 1080, 1920, Dim);
        const float size = 46f, spacing = 2f, width = 860f;
        var lines = Wrap(message, font, size, spacing, width);
        float lineHeight = size * 1.3f;
        // The 120 is 60 of padding above and below: three lines give 3 * 59.8 + 120 = 299.4, so
        // the panel starts at y 810.3.
        float h = lines.Count * lineHeight + 120f;
        var panel = new Rectangle(70f, 960f - h / 2f, 940f, h);
        Raylib.DrawRectangleRounded(panel, 0.1f, 16, Panel);
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.1f, 16, 5f, Edge);
        float y = panel.Y + 60f;
        foreach (var line in lines)
        {
            var m = Raylib.MeasureTextEx(font, line, size, spacing);
            Raylib.DrawTextEx(font, line, new Vector2(540f - m.X / 2f, y), size, spacing, Text);
            y += lineHeight;
        }
    }

    /// <summary>Greedy lines no wider than <paramref name="width"/>: at spaces where there are, else between any two characters.</summary>
    private static List<string> Wrap(string text, Font font, float size, float spacing, float width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        int lastSpace = -1;
        // Going by runes keeps a surrogate pair from being split across two lines.
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                // Added even when empty, so a blank line in the message keeps its height.
                lines.Add(line.ToString());
                line.Clear();
                lastSpace = -1;
                continue;
            }
            line.Append(rune.ToString());
            if (rune.Value == ' ') lastSpace = line.Length - 1;
            if (Raylib.MeasureTextEx(font, line.ToString(), size, spacing).X <= width) continue;
            // Without a usable space the cut falls just before the character that overflowed,
            // which then starts the next line.
            int cut = lastSpace > 0 ? lastSpace : line.Length - rune.Utf16SequenceLength;
            // A lone character wider than the limit stays, as cutting at 0 would add an empty
            // line.
            if (cut <= 0) continue;
            lines.Add(line.ToString(0, cut).TrimEnd());
            // The space at the cut is dropped too: "save failed" cut at 4 leaves "failed".
            line.Remove(0, lastSpace > 0 ? cut + 1 : cut);
            lastSpace = line.ToString().LastIndexOf(' ');
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }
}
