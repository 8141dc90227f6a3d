using System.Globalization;
using System.Text;
using Tidecrest.Framework;

namespace Tidecrest.Desktop.Platform;

/// <summary>
/// The latest moment the game is known to have been running, kept in a small file in the data folder:
/// written at start (once the time away is taken), now and then while running (so a crash still counts)
/// and at exit, and read at start to pay the time away. The file only ever moves forward: a clock set
/// back writes nothing earlier over it, so time away is paid once for any stretch of wall time however
/// the clock was moved.
/// </summary>
public sealed class ExitTimeFile
{
    public const string FileName = "last_exit.txt";
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    // A time is 19 characters; more than this is not a time, and is not read whole.
    private const int MaxRead = 64;

    private DateTime? m_Latest;
    private bool m_Read;
    private bool m_WriteFailing;

    public ExitTimeFile(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>Writes <paramref name="now"/>, or keeps the later moment already written (the clock went back).</summary>
    public void Write(DateTime now)
    {
        var latest = ReadLatest();
        if (latest is { } kept && kept >= now)
        {
            if (kept > now && !m_WriteFailing) Log.Debug("The time the game last ran ({0}) is later than now; it is kept.", kept.ToString(Format, CultureInfo.InvariantCulture));
            return;
        }
        string text = now.ToString(Format, CultureInfo.InvariantCulture);
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = Path + ".tmp";
            try
            {
                File.WriteAllText(temp, text);
                File.Move(temp, Path, overwrite: true);
            }
            catch (Exception ex) when ((ex is IOException or UnauthorizedAccessException) && File.Exists(Path))
            {
                // No room for a second file (a full disk): the time is as long as the one it replaces,
                // so it is written over it in place.
                TryDelete(temp);
                using var s = new FileStream(Path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                var bytes = Encoding.ASCII.GetBytes(text);
                s.Write(bytes, 0, bytes.Length);
                s.SetLength(bytes.Length);
            }
            m_Latest = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
            if (m_WriteFailing) Log.Info("The time the game last ran is written to '{0}' again.", Path);
            m_WriteFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once while it fails, not every half minute.
            if (!m_WriteFailing) Log.Warning("The time of leaving could not be written to '{0}': {1}", Path, ex.Message);
            m_WriteFailing = true;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Whole seconds from the stored time to <paramref name="now"/>; null when there is no file, it does
    /// not hold a time, or the time lies in the future (the clock was set back): none of these pays.
    /// </summary>
    public int? SecondsAway(DateTime now)
    {
        if (ReadLatest() is not { } left) return null;
        double seconds = (now - left).TotalSeconds;
        if (seconds < 1) return null;
        return seconds >= int.MaxValue ? int.MaxValue : (int)Math.Floor(seconds);
    }

    /// <summary>The moment in the file (read once; after that, the latest this object wrote or found).</summary>
    private DateTime? ReadLatest()
    {
        if (m_Read) return m_Latest;
        m_Read = true;
        string text;
        long length;
        try
        {
            if (!File.Exists(Path)) return null;
            using var s = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            length = s.Length;
            var buffer = new byte[(int)Math.Min(length, MaxRead)];
            int n = s.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            text = Encoding.UTF8.GetString(buffer, 0, n);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The time of leaving could not be read from '{0}': {1}", Path, ex.Message);
            return null;
        }
        if (length > MaxRead || !DateTime.TryParseExact(text.Trim(), Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var left))
        {
            string shown = length > MaxRead ? Quoted.Text(text, Quoted.DefaultMax, length, "bytes") : Quoted.Text(text);
            Log.Warning("The time of leaving in '{0}' is not a time ({1}); nothing is paid for the time away.", Path, shown);
            return null;
        }
        m_Latest = left;
        return left;
    }
}
