using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using SkiaSharp;
using Tidecrest.Desktop.Art;
using Tidecrest.Framework.Resources;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// The game's pictures as GPU textures. Sprites are drawn by the art library on worker threads, with
/// their smaller levels, and uploaded on the main thread a few milliseconds a frame; their pixels are
/// let go once uploaded. The full-screen sea backdrops are drawn when first asked for, and only the
/// one in use stays loaded. Rounded panels are drawn on demand and kept in a cache of bounded size.
/// </summary>
public sealed class TextureLibrary : ISpriteSource, IDisposable
{
    /// <summary>
    /// A texture and its sprite's measures (its pixels are not kept). <see cref="Scale"/> is texture
    /// pixels per sprite pixel: sprites drawn finer than the design are kept at the design's own
    /// resolution, which is the finest the game ever shows them at up to its design size.
    /// </summary>
    public sealed record Entry(Texture2D Texture, SpriteImage Meta, float Scale = 1f);

    /// <summary>
    /// A sprite drawn and reduced on a worker, waiting for its upload. A backdrop's levels are in
    /// memory of their own (<see cref="Native"/>, <see cref="Levels"/> then empty), let go once uploaded.
    /// </summary>
    private sealed record Prepared(SpriteImage Meta, byte[] Levels, int Width, int Height, int LevelCount, float Scale, byte[]? Soft, int SoftWidth, int SoftHeight,
        nint Native = 0, int NativeBytes = 0)
    {
        public int Bytes => Native != 0 ? NativeBytes : Levels.Length;
    }

    /// <summary>Design pixels per world unit: the finest a sprite needs to be kept at.</summary>
    public const float DesignPixelsPerUnit = 100f;

    private sealed class Backdrop
    {
        public Entry? Entry;
        public Texture2D? Soft;
        public bool Rendering;
        /// <summary>Drawn because it was asked for (not at start).</summary>
        public bool Asked;
        /// <summary>Frame it was last drawn, by its own name or standing in for a sea being drawn.</summary>
        public long LastAsked;
        /// <summary>Frame it was last asked for by its own name.</summary>
        public long LastAskedByName;
    }

    /// <summary>Frames a backdrop not asked for stays loaded (a chapter change shows the old one meanwhile).</summary>
    public const int BackdropKeepFrames = 90;
    /// <summary>
    /// Threads drawing at start: enough to be done before the rest of the start, few enough that their
    /// scratch pictures do not pile up in memory.
    /// </summary>
    public static int DrawingThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 6);

    /// <summary>The backdrop's soft copy is this many times smaller each way.</summary>
    public const int SoftFactor = 16;

    private readonly HashSet<string> m_Names;
    private readonly HashSet<string> m_EagerNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Backdrop> m_Backdrops = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Prepared> m_Ready = new();
    private readonly Dictionary<string, Entry> m_Textures = new(StringComparer.Ordinal);
    private readonly PanelCache m_Panels = new();
    private Task? m_Rendering;
    private int m_Eager;
    private int m_EagerUploaded;
    private int m_Rendered;
    /// <summary>Sprites of the start whose drawing failed: they are logged, left out, and not waited for.</summary>
    private int m_Failed;
    private int m_InFlight;
    private long m_Frame;
    private string? m_CurrentBackdrop;
    private long m_RenderTicks;
    private TimeSpan m_RenderWall;

    public TextureLibrary()
    {
        m_Names = new HashSet<string>(SpriteCatalog.AllNames, StringComparer.Ordinal);
        foreach (var name in Seas.Backdrops)
            if (m_Names.Contains(name)) m_Backdrops[name] = new Backdrop();
    }

    /// <summary>Sprites drawn at start (every one but the backdrops not asked for).</summary>
    public int Total => m_Eager;
    public int Uploaded => m_EagerUploaded;
    public bool AllUploaded => m_Rendering?.IsCompleted == true && m_EagerUploaded + Volatile.Read(ref m_Failed) >= m_Eager && Volatile.Read(ref m_InFlight) == 0 && m_Ready.IsEmpty;
    /// <summary>Time from the start of the drawing to its end, on worker threads.</summary>
    public TimeSpan RenderTime => m_RenderWall;
    /// <summary>Worker time spent drawing sprites and their levels, all threads together.</summary>
    public TimeSpan RenderCpuTime => TimeSpan.FromTicks(Interlocked.Read(ref m_RenderTicks));
    public PanelCache Panels => m_Panels;
    /// <summary>Bytes of sprite pixels uploaded so far (levels included).</summary>
    public long SpriteBytes { get; private set; }

    /// <summary>Share of the start's sprites on the GPU, for the splash's bar.</summary>
    public float LoadProgress => m_Eager == 0 ? (m_Rendering == null ? 0f : 1f) : Math.Min(1f, (m_EagerUploaded + Volatile.Read(ref m_Failed)) / (float)m_Eager);

    public bool HasSprite(string spriteName) => m_Names.Contains(spriteName);

    /// <summary>
    /// Draws every sprite on worker threads, the ones named first before the rest. Backdrops are drawn
    /// only when named here or asked for later.
    /// </summary>
    public void StartRendering(IEnumerable<string> first)
    {
        var firstList = first.Where(m_Names.Contains).Distinct().ToList();
        var rest = SpriteCatalog.AllNames.Where(n => !firstList.Contains(n) && !m_Backdrops.ContainsKey(n)).ToList();
        foreach (var n in firstList)
            if (m_Backdrops.TryGetValue(n, out var b))
            {
                b.Rendering = true;
                Interlocked.Increment(ref m_InFlight);
            }
        m_EagerNames.UnionWith(firstList);
        m_EagerNames.UnionWith(rest);
        m_Eager = m_EagerNames.Count;
        m_Rendering = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            foreach (var n in firstList) Render(n, ofStart: true);
            Parallel.ForEach(rest, new ParallelOptions { MaxDegreeOfParallelism = DrawingThreads }, n => Render(n, ofStart: true));
            m_RenderWall = watch.Elapsed;
            // The drawings' full-size pixels are garbage now: let them go before they add up with the uploads.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        });
    }

    /// <summary>
    /// Draws a backdrop now, as part of the start (the splash waits for it): the sea the save will open on.
    /// </summary>
    public void Prefetch(string name)
    {
        if (!m_Backdrops.TryGetValue(name, out var b) || b.Rendering || b.Entry != null || !m_EagerNames.Add(name)) return;
        b.Rendering = true;
        m_Eager++;
        Interlocked.Increment(ref m_InFlight);
        Task.Run(() => Render(name, ofStart: true));
    }

    /// <summary>Whether every one of the sprites is on the GPU.</summary>
    public bool HasAll(IEnumerable<string> names) => names.All(n => !m_Names.Contains(n) || m_Textures.ContainsKey(n));

    /// <param name="ofStart">Part of the start, which the splash waits for (a failure is then counted as done).</param>
    private void Render(string name, bool ofStart)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            if (m_Backdrops.ContainsKey(name))
            {
                m_Ready.Enqueue(RenderBackdrop(name));
                return;
            }
            var img = SpriteCatalog.Render(name) ?? throw new InvalidOperationException("the art library does not know it");
            int skip = MipChain.FinerLevels(img.PixelsPerUnit, DesignPixelsPerUnit, MipChain.Levels(img.Width, img.Height));
            var levels = MipChain.Build(img.Rgba, img.Width, img.Height, 4, skip, out int count, out int w, out int h);
            m_Ready.Enqueue(new Prepared(img with { Rgba = Array.Empty<byte>() }, levels, w, h, count, w / (float)img.Width, null, 0, 0));
        }
        catch (Exception ex)
        {
            Framework.Log.Warning("Drawing sprite '{0}' failed: {1}", name, ex.Message);
            // A sprite that can not be drawn is waited for no longer (and shows nothing).
            if (m_Backdrops.ContainsKey(name)) Interlocked.Decrement(ref m_InFlight);
            if (ofStart) Interlocked.Increment(ref m_Failed);
        }
        finally
        {
            Interlocked.Add(ref m_RenderTicks, Stopwatch.GetElapsedTime(start).Ticks);
        }
        // Each drawing leaves its full-size pixels behind; collected now and then, they do not pile up.
        if (Interlocked.Increment(ref m_Rendered) % 24 == 0) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>
    /// A backdrop is drawn straight into memory of its own, which its levels then fill after it: the
    /// full-screen picture is never copied onto the managed heap (where it would wait for a full
    /// collection while the old sea and the new one's upload are alive too).
    /// </summary>
    private static unsafe Prepared RenderBackdrop(string name)
    {
        byte* room = null;
        int size = 0, levels = 0;
        try
        {
            var img = Seas.BackdropInto(name, (w, h) =>
            {
                levels = MipChain.Levels(w, h);
                size = MipChain.Size(w, h, 4, levels);
                room = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)size);
                return (nint)room;
            }) ?? throw new InvalidOperationException("the art library does not know it");
            var all = new Span<byte>(room, size);
            var top = all[..(img.Width * img.Height * 4)];
            // Backdrops are drawn at the design's own resolution: every level is kept.
            MipChain.Chain(all, img.Width, img.Height, 4, levels);
            var soft = MipChain.Blurred(top, img.Width, img.Height, SoftFactor, out int sw, out int sh);
            var prepared = new Prepared(img, Array.Empty<byte>(), img.Width, img.Height, levels, 1f, soft, sw, sh, (nint)room, size);
            room = null;
            return prepared;
        }
        finally
        {
            if (room != null) System.Runtime.InteropServices.NativeMemory.Free(room);
        }
    }

    /// <summary>
    /// Uploads what the workers have finished, for about <paramref name="budgetMs"/> milliseconds (at
    /// least one sprite); call once a frame on the main thread.
    /// </summary>
    public void UploadReady(double budgetMs = 6)
    {
        long start = Stopwatch.GetTimestamp();
        while (m_Ready.TryDequeue(out var p))
        {
            var meta = p.Meta;
            if (m_Backdrops.TryGetValue(meta.Name, out var arriving) && arriving.Asked) ReleaseStandIns(meta.Name);
            var tex = Upload(p);
            var entry = new Entry(tex, meta, p.Scale);
            SpriteBytes += p.Bytes;
            if (m_Backdrops.TryGetValue(meta.Name, out var b))
            {
                b.Entry = entry;
                b.Rendering = false;
                if (p.Soft != null) b.Soft = Upload(p.SoftWidth, p.SoftHeight, p.Soft, 1, PixelFormat.UncompressedR8G8B8A8);
                b.LastAsked = Math.Max(b.LastAsked, m_Frame);
                Interlocked.Decrement(ref m_InFlight);
                if (b.Asked)
                {
                    b.Asked = false;
                    // Its drawing's full-size pixels are garbage now.
                    SeasChanged++;
                }
                else m_EagerUploaded++;
            }
            else if (m_EagerNames.Contains(meta.Name))
            {
                m_EagerUploaded++;
            }
            m_Textures[meta.Name] = entry;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
    }

    /// <summary>Waits until every sprite asked for is drawn and uploaded (for screenshots and tests).</summary>
    public void WaitAll(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            UploadReady(double.MaxValue);
            if (m_Rendering == null || (m_Rendering.IsCompleted && m_Ready.IsEmpty && Volatile.Read(ref m_InFlight) == 0)) return;
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The sprite's texture, or null while it is not uploaded. A backdrop not drawn yet is started now;
    /// until it is ready, the backdrop shown before stands in for it.
    /// </summary>
    public Entry? Get(string name)
    {
        if (m_Backdrops.TryGetValue(name, out var b))
        {
            b.LastAsked = m_Frame;
            b.LastAskedByName = m_Frame;
            if (b.Entry != null)
            {
                m_CurrentBackdrop = name;
                return b.Entry;
            }
            if (!b.Rendering)
            {
                b.Rendering = true;
                b.Asked = true;
                Interlocked.Increment(ref m_InFlight);
                Task.Run(() => Render(name, ofStart: false));
            }
            if (m_CurrentBackdrop != null && m_Backdrops[m_CurrentBackdrop].Entry is { } standIn)
            {
                m_Backdrops[m_CurrentBackdrop].LastAsked = m_Frame;
                return standIn;
            }
            return null;
        }
        return m_Textures.GetValueOrDefault(name);
    }

    /// <summary>The soft, small copy of the backdrop shown last, for what lies beside the picture.</summary>
    public Texture2D? CurrentBackdropSoft => m_CurrentBackdrop != null ? m_Backdrops[m_CurrentBackdrop].Soft : null;

    /// <summary>
    /// Counts a sea drawn during play and uploaded, and a sea let go: each leaves tens of MiB free at
    /// once (the drawing's full-size pixels, the old sea's texture) for the host to hand back.
    /// </summary>
    public int SeasChanged { get; private set; }

    /// <summary>Backdrops whose texture is on the GPU now.</summary>
    public IEnumerable<string> LoadedBackdrops => m_Backdrops.Where(kv => kv.Value.Entry != null).Select(kv => kv.Key);

    /// <summary>
    /// The frame is drawn: backdrops not asked for in a while and panels not drawn in a while (over the
    /// cache's bound) are let go.
    /// </summary>
    public void EndFrame()
    {
        m_Frame++;
        foreach (var (name, b) in m_Backdrops)
        {
            if (b.Entry == null || name == m_CurrentBackdrop || m_Frame - b.LastAsked <= BackdropKeepFrames) continue;
            Release(name, b);
        }
        long evicted = m_Panels.Evicted;
        m_Panels.Trim(m_Frame);
        m_Released += m_Panels.Evicted - evicted;
    }

    /// <summary>
    /// A sea asked for has arrived: the seas that only stood in for it while it was drawn (not asked for
    /// by their own name in this frame or the last) go before it is uploaded, so two full-screen seas
    /// are never on the GPU at once. The new one is drawn from this frame on.
    /// </summary>
    private void ReleaseStandIns(string arriving)
    {
        foreach (var (name, b) in m_Backdrops)
        {
            if (name == arriving || b.Entry == null || b.LastAskedByName >= m_Frame - 1) continue;
            Release(name, b);
            if (m_CurrentBackdrop == name) m_CurrentBackdrop = null;
        }
    }

    private void Release(string name, Backdrop b)
    {
        Raylib.UnloadTexture(b.Entry!.Texture);
        if (b.Soft is { } soft) Raylib.UnloadTexture(soft);
        m_Released += (long)b.Entry.Texture.Width * b.Entry.Texture.Height * 4;
        SeasChanged++;
        b.Entry = null;
        b.Soft = null;
        m_Textures.Remove(name);
    }

    /// <summary>
    /// Bytes of textures let go and of panels painted so far: both leave memory free (the old texture,
    /// the painting's scratch) for the process to hand back.
    /// </summary>
    public long Released => m_Released + m_Panels.Painted;
    private long m_Released;

    /// <summary>Uploads a prepared sprite and lets go of the memory of its own its levels were in.</summary>
    private static unsafe Texture2D Upload(Prepared p)
    {
        if (p.Native == 0) return Upload(p.Width, p.Height, p.Levels, p.LevelCount, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            return Upload(p.Width, p.Height, (byte*)p.Native, p.LevelCount, PixelFormat.UncompressedR8G8B8A8);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free((void*)p.Native);
        }
    }

    /// <summary>Uploads a picture and its levels (as <see cref="MipChain"/> lays them out), clamped at its edges.</summary>
    internal static unsafe Texture2D Upload(int width, int height, byte[] levels, int levelCount, PixelFormat format)
    {
        fixed (byte* p = levels) return Upload(width, height, p, levelCount, format);
    }

    private static unsafe Texture2D Upload(int width, int height, byte* levels, int levelCount, PixelFormat format)
    {
        var image = new Image
        {
            Data = levels,
            Width = width,
            Height = height,
            Mipmaps = levelCount,
            Format = format,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        // With levels, bilinear takes the nearest level: half the texel reads of trilinear, and at the
        // game's steady sizes it looks the same.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    // ---- rounded panels ----

    public readonly record struct PanelKey(int W, int H, int Radius, uint Top, uint Bottom, uint Outline, int OutlineWidth, bool Shadow, bool Gloss = false);

    /// <summary>
    /// A rounded rectangle with a vertical gradient and an outline. The colours are stored at full
    /// opacity and the rest of their alpha comes back as a tint (<see cref="PanelLook.Alpha"/>), so a
    /// panel that fades uses one texture, not one per step of its fade.
    /// </summary>
    public PanelLook Panel(int w, int h, int radius, Framework.Scene.Color top, Framework.Scene.Color bottom, Framework.Scene.Color outline, int outlineWidth, bool shadow)
    {
        var look = PanelLook.Of(w, h, radius, top, bottom, outline, outlineWidth, shadow);
        return look with { Texture = m_Panels.Get(look.Key, MipChain.UnusedLevels(PanelScale), m_Frame) };
    }

    /// <summary>
    /// Picture pixels per design pixel of the frame being recorded (the window's scale; 1 for a
    /// full-size screenshot). A panel is kept only from the level that scale reads: a 540 × 960 window
    /// never reads a panel's full-size level, and holding it would take four times the memory.
    /// </summary>
    public float PanelScale { get; set; } = 1f;

    public static int PanelPadding(bool shadow) => shadow ? 24 : 2;

    /// <summary>A panel's picture in design pixels, its padding included (the texture may be a smaller level of it).</summary>
    public static (int Width, int Height) PanelSize(PanelKey key)
    {
        int pad = PanelPadding(key.Shadow);
        return (Math.Max(2, key.W) + pad * 2, Math.Max(2, key.H) + pad * 2);
    }

    internal static float Luminance(uint rgba) =>
        (0.2126f * (byte)(rgba >> 24) + 0.7152f * (byte)(rgba >> 16) + 0.0722f * (byte)(rgba >> 8)) / 255f;

    public static uint Pack(Framework.Scene.Color c) =>
        ((uint)Math.Clamp(c.R * 255f, 0f, 255f) << 24) | ((uint)Math.Clamp(c.G * 255f, 0f, 255f) << 16) |
        ((uint)Math.Clamp(c.B * 255f, 0f, 255f) << 8) | (uint)Math.Clamp(c.A * 255f, 0f, 255f);

    internal static SKColor ToSk(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>
    /// Paints a panel and uploads its levels from <paramref name="skip"/> down. The levels are made in
    /// memory of their own, let go as soon as they are uploaded: panels are painted all through play,
    /// and a managed copy of each would only wait for the next full collection.
    /// </summary>
    internal static unsafe Texture2D PaintAndUploadPanel(PanelKey key, int skip, out long bytes)
    {
        using var bitmap = PaintPanel(key);
        int w = bitmap.Width, h = bitmap.Height;
        skip = Math.Clamp(skip, 0, MipChain.Levels(w, h) - 1);
        var (kw, kh) = MipChain.Reduced(w, h, skip);
        int levels = MipChain.Levels(kw, kh);
        int size = MipChain.Size(kw, kh, 4, levels);
        bytes = size;
        byte* room = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)size);
        try
        {
            MipChain.Into(bitmap.GetPixelSpan(), w, h, 4, skip, levels, new Span<byte>(room, size));
            return Upload(kw, kh, room, levels, PixelFormat.UncompressedR8G8B8A8);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(room);
        }
    }

    private static SKBitmap PaintPanel(PanelKey key)
    {
        int pad = PanelPadding(key.Shadow);
        var (w, h) = PanelSize(key);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var rect = new SKRect(pad, pad, pad + key.W, pad + key.H);
            float r = Math.Min(key.Radius, Math.Min(key.W, key.H) / 2f);
            if (key.Shadow)
            {
                using var sp = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 20, 255), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10f) };
                canvas.DrawRoundRect(rect, r, r, sp);
            }
            else
            {
                using var fill = new SKPaint { IsAntialias = true };
                var top = ToSk(key.Top);
                var bottom = ToSk(key.Bottom);
                fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp);
                canvas.DrawRoundRect(rect, r, r, fill);
                if (key.OutlineWidth > 0 && (key.Outline & 0xFF) > 0)
                {
                    using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = key.OutlineWidth, Color = ToSk(key.Outline) };
                    var inset = key.OutlineWidth / 2f;
                    var ri = new SKRect(rect.Left + inset, rect.Top + inset, rect.Right - inset, rect.Bottom - inset);
                    float rr = Math.Max(0f, r - inset);
                    canvas.DrawRoundRect(ri, rr, rr, stroke);
                }
                if (key.Gloss)
                {
                    // A soft gloss along the top edge.
                    using var gloss = new SKPaint { IsAntialias = true };
                    var g = new SKRect(rect.Left + r * 0.6f, rect.Top + key.OutlineWidth + 2, rect.Right - r * 0.6f, rect.Top + key.H * 0.42f);
                    gloss.Shader = SKShader.CreateLinearGradient(new SKPoint(0, g.Top), new SKPoint(0, g.Bottom),
                        new[] { new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp);
                    float gr = Math.Max(0f, r - key.OutlineWidth - 2);
                    canvas.DrawRoundRect(g, gr, gr, gloss);
                }
            }
        }
        return bitmap;
    }

    public unsafe void Dispose()
    {
        while (m_Ready.TryDequeue(out var p))
            if (p.Native != 0) System.Runtime.InteropServices.NativeMemory.Free((void*)p.Native);
        foreach (var e in m_Textures.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var b in m_Backdrops.Values)
            if (b.Soft is { } soft) Raylib.UnloadTexture(soft);
        m_Textures.Clear();
        m_Panels.Dispose();
    }
}
