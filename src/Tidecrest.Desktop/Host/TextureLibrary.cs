using System.Collections.Concurrent;
using Raylib_cs;
using SkiaSharp;
using Tidecrest.Desktop.Art;
using Tidecrest.Framework.Resources;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// The game's pictures as GPU textures. Sprites are drawn by the art library on worker threads at start
/// and uploaded on the main thread as they become ready; rounded panels are drawn on demand and cached.
/// </summary>
public sealed class TextureLibrary : ISpriteSource, IDisposable
{
    public sealed record Entry(Texture2D Texture, SpriteImage Meta);

    private readonly HashSet<string> m_Names;
    private readonly ConcurrentQueue<SpriteImage> m_Ready = new();
    private readonly Dictionary<string, Entry> m_Textures = new(StringComparer.Ordinal);
    private readonly Dictionary<PanelKey, Texture2D> m_Panels = new();
    private Task? m_Rendering;
    private int m_Rendered;

    public TextureLibrary()
    {
        m_Names = new HashSet<string>(SpriteCatalog.AllNames, StringComparer.Ordinal);
    }

    public int Total => m_Names.Count;
    public int Uploaded => m_Textures.Count;
    public bool AllUploaded => m_Textures.Count >= m_Names.Count || (m_Rendering?.IsCompleted == true && m_Ready.IsEmpty && m_Rendered == m_Textures.Count);
    public TimeSpan RenderTime { get; private set; }

    public bool HasSprite(string spriteName) => m_Names.Contains(spriteName);

    /// <summary>Draws every sprite on worker threads, the ones named first before the rest.</summary>
    public void StartRendering(IEnumerable<string> first)
    {
        var firstList = first.Where(m_Names.Contains).ToList();
        var rest = SpriteCatalog.AllNames.Except(firstList).ToList();
        m_Rendering = Task.Run(() =>
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            foreach (var n in firstList) Render(n);
            Parallel.ForEach(rest, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, Render);
            RenderTime = sw.Elapsed;
        });
    }

    private void Render(string name)
    {
        try
        {
            var img = SpriteCatalog.Render(name);
            if (img != null) m_Ready.Enqueue(img);
        }
        catch (Exception ex)
        {
            Framework.Log.Warning("Drawing sprite '{0}' failed: {1}", name, ex.Message);
        }
        Interlocked.Increment(ref m_Rendered);
    }

    /// <summary>Uploads what the workers have finished; call once a frame on the main thread.</summary>
    public void UploadReady(int max = 64)
    {
        for (int i = 0; i < max && m_Ready.TryDequeue(out var img); i++)
        {
            var tex = Upload(img.Width, img.Height, img.Rgba);
            m_Textures[img.Name] = new Entry(tex, img);
        }
    }

    /// <summary>Waits until every sprite is drawn and uploaded (for screenshots and tests).</summary>
    public void WaitAll(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            UploadReady(int.MaxValue);
            if (m_Rendering == null || (m_Rendering.IsCompleted && m_Ready.IsEmpty)) return;
            Thread.Sleep(5);
        }
    }

    public Entry? Get(string name) => m_Textures.GetValueOrDefault(name);

    private static unsafe Texture2D Upload(int width, int height, byte[] rgba)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    // ---- rounded panels ----

    public readonly record struct PanelKey(int W, int H, int Radius, uint Top, uint Bottom, uint Outline, int OutlineWidth, bool Shadow);

    /// <summary>A rounded rectangle with a vertical gradient and an outline, drawn once per look.</summary>
    public Texture2D Panel(PanelKey key)
    {
        if (m_Panels.TryGetValue(key, out var t)) return t;
        int pad = key.Shadow ? 24 : 2;
        int w = Math.Max(2, key.W) + pad * 2, h = Math.Max(2, key.H) + pad * 2;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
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
                if (key.H >= 24 && key.H <= 260 && (key.Top & 0xFF) > 200 && Luminance(key.Top) > 0.45f)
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
        var bytes = bitmap.Bytes;
        var tex = Upload(w, h, bytes);
        m_Panels[key] = tex;
        return tex;
    }

    public static int PanelPadding(bool shadow) => shadow ? 24 : 2;

    private static float Luminance(uint rgba) =>
        (0.2126f * (byte)(rgba >> 24) + 0.7152f * (byte)(rgba >> 16) + 0.0722f * (byte)(rgba >> 8)) / 255f;

    public static uint Pack(Framework.Scene.Color c) =>
        ((uint)Math.Clamp(c.R * 255f, 0f, 255f) << 24) | ((uint)Math.Clamp(c.G * 255f, 0f, 255f) << 16) |
        ((uint)Math.Clamp(c.B * 255f, 0f, 255f) << 8) | (uint)Math.Clamp(c.A * 255f, 0f, 255f);

    private static SKColor ToSk(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    public void Dispose()
    {
        foreach (var e in m_Textures.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var t in m_Panels.Values) Raylib.UnloadTexture(t);
        m_Textures.Clear();
        m_Panels.Clear();
    }
}
