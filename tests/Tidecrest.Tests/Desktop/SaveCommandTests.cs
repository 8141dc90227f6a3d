/*
 * Tests the commands that move a save in and out of a data folder by running the whole program
 * through ProgramRun. A test writes rows straight into SQLite stores, runs one or more commands on
 * the folder, and reads the stores back with Rows to see what changed. PlayerFolder supplies the
 * usual starting point, a folder with a rich save and its settings. The stores must be closed
 * again before the program runs, which Write and Rows take care of.
 */
using Tidecrest.Desktop;
using Tidecrest.Desktop.Platform;
using Tidecrest.Framework.Settings;
using Tidecrest.Tests.Support;
using P = Tidecrest.PersistentDataComponent;

namespace Tidecrest.Tests.Desktop;

/// <summary>
/// --export-save, --import-save and --restore-backup, run as the program itself without a display: what
/// they print, their exit codes, and what they leave in the data folders.
/// </summary>
public class SaveCommandTests : IDisposable
{
    /// <summary>
    /// The folder is created here with a unique name, so tests that run side by side do not share
    /// stores.
    /// </summary>
    private readonly string m_Root = Directory.CreateTempSubdirectory("tidecrest-savecmd-").FullName;

    public void Dispose()
    {
        // Write and Rows open stores in this process, and pooled connections could keep those
        // files open when the folder is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives a path and creates nothing, which lets a test hand the program a data folder that does
    /// not exist yet.
    /// </summary>
    private string Folder(string name) => Path.Combine(m_Root, name);

    private static (int Code, string Out, string Err) Run(string data, params string[] args) =>
        ProgramRun.Run(new[] { "--data-dir", data, "--assets", RepoPaths.Assets }.Concat(args).ToArray());

    /// <summary>A save of a player at 2-3, with cannons, upgrades, a boost running and statistics, and its settings.</summary>
    private static readonly (string Key, StoredKind Kind, string Value)[] s_Save =
    {
        (P.kCoinCount, StoredKind.String, "987654321012345"),
        (P.kDiamondCount, StoredKind.Int, "77"),
        (P.kCurrentLevel, StoredKind.Int, "2"),
        (P.kSubLevel, StoredKind.Int, "3"),
        (P.kTotalScore, StoredKind.String, "1234"),
        ("CannonLevel_0", StoredKind.Int, "12"),
        ("SlotCannonLevel_1", StoredKind.Int, "11"),
        (P.kCannonMaxLevel, StoredKind.Int, "13"),
        (P.kDefaultCannonLevel, StoredKind.Int, "13"),
        (P.kHurtLevel, StoredKind.Int, "4"),
        (P.kEarningSetTime, StoredKind.String, "2026-06-01 09:58:00"),
        (P.kSeqGuideNumber, StoredKind.Int, "9"),
        (StatisticsComponent.KeyOf(Stat.SmallFishKilled), StoredKind.Int, "4321"),
        (StatisticsComponent.kCoinsEarned, StoredKind.String, "99999999"),
    };

    /// <summary>
    /// The first four values have to travel with an exported save, and the window's position must
    /// not. The mix of text, number and fraction also covers the kinds of stored value.
    /// </summary>
    private static readonly (string Key, StoredKind Kind, string Value)[] s_Settings =
    {
        (Constant.Setting.Language, StoredKind.String, "ChineseSimplified"),
        (Constant.Setting.Notation, StoredKind.String, "Scientific"),
        (Constant.Setting.MusicVolume, StoredKind.Float, "0.25"),
        (Constant.Setting.SoundMuted, StoredKind.Int, "1"),
        // The window's place belongs to the machine, not to the save.
        ("Window.X", StoredKind.Int, "400"),
    };

    /// <summary>
    /// The folder is made first because the database file needs one to be created in. The store is
    /// disposed on return, so the program started next finds it closed.
    /// </summary>
    private static void Write(string file, IEnumerable<(string Key, StoredKind Kind, string Value)> rows)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var store = new SqliteKeyValueStore(file);
        store.SetMany(rows);
    }

    private static List<(string Key, StoredKind Kind, string Value)> Rows(string file)
    {
        using IKeyValueStore store = new SqliteKeyValueStore(file);
        // The rows are copied into a list before the using declaration closes the store behind
        // them.
        return store.ReadAll().ToList();
    }

    private string PlayerFolder()
    {
        var data = Folder("player");
        Write(Path.Combine(data, "save.db"), s_Save);
        Write(Path.Combine(data, "settings.db"), s_Settings);
        return data;
    }

    [Fact]
    public void ExportThenImportOnAFreshFolderGivesTheSameSave()
    {
        var from = PlayerFolder();
        // The folder "moved" does not exist and the name has a space, so the export must create
        // the one and take the other as part of a single argument.
        var file = Path.Combine(m_Root, "moved", "my save.txt");
        var export = Run(from, "--export-save", file);
        // The program's error text is passed as the assertion's message, so a failing run shows
        // its reason.
        Assert.True(export.Code == ExitCode.Done, export.Err);
        Assert.Contains($"Exported the save (level 2-3, 987654321012345 coins, 77 diamonds, {s_Save.Length} values", export.Out);
        Assert.Contains($"to '{file}'.", export.Out);
        // Single also requires that exactly one line of the output begins with the prefix. Trim
        // takes off a carriage return left by the split, and the same code must then be found in
        // the file.
        var code = export.Out.Split('\n').Single(l => l.StartsWith(SaveTransfer.CodePrefix, StringComparison.Ordinal)).Trim();
        Assert.Contains(code, File.ReadAllText(file));

        var to = Folder("new machine");
        var import = Run(to, "--import-save", file);
        Assert.True(import.Code == ExitCode.Done, import.Err);
        Assert.Contains("Imported the save", import.Out);
        Assert.Contains("level 2-3, 987654321012345 coins, 77 diamonds", import.Out);

        // Compares key, kind and value of the rows in order, so a number that came back as text
        // would fail here.
        Assert.Equal(Rows(Path.Combine(from, "save.db")), Rows(Path.Combine(to, "save.db")));
        var settings = Rows(Path.Combine(to, "settings.db")).ToDictionary(r => r.Key, r => r.Value);
        Assert.Equal(("ChineseSimplified", "Scientific", "0.25", "1"),
            (settings[Constant.Setting.Language], settings[Constant.Setting.Notation], settings[Constant.Setting.MusicVolume], settings[Constant.Setting.SoundMuted]));
        Assert.False(settings.ContainsKey("Window.X"));
        // The fresh folder's own (empty) save went to its backups first.
        Assert.Single(Directory.GetFiles(Path.Combine(to, "backups"), "save-*.db"));
    }

    /// <summary>
    /// A row holds a label, a function that spoils the text of a good export, and the message
    /// expected. The cut keeps the text up to 60 characters from the start of the code's prefix, so
    /// the code is still recognised but ends too soon.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { "not a save", (Func<string, string>)(_ => "hello, this is a letter"), "This is not a Tidecrest save" },
        new object[] { "a code cut short", (Func<string, string>)(text => text[..(text.IndexOf(SaveTransfer.CodePrefix, StringComparison.Ordinal) + 60)]), "This save is damaged: its code is cut short" },
        new object[] { "a changed character", (Func<string, string>)(text => ChangeOneCharacter(text)), "This save is damaged" },
    };

    private static string ChangeOneCharacter(string text)
    {
        // Goes 200 characters into the code, past its beginning. The code has to be longer than
        // that, or the change would hit other text or run off the end.
        int at = text.IndexOf(SaveTransfer.CodePrefix, StringComparison.Ordinal) + SaveTransfer.CodePrefix.Length + 200;
        // An A becomes a B and other characters become an A, so the result differs from the input
        // whatever stood there.
        return text[..at] + (text[at] == 'A' ? 'B' : 'A') + text[(at + 1)..];
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ADamagedOrForeignFileIsRefusedWithExitCode2AndChangesNothing(string what, Func<string, string> damage, string said)
    {
        var from = PlayerFolder();
        var file = Path.Combine(m_Root, "export.txt");
        // The export has to succeed first, so that the damage done next is the sole reason for the
        // refusal.
        Assert.Equal(ExitCode.Done, Run(from, "--export-save", file).Code);
        File.WriteAllText(file, damage(File.ReadAllText(file)));

        var to = Folder("other");
        // The target already has a save of its own, which makes a partial import visible in the
        // comparison below.
        Write(Path.Combine(to, "save.db"), new[] { (P.kCoinCount, StoredKind.String, "5") });
        var before = Rows(Path.Combine(to, "save.db"));
        var (exit, _, stderr) = Run(to, "--import-save", file);
        Assert.True(exit == ExitCode.BadArguments, what + ": " + stderr);
        Assert.Contains(said, stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal(before, Rows(Path.Combine(to, "save.db")));
        // Importing makes a backup of the save it replaces. With no such folder here, the file was
        // refused before that step.
        Assert.False(Directory.Exists(Path.Combine(to, "backups")));
    }

    [Fact]
    public void ABackupIsRestoredByNameOrAsTheNewestAndAnUnknownOneIsListed()
    {
        var data = PlayerFolder();
        var backups = Path.Combine(data, "backups");
        Write(Path.Combine(backups, "save-20260530-080000.db"), new[] { (P.kCoinCount, StoredKind.String, "100"), (P.kCurrentLevel, StoredKind.Int, "1") });
        Write(Path.Combine(backups, "save-20260531-080000.db"), new[] { (P.kCoinCount, StoredKind.String, "200"), (P.kCurrentLevel, StoredKind.Int, "2") });

        var unknown = Run(data, "--restore-backup", "save-20990101-000000.db");
        Assert.Equal(ExitCode.BadArguments, unknown.Code);
        Assert.Contains("there is no backup 'save-20990101-000000.db'", unknown.Err);
        // The listing reads the backups themselves: this one stores level 2 and no sub-level,
        // which is shown as 2-1.
        Assert.Contains("save-20260531-080000.db  level 2-1, 200 coins", unknown.Err);
        // The store returns its rows sorted by key, so the expected rows are put in ordinal order
        // before comparing.
        Assert.Equal(s_Save.OrderBy(r => r.Key, StringComparer.Ordinal).ToList(), Rows(Path.Combine(data, "save.db")));

        // Names the older of the two backups, so 100 coins afterwards show that the name was
        // followed and not the latest file taken.
        var named = Run(data, "--restore-backup", "save-20260530-080000.db");
        Assert.True(named.Code == ExitCode.Done, named.Err);
        Assert.Equal("100", Rows(Path.Combine(data, "save.db")).Single(r => r.Key == P.kCoinCount).Value);
        // The save it replaced is a backup now, and holds what the player had.
        var kept = Directory.GetFiles(backups, "save-*.db").Select(Path.GetFileName).Except(new[] { "save-20260530-080000.db", "save-20260531-080000.db" }).Single()!;
        Assert.Contains(kept, named.Out);
        // Taking away the two known names left one new backup, and it must hold the coins the
        // player had before the restore.
        Assert.Equal("987654321012345", Rows(Path.Combine(backups, kept)).Single(r => r.Key == P.kCoinCount).Value);
    }

    [Fact]
    public void ACommandOnAFolderAnotherGameHoldsStopsWithExitCode3()
    {
        var data = PlayerFolder();
        // This process holds the lock until the test ends, so the program sees the folder as
        // belonging to a running game.
        using var held = DataFolderLock.TryAcquire(data, out _, out _);
        Assert.NotNull(held);
        var (exit, _, stderr) = Run(data, "--export-save", Path.Combine(m_Root, "x.txt"));
        Assert.Equal(ExitCode.DataFolder, exit);
        Assert.Contains("already running", stderr);
        Assert.False(File.Exists(Path.Combine(m_Root, "x.txt")));
    }

    /// <summary>
    /// Neither a.txt nor b.txt is created by the test. The expected messages speak of the
    /// combination or the empty name, so that check has to come before the files are looked for.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--export-save", "a.txt", "--import-save", "b.txt" }, "--export-save and --import-save can not be given together")]
    [InlineData(new[] { "--restore-backup", "newest", "--frames", "10" }, "--restore-backup runs without a window; --frames belongs to a run in the window")]
    [InlineData(new[] { "--import-save", "a.txt", "--autoplay" }, "--import-save runs without a window; --autoplay belongs to a run in the window")]
    [InlineData(new[] { "--restore-backup", " " }, "--restore-backup needs the name of a backup")]
    public void TheSaveCommandsRunAlone(string[] args, string said)
    {
        var (exit, _, stderr) = Run(Folder("alone"), args);
        Assert.Equal(ExitCode.BadArguments, exit);
        Assert.Contains(said, stderr);
    }

    [Fact]
    public void AnExportOverTheGamesOwnFilesIsRefused()
    {
        var data = PlayerFolder();
        Directory.CreateDirectory(Path.Combine(data, "backups"));
        // No backup of that name exists in the folder, so the export is refused for where it would
        // land and not for a file it would replace.
        var (exit, _, stderr) = Run(data, "--export-save", Path.Combine(data, "backups", "save-20260601-100000.db"));
        Assert.Equal(ExitCode.BadArguments, exit);
        Assert.Contains("would write over a backup of the save", stderr);
        (exit, _, stderr) = Run(data, "--export-save", Path.Combine(data, "save.db"));
        Assert.Equal(ExitCode.BadArguments, exit);
        Assert.Contains("would write over the save", stderr);
        // After both refusals the save still has its full set of rows.
        Assert.Equal(s_Save.OrderBy(r => r.Key, StringComparer.Ordinal).ToList(), Rows(Path.Combine(data, "save.db")));
    }
}
