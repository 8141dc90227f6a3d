using Tidecrest.Desktop.Host;
using Tidecrest.Desktop.Platform;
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
    /// <summary>The screenshot, the contact sheet, the state dump, the pointer recording or the exported save could not be written.</summary>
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

        // An output that can not be written as asked (a folder, a picture that is no .png) stops the run
        // before it starts, with the reason.
        foreach (var (flag, path) in options.Outputs())
        {
            if (OutputFile.Problem(path, flag is "--screenshot" or "--art-sheet" ? ".png" : null) is { } problem)
            {
                Console.Error.WriteLine($"{flag} '{path}' can not be written: {problem}.");
                return ExitCode.NotWritten;
            }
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

            // The save commands work on the folder without a window.
            if (options.SaveCommand != null)
            {
                try
                {
                    return SaveCommands.Run(options, Console.Out, Console.Error);
                }
                finally
                {
                    Log.CloseFile();
                }
            }

            try
            {
                using var host = new DesktopHost(options);
                return host.Run();
            }
            catch (Tidecrest.Desktop.Platform.OutputNotWrittenException ex)
            {
                Log.Error(ex.Message);
                Console.Error.WriteLine(ex.Message);
                return ExitCode.NotWritten;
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
