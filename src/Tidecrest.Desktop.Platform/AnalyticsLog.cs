/*
 * Turns each analytics event into a JSON object and appends it to a file. Append stamps the event
 * with the injected clock, has FormatLine build the text, then opens, extends and closes the file
 * anew for that event, so nothing is buffered between calls. I/O and access failures are
 * swallowed, so the event is lost but the caller carries on.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tidecrest.Framework;

namespace Tidecrest.Desktop.Platform;

/// <summary>The analytics events of the game, one JSON object a line in analytics.jsonl.</summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    private readonly Func<DateTime> m_Now;
    private bool m_FailureLogged;

    public AnalyticsLog(string path, Func<DateTime> now)
    {
        Path = path;
        m_Now = now;
    }

    public string Path { get; }

    /// <summary>{"time":"…","event":name,"params":…}: the parameters as the JSON they are, or as text when they are not JSON.</summary>
    public static string FormatLine(DateTime time, string name, string? parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WritePropertyName("params");
            // Raw writing skips validation, so IsJson must pass first: 12 stays a number, while
            // abc becomes the string "abc".
            if (parameters == null) w.WriteNullValue();
            else if (IsJson(parameters)) w.WriteRawValue(parameters, skipInputValidation: true);
            else w.WriteStringValue(parameters);
            w.WriteEndObject();
        }
        // Read only after the using block, because disposing the writer flushes its last bytes
        // into the buffer.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public void Append(string name, string? parameters)
    {
        string line = FormatLine(m_Now(), name, parameters);
        try
        {
            // A bare file name gives an empty directory, which CreateDirectory would reject.
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(Path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!m_FailureLogged) Log.Warning("Analytics could not be written to '{0}': {1}", Path, ex.Message);
            // Never reset, so only this object's first failure is logged, though later events
            // still try the file.
            m_FailureLogged = true;
        }
    }
}
