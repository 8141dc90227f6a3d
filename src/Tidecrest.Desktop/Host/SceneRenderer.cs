using System.Numerics;
using Raylib_cs;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Image = Tidecrest.Framework.Scene.Image;
using RColor = Raylib_cs.Color;
using SColor = Tidecrest.Framework.Scene.Color;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// Draws the frame's ordered pictures into the design-size target: sprites, panels and pictures, texts.
/// World items follow the camera (and its shake); screen canvases do not.
/// </summary>
public sealed class SceneRenderer
{
    public const int DesignWidth = 1080;
    public const int DesignHeight = 1920;

    private readonly TextureLibrary m_Textures;
    private readonly Fonts m_Fonts;
    private bool m_Additive;

    public SceneRenderer(TextureLibrary textures, Fonts fonts)
    {
        m_Textures = textures;
        m_Fonts = fonts;
    }

    /// <summary>Use the CJK font for every text (the Chinese languages).</summary>
    public bool UseCjkFont { get; set; }

    public void Draw(RenderList list, CameraComponent camera)
    {
        float ppu = DesignHeight / (2f * camera.OrthographicSize);
        var shake = new Vector2(camera.Position.X + camera.ShakeOffset.X, camera.Position.Y + camera.ShakeOffset.Y);
        foreach (var item in list.Items)
        {
            var offset = item.ScreenSpace ? Vector2.Zero : shake;
            float designPpu = item.ScreenSpace ? DesignHeight / (2f * 9.6f) : ppu;
            try
            {
                switch (item.Source)
                {
                    case SpriteRenderer sr: DrawSprite(sr, item, offset, designPpu); break;
                    case Image img: DrawImage(img, item, offset, designPpu); break;
                    case Text t: DrawText(t, item, offset, designPpu); break;
                }
            }
            catch (Exception ex)
            {
                Log.Warning("Drawing '{0}' failed: {1}", item.Node.Name, ex.Message);
            }
        }
        SetAdditive(false);
    }

    private static Vector2 ToScreen(Vector2 world, Vector2 cameraOffset, float ppu) =>
        new((world.X - cameraOffset.X) * ppu + DesignWidth / 2f, DesignHeight / 2f - (world.Y - cameraOffset.Y) * ppu);

    private static void Decompose(Matrix3x2 m, out Vector2 position, out Vector2 scale, out float rotationDeg)
    {
        position = m.Translation;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (det < 0) sy = -sy;
        scale = new Vector2(sx, sy);
        rotationDeg = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
    }

    private static RColor Tint(SColor c, float alpha) =>
        new((byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f), (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * alpha * 255f, 0f, 255f));

    private void SetAdditive(bool additive)
    {
        if (additive == m_Additive) return;
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        else Raylib.EndBlendMode();
        m_Additive = additive;
    }

    private void DrawSprite(SpriteRenderer sr, in DrawItem item, Vector2 offset, float ppu)
    {
        var entry = m_Textures.Get(sr.Sprite!);
        if (entry == null) return;
        var meta = entry.Meta;
        Decompose(item.World, out var pos, out var scale, out var rot);
        var size = sr.Size ?? new Vector2(meta.Width / meta.PixelsPerUnit, meta.Height / meta.PixelsPerUnit);
        float w = size.X * MathF.Abs(scale.X) * ppu, h = size.Y * MathF.Abs(scale.Y) * ppu;
        if (w < 0.5f || h < 0.5f) return;
        var src = new Rectangle(0, 0, meta.Width * ((sr.FlipX ^ scale.X < 0) ? -1 : 1), meta.Height * ((sr.FlipY ^ scale.Y < 0) ? -1 : 1));
        float px = sr.FlipX ^ scale.X < 0 ? 1f - meta.PivotX : meta.PivotX;
        float py = sr.FlipY ^ scale.Y < 0 ? 1f - meta.PivotY : meta.PivotY;
        var screen = ToScreen(pos, offset, ppu);
        SetAdditive(sr.Additive);
        Raylib.DrawTexturePro(entry.Texture, src, new Rectangle(screen.X, screen.Y, w, h), new Vector2(px * w, py * h), -rot, Tint(sr.Color, item.Alpha));
    }

    private void DrawImage(Image img, in DrawItem item, Vector2 offset, float ppu)
    {
        SetAdditive(false);
        Decompose(item.World, out var pos, out var scale, out var rot);
        var screen = ToScreen(pos, offset, ppu);
        float boxW = img.Size.X * MathF.Abs(scale.X) * ppu, boxH = img.Size.Y * MathF.Abs(scale.Y) * ppu;
        if (boxW < 0.5f || boxH < 0.5f) return;
        float fill = img.FillMethod == FillMethod.None ? 1f : Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var tint = img.Greyed ? Tint(SColor.Lerp(img.Color, new SColor(0.55f, 0.57f, 0.6f, img.Color.A), 0.65f), item.Alpha) : Tint(img.Color, item.Alpha);

        if (img.Sprite != null)
        {
            var entry = m_Textures.Get(img.Sprite);
            if (entry == null) return;
            var meta = entry.Meta;
            float w = boxW, h = boxH;
            if (img.PreserveAspect)
            {
                float aspect = (float)meta.Width / meta.Height;
                if (w / h > aspect) w = h * aspect; else h = w / aspect;
            }
            DrawFilled(entry.Texture, new Rectangle(0, 0, meta.Width, meta.Height), screen, w, h, rot, tint, img.FillMethod, fill);
            return;
        }

        // A rounded panel drawn at its design size, then placed with the node's scale.
        int pw = (int)MathF.Round(img.Size.X * 100f), ph = (int)MathF.Round(img.Size.Y * 100f);
        if (img.ShadowColor.A > 0f && img.FillMethod == FillMethod.None)
        {
            var key = new TextureLibrary.PanelKey(pw, ph, (int)MathF.Round(img.CornerRadius * 100f), 0, 0, 0, 0, true);
            var shadowTex = m_Textures.Panel(key);
            int pad = TextureLibrary.PanelPadding(true);
            float sx = boxW / pw, sy = boxH / ph;
            var sOff = new Vector2(img.ShadowOffset.X * ppu, -img.ShadowOffset.Y * ppu);
            Raylib.DrawTexturePro(shadowTex, new Rectangle(0, 0, shadowTex.Width, shadowTex.Height),
                new Rectangle(screen.X + sOff.X, screen.Y + sOff.Y, shadowTex.Width * sx, shadowTex.Height * sy),
                new Vector2(shadowTex.Width * sx / 2f, shadowTex.Height * sy / 2f), -rot, Tint(img.ShadowColor, item.Alpha));
            _ = pad;
        }
        var top = img.Greyed ? SColor.Lerp(img.Color, new SColor(0.6f, 0.62f, 0.66f, img.Color.A), 0.7f) : img.Color;
        var bottom = img.BottomColor ?? img.Color;
        if (img.Greyed) bottom = SColor.Lerp(bottom, new SColor(0.45f, 0.47f, 0.5f, bottom.A), 0.7f);
        var pkey = new TextureLibrary.PanelKey(pw, ph, (int)MathF.Round(img.CornerRadius * 100f), TextureLibrary.Pack(top), TextureLibrary.Pack(bottom),
            TextureLibrary.Pack(img.OutlineColor), (int)MathF.Round(img.OutlineWidth * 100f), false);
        var tex = m_Textures.Panel(pkey);
        int p2 = TextureLibrary.PanelPadding(false);
        float scaleX = boxW / pw, scaleY = boxH / ph;
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        DrawFilled(tex, src, screen, tex.Width * scaleX, tex.Height * scaleY, rot, Tint(SColor.White, item.Alpha), img.FillMethod, fill, p2 * scaleX);
    }

    private static void DrawFilled(Texture2D tex, Rectangle src, Vector2 centre, float w, float h, float rot, RColor tint, FillMethod method, float fill, float padding = 0f)
    {
        if (method == FillMethod.Horizontal && fill < 1f)
        {
            // Keep the left part; the texture's own padding stays outside the fill.
            float innerW = w - 2 * padding;
            float shownW = padding + innerW * fill;
            float srcShown = src.Width * (shownW / w);
            var s = new Rectangle(src.X, src.Y, srcShown, src.Height);
            Raylib.DrawTexturePro(tex, s, new Rectangle(centre.X, centre.Y, shownW, h), new Vector2(w / 2f, h / 2f), -rot, tint);
            return;
        }
        if (method == FillMethod.Vertical && fill < 1f)
        {
            float innerH = h - 2 * padding;
            float shownH = padding + innerH * fill;
            float srcShown = src.Height * (shownH / h);
            var s = new Rectangle(src.X, src.Y + src.Height - srcShown, src.Width, srcShown);
            Raylib.DrawTexturePro(tex, s, new Rectangle(centre.X, centre.Y + h / 2f - shownH, w, shownH), new Vector2(w / 2f, 0), -rot, tint);
            return;
        }
        Raylib.DrawTexturePro(tex, src, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2f, h / 2f), -rot, tint);
        if (method == FillMethod.Radial360 && fill < 1f)
        {
            // The unfilled sector is covered with a dark veil, as cool-down dials do.
            float start = -90f + 360f * fill;
            Raylib.DrawCircleSector(centre, MathF.Max(w, h) * 0.5f, start, 270f, 48, new RColor(10, 20, 40, (int)(tint.A * 0.55f)));
        }
    }

    private void DrawText(Text t, in DrawItem item, Vector2 offset, float ppu)
    {
        SetAdditive(false);
        Decompose(item.World, out var pos, out var scale, out var rot);
        var screen = ToScreen(pos, offset, ppu);
        float size = t.FontSize * MathF.Abs(scale.Y) * (ppu / 100f);
        if (size < 2f) return;
        var font = UseCjkFont || NeedsCjk(t.Value) ? m_Fonts.Cjk : m_Fonts.Latin;
        float spacing = size * 0.02f;
        string value = t.MaxWidth > 0f ? Wrap(font, t.Value, size, spacing, t.MaxWidth * MathF.Abs(scale.X) * (ppu / 100f)) : t.Value;
        var lines = value.Split('\n');
        float lineHeight = size * 1.18f;
        float blockTop = -lineHeight * lines.Length / 2f;
        float o = t.OutlineWidth * MathF.Abs(scale.Y) * (ppu / 100f);
        var oc = Tint(t.OutlineColor, item.Alpha);
        var fc = Tint(t.Color, item.Alpha);
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            if (line.Length == 0) continue;
            var measure = Raylib.MeasureTextEx(font, line, size, spacing);
            float ox = t.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => measure.X,
                _ => measure.X / 2f,
            };
            // Origin is relative to the node: each line sits below the one before, the block centred.
            var origin = new Vector2(ox, -(blockTop + li * lineHeight) - (lineHeight - size) / 2f);
            if (t.OutlineWidth > 0f && t.OutlineColor.A > 0f)
            {
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.PI / 6f;
                    Raylib.DrawTextPro(font, line, screen + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), origin, -rot, size, spacing, oc);
                }
            }
            Raylib.DrawTextPro(font, line, screen, origin, -rot, size, spacing, fc);
        }
    }

    private readonly Dictionary<(string, int, int), string> m_Wrapped = new();

    /// <summary>Breaks text into lines no wider than the width: at spaces, or anywhere in CJK text.</summary>
    private string Wrap(Font font, string text, float size, float spacing, float width)
    {
        var key = (text, (int)size, (int)width);
        if (m_Wrapped.TryGetValue(key, out var done)) return done;
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            int i = 0;
            while (i < paragraph.Length)
            {
                // The next piece: a word with its following space, or one CJK character.
                int j = i;
                if (paragraph[j] >= 0x2E80) j++;
                else
                {
                    while (j < paragraph.Length && paragraph[j] != ' ' && paragraph[j] < 0x2E80) j++;
                    while (j < paragraph.Length && paragraph[j] == ' ') j++;
                }
                var piece = paragraph.Substring(i, j - i);
                var candidate = line.ToString() + piece;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate.TrimEnd(), size, spacing).X > width)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                }
                line.Append(piece);
                i = j;
            }
            lines.Add(line.ToString().TrimEnd());
        }
        var wrapped = string.Join('\n', lines);
        if (m_Wrapped.Count > 512) m_Wrapped.Clear();
        m_Wrapped[key] = wrapped;
        return wrapped;
    }

    private static bool NeedsCjk(string s)
    {
        foreach (var c in s) if (c >= 0x2E80) return true;
        return false;
    }
}
