using System.Diagnostics;
using Raylib_cs;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// Fonts from the system through fontconfig: a rounded sans for Latin text and, when one is installed,
/// a CJK font for the Chinese languages. Without any, raylib's built-in font is used. Finding the files
/// and rasterising the glyphs (with the atlas's smaller levels) needs no window and runs on a worker
/// (<see cref="Prepare"/>); only the upload is left for the main thread.
/// </summary>
public sealed class Fonts : IDisposable
{
    public const int BaseSize = 72;
    /// <summary>Padding around each glyph in the atlas, as raylib's own font loading uses.</summary>
    private const int GlyphPadding = 4;
    private readonly List<Font> m_Loaded = new();

    public Font Latin { get; private set; }
    public Font Cjk { get; private set; }
    public bool HasCjk { get; private set; }
    public string? LatinPath { get; private set; }
    public string? CjkPath { get; private set; }

    /// <summary>Glyphs rasterised and packed, waiting for their atlas to be uploaded.</summary>
    public sealed unsafe class PreparedFont
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal int Count;
        internal byte[] Levels = Array.Empty<byte>();
        internal int Width, Height;
    }

    /// <summary>What <see cref="Prepare"/> found and drew.</summary>
    public sealed class Prepared
    {
        public string? LatinPath { get; init; }
        public string? CjkPath { get; init; }
        public PreparedFont? Latin { get; init; }
        public PreparedFont? Cjk { get; init; }
    }

    /// <summary>Finds the fonts and draws the glyphs the texts need; safe on any thread.</summary>
    public static Prepared Prepare(IEnumerable<string> texts)
    {
        var all = string.Concat(texts);
        var latinCodepoints = Enumerable.Range(32, 95).Concat(new[] { 0xB7, 0xD7, 0x2022, 0x2026, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0xE9 })
            .Concat(all.Where(c => c < 0x2E80).Select(c => (int)c)).Distinct().ToArray();
        var latinPath = Find("Comfortaa:bold") ?? Find("Nunito:bold") ?? Find("DejaVu Sans:bold") ?? Find("sans-serif:bold");
        var latin = latinPath != null ? Rasterise(latinPath, latinCodepoints) : null;

        var cjkPath = Find("sans-serif:lang=zh-cn");
        PreparedFont? cjk = null;
        if (cjkPath != null && !cjkPath.Contains("DejaVu", StringComparison.OrdinalIgnoreCase))
        {
            var cjkCodepoints = latinCodepoints.Concat(all.Where(c => c >= 0x2E80).Select(c => (int)c))
                .Concat("，。！？：；（）、%".Select(c => (int)c)).Distinct().ToArray();
            cjk = Rasterise(cjkPath, cjkCodepoints);
        }
        else
        {
            cjkPath = null;
        }
        return new Prepared { LatinPath = latinPath, CjkPath = cjkPath, Latin = latin, Cjk = cjk };
    }

    /// <summary>Finds, draws and uploads the fonts at once (on the main thread).</summary>
    public void Load(IEnumerable<string> texts) => Load(Prepare(texts));

    /// <summary>Uploads what <see cref="Prepare"/> made; call on the main thread, with the window open.</summary>
    public void Load(Prepared prepared)
    {
        LatinPath = prepared.LatinPath;
        Latin = prepared.Latin != null ? Upload(prepared.Latin) : Raylib.GetFontDefault();
        if (prepared.Cjk != null)
        {
            CjkPath = prepared.CjkPath;
            Cjk = Upload(prepared.Cjk);
            HasCjk = Cjk.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        else
        {
            Cjk = Latin;
        }
    }

    private static unsafe PreparedFont? Rasterise(string path, int[] codepoints)
    {
        try
        {
            // Read the file ourselves: collections (.ttc) are unpacked to their first font first.
            var data = File.ReadAllBytes(path);
            if (FontCollection.IsCollection(data)) data = FontCollection.Extract(data);
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException("no glyphs could be read");
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            try
            {
                // The atlas is grey and alpha, two bytes a pixel.
                var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
                var levels = MipChain.Build(pixels, atlas.Width, atlas.Height, 2, out _);
                // Each glyph's own picture is only for drawing text into images, which the game never does.
                for (int i = 0; i < codepoints.Length; i++)
                {
                    Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = default;
                }
                Framework.Log.Info("Font '{0}': {1} glyphs in a {2} × {3} atlas.", Path.GetFileName(path), codepoints.Length, atlas.Width, atlas.Height);
                return new PreparedFont { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Levels = levels, Width = atlas.Width, Height = atlas.Height };
            }
            finally
            {
                Raylib.UnloadImage(atlas);
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Framework.Log.Warning("Font '{0}' can not be used: {1}", path, ex.Message);
            return null;
        }
    }

    private unsafe Font Upload(PreparedFont p)
    {
        var texture = TextureLibrary.Upload(p.Width, p.Height, p.Levels, MipChain.Levels(p.Width, p.Height), PixelFormat.UncompressedGrayAlpha);
        if (texture.Id == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var f = new Font { BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = p.Recs, Glyphs = p.Glyphs };
        m_Loaded.Add(f);
        return f;
    }

    /// <summary>The file fontconfig picks for a pattern, or null when none (or no fontconfig).</summary>
    public static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            if (string.IsNullOrEmpty(output) || !File.Exists(output)) return null;
            // fontconfig answers its best guess; take it only if the family was actually found.
            var family = pattern.Split(':')[0];
            if (family != "sans-serif" && !Path.GetFileName(output).Replace(" ", "").Contains(family.Replace(" ", ""), StringComparison.OrdinalIgnoreCase))
                return null;
            return output;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var f in m_Loaded) Raylib.UnloadFont(f);
        m_Loaded.Clear();
    }
}
