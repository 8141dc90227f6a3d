using System.Globalization;

namespace Tidecrest.Framework;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, Fatal = 4 }

/// <summary>
/// The one log of the process: console, an optional log file, and any number of listeners
/// (tests listen to check what was said).
/// </summary>
public static class Log
{
    private static readonly object s_Lock = new();
    private static StreamWriter? s_File;
    private static readonly List<Action<LogLevel, string>> s_Listeners = new();

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;
    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (s_Lock)
        {
            s_File?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            s_File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (s_Lock)
        {
            s_File?.Dispose();
            s_File = null;
            FilePath = null;
        }
    }

    public static void AddListener(Action<LogLevel, string> listener)
    {
        lock (s_Lock) s_Listeners.Add(listener);
    }

    public static void RemoveListener(Action<LogLevel, string> listener)
    {
        lock (s_Lock) s_Listeners.Remove(listener);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Debug(string format, params object?[] args) => Write(LogLevel.Debug, Format(format, args));
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args));
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));
    public static void Fatal(string message) => Write(LogLevel.Fatal, message);
    public static void Fatal(string format, params object?[] args) => Write(LogLevel.Fatal, Format(format, args));

    private static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " " + string.Join(", ", args);
        }
    }

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] listeners;
        lock (s_Lock)
        {
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            s_File?.WriteLine(line);
            listeners = s_Listeners.ToArray();
        }
        foreach (var l in listeners) l(level, message);
    }
}
