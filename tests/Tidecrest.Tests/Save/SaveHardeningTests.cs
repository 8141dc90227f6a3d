/*
 * Tests how the game gets through a bad save: amounts too long to display, values out of range,
 * tables of another shape, rows that can not be read, refused writes and timers started in the
 * future. Most cases prepare a store or a raw SQLite file, launch a TestGame on it with RunToMain,
 * and then compare three things: what GameEntry.PersistentData returns, what the store holds, and
 * what the player is told. FlakyStore and RefusingFile supply the failures. Cases on real files
 * use TempSave, whose backups show that the damaged data was copied or moved before anything was
 * replaced. The timer cases use the lighter GameHarness, because they need a clock they can move.
 */
using Microsoft.Data.Sqlite;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Tests.Support;
using P = Tidecrest.PersistentDataComponent;

namespace Tidecrest.Tests.Save;

/// <summary>A store that refuses writes while told to, to stand for a full disk or a removed file.</summary>
public sealed class FlakyStore : IKeyValueStore
{
    /// <summary>
    /// Holds the writes that got through. Tests look here to see what was saved, apart from what
    /// the game still keeps in memory.
    /// </summary>
    private readonly MemoryKeyValueStore m_Inner = new();

    /// <summary>Writes refused from now on; a negative count refuses every write.</summary>
    public int FailNext { get; set; }
    /// <summary>
    /// Counts refused calls, not keys: a refused SetMany adds one, however many values it carried.
    /// </summary>
    public int Refused { get; private set; }
    public MemoryKeyValueStore Inner => m_Inner;

    /// <summary>
    /// Runs before the inner store is touched, so a refused call changes nothing, and a refused
    /// batch is refused whole. With FailNext at 1 the first write throws and leaves 0, so the
    /// second goes through. At -1 the count is never lowered, and writes fail until a test sets it
    /// back to 0.
    /// </summary>
    private void MaybeFail()
    {
        if (FailNext == 0) return;
        if (FailNext > 0) FailNext--;
        Refused++;
        throw new IOException("disk full");
    }

    public bool HasKey(string key) => m_Inner.HasKey(key);
    public bool TryGet(string key, out StoredKind kind, out string value) => m_Inner.TryGet(key, out kind, out value);
    public void Set(string key, StoredKind kind, string value) { MaybeFail(); m_Inner.Set(key, kind, value); }
    public void SetMany(IEnumerable<(string Key, StoredKind Kind, string Value)> values) { MaybeFail(); m_Inner.SetMany(values); }
    /// <summary>
    /// Deletes do not pass through MaybeFail, so they succeed even while writes are refused.
    /// </summary>
    public void Delete(string key) => m_Inner.Delete(key);
    public void DeleteAll() => m_Inner.DeleteAll();
    public IReadOnlyList<string> Keys() => m_Inner.Keys();
    public void Flush() { }
    /// <summary>
    /// Leaves the inner store alone, so its content does not depend on whether the game has
    /// disposed of this wrapper.
    /// </summary>
    public void Dispose() { }
}

public class SaveHardeningTests
{
    /// <summary>
    /// Reads the raw text past the game's cache. A missing key gives "(none)", which a test can
    /// tell apart from a stored "0" or an empty text.
    /// </summary>
    private static string Stored(IKeyValueStore store, string key) => store.TryGet(key, out _, out var v) ? v : "(none)";

    // ---- amounts beyond the display ------------------------------------------------------------------

    [Fact]
    public void CoinsOfSixtyFourDigitsAndMoreOpenTheMainScreenInShortScientificForm()
    {
        var save = new MemoryKeyValueStore();
        // Makes 4 + 63 = 67 digits, so the leading 1 stands for 10 to the 66th and the display
        // must read 1.23e66. The multiplication by ten below adds one digit and only the exponent
        // may move, to 67.
        save.Set(P.kCoinCount, StoredKind.String, "1234" + new string('5', 63));
        using var t = new TestGame(save: save);
        Assert.True(t.RunToMain());
        var form = (GameForm)t.Framework.UI.GetAllLoadedUIForms().Single(f => f.Logic is GameForm).Logic;
        Assert.Equal("1.23e66", form.CoinText!.Value);
        GameEntry.PersistentData.SetCoinCount(GameEntry.PersistentData.GetCoinCount() * new BigInteger(10));
        // The label is compared only after frames have run, so the form has had the chance to take
        // up the new amount.
        t.Step(2);
        Assert.Equal("1.23e67", form.CoinText.Value);
        Assert.DoesNotContain(t.Logs.Lines, l => l.Level >= LogLevel.Error);
    }

    // ---- values out of range -------------------------------------------------------------------------

    public static TheoryData<(string Key, StoredKind Kind, string Text)[], Func<P, object>, object, string> OutOfRange => new()
    {
        { new[] { (P.kCoinCount, StoredKind.String, "-5") }, p => p.GetCoinCount().ToString(), Data.GameTables.Instance.StartCoins, "coins" },
        { new[] { (P.kDiamondCount, StoredKind.Int, "-3") }, p => p.GetDiamondCount(), 20, "diamonds" },
        { new[] { (P.kCurrentLevel, StoredKind.Int, "99") }, p => p.GetCurrentLevelString(), "1-1", "the current level" },
        { new[] { (P.kCurrentLevel, StoredKind.Int, "2"), (P.kSubLevel, StoredKind.Int, "0") }, p => p.GetCurrentLevelString(), "1-1", "the current level" },
        { new[] { (P.kCurrentLevel, StoredKind.Int, "1"), (P.kSubLevel, StoredKind.Int, "111") }, p => p.GetCurrentLevelString(), "1-1", "the current level" },
        { new[] { (P.kCurrentLevel, StoredKind.Int, "-1"), (P.kSubLevel, StoredKind.Int, "3") }, p => p.GetCurrentLevelString(), "1-1", "the current level" },
        // Every other key has its range too: levels within their table, counts from 0, times as written.
        { new[] { (P.kHurtLevel, StoredKind.Int, "-1") }, p => p.GetHurtLevel(), 0, "the cannon power's level" },
        { new[] { (P.kElectrifiedLevel, StoredKind.Int, "11") }, p => p.GetElectrifiedLevel(), 1, "the electric net's level" },
        { new[] { (P.kCannonMaxLevel, StoredKind.Int, "1000000") }, p => p.GetCannonMaxLevel(), 1, "the highest cannon merged" },
        { new[] { (P.kDefaultCannonLevel, StoredKind.Int, "0") }, p => p.GetUnlockedCannonLevel(), 1, "the highest cannon unlocked" },
        { new[] { ("CannonLevel_3", StoredKind.Int, "41") }, p => p.GetCannonLevelByIndex(3), 0, "a cannon on the cannon slots" },
        { new[] { ("SlotAdTimes6", StoredKind.Int, "-1") }, p => p.GetSlotAdTimes(6), 0, "the videos toward a cannon slot" },
        { new[] { (P.kTotalScore, StoredKind.String, "-1") }, p => p.GetScore().ToString(), "0", "the level's score" },
        { new[] { (P.kEarningSetTime, StoredKind.String, "1.5") }, p => p.GetEarningDate(), DateTime.MinValue, "the double coins' time" },
        { new[] { (P.kVibrateOn, StoredKind.Int, "5") }, p => p.GetVibrateOn(), true, "the vibration switch" },
    };

    /// <summary>
    /// Each case stores one or two values, the getter that reads them, the default expected in
    /// their place, and the words the notice must use. A level is stored as two keys but judged as
    /// one: chapter 2 with sub level 0 gives 1-1, not 2-1, and the notice names the current level
    /// once.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AValueOutOfRangeIsHandledAsDamaged((string Key, StoredKind Kind, string Text)[] stored, Func<P, object> read, object expected, string named)
    {
        using var dir = new TempSave();
        // Closed before the launch, so the game meets the values in the file as a player's next
        // start would.
        using (var first = dir.Open())
            foreach (var (key, kind, text) in stored) first.Set(key, kind, text);

        using (var store = dir.Open())
        using (var t = new TestGame(save: store))
        {
            Assert.True(t.RunToMain());
            Assert.Equal(expected, read(GameEntry.PersistentData));
            // One copy per launch, even where two keys were damaged. It must still hold the bad
            // texts, since the save itself has been given new values.
            var backup = Assert.Single(dir.Backups());
            using (var copy = new SqliteKeyValueStore(backup))
                foreach (var (key, _, text) in stored) Assert.Equal(text, Stored(copy, key));
            // The notice names what went back to its default.
            Assert.Contains("start afresh: " + named + ".", GameEntry.PersistentData.StartupNotice);
            Assert.True(GameEntry.PersistentData.StartupNoticeShown);
        }
        // Put back once: the next launch has nothing to say.
        using (var store = dir.Open())
        using (var again = new TestGame(save: store))
        {
            // Proves that the repair reached the file. Had it been made only in memory, this
            // launch would find the same bad value, show the notice again and leave a second
            // backup.
            Assert.True(again.RunToMain());
            Assert.Null(GameEntry.PersistentData.StartupNotice);
            Assert.Single(dir.Backups());
        }
    }

    /// <summary>
    /// The counterpart to the cases above: a check that is too strict would reset a good level, and
    /// the player would lose progress. No notice may appear either.
    /// </summary>
    [Fact]
    public void AValidLevelIsLeftAlone()
    {
        var save = new MemoryKeyValueStore();
        save.Set(P.kCurrentLevel, StoredKind.Int, "3");
        save.Set(P.kSubLevel, StoredKind.Int, "7");
        using var t = new TestGame(save: save);
        Assert.True(t.RunToMain());
        Assert.Equal("3-7", GameEntry.PersistentData.GetCurrentLevelString());
        Assert.Null(GameEntry.PersistentData.StartupNotice);
    }

    // ---- save files of another shape -----------------------------------------------------------------

    [Theory]
    [InlineData("CREATE TABLE kv (a TEXT, b TEXT); INSERT INTO kv VALUES ('x', 'y');", "does not fit")]
    [InlineData("CREATE TABLE kv (key TEXT, kind INTEGER, value TEXT); INSERT INTO kv VALUES ('Fish_CoinCount', 2, '5');", "does not fit")]
    public void ASaveOfAnotherShapeIsMovedAsideAndTheGameStartsAfresh(string sql, string said)
    {
        // The first table lacks the expected columns. The second has them, and a row that could be
        // read, but its key column is no primary key. Compare the damaged tables of the next test,
        // which all have one and are kept.
        using var dir = new TempSave();
        // Pooling is off so that disposing of the connection really closes the file. A pooled
        // connection would keep its handle, which could get in the way of reading the bytes or
        // moving the file.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dir.File, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        // Taken before SaveFile.Open touches the path, to show further down that the file set
        // aside is the same byte for byte.
        var original = File.ReadAllBytes(dir.File);

        using var store = SaveFile.Open(dir.File, () => GameHarness.Start, out var movedAside);
        Assert.NotNull(movedAside);
        Assert.Contains(said, movedAside!.Problem);
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(dir.Backups())));
        using var t = new TestGame(save: store);
        Assert.True(t.RunToMain());
        Assert.Equal(Data.GameTables.Instance.StartCoins, GameEntry.PersistentData.GetCoinCount().ToString());
        // A launch on defaults is not enough: the store opened in place of the old file must also
        // take writes.
        GameEntry.PersistentData.SetCoinCount(new BigInteger(7));
        Assert.Equal("7", Stored(store, P.kCoinCount));
    }

    // A table the store can use, one row of it damaged: the row of an unknown kind, of no value, of a
    // value that is no text, or a key that is no text; beside it the player's coins and level.
    [Theory]
    [InlineData("CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL); INSERT INTO kv VALUES ('Fish_DiamondCount', 7, '55');", "Fish_DiamondCount", "diamonds")]
    [InlineData("CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER, value TEXT); INSERT INTO kv VALUES ('Fish_DiamondCount', 0, NULL);", "Fish_DiamondCount", "diamonds")]
    [InlineData("CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER, value BLOB); INSERT INTO kv VALUES ('Fish_DiamondCount', 0, x'00ff');", "Fish_DiamondCount", "diamonds")]
    [InlineData("CREATE TABLE kv (key TEXT PRIMARY KEY, kind TEXT, value TEXT); INSERT INTO kv VALUES ('Fish_DiamondCount', 'string', '55');", "Fish_DiamondCount", "diamonds")]
    [InlineData("CREATE TABLE kv (key BLOB PRIMARY KEY, kind INTEGER, value TEXT); INSERT INTO kv VALUES (x'0102', 2, 'x');", "X'0102'", "the value 'X\\'0102\\''")]
    public void OneBadRowGoesBackToItsDefaultAndTheRestOfTheSaveIsKept(string sql, string badKey, string named)
    {
        // In the last case the key is a blob, so it is reported in SQLite's literal form, X'0102',
        // and the notice names it by that text with its quotes escaped. No diamond row exists
        // there, yet 20 is still expected, because a missing amount and an unreadable one lead to
        // the same default.
        using var dir = new TempSave();
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dir.File, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The good rows go into the same odd tables and must still be read. Where kind is a
            // TEXT column, SQLite turns these numbers into the texts '2' and '0', so the store has
            // to accept a kind written that way.
            cmd.CommandText = sql + " INSERT INTO kv VALUES ('Fish_CoinCount', 2, '767'); INSERT INTO kv VALUES ('Fish_CurrentLevel', 0, '2'); INSERT INTO kv VALUES ('SubLevel', 0, '4');";
            cmd.ExecuteNonQuery();
        }
        using (var store = SaveFile.Open(dir.File, () => GameHarness.Start, out var movedAside))
        {
            // Null means the file stayed in place. Only a table that does not fit is moved aside
            // whole; a bad row is dealt with during the launch.
            Assert.Null(movedAside);
            using var t = new TestGame(save: store);
            Assert.True(t.RunToMain());
            var save = GameEntry.PersistentData;
            Assert.Equal("767", save.GetCoinCount().ToString());
            Assert.Equal("2-4", save.GetCurrentLevelString());
            Assert.Equal(20, save.GetDiamondCount());
            Assert.Equal(new[] { badKey }, save.UnreadableKeys);
            Assert.Contains("start afresh: " + named + ".", save.StartupNotice);
            Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("can not be read"));
            // The launch also has to clear the bad row from the store, or the next start would
            // report it again.
            Assert.Empty(store.UnreadableRows());
        }
        // The copy beside it is the file as it was, bad row and all.
        var backup = Assert.Single(dir.Backups());
        using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = backup, Pooling = false }.ToString()))
        {
            copy.Open();
            using var cmd = copy.CreateCommand();
            // Names a key the way the store reports it: text as it is, anything else through
            // quote(), so the blob 0102 becomes X'0102' and matches badKey. The count of 2 is the
            // bad row plus the coins beside it.
            cmd.CommandText = "SELECT count(*) FROM kv WHERE (CASE WHEN typeof(key) = 'text' THEN key ELSE quote(key) END) IN ($bad, 'Fish_CoinCount')";
            cmd.Parameters.AddWithValue("$bad", badKey);
            Assert.Equal(2L, (long)cmd.ExecuteScalar()!);
        }
    }

    [Fact]
    public void ASaveOfTheRightShapeIsOpenedAsItIs()
    {
        using var dir = new TempSave();
        using (var first = dir.Open()) first.Set(P.kCoinCount, StoredKind.String, "42");
        // The same call that moves a misfit aside must leave a good file where it is, without a
        // backup and with its values.
        using var store = SaveFile.Open(dir.File, () => GameHarness.Start, out var movedAside);
        Assert.Null(movedAside);
        Assert.Empty(dir.Backups());
        Assert.Equal("42", Stored(store, P.kCoinCount));
    }

    [Fact]
    public void ASavePathThatIsAFolderIsRefusedPlainly()
    {
        using var dir = new TempSave();
        // Puts a folder where the save file belongs. This is refused with an exception that says
        // so, instead of being moved aside like a file of the wrong shape.
        Directory.CreateDirectory(dir.File);
        var error = Assert.Throws<SaveFile.UnusableException>(() => SaveFile.Open(dir.File, () => GameHarness.Start, out _));
        Assert.Contains("is a folder", error.Message);
    }

    // ---- writes that fail ----------------------------------------------------------------------------

    [Fact]
    public void AWriteThatFailsOnceIsTriedAgainAndNothingIsSaid()
    {
        var store = new FlakyStore();
        using var t = new TestGame(save: store);
        Assert.True(t.RunToMain());
        t.Step(3);
        // Set only after the launch, so that the single refusal falls on the coin write below.
        // That write leaves the count at 0, and the retry within the next three steps succeeds.
        // One refusal is therefore no reason to trouble the player.
        store.FailNext = 1;
        GameEntry.PersistentData.SetCoinCount(new BigInteger(321));
        t.Step(3);
        Assert.Equal(1, store.Refused);
        Assert.Equal("321", Stored(store.Inner, P.kCoinCount));
        Assert.DoesNotContain(t.Framework.UI.GetAllLoadedUIForms(), f => f.Logic is TipMessageForm);
    }

    [Fact]
    public void WritesThatKeepFailingAreToldOnceAndSavedWithTheNextWriteThatWorks()
    {
        var store = new FlakyStore();
        using var t = new TestGame(save: store);
        Assert.True(t.RunToMain());
        t.Step(3);

        store.FailNext = -1;
        // Three sets are refused, with coins set twice. Later only the newest amount, 600, may
        // reach the store; writing 500 after it would undo progress.
        GameEntry.PersistentData.SetCoinCount(new BigInteger(500));
        GameEntry.PersistentData.SetDiamondCount(9);
        GameEntry.PersistentData.SetCoinCount(new BigInteger(600));
        t.Step(3);
        Assert.Equal("(none)", Stored(store.Inner, P.kCoinCount));
        // Several refused writes and retries share one message on screen and one error line in the
        // log.
        var tips = t.Framework.UI.GetAllLoadedUIForms().Where(f => f.Logic is TipMessageForm).ToList();
        var tip = (TipMessageForm)Assert.Single(tips).Logic;
        Assert.Equal("Progress could not be saved (disk full). It is kept and saved as soon as the disk takes it again.", tip.TextTip!.Value);
        Assert.Single(t.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written to the save", StringComparison.Ordinal));
        // What the game holds is what it set, whatever the store said.
        Assert.Equal("600", GameEntry.PersistentData.GetCoinCount().ToString());

        store.FailNext = 0;
        // The score is the next write that works, and it takes the waiting values along. No step
        // follows, so coins and diamonds must be stored within this very call, not by a later
        // retry.
        GameEntry.PersistentData.SetScore(new BigInteger(1));
        Assert.Equal("600", Stored(store.Inner, P.kCoinCount));
        Assert.Equal("9", Stored(store.Inner, P.kDiamondCount));
        Assert.Equal("1", Stored(store.Inner, P.kTotalScore));
        Assert.Empty(GameEntry.PersistentData.UnsavedKeys);
    }

    [Fact]
    public void ProgressThatWaitsReachesTheStoreInFullAsSoonAsItTakesWritesEvenWhenNothingNewIsWritten()
    {
        var store = new FlakyStore();
        using var t = new TestGame(save: store);
        Assert.True(t.RunToMain());
        t.Step(3);

        store.FailNext = -1;
        GameEntry.PersistentData.SetCoinCount(new BigInteger(700));
        GameEntry.PersistentData.SetDiamondCount(31);
        // Lets retries run into the refusing store for a while. The amounts must stay queued
        // through these failures.
        t.Step(90);
        Assert.Equal("(none)", Stored(store.Inner, P.kCoinCount));

        // The disk takes writes again; the game has nothing new to write.
        store.FailNext = 0;
        // Steps count as thirtieths of a second, so this is one full retry interval and two frames
        // to spare; an interval of 2 seconds would give 62 steps. Nothing is set in between, so
        // only the timed retry can have written the values.
        t.Step((int)(P.RetrySeconds * 30) + 2);
        Assert.Equal("700", Stored(store.Inner, P.kCoinCount));
        Assert.Equal("31", Stored(store.Inner, P.kDiamondCount));
        Assert.Empty(GameEntry.PersistentData.UnsavedKeys);
        // True is returned although UnsavedKeys is empty, so the result can not be read as
        // "something is still waiting".
        Assert.True(GameEntry.PersistentData.SaveWaiting());
    }

    [Fact]
    public void ALogFileThatCanNotBeWrittenIsSaidOnceOnScreenAndTheGameGoesOn()
    {
        var file = new RefusingFile { Refuse = true };
        // Opened before the game is built, so the lines of the launch itself are already refused.
        Log.OpenFile("tidecrest.log", file);
        try
        {
            using var t = new TestGame();
            Assert.True(t.RunToMain());
            t.Step(3);
            var tip = (TipMessageForm)Assert.Single(t.Framework.UI.GetAllLoadedUIForms(), f => f.Logic is TipMessageForm).Logic;
            Assert.Equal("The log file could not be written (No space left on device); its lines are lost until it can be written again.", tip.TextTip!.Value);
            Assert.True(Log.DroppedLines > 0);
            // Many more frames while the file keeps refusing: the notice must not be repeated, and
            // the game must still be in its main procedure.
            t.Step(400);
            Assert.Single(Notices.Shown, id => id == "log-file");
            Assert.IsType<ProcedureMain>(t.Game.CurrentProcedure);
        }
        finally
        {
            // Log is shared by the whole process. Without this, later tests would go on writing to
            // the refusing stream, even after a failed assertion here.
            Log.CloseFile();
        }
    }

    /// <summary>
    /// Stands for a full disk under the log. The exception's message matters, because the tip on
    /// screen quotes it word for word.
    /// </summary>
    private sealed class RefusingFile : MemoryStream
    {
        public bool Refuse { get; set; }
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Refuse) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    // ---- timers whose start lies in the future -------------------------------------------------------

    public static TheoryData<string, Func<P, DateTime>> Timers => new()
    {
        { P.kEarningSetTime, p => p.GetEarningDate() },
        { P.kDoubleBulletSetTime, p => p.GetDoubleBulletDate() },
        { P.kMoreFishSetTime, p => p.GetMoreFishDate() },
        { P.kDiamondBonusTime, p => p.GetDiamondBonusDate() },
        { P.kElecNetSetTime, p => p.GetElecNetDate() },
        { P.kLaserSetTime, p => p.GetLaserDate() },
        { P.kWeakSetTime, p => p.GetWeakDate() },
        { P.kAutoComTime, p => p.GetAutoComTime() },
        { "ChapterFailedTime_101", p => p.GetChapterFailedTime() },
    };

    /// <summary>
    /// Covers each timer key with its own getter. The key ending in 101 belongs to level 1-1, where
    /// a fresh save begins, which is why its getter needs no level.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timers))]
    public void AStartInTheFutureCountsAsNowAndNoTimerRunsLongerThanItsLength(string key, Func<P, DateTime> read)
    {
        var save = new MemoryKeyValueStore();
        // Exactly one day after the harness clock's start, as if the device's clock had been set
        // back after the timer began.
        save.Set(key, StoredKind.String, "2026-06-02 10:00:00");
        using var h = new GameHarness(save);
        Assert.Equal(GameHarness.Start, read(h.Data));
        // Written over once, so the next launch counts from here too.
        Assert.Equal("2026-06-01 10:00:00", Stored(save, key));
        Assert.Equal(300, h.Data.SecondsLeft(read(h.Data), 300));
        h.Clock.Advance(TimeSpan.FromSeconds(120));
        // Reads the start again after the clock moved: 300 - 120 = 180. Had the future time only
        // been replaced in the returned value and not in the save, this read would count from the
        // new now and give 300 again.
        Assert.Equal(180, h.Data.SecondsLeft(read(h.Data), 300));
        h.Clock.Advance(TimeSpan.FromSeconds(500));
        // 620 seconds have passed by now, and the remainder stops at 0 instead of going to -320.
        Assert.Equal(0, h.Data.SecondsLeft(read(h.Data), 300));
    }

    [Fact]
    public void AStartInThePastAndOneNeverStoredAreReadAsTheyAre()
    {
        var save = new MemoryKeyValueStore();
        save.Set(P.kLaserSetTime, StoredKind.String, "2026-06-01 09:59:00");
        using var h = new GameHarness(save);
        Assert.Equal(new DateTime(2026, 6, 1, 9, 59, 0), h.Data.GetLaserDate());
        // 09:59:00 is one minute before the harness starts, so a past time is used unchanged and
        // gives 60.
        Assert.Equal(60, h.Data.SecondsSince(h.Data.GetLaserDate()));
        Assert.Equal(DateTime.MinValue, h.Data.GetWeakDate());
        // A timer never started reads as DateTime.MinValue, so its 300 seconds ran out long ago
        // and nothing is left.
        Assert.Equal(0, h.Data.SecondsLeft(h.Data.GetWeakDate(), 300));
        Assert.False(h.Data.StartWasInTheFuture(P.kLaserSetTime));
    }
}
