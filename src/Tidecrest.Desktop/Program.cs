using Tidecrest.Desktop.Host;
using Tidecrest.Framework;

namespace Tidecrest.Desktop;

/// <summary>What the program says with its exit code.</summary>
public static class ExitCode
{
    public const int Done = 0;
    public const int Error = 1;
    public const int BadArguments = 2;
    /// <summary>The data folder can not be used, or another instance runs on it.</summary>
    public const int DataFolder = 3;
    /// <summary>--frames ran out before the main screen was up.</summary>
    public const int MainScreenNotReached = 4;
    /// <summary>The screenshot or the contact sheet could not be written.</summary>
    public const int NotWritten = 5;
}

public static class Program
{
    public const string LogFileName = "tidecrest.log";

    public static int Main(string[] args)
    {
        HostArgs options;
        try
        {
            options = HostArgs.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return ExitCode.BadArguments;
        }

        if (options.Help)
        {
            Console.WriteLine(HostArgs.HelpText);
            return ExitCode.Done;
        }

        if (options.ArtSheet != null) return WriteArtSheet(options.ArtSheet);

        try
        {
            Directory.CreateDirectory(options.DataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Can not use the data folder '{options.DataDirectory}': {ex.Message}");
            return ExitCode.DataFolder;
        }

        // One game a data folder: a second one leaves the first, its save and its log alone.
        var folderLock = DataFolderLock.TryAcquire(options.DataDirectory, out bool inUse, out string? lockError);
        if (folderLock == null)
        {
            Console.Error.WriteLine(inUse
                ? $"Tidecrest is already running with the data folder '{options.DataDirectory}'."
                : $"Can not use the data folder '{options.DataDirectory}': {lockError}");
            return ExitCode.DataFolder;
        }

        using (folderLock)
        {
            try
            {
                Log.OpenFile(Path.Combine(options.DataDirectory, LogFileName));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Can not use the data folder '{options.DataDirectory}': {ex.Message}");
                return ExitCode.DataFolder;
            }

            try
            {
                using var host = new DesktopHost(options);
                return host.Run();
            }
            catch (DataFolderException ex)
            {
                Log.Error("Can not use the data folder '{0}': {1}", options.DataDirectory, ex.Message);
                Console.Error.WriteLine($"Can not use the data folder '{options.DataDirectory}': {ex.Message}");
                return ExitCode.DataFolder;
            }
            catch (Exception ex)
            {
                Log.Fatal("Tidecrest stopped on an error: {0}", ex);
                Console.Error.WriteLine($"Tidecrest stopped on an error: {ex.Message} (details in {Log.FilePath})");
                return ExitCode.Error;
            }
            finally
            {
                Log.CloseFile();
            }
        }
    }

    /// <summary>A picture of every sprite, for looking at the art without starting the game.</summary>
    public static int WriteArtSheet(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Art.ArtPreview.WriteContactSheet(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"The contact sheet could not be written to '{path}': {ex.Message}");
            return ExitCode.NotWritten;
        }
        Console.WriteLine($"Contact sheet written to {path}");
        return ExitCode.Done;
    }
}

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
