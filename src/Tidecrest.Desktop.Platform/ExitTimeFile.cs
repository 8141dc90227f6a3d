using System.Globalization;
using Tidecrest.Framework;

namespace Tidecrest.Desktop.Platform;

/// <summary>
/// When the game was last running, kept in a small file in the data folder: written at exit and now
/// and then while running (so a crash still counts), read at start to pay the time away.
/// </summary>
public sealed class ExitTimeFile
{
    public const string FileName = "last_exit.txt";

    public ExitTimeFile(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public void Write(DateTime now)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = Path + ".tmp";
            File.WriteAllText(temp, now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The time of leaving could not be written to '{0}': {1}", Path, ex.Message);
        }
    }

    /// <summary>
    /// Whole seconds from the stored time to <paramref name="now"/>; null when there is no file, it does
    /// not hold a time, or the time lies in the future (the clock was set back): none of these pays.
    /// </summary>
    public int? SecondsAway(DateTime now)
    {
        string text;
        try
        {
            if (!File.Exists(Path)) return null;
            text = File.ReadAllText(Path).Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The time of leaving could not be read from '{0}': {1}", Path, ex.Message);
            return null;
        }
        if (!DateTime.TryParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var left))
        {
            Log.Warning("The time of leaving in '{0}' is not a time ('{1}'); nothing is paid for the time away.", Path, text);
            return null;
        }
        double seconds = (now - left).TotalSeconds;
        if (seconds < 1) return null;
        return seconds >= int.MaxValue ? int.MaxValue : (int)Math.Floor(seconds);
    }
}
