/*
 * Checks the backups of the save and the screens that restore, export and import it, on an SQLite
 * file in a temporary folder. SavesGame seeds the store, starts the game on it, waits for the
 * start's backup and then drives the screens by pointer. A loaded save makes the game ask for a
 * restart; Step answers by putting a new game in Game, so Game and Backups must be read afresh
 * afterwards, while store and folder stay. Backup work does not end with a frame, so Settle comes
 * before looking at files or outcomes.
 */
using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Support;
using P = Tidecrest.PersistentDataComponent;
using BigInteger = Tidecrest.BigInteger;

namespace Tidecrest.Tests.Save;

/// <summary>
/// The whole game on a save in a file (a folder of its own), up to its main screen, played with the
/// pointer; after a load it goes on in the game started again on the loaded save, as the window does.
/// </summary>
public sealed class SavesGame : IDisposable
{
    /// <summary>
    /// The before action runs when the folder and store exist but no game does, so it may seed rows
    /// and backup files but must not use T, Game or Backups. The constructor returns after Settle,
    /// so by then the start's backup is written or has failed.
    /// </summary>
    public SavesGame(Action<SavesGame>? before = null)
    {
        Folder = Directory.CreateTempSubdirectory("tidecrest-saves-").FullName;
        Store = new SqliteKeyValueStore(Path.Combine(Folder, "save.db"));
        before?.Invoke(this);
        T = new TestGame(save: Store);
        Game = T.Game;
        Assert.True(T.RunToMain(), "the main screen did not open");
        Step(12);
        Settle();
    }

    public string Folder { get; }
    public string BackupFolder => Path.Combine(Folder, SaveBackups.FolderName);
    public SqliteKeyValueStore Store { get; }
    public TestGame T { get; }
    /// <summary>The game now: the first one, or the one started again on a loaded save.</summary>
    public TidecrestGame Game { get; private set; }
    public SaveBackups Backups => Game.Backups;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Game.Step(1f / 30f);
            // Checked after each frame, so that no further frame runs on a game that has asked to
            // be replaced. A test may still hold the old object to compare with.
            if (Game.RestartRequested) Game = Game.Restart();
        }
    }

    /// <summary>The backups asked for are written, and what came of them is told.</summary>
    public void Settle()
    {
        // The wait comes first, as a frame taken earlier could find the work unfinished and have
        // nothing to tell; work that is not done after 20 seconds fails the test.
        Assert.True(Backups.WaitIdle(TimeSpan.FromSeconds(20)));
        Step();
    }

    /// <summary>
    /// Steps the game directly and not through Step, so a restart asked for on the way is not
    /// answered here; it must have been carried out before.
    /// </summary>
    public bool RunToMain() => Game.StepUntil(() => Game.CurrentProcedure is ProcedureMain { GameForm: not null });

    /// <summary>
    /// Ordinal order puts the dated names oldest first, the opposite of Catalog. A missing folder
    /// gives an empty list, and other files in it, such as failed or partial ones, are included.
    /// </summary>
    public string[] BackupNames() => Directory.Exists(BackupFolder)
        ? Directory.GetFiles(BackupFolder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();

    /// <summary>A backup file made by hand in the backups folder, standing alone as the game writes them.</summary>
    public void PutBackup(string name, params (string Key, StoredKind Kind, string Value)[] rows)
    {
        Directory.CreateDirectory(BackupFolder);
        var scratch = Path.Combine(Folder, "scratch-" + name);
        using (var store = new SqliteKeyValueStore(scratch))
        {
            store.SetMany(rows);
            using var copy = store.CopyToMemory();
            SqliteKeyValueStore.WriteDatabaseFile(copy, Path.Combine(BackupFolder, name));
        }
        // Pooled connections can keep the scratch file open after it is disposed, which on Windows
        // would make the delete fail. The pattern also catches side files that SQLite may put next
        // to the database.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in Directory.GetFiles(Folder, "scratch-*")) File.Delete(f);
    }

    public static IReadOnlyList<(string Key, StoredKind Kind, string Value)> Rows(string file) =>
        SqliteKeyValueStore.ReadFile(file, out _);

    public T? Screen<T>(string asset) where T : class => GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset(asset))?.Logic as T;

    public T Open<T>(UIFormId id, string asset, object? userData = null) where T : class
    {
        UIExtension.OpenUIForm(id, userData);
        Step(15);
        return Assert.IsAssignableFrom<T>(Screen<T>(asset));
    }

    public void Tap(Node node)
    {
        // Press and release fall in separate frames so that the game sees both. The position is
        // worked out once, so the release lands on the same point even if the press moves the
        // node.
        var at = Game.Framework.Camera.CanvasToScreen(node.WorldPosition2);
        Game.Framework.Input.SetPointer(at, true);
        Step();
        Game.Framework.Input.SetPointer(at, false);
        Step(3);
    }

    public void Dispose()
    {
        // The order matters: the current game, which may not be the first one, stops before its
        // store is closed, and the pools are cleared so that the files can be deleted. A folder
        // still in use is left behind rather than failing the test.
        Game.Shutdown();
        T.Logs.Dispose();
        Store.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class BackupTests
{
    private static (string, StoredKind, string) Coins(string n) => (P.kCoinCount, StoredKind.String, n);
    /// <summary>
    /// Stores the chapter alone; with no sub level in the save the tests expect it to read as 1, so
    /// chapter 1 shows as 1-1.
    /// </summary>
    private static (string, StoredKind, string) Level(int chapter) => (P.kCurrentLevel, StoredKind.Int, chapter.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void EveryStartBacksTheSaveUpWholeAndCheckedUnderItsDatedName()
    {
        using var g = new SavesGame(s => s.Store.SetMany(new[] { Coins("4242"), Level(1) }));
        var name = Assert.Single(g.BackupNames());
        Assert.Equal("save-20260601-100000.db", name);
        Assert.True(g.Backups.LastOutcome!.Ok);
        var rows = SavesGame.Rows(Path.Combine(g.BackupFolder, name));
        Assert.Contains(Coins("4242"), rows);
        // What the save held at the start (it may have taken a value or two since).
        Assert.Subset(((IKeyValueStore)g.Store).ReadAll().ToHashSet(), rows.ToHashSet());
        // The seed did not set this key, so its presence shows that the backup was taken after the
        // game had begun to fill in the save.
        Assert.Contains(rows, r => r.Key == P.kSeqGuideNumber);
        // The list of the saves screen knows it, with what it holds.
        var listed = Assert.Single(g.Backups.Catalog);
        Assert.Equal((name, "1-1", new BigInteger(4242), (string?)null), (listed.Name, listed.Summary!.LevelText, listed.Summary.Coins, listed.Problem));
    }

    [Fact]
    public void ThirtyMinutesOfPlayTakeTheNextBackupAndTheRotationLetsTheOldOnesGo()
    {
        // In the names, i / 2 gives the hour and i % 2 * 30 the minutes: i = 3 is 01:30 and i = 10
        // is 05:00. With yesterday's two and the start's own there are 14 backups, of which the
        // rotation leaves 12.
        using var g = new SavesGame(s =>
        {
            // Eleven of today from 00:00 on the half hour, and two of yesterday.
            for (int i = 0; i < 11; i++) s.PutBackup($"save-20260601-{i / 2:00}{i % 2 * 30:00}00.db", Coins(i.ToString()));
            s.PutBackup("save-20260531-080000.db", Coins("100"));
            s.PutBackup("save-20260531-200000.db", Coins("200"));
        });
        // The start's backup (10:00): the ten newest are 10:00 and 01:00 … 05:00; 00:00 stays as the day's first, 00:30 goes.
        Assert.DoesNotContain("save-20260601-003000.db", g.BackupNames());
        Assert.Contains("save-20260601-000000.db", g.BackupNames());
        Assert.Contains("save-20260531-080000.db", g.BackupNames());
        Assert.DoesNotContain("save-20260531-200000.db", g.BackupNames());

        // Moving the clock changes the name of the next backup but does not bring it about; the
        // seconds handed to Tick do. One second short of the interval nothing is written, and the
        // last second sets it off.
        g.T.Clock.Now = g.T.Clock.Now.AddMinutes(30);
        g.Backups.Tick(SaveBackups.EverySeconds - 1f);
        g.Settle();
        Assert.DoesNotContain("save-20260601-103000.db", g.BackupNames());
        g.Backups.Tick(1f);
        g.Settle();
        Assert.Contains("save-20260601-103000.db", g.BackupNames());
        Assert.DoesNotContain("save-20260601-010000.db", g.BackupNames());
        // 10:30 pushes 01:00 out of the ten newest, so the count is again ten plus the first
        // backup of each of the two days.
        Assert.Equal(12, g.BackupNames().Length);
        Assert.Equal(2, g.Backups.Taken);
    }

    [Fact]
    public void ABackupThatFailsItsCheckIsKeptAsideNamedAndNoOlderOneIsDropped()
    {
        using var g = new SavesGame(s =>
        {
            for (int i = 0; i < 10; i++) s.PutBackup($"save-20260601-0{i}0000.db", Coins(i.ToString()));
        });
        // Eleven files stand now: 01:00 to 10:00 are the ten newest and 00:00 is the day's first.
        // A sound backup at 10:30 would push 01:00 out, so the same list plus the failed file
        // shows that a failed backup drops nothing.
        var before = g.BackupNames();
        // Something other than the game writes an impossible value into the save while it runs.
        g.Store.Set(P.kCannonMaxLevel, StoredKind.Int, "1000000");
        g.T.Clock.Now = g.T.Clock.Now.AddMinutes(30);
        // True does not mean that the backup passed; the verdict of the check is in LastOutcome
        // after Settle.
        Assert.True(g.Backups.TakeBackup());
        g.Settle();

        var outcome = g.Backups.LastOutcome!;
        Assert.Equal("save-20260601-103000.failed.db", outcome.KeptAs);
        Assert.Contains("'CannonMaxLevel' ('1000000')", outcome.Problem);
        Assert.Equal(before.Append("save-20260601-103000.failed.db").Order(StringComparer.Ordinal), g.BackupNames());
        Assert.Contains(g.T.Logs.Lines, l => l.Message.Contains("failed its check") && l.Message.Contains("save-20260601-103000.failed.db"));
        Assert.Contains("backup-check", Notices.Pending.Concat(Notices.Shown));
        // The list shows it, not to be restored.
        Assert.NotNull(g.Backups.Catalog.Single(b => b.Name == outcome.KeptAs).Problem);
    }

    [Fact]
    public void ABackupFolderThatCanNotBeWrittenIsSaidOnceAndPlayGoesOn()
    {
        // A file under the folder's name keeps the folder from being made, so both the start's
        // backup and the one asked for next fail to be written; the notice and the warning must
        // still come just once.
        using var g = new SavesGame(s => File.WriteAllText(s.BackupFolder, "a file where the backups' folder should be"));
        Assert.False(g.Backups.LastOutcome!.Written);
        g.Backups.TakeBackup();
        g.Settle();
        g.Step(60);
        Assert.Single(Notices.Pending.Concat(Notices.Shown), id => id == "backup-write");
        Assert.Single(g.T.Logs.Lines, l => l.Level == Tidecrest.Framework.LogLevel.Warning && l.Message.Contains("could not be backed up"));
        // The save itself goes on being written.
        GameEntry.PersistentData.SetCoinCount(new BigInteger(777));
        Assert.True(g.Store.TryGet(P.kCoinCount, out _, out var coins));
        Assert.Equal("777", coins);
        Assert.IsType<ProcedureMain>(g.Game.CurrentProcedure);
    }

    [Fact]
    public void AHalfWrittenBackupOfAKilledRunIsClearedAndNeverListed()
    {
        using var g = new SavesGame(s =>
        {
            s.PutBackup("save-20260531-080000.db", Coins("1"));
            File.WriteAllText(Path.Combine(s.BackupFolder, ".save-20260531-090000.partial"), "half a database");
        });
        Assert.DoesNotContain(".save-20260531-090000.partial", g.BackupNames());
        Assert.Equal(new[] { "save-20260601-100000.db", "save-20260531-080000.db" }, g.Backups.Catalog.Select(b => b.Name));
    }

    [Fact]
    public void TheScreenListsTheBackupsAndRestoresOneAfterItsConfirmationKeepingTheReplacedSave()
    {
        using var g = new SavesGame(s =>
        {
            s.Store.SetMany(new[] { Coins("5000"), Level(1) });
            s.PutBackup("save-20260531-080000.db", Coins("1200"), Level(1), (P.kSubLevel, StoredKind.Int, "4"));
        });
        // Three amounts tell the saves apart: 5000 in the start's backup, 1200 in yesterday's and
        // 6000 in the running save. After the load, a backup with 6000 can therefore be none but
        // the replaced save.
        GameEntry.PersistentData.SetCoinCount(new BigInteger(6000));
        var form = g.Open<SavesForm>(UIFormId.SavesForm, "SavesForm");
        g.Step(2);
        Assert.Equal(new[] { "save-20260601-100000.db", "save-20260531-080000.db" }, form.Backups.Select(b => b.Name));
        var row = form.BackupList!.GetCell(1)!;
        Assert.Equal("2026-05-31 08:00", row.FindDeep("Text_When")!.GetComponent<Text>()!.Value);
        Assert.Equal("1-4", row.FindDeep("Text_Level")!.GetComponent<Text>()!.Value);
        Assert.Equal(new BigInteger(1200), row.FindDeep("Text_Coins")!.GetComponent<AmountText>()!.Values.Single());

        // Cancel changes nothing.
        g.Tap(row.FindDeep("Button_Restore")!);
        g.Step(12);
        var confirm = Assert.IsType<LoadSaveForm>(g.Screen<LoadSaveForm>("LoadSaveForm"));
        Assert.Equal(("1-4", new BigInteger(1200), SaveSource.Backup), (confirm.Offer!.Summary.LevelText, confirm.Offer.Summary.Coins, confirm.Offer.Source));
        Assert.Equal("Backup of 2026-05-31 08:00", confirm.SourceText!.Value);
        g.Tap(confirm.CancelButton!.Transform);
        g.Step(20);
        Assert.Null(g.Screen<LoadSaveForm>("LoadSaveForm"));
        Assert.False(g.Game.RestartRequested);
        Assert.Equal(new BigInteger(6000), GameEntry.PersistentData.GetCoinCount());

        // Load: the game starts again on the backup, and the save it replaced is a backup now.
        var first = g.Game;
        g.Tap(form.BackupList!.GetCell(1)!.FindDeep("Button_Restore")!);
        g.Step(12);
        g.Tap(g.Screen<LoadSaveForm>("LoadSaveForm")!.LoadButton!.Transform);
        Assert.NotSame(first, g.Game);
        Assert.True(g.RunToMain());
        Assert.Equal(new BigInteger(1200), GameEntry.PersistentData.GetCoinCount());
        var level = GameEntry.PersistentData.GetCurrentLevel();
        Assert.Equal((1, 4), (level.First, level.Second));
        g.Settle();
        var kept = g.BackupNames().Except(new[] { "save-20260601-100000.db", "save-20260531-080000.db" }).ToList();
        Assert.Contains(kept, k => SavesGame.Rows(Path.Combine(g.BackupFolder, k)).Contains(Coins("6000")));
        g.Step(30);
        Assert.Contains("save-loaded", Notices.Shown);
    }

    [Fact]
    public void ABackupThatFailsTheFullCheckIsNotOfferedAndTheScreenSaysWhy()
    {
        using var g = new SavesGame(s => s.PutBackup("save-20260531-080000.db", Coins("1"), (P.kHurtLevel, StoredKind.Int, "100000")));
        var form = g.Open<SavesForm>(UIFormId.SavesForm, "SavesForm");
        form.Restore("save-20260531-080000.db");
        g.Step(12);
        Assert.Null(g.Screen<LoadSaveForm>("LoadSaveForm"));
        Assert.Contains("'HurtLevel' ('100000')", form.Refusal);
        Assert.Equal(SavesForm.RefusalColour, form.StatusText!.Color);
        Assert.False(g.Game.RestartRequested);
    }

    [Fact]
    public void TheScreenExportsPastesAndImportsItsOwnCodeAndTheSaveIsTheSameAfterwards()
    {
        using var g = new SavesGame(s => s.Store.SetMany(new[] { Coins("31337"), Level(1), (P.kHurtLevel, StoredKind.Int, "3") }));
        var form = g.Open<SavesForm>(UIFormId.SavesForm, "SavesForm");
        g.Tap(form.ExportButton!.Transform);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(g.Folder, SavesForm.ExportFolderName)));
        Assert.Equal(form.ExportedCode, g.Game.Framework.Options.Clipboard.GetText());
        Assert.Contains(file, form.ExportText!.Value);

        g.Tap(form.PasteButton!.Transform);
        Assert.Equal(form.ExportedCode, form.ImportField!.Value);
        g.Tap(form.ImportButton!.Transform);
        g.Step(12);
        var confirm = g.Screen<LoadSaveForm>("LoadSaveForm")!;
        Assert.Equal(("1-1", new BigInteger(31337)), (confirm.Offer!.Summary.LevelText, confirm.Offer.Summary.Coins));
        Assert.Equal("Exported 2026-06-01 10:00", confirm.SourceText!.Value);
        // The restart replaces the game but not the form object held here, so ExportedCode can
        // still be compared with the store afterwards.
        g.Tap(confirm.LoadButton!.Transform);
        Assert.True(g.RunToMain());
        Assert.Equal(new BigInteger(31337), GameEntry.PersistentData.GetCoinCount());
        Assert.Equal(3, GameEntry.PersistentData.GetHurtLevel());
        // Exactly what was exported, though the first game played on a little after the export.
        Assert.Equal(SaveTransfer.Read(form.ExportedCode!).Save, ((IKeyValueStore)g.Store).ReadAll());
    }

    [Fact]
    public void AFilesPathTypedIntoTheFieldImportsThatFileAndABadOneIsRefusedOnTheScreen()
    {
        using var g = new SavesGame(s => s.Store.SetMany(new[] { Coins("100"), Level(1) }));
        var file = Path.Combine(g.Folder, "elsewhere.txt");
        // The file holds 999 coins against 100 in the running save, so the offer at the end must
        // have come from the file.
        File.WriteAllText(file, SaveTransfer.FileText(
            new SaveExport("0.1.0", 1, new DateTime(2026, 5, 1, 9, 0, 0), new[] { Coins("999"), Level(1) }, Array.Empty<(string, StoredKind, string)>()),
            new SaveSummary(1, 1, new BigInteger(999), 0)));
        var form = g.Open<SavesForm>(UIFormId.SavesForm, "SavesForm");
        var input = g.Game.Framework.Input;

        g.Tap(form.ImportField!.Transform);
        Assert.True(form.ImportField.Focused);
        input.AddText(Path.Combine(g.Folder, "nowhere.txt"));
        g.Step();
        // A line break typed into the field starts the import, as the button does further down.
        input.AddText("\n");
        g.Step(12);
        Assert.Contains("There is no file", form.Refusal);
        Assert.Null(g.Screen<LoadSaveForm>("LoadSaveForm"));

        g.Tap(form.ImportField.Transform);
        // Eleven erasures remove the bad file name and leave the folder path in the field, so just
        // the new name has to be typed.
        for (int i = 0; i < "nowhere.txt".Length; i++) input.AddErase();
        g.Step();
        input.AddText("elsewhere.txt");
        g.Step();
        Assert.Equal(file, form.ImportField.Value);
        g.Tap(form.ImportButton!.Transform);
        g.Step(12);
        Assert.Equal(new BigInteger(999), g.Screen<LoadSaveForm>("LoadSaveForm")!.Offer!.Summary.Coins);
    }
}
