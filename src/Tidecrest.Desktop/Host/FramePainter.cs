using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// Paints a frame's <see cref="DrawList"/> into whatever is being drawn to, under a scale from design
/// pixels to its own. Parts of the frame that stand still (a screen's panels, the sea) are kept in
/// layers of their own: each is painted once into a texture of its bounds, premultiplied, and from then
/// on the frame shows that texture pixel for pixel, until one of its commands changes. A layer costs one
/// unfiltered fill of its bounds instead of every sprite, panel, shadow and outlined glyph in it.
/// </summary>
public sealed class FramePainter : IDisposable
{
    // GL blend factors and equation.
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private enum Blend { None, Covering, Additive, AdditiveKeepingAlpha, Premultiplied, Replacing }

    /// <summary>
    /// How a command's colour is made. The software rasteriser pays for every step of a fragment, and a
    /// flat shape or a layer shown as it was painted needs fewer than a tinted texture: the shape's colour
    /// is the vertex colour as it stands (the usual way multiplies it by a white texel), and a layer's
    /// texel is the colour (the usual way multiplies it by a white tint). The colours are the same.
    /// </summary>
    private enum Fragment { Unknown, Tinted, Flat, Copied, Lit }

    private const string FlatShader =
        "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n";
    /// <summary>A layer with the light drawn over it added in the same pass, from a target of half its size.</summary>
    private const string LitShader =
        "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nuniform sampler2D lights;\nuniform vec2 lightScale;\nout vec4 finalColor;\n" +
        "void main() { vec4 c = texture(texture0, fragTexCoord); vec2 l = vec2(fragTexCoord.x * lightScale.x, 1.0 - (1.0 - fragTexCoord.y) * lightScale.y);\n" +
        "  finalColor = vec4(c.rgb + texture(lights, l).rgb, c.a); }\n";
    private const string CopiedShader =
        "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n";

    /// <summary>Frames a picture's commands must stay the same before its part of the frame is kept in a layer.</summary>
    public const int StillFrames = 2;
    /// <summary>Frames a layer not shown is kept for, in case its part comes back.</summary>
    public const int LayerKeepFrames = 30;
    /// <summary>The layers' textures hold at most this much together.</summary>
    public const long MaxLayerBytes = 12L << 20;
    /// <summary>
    /// A part is kept in a layer only when filling it costs at least this many times the layer's own fill:
    /// flat quads (the tutorial's dark bands) are as cheap as showing them from a texture.
    /// </summary>
    public const float LayerGain = 1.25f;

    private readonly Fonts m_Fonts;
    private Blend m_Blend = Blend.None;
    private Fragment m_Fragment = Fragment.Unknown;
    /// <summary>The lean shaders and the lit one; each is the default shader where it could not be made.</summary>
    private readonly Shader m_Flat, m_Copied, m_Lit;
    private readonly int m_LightsAt, m_LightScaleAt;
    /// <summary>Where this frame's light is drawn at half the size, and how much of it is used.</summary>
    private RenderTexture2D m_Lights;
    private Vector2 m_LightScale;

    /// <summary>
    /// Added light drawn right over a layer (the sea's rays) is drawn at half the size and added in the
    /// pass that shows the layer, when it covers at least this share of the layer's area: a ray is a
    /// wide, soft blur, so half the pixels carry it, and the frame has one full pass fewer.
    /// </summary>
    public const float LightShare = 0.5f;
    private bool m_Clipped;
    private Rectangle m_Clip;
    private float m_Scale = 1f;
    private Vector2 m_ScissorOffset;

    /// <summary>What the painter knows of a picture from the frames before.</summary>
    private sealed class Still
    {
        public DrawCommand[] Commands = Array.Empty<DrawCommand>();
        public int Count;
        /// <summary>The frame its commands last differed from the frame before's.</summary>
        public long Changed;
        public long Seen;
    }

    private sealed class Layer
    {
        /// <summary>The layer's picture: a copy of what was painted, never itself drawn into.</summary>
        public Texture2D Texture;
        public int X, Y, Width, Height;
        public float Scale;
        public readonly List<Framework.Scene.Component> Members = new();
        public long Filled;
        /// <summary>Painted over the picture's ground, as the bottom of the frame: it covers what it is shown on.</summary>
        public bool OnGround;
        public long Used;
        public long Bytes => (long)Texture.Width * Texture.Height * 4;
    }

    /// <summary>
    /// What layers are painted into before they are copied out. Binding a texture that has been drawn
    /// into made the software rasteriser hand its queued drawing to its threads there and then (two or
    /// three times a frame on the main screen, every thread woken each time), so a layer is shown from a
    /// plain texture instead.
    /// </summary>
    private RenderTexture2D m_Canvas;

    /// <summary>A run of pictures painted together this frame: from a layer, or command by command.</summary>
    private readonly record struct Part(int FirstSpan, int SpanCount, int Start, int End, Layer? Layer, bool Lit = false);

    private readonly Dictionary<Framework.Scene.Component, Still> m_Still = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Framework.Scene.Component, Layer> m_Layers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Part> m_Parts = new();
    private readonly List<Framework.Scene.Component> m_Scratch = new();
    private long m_Frame;

    public FramePainter(Fonts fonts)
    {
        m_Fonts = fonts;
        m_Flat = Raylib.LoadShaderFromMemory(null, FlatShader);
        m_Copied = Raylib.LoadShaderFromMemory(null, CopiedShader);
        m_Lit = Raylib.LoadShaderFromMemory(null, LitShader);
        m_LightsAt = Raylib.GetShaderLocation(m_Lit, "lights");
        m_LightScaleAt = Raylib.GetShaderLocation(m_Lit, "lightScale");
    }

    /// <summary>
    /// The colour the picture is cleared to before it is painted, when there is one: the bottom layer of
    /// the frame is then painted over it and shown as it stands, without blending it with what is below.
    /// </summary>
    public RColor? Ground { get; set; }

    /// <summary>Draw the light over a layer at half the size, added where the layer is shown.</summary>
    public bool HalfSizeLight { get; set; } = true;

    /// <summary>Keep still parts of the frame in layers (off: every command is painted every frame).</summary>
    public bool UseLayers { get; set; } = true;

    /// <summary>Layers held now and the bytes of their textures.</summary>
    public int LayerCount => m_Layers.Count;
    public long LayerBytes { get; private set; }
    /// <summary>Bytes of layer textures let go so far (dropped, or made again at another size).</summary>
    public long Released { get; private set; }
    /// <summary>Layers painted so far (a part that stood still, or changed and stood still again).</summary>
    public long LayersFilled { get; private set; }
    /// <summary>Commands painted and layers shown in the frames so far, for the log.</summary>
    public long CommandsPainted { get; private set; }
    public long LayersShown { get; private set; }
    public long FramesPainted { get; private set; }

    /// <summary>
    /// Looks at the frame's commands against the frames before and paints the layers that need it, into
    /// their own textures. Call before the frame's drawing begins (it switches what is drawn to), with
    /// the scale the frame will be painted at.
    /// </summary>
    public void Prepare(DrawList list, float scale)
    {
        m_Frame++;
        m_Parts.Clear();
        var spans = list.Spans;
        var commands = list.Commands;
        for (int i = 0; i < spans.Count; i++) Remember(spans[i], commands);
        int s = 0;
        while (s < spans.Count)
        {
            // A part is the run of pictures under one group node that have all stood still a while.
            int e = s + 1;
            bool still = UseLayers && IsStill(spans[s]);
            if (still)
                while (e < spans.Count && spans[e].Group == spans[s].Group && IsStill(spans[e])) e++;
            else
                while (e < spans.Count && !(UseLayers && IsStill(spans[e]))) e++;
            var part = new Part(s, e - s, spans[s].Start, spans[e - 1].Start + spans[e - 1].Count, null);
            if (still) part = part with { Layer = LayerFor(list, part, scale) };
            m_Parts.Add(part);
            s = e;
        }
        LightOverLayer(list, scale);
        Forget();
    }

    /// <summary>
    /// Paints the frame prepared last (in design pixels, under the scale), layers where it has them.
    /// <paramref name="scissorOffset"/> is where the picture's top left lies in what is drawn to.
    /// </summary>
    public void Paint(DrawList list, float scale, Vector2 scissorOffset)
    {
        Begin(scale, scissorOffset);
        FramesPainted++;
        foreach (var part in m_Parts)
        {
            if (part.Layer is { } layer)
            {
                Show(layer, part.Lit);
                continue;
            }
            Run(list, part.Start, part.End, inLayer: false);
        }
        End();
    }

    /// <summary>Paints every command of the list, none from a layer (a screenshot, the closing notice).</summary>
    public void PaintAll(DrawList list, float scale, Vector2 scissorOffset)
    {
        Begin(scale, scissorOffset);
        Run(list, 0, list.Count, inLayer: false);
        End();
    }

    /// <summary>Starts a run of commands at <paramref name="scale"/>, the picture moved by <paramref name="shift"/> (a layer's corner).</summary>
    private void Begin(float scale, Vector2 scissorOffset, Vector2 shift = default)
    {
        m_Scale = scale;
        m_ScissorOffset = scissorOffset;
        m_Clipped = false;
        m_Blend = Blend.None;
        m_Fragment = Fragment.Unknown;
        Rlgl.PushMatrix();
        if (shift != default) Rlgl.Translatef(shift.X, shift.Y, 0f);
        Rlgl.Scalef(scale, scale, 1f);
    }

    private void End()
    {
        if (m_Blend == Blend.Replacing)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        if (m_Clipped) Raylib.EndScissorMode();
        m_Clipped = false;
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        m_Blend = Blend.None;
        SetFragment(Fragment.Tinted);
        m_Fragment = Fragment.Unknown;
    }

    private void Remember(in DrawSpan span, ReadOnlySpan<DrawCommand> commands)
    {
        if (!m_Still.TryGetValue(span.Source, out var still))
        {
            still = new Still { Changed = m_Frame };
            m_Still[span.Source] = still;
        }
        var now = commands.Slice(span.Start, span.Count);
        if (still.Seen != m_Frame - 1 || !now.SequenceEqual(still.Commands.AsSpan(0, still.Count)))
        {
            still.Changed = m_Frame;
            if (still.Commands.Length < now.Length) still.Commands = new DrawCommand[Math.Max(now.Length, 4)];
            now.CopyTo(still.Commands);
            still.Count = now.Length;
        }
        still.Seen = m_Frame;
    }

    private bool IsStill(in DrawSpan span) => m_Still.TryGetValue(span.Source, out var s) && m_Frame - s.Changed >= StillFrames;

    /// <summary>The layer that shows the part, painted now if it must be; null when the part is better painted as it is.</summary>
    private Layer? LayerFor(DrawList list, in Part part, float scale)
    {
        var commands = list.Commands.Slice(part.Start, part.End - part.Start);
        float l = float.PositiveInfinity, t = float.PositiveInfinity, r = float.NegativeInfinity, b = float.NegativeInfinity;
        float cost = 0f;
        foreach (ref readonly var c in commands)
        {
            var (cl, ct, cr, cb) = c.Bounds();
            if (cr <= cl || cb <= ct) continue;
            l = MathF.Min(l, cl); t = MathF.Min(t, ct); r = MathF.Max(r, cr); b = MathF.Max(b, cb);
            cost += (cr - cl) * (cb - ct) * Weight(c);
        }
        // In the target's own pixels, on whole pixels, within the picture.
        int x0 = Math.Max(0, (int)MathF.Floor(l * scale) - 1), y0 = Math.Max(0, (int)MathF.Floor(t * scale) - 1);
        int x1 = Math.Min((int)MathF.Ceiling(SceneRenderer.DesignWidth * scale), (int)MathF.Ceiling(r * scale) + 1);
        int y1 = Math.Min((int)MathF.Ceiling(SceneRenderer.DesignHeight * scale), (int)MathF.Ceiling(b * scale) + 1);
        if (x1 <= x0 || y1 <= y0) return null;
        float area = (x1 - x0) * (float)(y1 - y0) / (scale * scale);
        if (cost < LayerGain * area) return null;

        var first = list.Spans[part.FirstSpan].Source;
        m_Layers.TryGetValue(first, out var layer);
        if (layer != null && layer.Scale == scale && layer.X == x0 && layer.Y == y0 && layer.Width == x1 - x0 && layer.Height == y1 - y0
            && SameMembers(layer, list, part) && Unchanged(layer) && layer.OnGround == OnGround(part))
        {
            layer.Used = m_Frame;
            return layer;
        }
        long bytes = (long)(x1 - x0) * (y1 - y0) * 4;
        if (layer == null)
        {
            if (LayerBytes + bytes > MaxLayerBytes && !MakeRoom(bytes)) return null;
            layer = new Layer();
            m_Layers[first] = layer;
        }
        Fill(layer, list, part, scale, x0, y0, x1 - x0, y1 - y0);
        return layer;
    }

    /// <summary>Whether the part is the bottom of the frame, painted straight onto the cleared picture.</summary>
    private bool OnGround(in Part part) => Ground != null && part.Start == 0;

    /// <summary>Rough cost of filling a command, per design pixel of its bounds, against a layer's 1.</summary>
    private static float Weight(in DrawCommand c) => c.Kind switch
    {
        // Filtered texels (from the right level) cost more than a layer's plain copy; glyphs more still.
        DrawKind.Texture => 1.6f,
        DrawKind.Text => 0.8f,
        _ => 0.6f,
    };

    private static bool SameMembers(Layer layer, DrawList list, in Part part)
    {
        if (layer.Members.Count != part.SpanCount) return false;
        for (int i = 0; i < part.SpanCount; i++)
            if (!ReferenceEquals(layer.Members[i], list.Spans[part.FirstSpan + i].Source)) return false;
        return true;
    }

    private bool Unchanged(Layer layer)
    {
        foreach (var m in layer.Members)
            if (!m_Still.TryGetValue(m, out var s) || s.Changed > layer.Filled) return false;
        return true;
    }

    private void Fill(Layer layer, DrawList list, in Part part, float scale, int x, int y, int w, int h)
    {
        layer.X = x; layer.Y = y; layer.Width = w; layer.Height = h;
        layer.Scale = scale;
        layer.Members.Clear();
        for (int i = 0; i < part.SpanCount; i++) layer.Members.Add(list.Spans[part.FirstSpan + i].Source);
        layer.Filled = m_Frame;
        layer.Used = m_Frame;
        layer.OnGround = OnGround(part);
        LayersFilled++;

        if (m_Canvas.Id == 0 || m_Canvas.Texture.Width != w || m_Canvas.Texture.Height != h)
        {
            if (m_Canvas.Id != 0) Raylib.UnloadRenderTexture(m_Canvas);
            m_Canvas = ColourTarget(w, h);
        }
        PaintInto(m_Canvas, layer.OnGround ? Ground!.Value : new RColor(0, 0, 0, 0), list, part.Start, part.End, scale, x, y, inLayer: true);
        if (layer.Texture.Id != 0)
        {
            LayerBytes -= layer.Bytes;
            Released += layer.Bytes;
            Raylib.UnloadTexture(layer.Texture);
        }
        layer.Texture = CopyOut(m_Canvas.Texture);
        LayerBytes += layer.Bytes;
    }

    /// <summary>A plain texture with the target's pixels, unfiltered like it (rows in the same order).</summary>
    private static unsafe Texture2D CopyOut(Texture2D from)
    {
        var pixels = Rlgl.ReadTexturePixels(from.Id, from.Width, from.Height, PixelFormat.UncompressedR8G8B8A8);
        var copy = new Texture2D { Width = from.Width, Height = from.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            copy.Id = Rlgl.LoadTexture(pixels, from.Width, from.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
        Raylib.SetTextureFilter(copy, TextureFilter.Point);
        Raylib.SetTextureWrap(copy, TextureWrap.Clamp);
        return copy;
    }

    /// <summary>Clears the target and paints the commands into it, the picture's pixel (x, y) at its corner.</summary>
    private void PaintInto(RenderTexture2D target, RColor clear, DrawList list, int from, int to, float scale, float x, float y, bool inLayer)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
        var corner = new Vector2(-x, -y);
        Begin(scale, corner, corner);
        Run(list, from, to, inLayer);
        End();
        Raylib.EndTextureMode();
    }

    /// <summary>Lets go of the least recently shown layers (not this frame's) until the bytes fit.</summary>
    private bool MakeRoom(long bytes)
    {
        while (LayerBytes + bytes > MaxLayerBytes)
        {
            Framework.Scene.Component? oldest = null;
            long used = long.MaxValue;
            foreach (var (key, layer) in m_Layers)
                if (layer.Used < m_Frame && layer.Used < used)
                {
                    used = layer.Used;
                    oldest = key;
                }
            if (oldest == null) return false;
            Drop(oldest);
        }
        return true;
    }

    private void Drop(Framework.Scene.Component key)
    {
        var layer = m_Layers[key];
        if (layer.Texture.Id != 0)
        {
            LayerBytes -= layer.Bytes;
            Released += layer.Bytes;
            Raylib.UnloadTexture(layer.Texture);
        }
        m_Layers.Remove(key);
    }

    /// <summary>Pictures not seen this frame are forgotten; layers not shown for a while are let go.</summary>
    private void Forget()
    {
        m_Scratch.Clear();
        foreach (var (key, still) in m_Still)
            if (still.Seen != m_Frame) m_Scratch.Add(key);
        foreach (var k in m_Scratch) m_Still.Remove(k);
        m_Scratch.Clear();
        foreach (var (key, layer) in m_Layers)
            if (m_Frame - layer.Used > LayerKeepFrames) m_Scratch.Add(key);
        foreach (var k in m_Scratch) Drop(k);
        m_Scratch.Clear();
    }

    /// <summary>A render target with a colour texture only (the frame's parts need no depth), unfiltered.</summary>
    private static RenderTexture2D ColourTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    /// <summary>
    /// Finds the added light that lies right over a layer (the first one, and only where it pays) and
    /// draws it into the half-size target; the layer's pass then adds it, and its commands are skipped.
    /// </summary>
    private void LightOverLayer(DrawList list, float scale)
    {
        if (!HalfSizeLight || m_Lit.Id == 0 || m_Lit.Id == Rlgl.GetShaderIdDefault() || m_LightsAt < 0 || m_LightScaleAt < 0) return;
        for (int i = 0; i + 1 < m_Parts.Count; i++)
        {
            var below = m_Parts[i];
            var over = m_Parts[i + 1];
            if (below.Layer is not { } layer || over.Layer != null) continue;
            int n = LightRun(list.Commands.Slice(over.Start, over.End - over.Start), scale, layer.X, layer.Y, layer.Width, layer.Height);
            if (n == 0) continue;
            FillLights(list, over.Start, over.Start + n, layer, scale);
            m_Parts[i] = below with { Lit = true };
            m_Parts[i + 1] = over with { Start = over.Start + n };
            return;
        }
    }

    /// <summary>
    /// How many of <paramref name="commands"/> (those right over a layer at x, y of w × h, in the
    /// window's pixels at <paramref name="scale"/>) are light that can be added in the layer's own pass:
    /// the run of added, unclipped textures they begin with, when all of it that lies on the picture
    /// falls on the layer and it covers at least <see cref="LightShare"/> of the layer; else 0.
    /// </summary>
    public static int LightRun(ReadOnlySpan<DrawCommand> commands, float scale, int x, int y, int w, int h)
    {
        int n = 0;
        float area = 0f;
        float pictureW = SceneRenderer.DesignWidth * scale, pictureH = SceneRenderer.DesignHeight * scale;
        foreach (ref readonly var c in commands)
        {
            if (c.Kind != DrawKind.Texture || !c.Additive || c.Clipped) break;
            var (l, t, r, b) = c.Bounds();
            area += MathF.Max(0f, r - l) * MathF.Max(0f, b - t) * scale * scale;
            // What lies outside the picture is not seen; on it, the light must fall on the layer.
            float x0 = MathF.Max(0f, l * scale), y0 = MathF.Max(0f, t * scale);
            float x1 = MathF.Min(pictureW, r * scale), y1 = MathF.Min(pictureH, b * scale);
            if (x1 > x0 && y1 > y0 && (x0 < x || y0 < y || x1 > x + w || y1 > y + h)) return 0;
            n++;
        }
        return area >= LightShare * w * h ? n : 0;
    }

    private void FillLights(DrawList list, int from, int to, Layer layer, float scale)
    {
        int w = (layer.Width + 1) / 2, h = (layer.Height + 1) / 2;
        if (m_Lights.Id == 0 || m_Lights.Texture.Width != w || m_Lights.Texture.Height != h)
        {
            if (m_Lights.Id != 0) Raylib.UnloadRenderTexture(m_Lights);
            m_Lights = ColourTarget(w, h);
            // Spread back over the layer's pixels, the light is sampled smoothly.
            Raylib.SetTextureFilter(m_Lights.Texture, TextureFilter.Bilinear);
        }
        // The part of the target the layer's half-size picture covers, for the shader's coordinates.
        m_LightScale = new Vector2(layer.Width * 0.5f / w, layer.Height * 0.5f / h);
        PaintInto(m_Lights, new RColor(0, 0, 0, 0), list, from, to, scale * 0.5f, layer.X * 0.5f, layer.Y * 0.5f, inLayer: false);
    }

    /// <summary>A layer, pixel for pixel where it was painted (with the half-size light added, when lit).</summary>
    private void Show(Layer layer, bool lit = false)
    {
        SetClip(false, default);
        SetBlend(layer.OnGround ? Blend.Replacing : Blend.Premultiplied);
        SetFragment(lit ? Fragment.Lit : Fragment.Copied);
        if (lit)
        {
            Raylib.SetShaderValueTexture(m_Lit, m_LightsAt, m_Lights.Texture);
            Raylib.SetShaderValue(m_Lit, m_LightScaleAt, m_LightScale, ShaderUniformDataType.Vec2);
        }
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Raylib.DrawTexturePro(layer.Texture, new Rectangle(0, 0, layer.Width, -layer.Height),
            new Rectangle(layer.X, layer.Y, layer.Width, layer.Height), Vector2.Zero, 0f, RColor.White);
        Rlgl.PopMatrix();
        LayersShown++;
    }

    private void Run(DrawList list, int from, int to, bool inLayer)
    {
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref list[i];
            SetClip(c.Clipped, c.Clip);
            SetBlend(c.Additive ? (inLayer ? Blend.AdditiveKeepingAlpha : Blend.Additive) : Blend.Covering);
            SetFragment(c.Kind is DrawKind.Texture or DrawKind.Text or DrawKind.Custom ? Fragment.Tinted : Fragment.Flat);
            CommandsPainted++;
            switch (c.Kind)
            {
                case DrawKind.Texture:
                    Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Tint);
                    break;
                case DrawKind.Text:
                    Raylib.DrawTextPro(c.Font == 1 ? m_Fonts.Cjk : m_Fonts.Latin, c.Text ?? "", new Vector2(c.Dest.X, c.Dest.Y), c.Origin, c.Rotation, c.Size, c.Spacing, c.Tint);
                    break;
                case DrawKind.Quad:
                    PlainQuad(new Vector2(c.Dest.X, c.Dest.Y), c.Dest.Width, c.Dest.Height, c.Rotation, c.Tint, c.Tint2);
                    break;
                case DrawKind.Sector:
                    Raylib.DrawCircleSector(new Vector2(c.Dest.X, c.Dest.Y), c.Dest.Width, c.Source.X, c.Source.Y, (int)c.Source.Width, c.Tint);
                    break;
                case DrawKind.Circle:
                    Raylib.DrawCircleV(new Vector2(c.Dest.X, c.Dest.Y), c.Dest.Width, c.Tint);
                    break;
                case DrawKind.Custom:
                    list.DeferredAt(c.Custom)();
                    // What it left behind is not known: set everything again for the next command.
                    m_Blend = Blend.None;
                    m_Fragment = Fragment.Unknown;
                    break;
            }
        }
    }

    private void SetClip(bool clipped, Rectangle clip)
    {
        if (clipped == m_Clipped && (!clipped || (clip.X == m_Clip.X && clip.Y == m_Clip.Y && clip.Width == m_Clip.Width && clip.Height == m_Clip.Height))) return;
        if (m_Clipped) Raylib.EndScissorMode();
        m_Clipped = clipped;
        m_Clip = clip;
        if (!clipped) return;
        // The scissor is in the target's own pixels. Each edge goes to its nearest pixel edge, so two clips
        // that meet in design pixels meet in the window too: rounding both outwards made them share a row,
        // and the tutorial's dark bands showed a darker line across the screen wherever two met.
        var (x0, x1) = PixelSpan(clip.X, clip.Width, m_Scale);
        var (y0, y1) = PixelSpan(clip.Y, clip.Height, m_Scale);
        Raylib.BeginScissorMode(x0 + (int)m_ScissorOffset.X, y0 + (int)m_ScissorOffset.Y, x1 - x0, y1 - y0);
    }

    /// <summary>The pixels [first, end) a clip from <paramref name="start"/> over <paramref name="length"/> design pixels covers at the scale.</summary>
    public static (int First, int End) PixelSpan(float start, float length, float scale)
    {
        int first = (int)MathF.Round(start * scale, MidpointRounding.AwayFromZero);
        int end = (int)MathF.Round((start + length) * scale, MidpointRounding.AwayFromZero);
        return (first, Math.Max(first, end));
    }

    private void SetFragment(Fragment fragment)
    {
        if (fragment == m_Fragment) return;
        m_Fragment = fragment;
        switch (fragment)
        {
            case Fragment.Flat:
                Raylib.BeginShaderMode(m_Flat);
                break;
            case Fragment.Copied:
                Raylib.BeginShaderMode(m_Copied);
                break;
            case Fragment.Lit:
                Raylib.BeginShaderMode(m_Lit);
                break;
            default:
                Raylib.EndShaderMode();
                break;
        }
    }

    private void SetBlend(Blend blend)
    {
        if (blend == m_Blend) return;
        if (m_Blend == Blend.Replacing || blend == Blend.Replacing)
        {
            Rlgl.DrawRenderBatchActive();
            if (blend == Blend.Replacing) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
        }
        m_Blend = blend;
        switch (blend)
        {
            case Blend.Additive:
                Raylib.BeginBlendMode(BlendMode.Additive);
                return;
            case Blend.Covering:
                BeginCovering();
                return;
            case Blend.AdditiveKeepingAlpha:
                // Added light in a layer: the layer's opacity stays what lies below made it.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
                break;
            case Blend.Replacing:
                return;
            case Blend.Premultiplied:
                Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                break;
        }
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Ordinary blending for the colours, but the frame's own opacity only ever grows: a half-dark veil
    /// over the sea darkens it instead of making the frame see-through (which would wash it out in the
    /// screenshot). In a layer, the same factors leave its colours premultiplied by its opacity.
    /// </summary>
    public static void BeginCovering()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>A rectangle about its centre, turned by <paramref name="degrees"/>, its colour going from top to bottom.</summary>
    private static void PlainQuad(Vector2 centre, float w, float h, float degrees, RColor top, RColor bottom)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2 Corner(float x, float y) => new(centre.X + x * c - y * s, centre.Y + x * s + y * c);
        var tl = Corner(-w / 2f, -h / 2f);
        var bl = Corner(-w / 2f, h / 2f);
        var br = Corner(w / 2f, h / 2f);
        var tr = Corner(w / 2f, -h / 2f);
        var shapes = Raylib.GetShapesTexture();
        var rec = Raylib.GetShapesTextureRectangle();
        float u0 = rec.X / shapes.Width, v0 = rec.Y / shapes.Height, u1 = (rec.X + rec.Width) / shapes.Width, v1 = (rec.Y + rec.Height) / shapes.Height;
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        foreach (var layer in m_Layers.Values)
            if (layer.Texture.Id != 0) Raylib.UnloadTexture(layer.Texture);
        m_Layers.Clear();
        LayerBytes = 0;
        UnloadShader(m_Flat);
        UnloadShader(m_Copied);
        UnloadShader(m_Lit);
        if (m_Lights.Id != 0) Raylib.UnloadRenderTexture(m_Lights);
        m_Lights = default;
        if (m_Canvas.Id != 0) Raylib.UnloadRenderTexture(m_Canvas);
        m_Canvas = default;
    }

    private static void UnloadShader(Shader shader)
    {
        // One that could not be made is the default shader, which is not ours to let go.
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
    }
}
