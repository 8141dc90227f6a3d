using System.Numerics;
using Raylib_cs;
using Tidecrest.Framework;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Scene;
using Image = Tidecrest.Framework.Scene.Image;
using RColor = Raylib_cs.Color;
using SColor = Tidecrest.Framework.Scene.Color;

namespace Tidecrest.Desktop.Host;

/// <summary>Where the picture being drawn lands: the camera offset (zero on screen canvases) and the scale.</summary>
public readonly struct DrawContext
{
    public DrawContext(Vector2 cameraOffset, float pixelsPerUnit)
    {
        CameraOffset = cameraOffset;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Vector2 CameraOffset { get; }
    /// <summary>Design pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    public Vector2 ToScreen(Vector2 world) =>
        new((world.X - CameraOffset.X) * PixelsPerUnit + SceneRenderer.DesignWidth / 2f, SceneRenderer.DesignHeight / 2f - (world.Y - CameraOffset.Y) * PixelsPerUnit);
}

/// <summary>Draws one kind of picture.</summary>
public delegate void PictureDrawer<in T>(T source, in DrawItem item, in DrawContext context) where T : Component;

/// <summary>
/// Turns the frame's ordered pictures into draw commands in design pixels (a <see cref="DrawList"/>),
/// which <see cref="FramePainter"/> then paints at the window's size. Each kind of picture has its
/// drawer, registered by component type (sprites, panels and pictures, texts and particle systems come
/// built in; <see cref="Register{T}"/> adds more, which paint themselves when the frame is painted).
/// World items follow the camera (and its shake); screen canvases do not.
/// </summary>
public sealed class SceneRenderer
{
    public const int DesignWidth = 1080;
    public const int DesignHeight = 1920;

    private interface IDrawer
    {
        void Draw(SceneRenderer renderer, Component source, in DrawItem item, in DrawContext context);
    }

    /// <summary>A built-in drawer: it adds the picture's commands to the list.</summary>
    private sealed class Drawer<T> : IDrawer where T : Component
    {
        private readonly PictureDrawer<T> m_Draw;
        public Drawer(PictureDrawer<T> draw) { m_Draw = draw; }
        public void Draw(SceneRenderer renderer, Component source, in DrawItem item, in DrawContext context) => m_Draw((T)source, item, context);
    }

    /// <summary>A registered drawer: it paints its picture itself, in its place, when the frame is painted.</summary>
    private sealed class DeferredDrawer<T> : IDrawer where T : Component
    {
        private readonly PictureDrawer<T> m_Draw;
        public DeferredDrawer(PictureDrawer<T> draw) { m_Draw = draw; }
        public void Draw(SceneRenderer renderer, Component source, in DrawItem item, in DrawContext context)
        {
            var draw = m_Draw;
            var (picture, at, where) = ((T)source, item, context);
            renderer.m_List.AddDeferred(() =>
            {
                try
                {
                    draw(picture, at, where);
                }
                catch (Exception ex)
                {
                    Log.Warning("Drawing '{0}' failed: {1}", at.Node.Name, ex.Message);
                }
            }, renderer.m_Additive, renderer.m_Clipped, renderer.m_Clip);
        }
    }

    private readonly TextureLibrary m_Textures;
    private readonly Fonts m_Fonts;
    private readonly Dictionary<Type, IDrawer?> m_Drawers = new();
    private DrawList m_List = new();
    private bool m_Additive;
    private bool m_Clipped;
    private Rectangle m_Clip;

    public SceneRenderer(TextureLibrary textures, Fonts fonts)
    {
        m_Textures = textures;
        m_Fonts = fonts;
        BuiltIn<SpriteRenderer>(DrawSprite);
        BuiltIn<Image>(DrawImage);
        BuiltIn<Text>(DrawText);
        BuiltIn<ParticleSystem>(DrawParticles);
    }

    /// <summary>Use the CJK font for every text (the Chinese languages).</summary>
    public bool UseCjkFont { get; set; }

    /// <summary>How wide a line is drawn at a glyph height (design pixels), in the font it would be drawn with.</summary>
    public float MeasureText(string line, float size)
    {
        var font = UseCjkFont || NeedsCjk(line) ? m_Fonts.Cjk : m_Fonts.Latin;
        return Raylib.MeasureTextEx(font, line, size, size * 0.02f).X;
    }

    /// <summary>
    /// Draws components of the type (and of types derived from it that have no drawer of their own). The
    /// drawer paints with raylib in design pixels, in the picture's place, when the frame is painted.
    /// </summary>
    public void Register<T>(PictureDrawer<T> drawer) where T : Component => Use<T>(new DeferredDrawer<T>(drawer));

    private void BuiltIn<T>(PictureDrawer<T> drawer) where T : Component => Use<T>(new Drawer<T>(drawer));

    private void Use<T>(IDrawer drawer) where T : Component
    {
        // Types looked up before may have been answered by a base type's drawer.
        foreach (var k in m_Drawers.Where(kv => kv.Value == null || typeof(T).IsAssignableFrom(kv.Key)).Select(kv => kv.Key).ToList())
            m_Drawers.Remove(k);
        m_Drawers[typeof(T)] = drawer;
    }

    private IDrawer? DrawerFor(Type type)
    {
        if (m_Drawers.TryGetValue(type, out var d)) return d;
        for (var t = type.BaseType; t != null && d == null; t = t.BaseType)
            if (m_Drawers.TryGetValue(t, out var found)) d = found;
        if (d == null) Log.Warning("No drawer for pictures of the kind '{0}'.", type.Name);
        m_Drawers[type] = d;
        return d;
    }

    /// <summary>
    /// The frame's pictures as commands, in order, into <paramref name="into"/> (cleared first). Each
    /// picture's commands are grouped under the node four levels below the scene's root (a screen's
    /// panel, an entity's model), which is how the painter tells the parts of the frame apart.
    /// </summary>
    public void Record(RenderList list, CameraComponent camera, DrawList into)
    {
        m_List = into;
        into.Clear();
        float ppu = DesignHeight / (2f * camera.OrthographicSize);
        var shake = new Vector2(camera.Position.X + camera.ShakeOffset.X, camera.Position.Y + camera.ShakeOffset.Y);
        var items = list.Items;
        m_Additive = false;
        Framework.Ui.ClipRect? clip = null;
        bool clipScreen = false;
        m_Clipped = false;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Clip != clip || (clip != null && item.ScreenSpace != clipScreen))
            {
                // Rows of a scrolling list are cut at the edges of the list's clip rectangle.
                clip = item.Clip;
                clipScreen = item.ScreenSpace;
                m_Clipped = clip != null;
                if (clip != null)
                {
                    var (x, y, w, h) = clip.ScreenBounds(camera, item.ScreenSpace);
                    m_Clip = new Rectangle(x, y, w, h);
                }
            }
            var context = item.ScreenSpace ? new DrawContext(Vector2.Zero, DesignHeight / (2f * 9.6f)) : new DrawContext(shake, ppu);
            into.BeginPicture(item.Source, GroupOf(item.Node));
            try
            {
                DrawerFor(item.Source.GetType())?.Draw(this, item.Source, item, context);
            }
            catch (Exception ex)
            {
                Log.Warning("Drawing '{0}' failed: {1}", item.Node.Name, ex.Message);
            }
        }
        into.EndPicture();
    }

    /// <summary>Levels below the root at which pictures are grouped.</summary>
    public const int GroupDepth = 4;

    private static Node GroupOf(Node node)
    {
        int depth = 0;
        for (var p = node.Parent; p != null; p = p.Parent) depth++;
        var n = node;
        for (; depth > GroupDepth; depth--) n = n.Parent!;
        return n;
    }

    private void Add(DrawCommand command)
    {
        command.Additive = m_Additive;
        command.Clipped = m_Clipped;
        command.Clip = m_Clip;
        m_List.Add(command);
    }

    private void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint) =>
        Add(new DrawCommand { Kind = DrawKind.Texture, Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotation, Tint = tint });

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

    private void SetAdditive(bool additive) => m_Additive = additive;

    private void DrawSprite(SpriteRenderer sr, in DrawItem item, in DrawContext context)
    {
        var offset = context.CameraOffset;
        float ppu = context.PixelsPerUnit;
        var entry = m_Textures.Get(sr.Sprite!);
        if (entry == null) return;
        var meta = entry.Meta;
        Decompose(item.World, out var pos, out var scale, out var rot);
        var size = sr.Size ?? new Vector2(meta.Width / meta.PixelsPerUnit, meta.Height / meta.PixelsPerUnit);
        float w = size.X * MathF.Abs(scale.X) * ppu, h = size.Y * MathF.Abs(scale.Y) * ppu;
        if (w < 0.5f || h < 0.5f) return;
        var src = new Rectangle(0, 0, entry.Texture.Width * ((sr.FlipX ^ scale.X < 0) ? -1 : 1), entry.Texture.Height * ((sr.FlipY ^ scale.Y < 0) ? -1 : 1));
        float px = sr.FlipX ^ scale.X < 0 ? 1f - meta.PivotX : meta.PivotX;
        float py = sr.FlipY ^ scale.Y < 0 ? 1f - meta.PivotY : meta.PivotY;
        var screen = ToScreen(pos, offset, ppu);
        SetAdditive(sr.Additive);
        var dest = new Rectangle(screen.X, screen.Y, w, h);
        var origin = new Vector2(px * w, py * h);
        var tint = Tint(sr.Color, item.Alpha);
        // Nothing to see (a faded-out sprite): nothing to fill.
        if (tint.A == 0 && sr.Flash <= 0f) return;
        Quad(entry.Texture, src, dest, origin, -rot, tint);
        if (sr.Flash > 0f)
        {
            // A hit flash: the same picture once more, added over itself.
            SetAdditive(true);
            Quad(entry.Texture, src, dest, origin, -rot, Tint(SColor.White, item.Alpha * sr.Color.A * Math.Clamp(sr.Flash, 0f, 1f)));
        }
    }

    private void DrawImage(Image img, in DrawItem item, in DrawContext context)
    {
        var offset = context.CameraOffset;
        float ppu = context.PixelsPerUnit;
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
            if (tint.A == 0) return;
            var entry = m_Textures.Get(img.Sprite);
            if (entry == null) return;
            var meta = entry.Meta;
            if (!img.Border.IsEmpty)
            {
                DrawSliced(entry, img, screen, scale, rot, ppu, tint);
                return;
            }
            float w = boxW, h = boxH;
            if (img.PreserveAspect)
            {
                float aspect = (float)meta.Width / meta.Height;
                if (w / h > aspect) w = h * aspect; else h = w / aspect;
            }
            DrawFilled(entry.Texture, new Rectangle(0, 0, entry.Texture.Width, entry.Texture.Height), screen, w, h, rot, tint, img.FillMethod, fill);
            return;
        }

        // A rounded panel drawn at its design size, then placed with the node's scale.
        int pw = (int)MathF.Round(img.Size.X * 100f), ph = (int)MathF.Round(img.Size.Y * 100f);
        int radius = (int)MathF.Round(img.CornerRadius * 100f);
        if (img.ShadowColor.A > 0f && img.FillMethod == FillMethod.None)
        {
            var shadow = m_Textures.Panel(pw, ph, radius, SColor.Clear, SColor.Clear, SColor.Clear, 0, true);
            var (shadowW, shadowH) = shadow.Size;
            var shadowTex = shadow.Texture;
            float sx = boxW / pw, sy = boxH / ph;
            var sOff = new Vector2(img.ShadowOffset.X * ppu, -img.ShadowOffset.Y * ppu);
            var shadowTint = Tint(img.ShadowColor, item.Alpha);
            if (shadowTint.A > 0)
                Quad(shadowTex, new Rectangle(0, 0, shadowTex.Width, shadowTex.Height),
                    new Rectangle(screen.X + sOff.X, screen.Y + sOff.Y, shadowW * sx, shadowH * sy),
                    new Vector2(shadowW * sx / 2f, shadowH * sy / 2f), -rot, shadowTint);
        }
        var top = img.Greyed ? SColor.Lerp(img.Color, new SColor(0.6f, 0.62f, 0.66f, img.Color.A), 0.7f) : img.Color;
        var bottom = img.BottomColor ?? img.Color;
        if (img.Greyed) bottom = SColor.Lerp(bottom, new SColor(0.45f, 0.47f, 0.5f, bottom.A), 0.7f);
        var look = PanelLook.Of(pw, ph, radius, top, bottom, img.OutlineColor, (int)MathF.Round(img.OutlineWidth * 100f), false);
        if (Tint(SColor.White, item.Alpha * look.Alpha).A == 0) return;
        if (look.IsPlainRectangle && (img.FillMethod == FillMethod.None || fill >= 1f))
        {
            // A veil or a flat bar: two colours on a quad, no texture to paint or keep.
            PlainQuad(screen, boxW, boxH, rot, Tint(top, item.Alpha), Tint(bottom, item.Alpha));
            return;
        }
        var panel = m_Textures.Panel(pw, ph, radius, top, bottom, img.OutlineColor, (int)MathF.Round(img.OutlineWidth * 100f), false);
        var tex = panel.Texture;
        var (panelW, panelH) = panel.Size;
        int p2 = TextureLibrary.PanelPadding(false);
        float scaleX = boxW / pw, scaleY = boxH / ph;
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        DrawFilled(tex, src, screen, panelW * scaleX, panelH * scaleY, rot, Tint(SColor.White, item.Alpha * look.Alpha), img.FillMethod, fill, p2 * scaleX);
    }

    /// <summary>A rectangle about its centre, turned by <paramref name="rot"/> degrees, its colour going from top to bottom.</summary>
    private void PlainQuad(Vector2 centre, float w, float h, float rot, RColor top, RColor bottom) =>
        Add(new DrawCommand { Kind = DrawKind.Quad, Dest = new Rectangle(centre.X, centre.Y, w, h), Rotation = -rot, Tint = top, Tint2 = bottom });

    private void DrawFilled(Texture2D tex, Rectangle src, Vector2 centre, float w, float h, float rot, RColor tint, FillMethod method, float fill, float padding = 0f)
    {
        if (method == FillMethod.Horizontal && fill < 1f)
        {
            // Keep the left part; the texture's own padding stays outside the fill.
            float innerW = w - 2 * padding;
            float shownW = padding + innerW * fill;
            float srcShown = src.Width * (shownW / w);
            var s = new Rectangle(src.X, src.Y, srcShown, src.Height);
            Quad(tex, s, new Rectangle(centre.X, centre.Y, shownW, h), new Vector2(w / 2f, h / 2f), -rot, tint);
            return;
        }
        if (method == FillMethod.Vertical && fill < 1f)
        {
            float innerH = h - 2 * padding;
            float shownH = padding + innerH * fill;
            float srcShown = src.Height * (shownH / h);
            var s = new Rectangle(src.X, src.Y + src.Height - srcShown, src.Width, srcShown);
            Quad(tex, s, new Rectangle(centre.X, centre.Y + h / 2f - shownH, w, shownH), new Vector2(w / 2f, 0), -rot, tint);
            return;
        }
        Quad(tex, src, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2f, h / 2f), -rot, tint);
        if (method == FillMethod.Radial360 && fill < 1f)
        {
            // The unfilled sector is covered with a dark veil, as cool-down dials do.
            float start = -90f + 360f * fill;
            Add(new DrawCommand { Kind = DrawKind.Sector, Dest = new Rectangle(centre.X, centre.Y, MathF.Max(w, h) * 0.5f, 0f),
                Source = new Rectangle(start, 270f, 48, 0f), Tint = new RColor(10, 20, 40, (int)(tint.A * 0.55f)) });
        }
    }

    private readonly SliceRect[] m_SliceSource = new SliceRect[9];
    private readonly SliceRect[] m_SliceDest = new SliceRect[9];

    /// <summary>A nine-slice sprite: corners at their own size, edges and middle stretched to the box.</summary>
    private void DrawSliced(TextureLibrary.Entry entry, Image img, Vector2 screen, Vector2 scale, float rot, float ppu, RColor tint)
    {
        var meta = entry.Meta;
        float unitsPerPixel = img.BorderUnitsPerPixel > 0f ? img.BorderUnitsPerPixel : 1f / Math.Max(1f, meta.PixelsPerUnit);
        float boxW = img.Size.X * ppu, boxH = img.Size.Y * ppu;
        int n = NineSlice.Cut(meta.Width, meta.Height, img.Border, boxW, boxH, unitsPerPixel * ppu, m_SliceSource, m_SliceDest);
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        float halfW = boxW * sx / 2f, halfH = boxH * sy / 2f;
        for (int i = 0; i < n; i++)
        {
            var s = m_SliceSource[i];
            var d = m_SliceDest[i];
            // Every piece turns about the box centre, so the nine stay together under rotation.
            Quad(entry.Texture, new Rectangle(s.X * entry.Scale, s.Y * entry.Scale, s.W * entry.Scale, s.H * entry.Scale),
                new Rectangle(screen.X, screen.Y, d.W * sx, d.H * sy),
                new Vector2(halfW - d.X * sx, halfH - d.Y * sy), -rot, tint);
        }
    }

    // Eight directions around the glyphs: as round as twelve for the widths we use, a third fewer draws.
    private static readonly Vector2[] s_OutlineDirections = MakeOutlineDirections();

    private static Vector2[] MakeOutlineDirections()
    {
        var d = new Vector2[8];
        for (int i = 0; i < 8; i++) d[i] = new Vector2(MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f));
        return d;
    }

    private void DrawText(Text t, in DrawItem item, in DrawContext context)
    {
        var offset = context.CameraOffset;
        float ppu = context.PixelsPerUnit;
        SetAdditive(false);
        Decompose(item.World, out var pos, out var scale, out var rot);
        var screen = ToScreen(pos, offset, ppu);
        float size = t.FontSize * MathF.Abs(scale.Y) * (ppu / 100f);
        if (size < 2f) return;
        bool cjk = UseCjkFont || NeedsCjk(t.Value);
        var font = cjk ? m_Fonts.Cjk : m_Fonts.Latin;
        float spacing = size * 0.02f;
        string value = t.MaxWidth > 0f ? Wrap(font, t.Value, size, spacing, t.MaxWidth * MathF.Abs(scale.X) * (ppu / 100f)) : t.Value;
        int lineCount = 1;
        foreach (var ch in value) if (ch == '\n') lineCount++;
        if (t.FitWidth > 0f)
        {
            // Glyphs shrink (never grow) until the widest line fits.
            float room = t.FitWidth * MathF.Abs(scale.X) * (ppu / 100f);
            float widest = WidestLine(font, value, size, spacing);
            if (widest > room && widest > 0f)
            {
                size *= room / widest;
                spacing = size * 0.02f;
                if (size < 2f) return;
            }
        }
        float lineHeight = size * 1.18f;
        float blockTop = -lineHeight * lineCount / 2f;
        float pxPerDesign = MathF.Abs(scale.Y) * (ppu / 100f);
        float o = t.OutlineWidth * pxPerDesign;
        // Outline and shadow fade with the text.
        bool outline = t.OutlineWidth > 0f && t.OutlineColor.A > 0f;
        bool shadow = t.ShadowColor.A > 0f;
        var oc = Tint(t.OutlineColor.WithAlpha(t.OutlineColor.A * t.Color.A), item.Alpha);
        var sc = Tint(t.ShadowColor.WithAlpha(t.ShadowColor.A * t.Color.A), item.Alpha);
        var fc = Tint(t.Color, item.Alpha);
        if (fc.A == 0 && (!outline || oc.A == 0) && (!shadow || sc.A == 0)) return;
        var shadowOffset = new Vector2(t.ShadowOffset.X, -t.ShadowOffset.Y) * pxPerDesign;
        int start = 0;
        for (int li = 0; li < lineCount; li++)
        {
            int end = value.IndexOf('\n', start);
            if (end < 0) end = value.Length;
            string line = start == 0 && end == value.Length ? value : value.Substring(start, end - start);
            start = end + 1;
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
            var glyphs = new DrawCommand { Kind = DrawKind.Text, Text = line, Font = cjk ? (byte)1 : (byte)0, Origin = origin, Rotation = -rot, Size = size, Spacing = spacing, Width = measure.X };
            void Line(Vector2 at, RColor colour)
            {
                glyphs.Dest = new Rectangle(at.X, at.Y, 0f, 0f);
                glyphs.Tint = colour;
                Add(glyphs);
            }
            if (shadow)
            {
                // The shadow of an outlined text is as wide as its outline: a ring of four is enough under it.
                if (outline)
                    for (int i = 0; i < 8; i += 2)
                        Line(screen + shadowOffset + s_OutlineDirections[i] * o, sc);
                else
                    Line(screen + shadowOffset, sc);
            }
            if (outline)
                for (int i = 0; i < 8; i++)
                    Line(screen + s_OutlineDirections[i] * o, oc);
            Line(screen, fc);
        }
    }

    /// <summary>A whole particle system: each live particle a sprite (or a soft dot without one).</summary>
    private void DrawParticles(ParticleSystem ps, in DrawItem item, in DrawContext context)
    {
        var entry = ps.Sprite != null ? m_Textures.Get(ps.Sprite) : null;
        SetAdditive(ps.Additive);
        bool local = ps.SimulationSpace == SimulationSpace.Local;
        Decompose(item.World, out _, out var scale, out var nodeRot);
        float sizeScale = local ? (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) / 2f : 1f;
        float ppu = context.PixelsPerUnit;
        var particles = ps.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var world = local ? Vector2.Transform(p.Position, item.World) : p.Position;
            var screen = context.ToScreen(world);
            float d = p.Size * sizeScale * ppu;
            if (d < 0.5f) continue;
            var tint = Tint(p.Color, item.Alpha);
            if (tint.A == 0) continue;
            if (entry == null)
            {
                Add(new DrawCommand { Kind = DrawKind.Circle, Dest = new Rectangle(screen.X, screen.Y, d / 2f, 0f), Tint = tint });
                continue;
            }
            var meta = entry.Meta;
            float aspect = meta.Height > 0 ? (float)meta.Width / meta.Height : 1f;
            float w = aspect >= 1f ? d : d * aspect, h = aspect >= 1f ? d / aspect : d;
            Quad(entry.Texture, new Rectangle(0, 0, entry.Texture.Width, entry.Texture.Height), new Rectangle(screen.X, screen.Y, w, h),
                new Vector2(w / 2f, h / 2f), -(p.Rotation + (local ? nodeRot : 0f)), tint);
        }
    }

    private readonly Dictionary<(string, int, int), string> m_Wrapped = new();

    /// <summary>Breaks text into lines no wider than the width (<see cref="LineBreaker"/>), measured in the font drawn.</summary>
    private string Wrap(Font font, string text, float size, float spacing, float width)
    {
        var key = (text, (int)size, (int)width);
        if (m_Wrapped.TryGetValue(key, out var done)) return done;
        var wrapped = LineBreaker.Wrap(text, width, line => Raylib.MeasureTextEx(font, line, size, spacing).X);
        if (m_Wrapped.Count > 512) m_Wrapped.Clear();
        m_Wrapped[key] = wrapped;
        return wrapped;
    }

    private static float WidestLine(Font font, string value, float size, float spacing)
    {
        if (value.IndexOf('\n') < 0) return Raylib.MeasureTextEx(font, value, size, spacing).X;
        float widest = 0f;
        foreach (var line in value.Split('\n')) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, line, size, spacing).X);
        return widest;
    }

    private static bool NeedsCjk(string s)
    {
        foreach (var c in s) if (c >= 0x2E80) return true;
        return false;
    }
}
