using Raylib_cs;
using SColor = Tidecrest.Framework.Scene.Color;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// How a rounded panel is drawn: the texture's key (colours at full opacity) and the alpha that tints
/// it back to the colours asked for.
/// </summary>
public readonly record struct PanelLook(TextureLibrary.PanelKey Key, float Alpha, Texture2D Texture = default)
{
    public static PanelLook Of(int w, int h, int radius, SColor top, SColor bottom, SColor outline, int outlineWidth, bool shadow)
    {
        if (shadow) return new PanelLook(new TextureLibrary.PanelKey(w, h, radius, 0, 0, 0, 0, true), 1f);
        uint packedTop = TextureLibrary.Pack(top);
        bool outlined = outlineWidth > 0 && (TextureLibrary.Pack(outline) & 0xFF) > 0;
        // The gloss belongs to bright, nearly opaque panels, judged on the colour as asked.
        bool gloss = h >= 24 && h <= 260 && (packedTop & 0xFF) > 200 && TextureLibrary.Luminance(packedTop) > 0.45f;
        float alpha = Math.Clamp(Math.Max(Math.Max(top.A, bottom.A), outlined ? outline.A : 0f), 0f, 1f);
        if (alpha <= 0f) return new PanelLook(new TextureLibrary.PanelKey(w, h, radius, 0, 0, 0, 0, false), 0f);
        SColor Opaque(SColor c) => c.WithAlpha(Math.Clamp(c.A / alpha, 0f, 1f));
        var key = new TextureLibrary.PanelKey(w, h, radius, TextureLibrary.Pack(Opaque(top)), TextureLibrary.Pack(Opaque(bottom)),
            outlined ? TextureLibrary.Pack(Opaque(outline)) : 0u, outlined ? outlineWidth : 0, false, gloss);
        return new PanelLook(key, alpha);
    }

    /// <summary>The panel's size in design pixels, padding included: what its texture stands for, whatever level it holds.</summary>
    public (int Width, int Height) Size => TextureLibrary.PanelSize(Key);

    /// <summary>A plain rectangle of one or two colours: drawn as a quad, with no texture at all.</summary>
    public bool IsPlainRectangle => Key.Radius <= 0 && Key.OutlineWidth == 0 && !Key.Gloss && !Key.Shadow;
}

/// <summary>
/// Panel textures by look and by the levels left out of them (see <see cref="MipChain.UnusedLevels"/>),
/// least recently drawn let go first once they hold more than <see cref="MaxBytes"/>; a panel drawn in
/// this frame or the last is always kept.
/// </summary>
public sealed class PanelCache : IDisposable
{
    /// <summary>
    /// At a 540 × 960 window's level the largest panels (the lists, the cards and their shadows) take
    /// 1–2 MiB each: this holds every panel of a screen and the one opened over it, so a pop-up opened
    /// again seldom paints anew.
    /// </summary>
    public const long MaxBytes = 12L << 20;

    private sealed class Slot
    {
        public Texture2D Texture;
        public long Bytes;
        public long LastUsed;
    }

    private readonly Dictionary<(TextureLibrary.PanelKey Key, int Skip), Slot> m_Slots = new();
    private readonly List<KeyValuePair<(TextureLibrary.PanelKey Key, int Skip), Slot>> m_Scratch = new();

    public int Count => m_Slots.Count;
    /// <summary>Bytes of panels painted so far.</summary>
    public long Painted { get; private set; }
    /// <summary>Bytes of panels let go so far.</summary>
    public long Evicted { get; private set; }
    public long Bytes { get; private set; }

    /// <param name="skip">How many of the panel's largest levels the frame never reads.</param>
    public Texture2D Get(TextureLibrary.PanelKey key, int skip, long frame)
    {
        if (!m_Slots.TryGetValue((key, skip), out var slot))
        {
            var texture = TextureLibrary.PaintAndUploadPanel(key, skip, out long bytes);
            slot = new Slot { Texture = texture, Bytes = bytes };
            Painted += slot.Bytes;
            m_Slots[(key, skip)] = slot;
            Bytes += slot.Bytes;
        }
        slot.LastUsed = frame;
        return slot.Texture;
    }

    /// <summary>Keeps the cache within its bound.</summary>
    public void Trim(long frame)
    {
        if (Bytes <= MaxBytes) return;
        m_Scratch.Clear();
        m_Scratch.AddRange(m_Slots);
        m_Scratch.Sort((a, b) => a.Value.LastUsed.CompareTo(b.Value.LastUsed));
        foreach (var (key, slot) in m_Scratch)
        {
            if (Bytes <= MaxBytes || slot.LastUsed >= frame - 1) break;
            Raylib.UnloadTexture(slot.Texture);
            m_Slots.Remove(key);
            Bytes -= slot.Bytes;
            Evicted += slot.Bytes;
        }
        m_Scratch.Clear();
    }

    public void Dispose()
    {
        foreach (var slot in m_Slots.Values) Raylib.UnloadTexture(slot.Texture);
        m_Slots.Clear();
        Bytes = 0;
    }
}
