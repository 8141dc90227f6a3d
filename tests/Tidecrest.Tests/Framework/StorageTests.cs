using Tidecrest.Framework.Settings;

namespace Tidecrest.Tests.Framework;

public sealed class TempDir : IDisposable
{
    public TempDir() { Path = Directory.CreateTempSubdirectory("tidecrest-test-").FullName; }
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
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
            Assert.False(store.HasKey("Setting.MusicMuted"));
            Assert.True(settings.Save());
            settings.RemoveSetting("Setting.Language");
            settings.Save();
        }
        using (var store = new SqliteKeyValueStore(path))
        {
            var settings = new SettingComponent(store);
            Assert.True(settings.GetBool("Setting.MusicMuted"));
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
        static IEnumerable<(string, StoredKind, string)> Broken()
        {
            yield return ("Fish_CoinCount", StoredKind.String, "500");
            throw new IOException("disk went away");
        }
        Assert.Throws<IOException>(() => store.SetMany(Broken()));
        Assert.False(store.TryGet("Fish_CoinCount", out _, out _));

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
        var writer = new SqliteKeyValueStore(path);
        writer.Set("Fish_CoinCount", StoredKind.String, "123456789012345678901234567890");
        // A second connection sees it at once, as a restarted process would.
        using var reader = new SqliteKeyValueStore(path);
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
        File.WriteAllBytes(path, Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        using var store = new SqliteKeyValueStore(path, () => new DateTime(2026, 3, 4, 5, 6, 7));
        Assert.NotNull(store.RecoveredProblem);
        Assert.Equal(path + ".broken-20260304-050607", store.BackupPath);
        Assert.Equal(Enumerable.Repeat((byte)0x5A, 4096).ToArray(), File.ReadAllBytes(store.BackupPath!));
        Assert.False(store.HasKey("anything"));
        store.Set("k", StoredKind.Int, "1");
        Assert.True(store.HasKey("k"));
    }
}
