namespace Tidecrest.Desktop.Platform;

/// <summary>
/// Holds the data folder for this process: an exclusive lock on "tidecrest.lock" in it, kept until
/// the game ends. The operating system lets go of it when the process dies, however it dies.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tidecrest.lock";

    private readonly FileStream m_Stream;

    private DataFolderLock(FileStream stream)
    {
        m_Stream = stream;
    }

    public string Path => m_Stream.Name;

    /// <summary>
    /// Takes the lock of <paramref name="directory"/>; null when it can not be had, with
    /// <paramref name="inUse"/> true when another process (or another lock in this one) holds it.
    /// </summary>
    public static DataFolderLock? TryAcquire(string directory, out bool inUse, out string? error)
    {
        inUse = false;
        error = null;
        var path = System.IO.Path.Combine(directory, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException)
            {
                // The lock is what counts; the process id in it is only a hint for people.
            }
            return new DataFolderLock(stream);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            inUse = true;
            error = ex.Message;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    // The lock is taken: EWOULDBLOCK from the lock call, or a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException ex) =>
        ex is not FileNotFoundException and not DirectoryNotFoundException && (ex.HResult == 11 || ex.HResult == unchecked((int)0x80070020));

    public void Dispose() => m_Stream.Dispose();
}

/// <summary>The data folder (or a file in it) can not hold what the game keeps there.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string message, Exception? inner = null) : base(message, inner) { }
}
