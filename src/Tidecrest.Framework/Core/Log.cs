using System.Globalization;

namespace Tidecrest.Framework;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, Fatal = 4 }

/// <summary>
/// Where log lines go: an optional log file and any number of listeners (tests listen to check what was
/// said), with the count of lines the file refused.
/// </summary>
public sealed class LogSink
{
    private readonly object m_Lock = new();
    private Stream? m_File;
    private long m_Dropped;
    private long m_DroppedWhenFailing;
    private string? m_FileProblem;
    private bool m_Failing;
    private readonly List<Action<LogLevel, string>> m_Listeners = new();

    public string? FilePath { get; private set; }

    /// <summary>Writes the log to <paramref name="stream"/>, the file at <paramref name="path"/> opened by the caller.</summary>
    public void OpenFile(string path, Stream stream)
    {
        lock (m_Lock)
        {
            try
            {
                m_File?.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
            m_File = stream;
            FilePath = path;
            m_Failing = false;
        }
    }

    public void CloseFile()
    {
        lock (m_Lock)
        {
            try
            {
                m_File?.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Nothing is buffered; what could not be written was already counted.
            }
            m_File = null;
            FilePath = null;
        }
    }

    public long DroppedLines
    {
        get { lock (m_Lock) return m_Dropped; }
    }

    public string? FileProblem
    {
        get { lock (m_Lock) return m_FileProblem; }
    }

    public void ResetFileProblem()
    {
        lock (m_Lock)
        {
            m_Dropped = 0;
            m_FileProblem = null;
            m_Failing = false;
        }
    }

    public void AddListener(Action<LogLevel, string> listener)
    {
        lock (m_Lock) m_Listeners.Add(listener);
    }

    public void RemoveListener(Action<LogLevel, string> listener)
    {
        lock (m_Lock) m_Listeners.Remove(listener);
    }

    internal void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] listeners;
        lock (m_Lock)
        {
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
            if (Log.ConsoleEnabled && level >= Log.ConsoleLevel)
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
            if (m_File != null) WriteToFile(line);
            listeners = m_Listeners.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : m_Listeners.ToArray();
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

    private void WriteToFile(string line)
    {
        try
        {
            if (m_Failing)
            {
                // The first line the file takes again says how many it lost.
                long lost = m_Dropped - m_DroppedWhenFailing;
                Append($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{LogLevel.Warning}] {lost.ToString(CultureInfo.InvariantCulture)} log lines could not be written and were dropped ({m_FileProblem}).");
                m_Failing = false;
            }
            Append(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (!m_Failing)
            {
                m_Failing = true;
                m_DroppedWhenFailing = m_Dropped;
                m_FileProblem ??= ex.Message;
            }
            m_Dropped++;
        }
    }

    private void Append(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        m_File!.Write(bytes, 0, bytes.Length);
    }
}

/// <summary>
/// The log: console, an optional log file, and any number of listeners. A process has one sink for all
/// its threads; a process that runs several games at once on several threads (the tests) gives each
/// thread a sink of its own (<see cref="SinkPerThread"/>), so what one game says reaches only its own
/// listeners and its own file.
/// </summary>
public static class Log
{
    private static readonly LogSink s_Process = new();
    [ThreadStatic] private static LogSink? t_Sink;

    /// <summary>Each thread writes to a sink of its own (made at its first line); off, every thread shares the process's.</summary>
    public static bool SinkPerThread { get; set; }

    /// <summary>The sink this thread writes to.</summary>
    public static LogSink Sink => SinkPerThread ? t_Sink ??= new LogSink() : s_Process;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;
    public static string? FilePath => Sink.FilePath;

    public static void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Unbuffered: every line goes to the file as it is written, and a line the disk refuses is
        // not kept in a buffer to fail again with the next one.
        OpenFile(path, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
    }

    /// <summary>Writes the log to <paramref name="stream"/>, the file at <paramref name="path"/> opened by the caller.</summary>
    public static void OpenFile(string path, Stream stream) => Sink.OpenFile(path, stream);

    public static void CloseFile() => Sink.CloseFile();

    /// <summary>Lines that could not be written to the log file this run (the disk was full, the file read-only, …).</summary>
    public static long DroppedLines => Sink.DroppedLines;

    /// <summary>Why the log file first refused a line this run; null while it took every line.</summary>
    public static string? FileProblem => Sink.FileProblem;

    /// <summary>Forgets the dropped lines and the problem (a new run in the same process).</summary>
    public static void ResetFileProblem() => Sink.ResetFileProblem();

    public static void AddListener(Action<LogLevel, string> listener) => Sink.AddListener(listener);

    public static void RemoveListener(Action<LogLevel, string> listener) => Sink.RemoveListener(listener);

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
    public static void Write(LogLevel level, string message) => Sink.Write(level, message);
}
