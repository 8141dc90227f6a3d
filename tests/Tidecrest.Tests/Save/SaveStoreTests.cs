/*
 * Pins down what the save returns when it is empty, what survives closing and reopening the file,
 * and what each write does besides storing a value. Most tests build a GameHarness and go through
 * its Data, then look at the store beneath it to tell cached values from stored ones. TempSave
 * supplies real SQLite files where a test has to reopen one. Two rules run through the cases:
 * reading a default writes nothing, while setting a value writes it at once unless it is marked as
 * memory only. Events raised by a set are checked after h.Step().
 */
using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using P = Tidecrest.PersistentDataComponent;

namespace Tidecrest.Tests.Save;

/// <summary>A save file in a fresh temporary folder, reopened at will.</summary>
public sealed class TempSave : IDisposable
{
    /// <summary>
    /// Folder already has its value here, because property initializers run before the
    /// constructor's body.
    /// </summary>
    public TempSave()
    {
        Directory.CreateDirectory(Folder);
    }

    /// <summary>
    /// Set once per instance, so reopening finds the same file. The fresh Guid keeps tests that run
    /// side by side out of each other's folders.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tidecrest-save-" + Guid.NewGuid().ToString("N"));
    public string File => Path.Combine(Folder, "save.db");

    /// <summary>
    /// Creates a new store on the same file at each call, and the caller disposes of it. The time
    /// handed over is fixed, so nothing depends on the day the tests run.
    /// </summary>
    public SqliteKeyValueStore Open() => new(File, () => GameHarness.Start);

    /// <summary>
    /// Leaves out the -wal and -shm files that SQLite may put beside a database. Opening a backup
    /// to look inside can create them, and they would then be counted as further backups.
    /// </summary>
    public string[] Backups() => Directory.GetFiles(Folder, "save.db.broken-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed of, and on Windows an open
        // file can not be deleted. A folder that still resists is left behind, so that tidying up
        // does not fail a test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class SaveDefaultTests
{
    /// <summary>
    /// The values of a save with no keys and no parameters set. Diamonds give -1 here, which keeps
    /// "never stored" apart from a player who has spent them all; the starting amounts appear once
    /// the resource parameter is set.
    /// </summary>
    public static TheoryData<string, Func<P, object>, object> Defaults => new()
    {
        { "first open", p => p.IsFirstOpen(), true },
        { "coins", p => p.GetCoinCount().ToString(), "0" },
        { "diamonds", p => p.GetDiamondCount(), -1 },
        { "score", p => p.GetScore().ToString(), "0" },
        { "level", p => p.GetCurrentLevelString(), "1-1" },
        { "level id", p => p.GetCurrentLevelId(), 101 },
        { "offline level", p => p.GetOfflineLevel(), 0 },
        { "player level", p => p.GetPlayerLevel(), 1 },
        { "earning time", p => p.GetEarningDate(), DateTime.MinValue },
        { "diamond bonus time", p => p.GetDiamondBonusDate(), DateTime.MinValue },
        { "double bullet time", p => p.GetDoubleBulletDate(), DateTime.MinValue },
        { "electric net time", p => p.GetElecNetDate(), DateTime.MinValue },
        { "laser time", p => p.GetLaserDate(), DateTime.MinValue },
        { "poison time", p => p.GetWeakDate(), DateTime.MinValue },
        { "more fish time", p => p.GetMoreFishDate(), DateTime.MinValue },
        { "auto merge time", p => p.GetAutoComTime(), DateTime.MinValue },
        { "boss failed time", p => p.GetChapterFailedTime(), DateTime.MinValue },
        { "reviewed", p => p.GetReviewFlag(), false },
        { "cannon slot 7", p => p.SlotIsUnlock(7), false },
        { "cannon on slot 3", p => p.GetCannonLevelByIndex(3), 0 },
        { "cannon on fire slot 1", p => p.GetCannonLevelBySlotIndex(1), 0 },
        { "fire slots", p => string.Join(",", Enumerable.Range(0, 5).Select(i => p.FireCannonIsUnlock(i) ? 1 : 0)), "0,1,0,1,0" },
        { "cannon slots", p => string.Join(",", Enumerable.Range(0, 6).Select(i => p.SlotIsUnlock(i) ? 1 : 0)), "1,1,1,1,1,0" },
        { "buy level", p => p.GetDefaultCannonLevel(), 1 },
        { "max cannon", p => p.GetCannonMaxLevel(), 1 },
        { "base upgrades", p => $"{p.GetHurtLevel()}{p.GetSFEarningLevel()}{p.GetMFEarningLevel()}{p.GetBFEarningLevel()}", "0000" },
        { "skills and tools", p => $"{p.GetNetProbabilityLevel()}{p.GetNetRangeLevel()}{p.GetLowerCostLevel()}{p.GetHigherPriceLevel()}{p.GetFireVelocityLevel()}{p.GetCriticalProbLevel()}{p.GetBoundsLevel()}{p.GetElectrifiedLevel()}{p.GetLaserLevel()}{p.GetPolluteWeakLevel()}", "1111111111" },
        { "sale tips", p => p.GetSaleTipTimes(), 0 },
        { "vibration", p => p.GetVibrateOn(), true },
        { "slot videos", p => p.GetSlotAdTimes(6) + p.GetFireSlotAdTimes(2), 0 },
        { "tutorial step", p => p.GetIntValue(P.kSeqGuideNumber, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void AFreshSaveReadsItsDefaultsAndWritesNothing(string what, Func<P, object> read, object expected)
    {
        using var h = new GameHarness();
        Assert.Equal(expected, read(h.Data));
        // A getter must not store the default it returns. Otherwise a starting amount changed
        // later would not reach a player who had only looked at the old one.
        Assert.Empty(h.Save.Keys());
        Assert.NotNull(what);
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void AFreshSaveFileReadsItsDefaultsAfterBeingClosedAndOpenedAgain(string what, Func<P, object> read, object expected)
    {
        using var dir = new TempSave();
        // The harness is declared last and so disposed of first, while its store is still open.
        using (var first = dir.Open())
        using (var h = new GameHarness(first))
        {
            // The result does not matter here. The read is made to see whether it, or closing the
            // harness, leaves a key in the file.
            read(h.Data);
        }
        using var again = dir.Open();
        using var h2 = new GameHarness(again);
        Assert.Equal(expected, read(h2.Data));
        Assert.Empty(again.Keys());
        Assert.Null(h2.Data.StartupNotice);
        Assert.NotNull(what);
    }

    [Fact]
    public void WhatIsSetSurvivesAClosedAndReopenedFile()
    {
        using var dir = new TempSave();
        // Whole seconds on purpose: times are stored as text without fractions, so a finer value
        // would not come back equal.
        var when = new DateTime(2026, 5, 30, 8, 15, 42);
        using (var store = dir.Open())
        using (var h = new GameHarness(store))
        {
            // The values are chosen so that a lost write shows: 0 diamonds against a default of
            // -1, vibration off against on, fire slot 0 open against closed. The coins have 30
            // digits, more than a 64-bit number can hold, and the text has a letter outside ASCII.
            h.Data.SetCoinCount(new BigInteger("123456789012345678901234567890"));
            h.Data.SetDiamondCount(0);
            h.Data.SetScore(new BigInteger(77));
            h.Data.SetCurrentLevel(2, 3);
            h.Data.SetLaserDate(when);
            h.Data.SetVibrateOn(false);
            h.Data.SetFireCannonUnlock(0);
            h.Data.SetFloatValue("SomeFloat", 3);
            h.Data.SetStringValue("SomeText", "héllo");
        }
        using var again = dir.Open();
        using var h2 = new GameHarness(again);
        var p = h2.Data;
        Assert.Equal("123456789012345678901234567890", p.GetCoinCount().ToString());
        Assert.Equal(0, p.GetDiamondCount());
        Assert.Equal("77", p.GetScore().ToString());
        Assert.Equal("2-3", p.GetCurrentLevelString());
        Assert.Equal(when, p.GetLaserDate());
        Assert.False(p.GetVibrateOn());
        Assert.True(p.FireCannonIsUnlock(0));
        Assert.Equal(3f, p.GetFloatValue("SomeFloat", 0f));
        Assert.Equal("héllo", p.GetStringValue("SomeText"));
        Assert.Null(p.StartupNotice);
    }

    [Fact]
    public void StartingResourcesComeFromTheParameterUntilTheGameSetsThem()
    {
        using var h = new GameHarness();
        // Coins come first, then diamonds. The amounts are looked up on reading and not stored, as
        // the empty key list below shows.
        h.Params(("Defalut_Resource", "200,20"));
        Assert.Equal("200", h.Data.GetCoinCount().ToString());
        Assert.Equal(20, h.Data.GetDiamondCount());
        Assert.Empty(h.Save.Keys());

        // Zero is an amount like any other. If it were taken for "not set", a player who had spent
        // everything would get the 200 and 20 again.
        h.Data.SetDiamondCount(0);
        h.Data.SetCoinCount(BigInteger.Zero);
        Assert.Equal(0, h.Data.GetDiamondCount());
        Assert.Equal("0", h.Data.GetCoinCount().ToString());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(12, 7)]
    public void TheBuyLevelIsTheHighestUnlockedLessFive(int stored, int expected)
    {
        // The result is the stored level less five, but at least 1: 1 gives -4 and is raised to 1,
        // 6 gives 1, 7 gives 2 and 12 gives 7. The key holds the highest unlocked level, which
        // GetUnlockedCannonLevel returns without the subtraction.
        using var h = new GameHarness();
        h.Save.Set(P.kDefaultCannonLevel, StoredKind.Int, stored.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(expected, h.Data.GetDefaultCannonLevel());
    }

    [Fact]
    public void TheFirstFiveCannonSlotsAreOpenWithoutLookingAtTheSave()
    {
        using var h = new GameHarness();
        // Slots count from 0, so 0 to 4 are the first five. Slot 2 is open despite its stored 0,
        // while slot 5 is the first whose stored value decides.
        h.Save.Set("SlotIsUnlock_2", StoredKind.Int, "0");
        h.Save.Set("SlotIsUnlock_5", StoredKind.Int, "1");
        Assert.True(h.Data.SlotIsUnlock(2));
        Assert.True(h.Data.SlotIsUnlock(5));
    }
}

public class SaveOperationTests
{
    [Fact]
    public void TimesAreStoredAsLocalTextOfTheGameClockAndReadBack()
    {
        using var h = new GameHarness();
        // The 600 milliseconds show that fractions are cut off, not rounded: the text ends in 07,
        // not 08.
        h.Clock.Now = new DateTime(2026, 6, 1, 10, 0, 7, 600);
        h.Data.SetEarningDate();
        // Has to come before SetChapterFailedTime, which takes its key from the current level: 3-4
        // becomes 304.
        h.Data.SetCurrentLevel(3, 4);
        h.Data.SetChapterFailedTime();

        Assert.True(h.Save.TryGet(P.kEarningSetTime, out var kind, out var text));
        Assert.Equal((StoredKind.String, "2026-06-01 10:00:07"), (kind, text));
        Assert.True(h.Save.TryGet("ChapterFailedTime_304", out _, out _));
        Assert.Equal(new DateTime(2026, 6, 1, 10, 0, 7), h.Data.GetEarningDate());
        Assert.Equal(new DateTime(2026, 6, 1, 10, 0, 7), h.Data.GetChapterFailedTime(304));
    }

    [Theory]
    [InlineData(-90.0, 90.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(3600.0, 0.0)]
    public void TimeSinceAStoredTimeIsNeverNegative(double storedAfterNow, double expected)
    {
        // A positive offset places the stored time ahead of the clock. Ninety seconds ago gives
        // 90, while an hour ahead gives 0 and not -3600.
        using var h = new GameHarness();
        Assert.Equal(expected, h.Data.SecondsSince(h.Clock.Now.AddSeconds(storedAfterNow)), 3);
        // A time never stored is DateTime.MinValue, some two thousand years back or over 6e10
        // seconds, so any cooldown measured from it has long passed.
        Assert.True(h.Data.SecondsSince(h.Data.GetWeakDate()) > 1e10);
    }

    [Fact]
    public void CoinAndDiamondChangesAreAnnounced()
    {
        using var h = new GameHarness();
        // Copies the fields while the event is being handled, so the checks below do not rely on
        // the event object after its dispatch.
        var seen = h.Listen<ResourceChangedEvent>(ResourceChangedEvent.EventId, e => new ResourceChangedEvent { ResFlag = e.ResFlag, CoinCount = e.CoinCount, DiamondCount = e.DiamondCount });
        h.Data.SetCoinCount(new BigInteger(500));
        h.Data.SetDiamondCount(42);
        h.Data.ResetCoin();
        h.Step();

        // Flag 1 marks coins and flag 2 diamonds, in the order of the calls. The coin amount is
        // compared only for flag 1. ResetCoin announces 0 like a set, yet removes the key instead
        // of storing "0".
        Assert.Equal(new[] { (1, "500"), (2, null), (1, "0") }, seen.Select(e => (e.ResFlag, e.ResFlag == 1 ? e.CoinCount.ToString() : null)));
        Assert.Equal(42, seen[1].DiamondCount);
        Assert.False(h.Save.HasKey(P.kCoinCount));
    }

    [Theory]
    [InlineData(BgCommonEventType.SFEarningLevelup, P.kSFEarningLevel)]
    [InlineData(BgCommonEventType.MFEarningLevelup, P.kMFEarningLevel)]
    [InlineData(BgCommonEventType.BFEarningLevelup, P.kBFEarningLevel)]
    public void EarningLevelsTellTheSea(BgCommonEventType type, string key)
    {
        using var h = new GameHarness();
        var seen = h.Listen<BackgroundCommonEvent>(BackgroundCommonEvent.EventId, e => new BackgroundCommonEvent { EventType = e.EventType, ExtraData = e.ExtraData });
        // Each earning level has its own setter, so the event type picks which one to call; the
        // default branch takes the remaining type, BFEarningLevelup.
        switch (type)
        {
            case BgCommonEventType.SFEarningLevelup: h.Data.SetSFEarningLevel(4); break;
            case BgCommonEventType.MFEarningLevelup: h.Data.SetMFEarningLevel(4); break;
            default: h.Data.SetBFEarningLevel(4); break;
        }
        h.Step();
        var e = Assert.Single(seen);
        // ExtraData is an object, so the 4 is boxed to compare by value. A level passed as a long
        // or a text would fail.
        Assert.Equal((type, (object)4), (e.EventType, e.ExtraData!));
        Assert.True(h.Save.TryGet(key, out _, out var stored));
        Assert.Equal("4", stored);
    }

    [Fact]
    public void ANewHighestCannonIsReportedWithTheCurrentLevel()
    {
        using var h = new GameHarness();
        // The level is set first because the report carries it: unlocking cannon 7 sends "2-3" as
        // it stands at that moment.
        h.Data.SetCurrentLevel(2, 3);
        h.Data.SetDefaultCannonLevel(7);
        Assert.Contains(("TC_cannon_unlock", "{\"TC_Lv\":7,\"TC_Chap\":\"2-3\"}"), h.Host!.Events);
        Assert.Equal(7, h.Data.GetUnlockedCannonLevel());
    }

    [Fact]
    public void ThePlayerLevelIsPassedToTheHost()
    {
        using var h = new GameHarness();
        h.Data.SetPlayerLevel(4);
        // The host receives the level as text, exactly once, while the save returns it as a
        // number.
        Assert.Equal("4", Assert.Single(h.Host!.Named("GotPlayerLevel")).Args.Single());
        Assert.Equal(4, h.Data.GetPlayerLevel());
    }

    [Fact]
    public void EverySetIsWrittenAtOnceAndTheFirstReadDefaultIsTheOneKept()
    {
        var store = new MemoryKeyValueStore();
        using var h = new GameHarness(store);
        var p = h.Data;

        // The first read puts its default, 5, into the cache, so the second call gets 5 and its
        // own 9 is ignored. Callers must therefore agree on one default per key. None of this
        // counts as a write.
        Assert.Equal(5, p.GetIntValue("k", 5));
        Assert.Equal(5, p.GetIntValue("k", 9));
        Assert.Equal(0, store.WriteCount);

        p.SetBoolValue("b", true);
        p.SetFloatValue("f", 2);
        p.SetStringValue("s", "x");
        // One write for each set, with no batching. A bool has no kind of its own and is stored as
        // the Int "1".
        Assert.Equal(3, store.WriteCount);
        Assert.True(store.TryGet("b", out var kind, out var text));
        Assert.Equal((StoredKind.Int, "1"), (kind, text));
        Assert.True(store.TryGet("f", out kind, out _));
        Assert.Equal(StoredKind.Float, kind);

        // A string never stored is not cached: what the store gets later is seen.
        Assert.Null(p.GetStringValue("late"));
        store.Set("late", StoredKind.String, "here");
        Assert.Equal("here", p.GetStringValue("late"));

        // The direct bool access goes past the cache both ways.
        p.SavePlayerPrefsBool("b", false);
        Assert.False(p.GetPlayerPrefsBool("b", true));
        Assert.True(p.GetBoolValue("b", false));
    }

    [Fact]
    public void MemoryOnlyKeysAreNeverWrittenAndSynchronizeWritesTheRest()
    {
        var store = new MemoryKeyValueStore();
        using var h = new GameHarness(store);
        var p = h.Data;
        p.SetIntValue("mem", 3, onlyInMemory: true);
        p.SetIntValue("disk", 4);
        p.GetIntValue("read", 8);
        // Empties the store behind the component's back, so that whatever is found after
        // Synchronize was written by it from the cache.
        store.DeleteAll();

        p.Synchronize(abnormal: true);
        // "read" was never set, only read with a default of 8, and is written all the same because
        // the read had cached it. "mem" stays out, although its value can still be read.
        Assert.Equal(new[] { "disk", "read" }, store.Keys());
        Assert.Equal(3, p.GetIntValue("mem", 0));

        // A set without the flag ends the memory-only state, and the key is written like any
        // other.
        p.SetIntValue("mem", 5);
        Assert.True(store.HasKey("mem"));
    }

    [Fact]
    public void RemoveAndClearForgetEverywhere()
    {
        var store = new MemoryKeyValueStore();
        using var h = new GameHarness(store);
        var p = h.Data;
        p.SetCoinCount(new BigInteger(9));
        p.SetIntValue("a", 1);
        p.SetLaserDate(h.Clock.Now);

        // Has to clear the cache as well as the store, or the next read would still return 9.
        p.Remove(P.kCoinCount);
        Assert.False(p.HasKey(P.kCoinCount));
        Assert.Equal("0", p.GetCoinCount().ToString());

        p.Clear();
        Assert.Empty(store.Keys());
        // The 0 is the default passed in. A value left in the cache would show as 1, and the laser
        // time below would still be the clock's time.
        Assert.Equal(0, p.GetIntValue("a", 0));
        Assert.Equal(DateTime.MinValue, p.GetLaserDate());
    }
}
