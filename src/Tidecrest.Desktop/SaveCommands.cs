using System.Globalization;
using Tidecrest.Desktop.Host;
using Tidecrest.Desktop.Platform;
using Tidecrest.Framework;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Desktop;

/// <summary>
/// --export-save, --import-save and --restore-backup: the saves screen's work without a window. The
/// game is started headless on the data folder (its lock already held) only as far as its tables, so
/// the save is read and checked exactly as a start reads it; then the command runs, prints what it did
/// and the game stops. Exit codes: 0 done, 2 a bad or damaged file or an unknown backup (nothing is
/// changed), 3 a data folder that can not be used, 5 an export that could not be written.
/// </summary>
public static class SaveCommands
{
    /// <summary>The name --restore-backup takes for the newest backup that can be restored.</summary>
    public const string Newest = "newest";

    public static int Run(HostArgs args, TextWriter output, TextWriter error)
    {
        SqliteKeyValueStore? settings = null, save = null;
        TidecrestGame? game = null;
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            try
            {
                settings = DesktopHost.OpenSettings(Path.Combine(args.DataDirectory, DataFolderFiles.Settings), out _);
                save = SaveFile.Open(Path.Combine(args.DataDirectory, DataFolderFiles.Save), () => DateTime.Now, out var movedAside);
                if (movedAside != null) error.WriteLine(movedAside.Problem);
            }
            catch (Exception ex) when (ex is DataFolderException or SaveFile.UnusableException)
            {
                error.WriteLine($"Can not use the data folder '{args.DataDirectory}': {ex.Message}");
                return ExitCode.DataFolder;
            }
            game = new TidecrestGame(new TidecrestGameOptions
            {
                Framework = new EngineOptions
                {
                    Clock = new SystemClock(),
                    Assets = new FileAssetSource(DesktopHost.FindAssets(args.AssetsDirectory)),
                    SettingsStore = settings,
                    DataDirectory = args.DataDirectory,
                },
                SaveStore = save,
            });
            game.Start();
            // The tables are loaded (and the save held against them) once the scene is being changed.
            if (!game.StepUntil(() => game.CurrentProcedure is ProcedureChangeScene or ProcedureMain, 30 * 60))
            {
                error.WriteLine($"The game's data could not be loaded (see {Log.FilePath}); nothing was changed.");
                return ExitCode.Error;
            }
            if (args.ExportSave != null) return Export(args.ExportSave, save, game, output, error);
            SaveOffer offer;
            if (args.ImportSave != null)
            {
                try
                {
                    var export = SaveTransfer.Read(SaveTransfer.ReadFile(args.ImportSave), SaveTransfer.GameVersion);
                    offer = SaveTransfer.Check(export, args.ImportSave, SaveCheck.FromTables(), SaveTransfer.GameVersion);
                }
                catch (ImportRefusal refusal)
                {
                    error.WriteLine($"'{args.ImportSave}' was not imported: {refusal.Message}");
                    return ExitCode.BadArguments;
                }
            }
            else
            {
                var chosen = Restorable(game.Backups, args.RestoreBackup!, out var problem);
                if (chosen == null)
                {
                    error.WriteLine($"The backup {Quoted.Text(args.RestoreBackup)} was not restored: {problem}. Nothing was changed.");
                    error.WriteLine(Listing(game.Backups));
                    return ExitCode.BadArguments;
                }
                offer = chosen;
            }
            var result = SaveBackups.Replace(game.Backups, save, settings, offer);
            if (!result.Loaded)
            {
                error.WriteLine($"The save was not replaced: {result.Problem}. Nothing was changed.");
                return ExitCode.DataFolder;
            }
            output.WriteLine($"{(offer.Source == SaveSource.Backup ? "Restored the backup" : "Imported the save")} '{offer.Name}' ({Describe(offer.Summary)}, "
                + $"{(offer.Source == SaveSource.Backup ? "backed up" : "exported")} {offer.When.ToString(PersistentDataComponent.kDateFormat, CultureInfo.InvariantCulture)}).");
            output.WriteLine($"The save it replaced is kept as '{Path.Combine(game.Backups.Folder!, result.KeptAs!)}'.");
            return ExitCode.Done;
        }
        catch (DirectoryNotFoundException ex)
        {
            error.WriteLine(ex.Message);
            return ExitCode.BadArguments;
        }
        finally
        {
            game?.Shutdown();
            save?.Dispose();
            settings?.Dispose();
            Log.ConsoleEnabled = console;
        }
    }

    private static int Export(string path, SqliteKeyValueStore save, TidecrestGame game, TextWriter output, TextWriter error)
    {
        var export = SaveTransfer.Take(save, game.Framework.Setting, SaveTransfer.GameVersion, DateTime.Now);
        var summary = SaveSummary.OfWithStart(export.Save);
        var code = SaveTransfer.Code(export);
        if (SaveTransfer.WriteFile(path, SaveTransfer.FileText(export, summary)) is { } problem)
        {
            error.WriteLine($"The save could not be exported to '{path}': {problem}");
            return ExitCode.NotWritten;
        }
        output.WriteLine($"Exported the save ({Describe(summary)}, {export.Save.Count} values, {export.Settings.Count} settings) to '{path}'.");
        output.WriteLine("Its code, to paste in the game's Saves screen:");
        output.WriteLine(code);
        return ExitCode.Done;
    }

    /// <summary>The backup to restore: the one of that name, or with <see cref="Newest"/> the newest that passes its check.</summary>
    private static SaveOffer? Restorable(SaveBackups backups, string name, out string? problem)
    {
        if (name != Newest) return backups.OfferBackup(name, out problem);
        backups.Refresh();
        backups.WaitIdle(Timeout.InfiniteTimeSpan);
        problem = "there is no backup that can be restored";
        foreach (var b in backups.Catalog)
        {
            if (b.Problem != null) continue;
            if (backups.OfferBackup(b.Name, out problem) is { } offer) return offer;
        }
        return null;
    }

    private static string Listing(SaveBackups backups)
    {
        backups.Refresh();
        backups.WaitIdle(Timeout.InfiniteTimeSpan);
        if (backups.Catalog.Count == 0) return $"There are no backups in '{backups.Folder}' yet.";
        var lines = new List<string> { $"The backups in '{backups.Folder}', newest first:" };
        foreach (var b in backups.Catalog)
            lines.Add($"  {b.Name}  {(b.Summary != null ? Describe(b.Summary) : "unreadable")}{(b.Problem != null ? " (can not be restored: " + b.Problem + ")" : string.Empty)}");
        return string.Join(Environment.NewLine, lines);
    }

    private static string Describe(SaveSummary s) =>
        $"level {s.LevelText}, {s.Coins} coins, {s.Diamonds.ToString(CultureInfo.InvariantCulture)} diamonds";
}
