using System.Globalization;
using System.Text;
using Tidecrest.Framework;

namespace Tidecrest.Desktop.Platform;

/// <summary>An output named on the command line could not be written (exit code 5).</summary>
public sealed class OutputNotWrittenException : IOException
{
    public OutputNotWrittenException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The file --record writes the pointer to. Every line goes to the file as it comes and is also kept in
/// memory, so a file that stops taking lines (a full disk, a folder that went away) loses nothing: at
/// the end what was played is written whole to a file beside it, or the end says where it could not.
/// </summary>
public sealed class PointerRecordFile : TextWriter
{
    public const string Header = "# Tidecrest pointer and key events: FRAME down|move|up X Y (design pixels, origin top left), FRAME key NAME down|up\n";

    private readonly StringBuilder m_Kept = new();
    private readonly Func<string, FileMode, Stream> m_Open;
    private readonly Func<DateTime> m_Now;
    private Stream? m_File;
    private string? m_Failure;

    /// <summary>Opens (creates or empties) the file; a path that can not take it throws <see cref="OutputNotWrittenException"/> with the reason.</summary>
    /// <param name="path">The file.</param>
    /// <param name="now">Dates the file beside it, when one is needed.</param>
    /// <param name="open">Opens a file (tests hand in files that fail).</param>
    public PointerRecordFile(string path, Func<DateTime>? now = null, Func<string, FileMode, Stream>? open = null)
    {
        Path = path;
        m_Now = now ?? (() => DateTime.Now);
        m_Open = open ?? ((p, mode) => new FileStream(p, mode, FileAccess.Write, FileShare.Read, bufferSize: 0));
        if (OutputFile.Problem(path) is { } problem)
            throw new OutputNotWrittenException($"The pointer recording '{path}' can not be written: {problem}.");
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            m_File = m_Open(path, FileMode.Create);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new OutputNotWrittenException($"The pointer recording '{path}' can not be written: {ex.Message}", ex);
        }
        Write(Header);
    }

    public string Path { get; }
    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>Where what was played ended up when the file itself could not take it (null while it could).</summary>
    public string? KeptPath { get; private set; }

    /// <summary>Why the file stopped taking lines, or null.</summary>
    public string? Failure => m_Failure;

    public override void Write(char value) => Write(value.ToString());

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        m_Kept.Append(value);
        if (m_File == null || m_Failure != null) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(value);
            m_File.Write(bytes, 0, bytes.Length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            m_Failure = ex.Message;
            Log.Warning("The pointer recording '{0}' stopped taking lines ({1}); what is played is kept and written at the end.", Path, ex.Message);
        }
    }

    /// <summary>
    /// Ends the recording. Null when the file holds what was played; otherwise a plain message: where
    /// the whole recording was kept instead, or where it could not be written either.
    /// </summary>
    public string? Finish()
    {
        if (m_Finished) return m_Result;
        m_Finished = true;
        m_Result = End();
        return m_Result;
    }

    private bool m_Finished;
    private string? m_Result;

    private string? End()
    {
        if (m_File != null)
        {
            try
            {
                m_File.Flush();
                m_File.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                m_Failure ??= ex.Message;
            }
            m_File = null;
        }
        if (m_Failure == null) return null;

        string beside = Beside(Path, m_Now());
        try
        {
            using (var s = m_Open(beside, FileMode.CreateNew))
            {
                var bytes = Encoding.UTF8.GetBytes(m_Kept.ToString());
                s.Write(bytes, 0, bytes.Length);
            }
            KeptPath = beside;
            Log.Warning("The pointer recording could not be written to '{0}' ({1}); it was kept whole as '{2}'.", Path, m_Failure, beside);
            return $"The pointer recording could not be written to '{Path}' ({m_Failure}); what was played was kept as '{beside}'.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (File.Exists(beside)) File.Delete(beside); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            Log.Error("The pointer recording could not be written to '{0}' ({1}) nor to '{2}' ({3}).", Path, m_Failure, beside, ex.Message);
            return $"The pointer recording could not be written to '{Path}' ({m_Failure}) nor to '{beside}' ({ex.Message}); what was played is lost.";
        }
    }

    /// <summary>"run.kept-20260601-100000.txt" beside "run.txt".</summary>
    public static string Beside(string path, DateTime now)
    {
        string dir = System.IO.Path.GetDirectoryName(path) ?? string.Empty;
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        string ext = System.IO.Path.GetExtension(path);
        return System.IO.Path.Combine(dir, name + ".kept-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ext);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) Finish();
        base.Dispose(disposing);
    }
}
