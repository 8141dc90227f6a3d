/*
 * Tests what is kept on disk: the SQLite key-value store, the settings layer on top of it, and the
 * log file. The storage tests work on real files in a temporary directory of their own, and check
 * them by reopening, copying or measuring them. The log tests replace the file with a stream that
 * can be told to refuse writes. Log is static, so their constructor and Dispose set it up and put
 * it back around each test.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Tests.Framework;

/// <summary>
/// Declare it before the stores that use it: using variables are disposed in reverse order, so the
/// stores close before the directory is deleted.
/// </summary>
public sealed class TempDir : IDisposable
{
    public TempDir() { Path = Directory.CreateTempSubdirectory("tidecrest-test-").FullName; }
    public string Path { get; }
    /// <summary>
    /// The full name is needed because the Path property of this class hides System.IO.Path.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // Pooled connections keep their database files open after they are closed, and an open
        // file can block the deletion on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A directory that can not be removed is left behind and does not fail the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class StorageTests
{
    [Fact]
    public void SettingsAreKeptInMemoryUntilSavedThenSurviveAReopen()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.db");
        using (var store = new SqliteKeyValueStore(path))
        {
            var settings = new SettingComponent(store);
            settings.SetBool("Setting.MusicMuted", true);
            settings.SetFloat("Setting.MusicVolume", 0.25f);
            settings.SetString("Setting.Language", "ChineseTraditional");
            // Asks the store directly, past the settings object, to show that nothing was written
            // before Save.
            Assert.False(store.HasKey("Setting.MusicMuted"));
            Assert.True(settings.Save());
            // A removal is also held in memory, so it takes a second Save to reach the file.
            settings.RemoveSetting("Setting.Language");
            settings.Save();
        }
        using (var store = new SqliteKeyValueStore(path))
        {
            var settings = new SettingComponent(store);
            Assert.True(settings.GetBool("Setting.MusicMuted"));
            // The default differs from the saved number, so a lost value would come back as 1 and
            // fail.
            Assert.Equal(0.25f, settings.GetFloat("Setting.MusicVolume", 1f));
            Assert.Null(settings.GetString("Setting.Language"));
            Assert.Equal(3, settings.GetInt("Setting.Missing", 3));
        }
    }

    [Fact]
    public void ABatchThatFailsHalfWayIsUndoneAndLaterWritesStillWork()
    {
        using var dir = new TempDir();
        using var store = new SqliteKeyValueStore(dir.File("save.db"));
        // Runs lazily: the first pair is handed over before the exception, so the failure happens
        // inside SetMany with one row already supplied.
        static IEnumerable<(string, StoredKind, string)> Broken()
        {
            yield return ("Fish_CoinCount", StoredKind.String, "500");
            throw new IOException("disk went away");
        }
        Assert.Throws<IOException>(() => store.SetMany(Broken()));
        Assert.False(store.TryGet("Fish_CoinCount", out _, out _));

        // Both kinds of write are tried after the failure, since a transaction left open by the
        // broken batch would get in their way.
        store.Set("Fish_DiamondCount", StoredKind.Int, "7");
        store.SetMany(new[] { ("Fish_CoinCount", StoredKind.String, "900") });
        Assert.True(store.TryGet("Fish_DiamondCount", out _, out var diamonds));
        Assert.True(store.TryGet("Fish_CoinCount", out _, out var coins));
        Assert.Equal(("7", "900"), (diamonds, coins));
    }

    [Fact]
    public void EveryWriteOfTheStoreIsOnDiskWithoutAClose()
    {
        using var dir = new TempDir();
        var path = dir.File("save.db");
        // Stays open until the end of the test, because closing the store could move the log into
        // the main file and hide what is being tested.
        var writer = new SqliteKeyValueStore(path);
        // Thirty digits do not fit a 64-bit integer, so the text must come back unchanged and as a
        // string.
        writer.Set("Fish_CoinCount", StoredKind.String, "123456789012345678901234567890");
        // The files as they are on disk now, taken while the store still holds them, are what a
        // restarted process would find after this one was killed.
        var copy = dir.File("copy.db");
        File.Copy(path, copy);
        // Fresh commits may exist only in the write-ahead log until a checkpoint, so the main file
        // alone could lack the row.
        File.Copy(path + "-wal", copy + "-wal");
        using var reader = new SqliteKeyValueStore(copy);
        Assert.True(reader.TryGet("Fish_CoinCount", out var kind, out var value));
        Assert.Equal(StoredKind.String, kind);
        Assert.Equal("123456789012345678901234567890", value);
        writer.Dispose();
    }

    [Fact]
    public void AFileThatIsNotADatabaseIsKeptAsideAndAFreshOneStarts()
    {
        using var dir = new TempDir();
        var path = dir.File("save.db");
        // A full 4096 bytes that do not begin with the SQLite header, so the file can not be
        // opened as a database.
        File.WriteAllBytes(path, Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        // The fixed clock makes the backup name predictable: hour 5, minute 6 and second 7 become
        // 050607.
        using var store = new SqliteKeyValueStore(path, () => new DateTime(2026, 3, 4, 5, 6, 7));
        Assert.NotNull(store.RecoveredProblem);
        Assert.Equal(path + ".broken-20260304-050607", store.BackupPath);
        // The broken file must be kept byte for byte, so that its content is not lost.
        Assert.Equal(Enumerable.Repeat((byte)0x5A, 4096).ToArray(), File.ReadAllBytes(store.BackupPath!));
        Assert.False(store.HasKey("anything"));
        store.Set("k", StoredKind.Int, "1");
        Assert.True(store.HasKey("k"));
    }

    [Fact]
    public void TheStoreMapsNothingFromDiskAndItsFilesStopGrowingAtTheirWorkingSize()
    {
        using var dir = new TempDir();
        var path = dir.File("save.db");
        long walAfterWarmUp;
        using (var store = new SqliteKeyValueStore(path, reservePages: 8))
        {
            // Cycles through 40 keys, writing each five times, which brings the log to its working
            // size. The longer loop below overwrites the same 40 rows, so the amount of data stays
            // level and growth of the log would come from the log alone.
            for (int i = 0; i < 200; i++) store.Set("Key" + (i % 40), StoredKind.Int, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            walAfterWarmUp = new FileInfo(path + "-wal").Length;
            for (int i = 0; i < 3000; i++) store.Set("Key" + (i % 40), StoredKind.Int, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // No shared-memory file: a file mapped into the process would turn a full disk or a file
            // made read-only into a crash instead of a failed write.
            Assert.False(File.Exists(path + "-shm"));
            // The write-ahead log is written from its start again after each checkpoint, so a store that
            // has reached its working size takes writes on a disk with no room left.
            Assert.Equal(walAfterWarmUp, new FileInfo(path + "-wal").Length);
            Assert.True(walAfterWarmUp <= 2 * SqliteKeyValueStore.CheckpointPages * 4200, $"the log holds {walAfterWarmUp} bytes");
        }
        // The file keeps free pages in reserve for rows still to come.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA freelist_count;";
        // Counts the unused pages inside the file. The store was asked to reserve 8, and they must
        // still be there after 3200 writes. SQLite integers arrive as long, hence the cast.
        Assert.True((long)cmd.ExecuteScalar()! >= 8);
    }
}

/// <summary>
/// xUnit makes a new instance for each test, so every test starts with an empty stream and a fresh
/// count of dropped lines.
/// </summary>
public class LogFileTests : IDisposable
{
    /// <summary>A file that refuses writes while told to, as a full disk or a read-only file does.</summary>
    private sealed class RefusingStream : MemoryStream
    {
        public bool Refuse { get; set; }
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Refuse) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
        /// <summary>
        /// ToArray also works on a closed MemoryStream, so the text can be read whether or not the
        /// log still holds it.
        /// </summary>
        public string Text => System.Text.Encoding.UTF8.GetString(ToArray());
    }

    private readonly RefusingStream m_File = new();

    public LogFileTests()
    {
        // Clears the problem and the count left by earlier logging before the new file is opened.
        Log.ResetFileProblem();
        Log.ConsoleEnabled = false;
        Log.OpenFile("test.log", m_File);
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.ResetFileProblem();
    }

    [Fact]
    public void ALogThatCanNotBeWrittenDropsItsLinesCountsThemAndSaysSoWhenItCanAgain()
    {
        Log.Info("before");
        m_File.Refuse = true;
        // Logging must not throw at its caller even when the file fails; the exception is recorded
        // so that it can be checked.
        var error = Record.Exception(() =>
        {
            Log.Warning("lost one");
            Log.Fatal("lost two");
        });
        Assert.Null(error);
        Assert.Equal(2, Log.DroppedLines);
        Assert.Equal("No space left on device", Log.FileProblem);

        m_File.Refuse = false;
        // The first write that succeeds again puts the notice about the loss ahead of its own
        // line, which makes three lines in all.
        Log.Info("after");
        var lines = m_File.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("before", lines[0]);
        Assert.EndsWith("2 log lines could not be written and were dropped (No space left on device).", lines[1]);
        Assert.EndsWith("after", lines[2]);
        Assert.DoesNotContain("lost", m_File.Text);
    }

    [Fact]
    public void AListenerThatFailsDoesNotStopTheLineNorTheOtherListeners()
    {
        var heard = new List<string>();
        void Fails(LogLevel level, string message) => throw new InvalidOperationException("listener broke");
        void Hears(LogLevel level, string message) => heard.Add(message);
        // The failing listener is added first, so a listener loop that stopped at the exception
        // would leave the second one without the message.
        Log.AddListener(Fails);
        Log.AddListener(Hears);
        try
        {
            Assert.Null(Record.Exception(() => Log.Error("said")));
        }
        finally
        {
            // Listeners are kept by the static Log, so they must be removed even when the check
            // fails, or later tests would call them.
            Log.RemoveListener(Fails);
            Log.RemoveListener(Hears);
        }
        Assert.Equal(new[] { "said" }, heard);
        // The line must be the last in the file: what is reported about the broken listener may
        // not follow it.
        Assert.EndsWith("said\n", m_File.Text);
    }
}
