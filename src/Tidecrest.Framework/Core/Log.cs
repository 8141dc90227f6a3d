using System.Globalization;

namespace Tidecrest.Framework;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, Fatal = 4 }

/// <summary>
/// The one log of the process: console, an optional log file, and any number of listeners
/// (tests listen to check what was said).
/// </summary>
public static class Log
{
    static Log() => RunState.Register(typeof(Log), ResetFileProblem);

    private static readonly object s_Lock = new();
    private static Stream? s_File;
    private static long s_Dropped;
    private static long s_DroppedWhenFailing;
    private static string? s_FileProblem;
    private static bool s_Failing;
    private static readonly List<Action<LogLevel, string>> s_Listeners = new();

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;
    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Unbuffered: every line goes to the file as it is written, and a line the disk refuses is
        // not kept in a buffer to fail again with the next one.
        OpenFile(path, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
    }

    /// <summary>Writes the log to <paramref name="stream"/>, the file at <paramref name="path"/> opened by the caller.</summary>
    public static void OpenFile(string path, Stream stream)
    {
        lock (s_Lock)
        {
            try
            {
                s_File?.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
            s_File = stream;
            FilePath = path;
            s_Failing = false;
        }
    }

    public static void CloseFile()
    {
        lock (s_Lock)
        {
            try
            {
                s_File?.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Nothing is buffered; what could not be written was already counted.
            }
            s_File = null;
            FilePath = null;
        }
    }

    /// <summary>Lines that could not be written to the log file this run (the disk was full, the file read-only, …).</summary>
    public static long DroppedLines
    {
        get { lock (s_Lock) return s_Dropped; }
    }

    /// <summary>Why the log file first refused a line this run; null while it took every line.</summary>
    public static string? FileProblem
    {
        get { lock (s_Lock) return s_FileProblem; }
    }

    /// <summary>Forgets the dropped lines and the problem (a new run in the same process).</summary>
    public static void ResetFileProblem()
    {
        lock (s_Lock)
        {
            s_Dropped = 0;
            s_FileProblem = null;
            s_Failing = false;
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

    /// <summary>
    /// Writes a line to the console, the file and the listeners. It never throws: a console or file that
    /// refuses the line loses it (the file's lost lines are counted in <see cref="DroppedLines"/>, and said
    /// in the file once it takes lines again), and a listener that fails does not stop the others.
    /// </summary>
    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] listeners;
        lock (s_Lock)
        {
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                try
                {
                    if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                    else Console.WriteLine(line);
                }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    // A console that went away (a closed pipe) does not stop the game.
                }
            }
            if (s_File != null) WriteToFile(line);
            listeners = s_Listeners.ToArray();
        }
        foreach (var l in listeners)
        {
            try
            {
                l(level, message);
            }
            catch (Exception ex)
            {
                try { Console.Error.WriteLine($"A log listener failed: {ex.Message}"); }
                catch (Exception) { }
            }
        }
    }

    private static void WriteToFile(string line)
    {
        try
        {
            if (s_Failing)
            {
                // The first line the file takes again says how many it lost.
                long lost = s_Dropped - s_DroppedWhenFailing;
                Append($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{LogLevel.Warning}] {lost.ToString(CultureInfo.InvariantCulture)} log lines could not be written and were dropped ({s_FileProblem}).");
                s_Failing = false;
            }
            Append(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (!s_Failing)
            {
                s_Failing = true;
                s_DroppedWhenFailing = s_Dropped;
                s_FileProblem ??= ex.Message;
            }
            s_Dropped++;
        }
    }

    private static void Append(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        s_File!.Write(bytes, 0, bytes.Length);
    }
}
