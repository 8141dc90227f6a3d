using System.Diagnostics;
using Raylib_cs;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// Fonts from the system through fontconfig: a rounded sans for Latin text and, when one is installed,
/// a CJK font for the Chinese languages. Without any, raylib's built-in font is used.
/// </summary>
public sealed class Fonts : IDisposable
{
    public const int BaseSize = 72;
    private readonly List<Font> m_Loaded = new();

    public Font Latin { get; private set; }
    public Font Cjk { get; private set; }
    public bool HasCjk { get; private set; }
    public string? LatinPath { get; private set; }
    public string? CjkPath { get; private set; }

    public void Load(IEnumerable<string> texts)
    {
        var all = string.Concat(texts);
        var latinCodepoints = Enumerable.Range(32, 95).Concat(new[] { 0xB7, 0xD7, 0x2022, 0x2026, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0xE9 })
            .Concat(all.Where(c => c < 0x2E80).Select(c => (int)c)).Distinct().ToArray();
        LatinPath = Find("Comfortaa:bold") ?? Find("Nunito:bold") ?? Find("DejaVu Sans:bold") ?? Find("sans-serif:bold");
        Latin = LatinPath != null ? LoadFont(LatinPath, latinCodepoints) : Raylib.GetFontDefault();

        CjkPath = Find("sans-serif:lang=zh-cn");
        if (CjkPath != null && !CjkPath.Contains("DejaVu", StringComparison.OrdinalIgnoreCase))
        {
            var cjkCodepoints = latinCodepoints.Concat(all.Where(c => c >= 0x2E80).Select(c => (int)c))
                .Concat("，。！？：；（）、%".Select(c => (int)c)).Distinct().ToArray();
            Cjk = LoadFont(CjkPath, cjkCodepoints);
            HasCjk = true;
        }
        else
        {
            Cjk = Latin;
        }
    }

    private Font LoadFont(string path, int[] codepoints)
    {
        Font f;
        try
        {
            // Read the file ourselves: collections (.ttc) are unpacked to their first font first.
            var data = File.ReadAllBytes(path);
            if (FontCollection.IsCollection(data)) data = FontCollection.Extract(data);
            f = Raylib.LoadFontFromMemory(".ttf", data, BaseSize, codepoints, codepoints.Length);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Framework.Log.Warning("Font '{0}' can not be used: {1}", path, ex.Message);
            return Raylib.GetFontDefault();
        }
        if (f.Texture.Id == 0) return Raylib.GetFontDefault();
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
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
