using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using S = Tidecrest.Constant.Setting;

namespace Tidecrest;

/// <summary>A whole save as it travels between machines: every stored row, the settings of play, and who made it when.</summary>
public sealed record SaveExport(string GameVersion, int FormatVersion, DateTime Exported,
    IReadOnlyList<(string Key, StoredKind Kind, string Value)> Save, IReadOnlyList<(string Key, StoredKind Kind, string Value)> Settings);

/// <summary>Why a save can not be imported, in the player's words (a dictionary term with its English text).</summary>
public sealed class ImportRefusal : Exception
{
    public ImportRefusal(string term, string fallback, params (string Name, string Value)[] values)
        : base(Fill(fallback, values))
    {
        Term = term;
        Fallback = fallback;
        Values = values;
    }

    public string Term { get; }
    public string Fallback { get; }
    public IReadOnlyList<(string Name, string Value)> Values { get; }

    /// <summary>The reason in the language the game speaks now.</summary>
    public string Say() => Notices.Say(Term, Fallback, Values.ToArray());

    private static string Fill(string text, (string Name, string Value)[] values)
    {
        foreach (var (name, value) in values) text = text.Replace("{" + name + "}", value, StringComparison.Ordinal);
        return text;
    }
}

/// <summary>
/// Export and import of a save. An export is one line of text, the save's code: <see cref="CodePrefix"/>
/// and the gzip of a small JSON document in URL-safe base64, which carries the format, the game's
/// version, when it was exported, every row of the save (key, kind, value) and the settings of play
/// (language, number notation, music and sound; never the window's place). The file written by an export
/// holds a few comment lines for people ("#") and the code. An import takes either, checks all of it
/// (the format, the version, every value as the save's own reading checks it) and only then offers it
/// for loading; a damaged, foreign or newer one is refused with the reason and changes nothing.
/// </summary>
public static class SaveTransfer
{
    public const string CodePrefix = "TIDECREST-SAVE:";
    public const string FormatName = "Tidecrest save";
    public const int FormatVersion = 1;
    /// <summary>The longest text an import reads (a save's code is a few kilobytes).</summary>
    public const int MaxLength = 4 * 1024 * 1024;
    public const string FileExtension = ".txt";

    /// <summary>The settings that belong to play, with the kind each is stored as.</summary>
    public static readonly IReadOnlyList<(string Key, StoredKind Kind)> PlaySettings = new[]
    {
        (S.Language, StoredKind.String), (S.Notation, StoredKind.String),
        (S.MusicMuted, StoredKind.Int), (S.MusicVolume, StoredKind.Float),
        (S.SoundMuted, StoredKind.Int), (S.SoundVolume, StoredKind.Float),
    };

    /// <summary>The save in <paramref name="save"/> and the play settings in force, as an export made at <paramref name="now"/>.</summary>
    public static SaveExport Take(IKeyValueStore save, SettingComponent? settings, string gameVersion, DateTime now)
    {
        var rows = save.ReadAll();
        var chosen = new List<(string, StoredKind, string)>();
        if (settings != null)
            foreach (var (key, kind) in PlaySettings)
                if (settings.GetString(key) is { } value) chosen.Add((key, kind, value));
        return new SaveExport(gameVersion, FormatVersion, new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second), rows, chosen);
    }

    /// <summary>The one-line code of an export.</summary>
    public static string Code(SaveExport export)
    {
        using var json = new MemoryStream();
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", export.FormatVersion);
            w.WriteString("game", export.GameVersion);
            w.WriteString("exported", export.Exported.ToString(PersistentDataComponent.kDateFormat, CultureInfo.InvariantCulture));
            WriteRows(w, "save", export.Save);
            WriteRows(w, "settings", export.Settings);
            w.WriteEndObject();
        }
        return Pack(json.GetBuffer().AsSpan(0, (int)json.Length));
    }

    /// <summary>A code of the document <paramref name="json"/>: the prefix, then its gzip in URL-safe base64.</summary>
    internal static string Pack(ReadOnlySpan<byte> json)
    {
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            gz.Write(json);
        return CodePrefix + Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    private static void WriteRows(Utf8JsonWriter w, string name, IReadOnlyList<(string Key, StoredKind Kind, string Value)> rows)
    {
        w.WriteStartArray(name);
        foreach (var (key, kind, value) in rows)
        {
            w.WriteStartArray();
            w.WriteStringValue(key);
            w.WriteNumberValue((int)kind);
            w.WriteStringValue(value);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    /// <summary>What an export file holds: a few lines for people, then the code.</summary>
    public static string FileText(SaveExport export, SaveSummary summary) => string.Join("\n", new[]
    {
        "# " + FormatName + ", exported " + export.Exported.ToString(PersistentDataComponent.kDateFormat, CultureInfo.InvariantCulture) + " by version " + export.GameVersion,
        "# level " + summary.LevelText + ", " + summary.Coins + " coins, " + summary.Diamonds.ToString(CultureInfo.InvariantCulture) + " diamonds",
        "# Load it in the game (Settings, Saves: paste the code or this file's path) or with --import-save FILE.",
        Code(export),
        "",
    });

    /// <summary>The name of an export file made at <paramref name="now"/>.</summary>
    public static string FileName(DateTime now) => "tidecrest-save-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + FileExtension;

    /// <summary>
    /// Writes an export file: under a temporary name beside it first, then renamed, so a file of that
    /// name is always a whole export. Returns null, or why it could not be written.
    /// </summary>
    public static string? WriteFile(string path, string text)
    {
        string temp = path + ".writing";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return ex.Message;
        }
    }

    /// <summary>The version of this game, as an export names it.</summary>
    public static string GameVersion => GameEntry.BuildData?.BuildInfo?.GameVersion is { Length: > 0 } v ? v : "0";

    /// <summary>Whether a text is (or holds) a save's code rather than the path of a file.</summary>
    public static bool LooksLikeCode(string text) => text.Contains(CodePrefix, StringComparison.Ordinal);

    /// <summary>Reads an export from its code or from the text of an export file; a text that is neither is refused.</summary>
    public static SaveExport Read(string text, string? ourVersion = null)
    {
        if (text.Length > MaxLength)
            throw new ImportRefusal("Import_TooLong", "This is far longer than a save ({Length} characters); it is not one.",
                ("Length", text.Length.ToString("N0", CultureInfo.InvariantCulture)));
        int at = text.IndexOf(CodePrefix, StringComparison.Ordinal);
        if (at < 0) throw NotASave();
        var code = new StringBuilder();
        // The code runs to the end of its line; a paste may have broken it over several lines or spaced it.
        for (int i = at + CodePrefix.Length; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '#') break;
            if (char.IsWhiteSpace(c)) continue;
            code.Append(c);
        }
        byte[] packed;
        try
        {
            var b64 = code.ToString().Replace('-', '+').Replace('_', '/');
            packed = Convert.FromBase64String(b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '='));
        }
        catch (FormatException)
        {
            throw Damaged(code.Length % 4 == 1 ? "its code is cut short" : "its code holds characters a code does not have");
        }
        byte[] json;
        try
        {
            using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, n);
                if (output.Length > MaxLength) throw Damaged("it unpacks to far more than a save");
            }
            json = output.ToArray();
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException)
        {
            throw Damaged("its code is cut short or changed (" + Notices.Reason(ex.Message) + ")");
        }
        // The unpacking does not hold the result against the check sum the code ends with; this does.
        if (!TrailerMatches(packed, json)) throw Damaged("its code is cut short or changed (its check sum does not match)");
        return Parse(json, ourVersion);
    }

    /// <summary>Whether the gzip's last eight bytes (the CRC-32 and the length of what it packs) match <paramref name="json"/>.</summary>
    private static bool TrailerMatches(byte[] packed, byte[] json)
    {
        if (packed.Length < 18) return false;
        uint crc = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(packed.Length - 8));
        uint size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(packed.Length - 4));
        return size == (uint)json.Length && crc == Crc32(json);
    }

    private static readonly uint[] s_CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = s_CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static SaveExport Parse(byte[] json, string? ourVersion)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw Damaged("what it holds is not readable (" + Notices.Reason(ex.Message) + ")");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String
                || format.GetString() != FormatName)
                throw NotASave();
            string game = root.TryGetProperty("game", out var g) && g.ValueKind == JsonValueKind.String ? g.GetString()! : throw Damaged("it does not say which version of the game made it");
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version) || version < 1) throw Damaged("it does not say the version of its format");
            if (version > FormatVersion) throw Newer(game, ourVersion);
            if (!root.TryGetProperty("exported", out var e) || e.ValueKind != JsonValueKind.String
                || !PersistentDataComponent.TryParseDate(e.GetString()!, out var exported))
                throw Damaged("it does not say when it was exported");
            return new SaveExport(game, version, exported, Rows(root, "save"), Rows(root, "settings"));
        }
    }

    private static List<(string, StoredKind, string)> Rows(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array) throw Damaged($"it has no list of {(name == "save" ? "save values" : "settings")}");
        var rows = new List<(string, StoredKind, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var row in array.EnumerateArray())
        {
            i++;
            if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != 3
                || row[0].ValueKind != JsonValueKind.String || row[2].ValueKind != JsonValueKind.String
                || !row[1].TryGetInt32(out int kind) || kind is < 0 or > 2)
                throw Damaged(string.Format(CultureInfo.InvariantCulture, "its {0} value {1} is not a key, a kind and a text", name, i));
            string key = row[0].GetString()!;
            if (!seen.Add(key)) throw Damaged($"it holds {Quoted.Text(key)} twice");
            rows.Add((key, (StoredKind)kind, row[2].GetString()!));
        }
        return rows;
    }

    /// <summary>
    /// The export, checked as the save checks itself and against this game's version (the tables loaded
    /// now), as a save to load; refused (<see cref="ImportRefusal"/>) when any of it would not load as it is.
    /// </summary>
    public static SaveOffer Check(SaveExport export, string source, SaveCheck check, string? ourVersion)
    {
        if (ourVersion != null && CompareVersions(export.GameVersion, ourVersion) > 0) throw Newer(export.GameVersion, ourVersion);
        var problems = check.Problems(export.Save);
        if (problems.Count > 0)
            throw new ImportRefusal("Import_BadValue", "It holds a value this game can not take: {Detail}.",
                ("Detail", problems[0].ToString() + (problems.Count > 1 ? string.Format(CultureInfo.InvariantCulture, " (and {0} more)", problems.Count - 1) : string.Empty)));
        foreach (var (key, kind, value) in export.Settings)
            if (SettingProblem(key, kind, value) is { } problem)
                throw new ImportRefusal("Import_BadValue", "It holds a value this game can not take: {Detail}.", ("Detail", $"{Quoted.Text(key)} ({Quoted.Text(value)}): {problem}"));
        return new SaveOffer(SaveSource.Import, source, export.Exported, check.Summarize(export.Save), export.Save, export.Settings);
    }

    /// <summary>What is wrong with a play setting of an import, or null when it is one the game takes.</summary>
    public static string? SettingProblem(string key, StoredKind kind, string value)
    {
        var entry = PlaySettings.FirstOrDefault(s => s.Key == key);
        if (entry.Key == null) return "it is not a setting of play";
        if (entry.Kind != kind) return "it is stored as the wrong kind";
        switch (key)
        {
            case S.Language:
                return GameLanguages.FromName(value) == null ? "it is not a language the game speaks" : null;
            case S.Notation:
                return NumberDisplay.All.Any(n => n.ToString() == value) ? null : "it is not a number notation the game knows";
            case S.MusicMuted or S.SoundMuted:
                return value is "0" or "1" ? null : "it is not 0 or 1";
            default:
                return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= 0f && f <= 1f ? null : "it is no volume from 0 to 1";
        }
    }

    /// <summary>
    /// What the player gave to import: a code (pasted), or the path of a file holding one. Returns the
    /// text and says where it came from in <paramref name="source"/>.
    /// </summary>
    public static string ReadInput(string input, out string source)
    {
        var trimmed = input.Trim().Trim('"', '\'');
        if (trimmed.Length == 0) throw new ImportRefusal("Import_Empty", "Paste a save's code, or type the path of a file that holds one.");
        if (LooksLikeCode(trimmed))
        {
            source = "code";
            return trimmed;
        }
        string path;
        try
        {
            path = Path.GetFullPath(trimmed.StartsWith("~/", StringComparison.Ordinal)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), trimmed[2..])
                : trimmed);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw NotASave();
        }
        source = path;
        return ReadFile(path);
    }

    /// <summary>The text of an export file (at most <see cref="MaxLength"/> characters of it); refused when it can not be read.</summary>
    public static string ReadFile(string path)
    {
        if (Directory.Exists(path)) throw new ImportRefusal("Import_IsFolder", "'{Path}' is a folder, not a save's file.", ("Path", path));
        if (!File.Exists(path)) throw new ImportRefusal("Import_NoFile", "There is no file '{Path}'.", ("Path", path));
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var buffer = new char[MaxLength + 1];
            int read = reader.ReadBlock(buffer, 0, buffer.Length);
            return new string(buffer, 0, read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ImportRefusal("Import_Unreadable", "The file '{Path}' can not be read ({Reason}).", ("Path", path), ("Reason", Notices.Reason(ex.Message)));
        }
    }

    /// <summary>Compares two versions "1.2.3" part by part as numbers (a missing part is 0, text after a part's digits is ignored).</summary>
    public static int CompareVersions(string a, string b)
    {
        var pa = a.Split('.');
        var pb = b.Split('.');
        for (int i = 0; i < Math.Max(pa.Length, pb.Length); i++)
        {
            long x = i < pa.Length ? Leading(pa[i]) : 0, y = i < pb.Length ? Leading(pb[i]) : 0;
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }

    private static long Leading(string part)
    {
        long n = 0;
        foreach (char c in part.Trim())
        {
            if (!char.IsAsciiDigit(c) || n > long.MaxValue / 10 - 10) break;
            n = n * 10 + (c - '0');
        }
        return n;
    }

    private static ImportRefusal NotASave() =>
        new("Import_NotASave", "This is not a Tidecrest save: a save's code starts with '{Prefix}'.", ("Prefix", CodePrefix));

    private static ImportRefusal Damaged(string detail) =>
        new("Import_Damaged", "This save is damaged: {Detail}. Nothing was changed.", ("Detail", detail));

    private static ImportRefusal Newer(string theirs, string? ours = null) =>
        new("Import_Newer", "This save comes from version {Version} of the game, newer than this one ({Ours}); update the game to load it.",
            ("Version", theirs), ("Ours", ours ?? "?"));
}
