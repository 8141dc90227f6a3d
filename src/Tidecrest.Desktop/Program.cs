using Tidecrest.Desktop.Host;
using Tidecrest.Framework;

namespace Tidecrest.Desktop;

public static class Program
{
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
            return 2;
        }

        if (options.ArtSheet != null)
        {
            // A picture of every sprite, for looking at the art without starting the game.
            Art.ArtPreview.WriteContactSheet(options.ArtSheet);
            Console.WriteLine($"Contact sheet written to {options.ArtSheet}");
            return 0;
        }

        try
        {
            Directory.CreateDirectory(options.DataDirectory);
            Log.OpenFile(Path.Combine(options.DataDirectory, "tidecrest.log"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Can not use the data folder '{options.DataDirectory}': {ex.Message}");
            return 3;
        }

        try
        {
            using var host = new DesktopHost(options);
            return host.Run();
        }
        catch (Exception ex)
        {
            Log.Fatal("Tidecrest stopped on an error: {0}", ex);
            Console.Error.WriteLine($"Tidecrest stopped on an error: {ex.Message} (details in {Log.FilePath})");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
