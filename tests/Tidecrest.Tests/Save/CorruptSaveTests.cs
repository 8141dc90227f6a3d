/*
 * Checks what a player keeps when a save cannot be read, wholly or in one value: a copy is set
 * aside, the damaged part reads as its default and a notice tells of it. Most tests write through
 * one store, dispose it, then reopen the same TempSave file and build a GameHarness or TestGame on
 * it, so damage is met as it would be at the next start. GameHarness is enough for data and
 * backups; tests that need the notice on screen run a TestGame to its main screen and look for the
 * form through GameEntry.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Tests.Support;
using P = Tidecrest.PersistentDataComponent;

namespace Tidecrest.Tests.Save;

public class CorruptSaveTests
{
    [Fact]
    public void AFileThatIsNoDatabaseIsKeptAsideAndTheGameStartsFromDefaults()
    {
        using var dir = new TempSave();
        var garbage = new byte[4096];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(dir.File, garbage);

        using var store = dir.Open();
        using var h = new GameHarness(store);

        var backup = Assert.Single(dir.Backups());
        Assert.Equal(garbage, File.ReadAllBytes(backup));
        Assert.Equal(backup, h.Data.BackupPath);
        Assert.Contains(Path.GetFileName(backup), h.Data.StartupNotice);
        Assert.Contains(h.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be read"));
        Assert.Equal("0", h.Data.GetCoinCount().ToString());
        Assert.Equal(-1, h.Data.GetDiamondCount());
        h.Data.SetCoinCount(new BigInteger(3));
        Assert.Equal(garbage, File.ReadAllBytes(backup));
    }

    /// <summary>
    /// Each row gives a key, the kind and text stored under it, the getter that reads it and the
    /// default expected back. The damage may be in the form, as in 12x, or in the value: 2026-13-45
    /// 99:99:99 has the right shape but names a thirteenth month. Defaults differ by key (0 coins,
    /// -1 diamonds, laser level 1, vibration on), so a new row needs its own key's default.
    /// </summary>
    public static TheoryData<string, StoredKind, string, Func<P, object>, object> BadValues => new()
    {
        { P.kCoinCount, StoredKind.String, "12x", p => p.GetCoinCount().ToString(), "0" },
        { P.kTotalScore, StoredKind.String, "--4", p => p.GetScore().ToString(), "0" },
        { P.kEarningSetTime, StoredKind.String, "not a time", p => p.GetEarningDate(), DateTime.MinValue },
        { "ChapterFailedTime_101", StoredKind.String, "2026-13-45 99:99:99", p => p.GetChapterFailedTime(), DateTime.MinValue },
        { P.kLaserLevel, StoredKind.Int, "three", p => p.GetLaserLevel(), 1 },
        { P.kVibrateOn, StoredKind.Int, "yes", p => p.GetVibrateOn(), true },
        // An amount, a count or a time is exactly what the save writes: no empty text, fraction, sign,
        // space or exponent, and a time in its one format only.
        { P.kCoinCount, StoredKind.String, "", p => p.GetCoinCount().ToString(), "0" },
        { P.kCoinCount, StoredKind.String, "1.5", p => p.GetCoinCount().ToString(), "0" },
        { P.kTotalScore, StoredKind.String, "1e3", p => p.GetScore().ToString(), "0" },
        { P.kDiamondCount, StoredKind.Int, "7.5", p => p.GetDiamondCount(), -1 },
        { P.kLaserLevel, StoredKind.Int, " 3", p => p.GetLaserLevel(), 1 },
        { P.kSaleTipTimes, StoredKind.Int, "+2", p => p.GetSaleTipTimes(), 0 },
        { P.kLaserSetTime, StoredKind.String, "2026-06-01T09:00:00", p => p.GetLaserDate(), DateTime.MinValue },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void AnUnreadableValueIsCopiedAsideBeforeAnythingIsWrittenAndReadsAsItsDefault(string key, StoredKind kind, string text, Func<P, object> read, object expected)
    {
        using var dir = new TempSave();
        using (var first = dir.Open())
        {
            first.Set("Fish_CurrentLevel", StoredKind.Int, "1");
            first.Set(key, kind, text);
        }

        using var store = dir.Open();
        using var h = new GameHarness(store);

        // The copy is there before the game has had a chance to write.
        var backup = Assert.Single(dir.Backups());
        Assert.Equal(backup, h.Data.BackupPath);
        Assert.NotNull(h.Data.StartupNotice);
        Assert.Contains(h.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key) && l.Message.Contains(text));

        Assert.Equal(expected, read(h.Data));
        // Once copied, the damaged value is put back to its default (it is no longer stored).
        Assert.False(store.TryGet(key, out _, out _));

        // The game writes on; the copy keeps what the player had.
        h.Data.SetCoinCount(new BigInteger(5));
        h.Data.SetEarningDate();
        // This overwrites the damaged key itself in the live save, with an int even where text was
        // stored, so the copy checked next can hold the old text only if it is separate from the
        // live save.
        h.Data.SetIntValue(key, 2);
        using (var copy = new SqliteKeyValueStore(backup))
        {
            Assert.True(copy.TryGet(key, out _, out var kept));
            Assert.Equal(text, kept);
        }
        Assert.Single(dir.Backups());
    }

    /// <summary>
    /// Follows one damaged save through four openings: found, already mended, shown on the main
    /// screen, and silent. The notice has to outlive the game that made it, because that game may
    /// close before the player has seen it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void ADamagedValueIsPutBackOnceAndItsNoticeWaitsUntilItHasBeenShown(string key, StoredKind kind, string text, Func<P, object> read, object expected)
    {
        using var dir = new TempSave();
        using (var first = dir.Open()) first.Set(key, kind, text);
        string notice;
        using (var store = dir.Open())
        using (var h = new GameHarness(store))
        {
            notice = h.Data.StartupNotice!;
            Assert.NotNull(notice);
            Assert.Equal(expected, read(h.Data));
        }
        // Stopped before its main screen: the next start has nothing new to put back, and still tells.
        using (var store = dir.Open())
        using (var again = new GameHarness(store))
        {
            Assert.Equal(notice, again.Data.StartupNotice);
            Assert.Equal(expected, read(again.Data));
            // Nothing is unreadable at this start, so the equal notice above was carried over and
            // not worked out anew from the damage.
            Assert.Empty(again.Data.UnreadableKeys);
        }
        using (var store = dir.Open())
        using (var shown = new TestGame(save: store))
        {
            Assert.True(shown.RunToMain());
            Assert.True(GameEntry.PersistentData.StartupNoticeShown);
        }
        using (var store = dir.Open())
        using (var clean = new GameHarness(store))
            Assert.Null(clean.Data.StartupNotice);
        Assert.Single(dir.Backups());
    }

    /// <summary>
    /// The stamp in the expected file name is the moment held by GameHarness.Start, so these texts
    /// match only while the game runs on a fixed clock.
    /// </summary>
    public static TheoryData<string, string> Languages => new()
    {
        { "English", "These parts of your save could not be read and start afresh: coins, the electric net's level. A copy of the save was kept as 'save.db.broken-20260601-100000'." },
        { "ChineseSimplified", "存档中以下内容无法读取，已恢复初始值：金币、电网等级。存档副本已保存为“save.db.broken-20260601-100000”。" },
        { "ChineseTraditional", "存檔中以下內容無法讀取，已恢復初始值：金幣、電網等級。存檔副本已保存為「save.db.broken-20260601-100000」。" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheNoticeNamesWhatWentBackToItsDefaultInThePlayersLanguage(string language, string said)
    {
        using var dir = new TempSave();
        using (var first = dir.Open())
        {
            first.Set(P.kCoinCount, StoredKind.String, "");
            // -2 is a well-formed integer, yet the expected notice lists the net's level: a value
            // out of its range counts as damaged just like the empty coin text.
            first.Set(P.kElectrifiedLevel, StoredKind.Int, "-2");
        }
        // The language is read from the settings store, which is separate from the save, so a
        // damaged save does not cost the player the language of the notice.
        var settings = new MemoryKeyValueStore();
        settings.Set(Constant.Setting.Language, StoredKind.String, language);
        using var store = dir.Open();
        using var t = new TestGame(settings: settings, save: store);
        Assert.True(t.RunToMain());
        t.Step(3);
        var tip = Assert.Single(GameEntry.UI.GetAllLoadedUIForms(), f => f.Logic is TipMessageForm);
        Assert.Equal(said, ((TipMessageForm)tip.Logic).TextTip!.Value);
    }

    [Fact]
    public void SeveralBadValuesMakeOneCopyAndOneNotice()
    {
        using var dir = new TempSave();
        using (var first = dir.Open())
        {
            first.Set(P.kCoinCount, StoredKind.String, "12x");
            first.Set(P.kLaserSetTime, StoredKind.String, "soon");
        }
        using var store = dir.Open();
        using var h = new GameHarness(store);
        Assert.Single(dir.Backups());
        // Sorted first so that the test does not depend on the order in which keys are reported;
        // the expected pair has to stand in sorted order itself.
        Assert.Equal(new[] { P.kCoinCount, P.kLaserSetTime }, h.Data.UnreadableKeys.OrderBy(k => k));
        Assert.Single(h.Data.StartupNotice!.Split('\n'));
    }

    /// <summary>
    /// The diamond count is stored here as String, where its row in BadValues uses Int. No getter
    /// runs before the backup is asserted, so the check must cover stored kinds at start-up and not
    /// wait for a read.
    /// </summary>
    [Fact]
    public void AValueOfTheWrongKindIsFoundWhenTheSaveOpensBeforeAnythingReadsIt()
    {
        using var dir = new TempSave();
        using (var first = dir.Open()) first.Set(P.kDiamondCount, StoredKind.String, "many");
        using var store = dir.Open();
        using var h = new GameHarness(store);
        Assert.Single(dir.Backups());
        Assert.NotNull(h.Data.StartupNotice);
        Assert.Equal(-1, h.Data.GetDiamondCount());
    }

    /// <summary>
    /// With no file to copy, the backup is a list of key, kind and text: the healthy diamond count
    /// is in it beside the damaged coins, and still reads 7 in the live save because its key is not
    /// reset.
    /// </summary>
    [Fact]
    public void AStoreWithoutAFileKeepsItsCopyInMemory()
    {
        var store = new MemoryKeyValueStore();
        store.Set(P.kCoinCount, StoredKind.String, "12x");
        store.Set(P.kDiamondCount, StoredKind.Int, "7");
        using var h = new GameHarness(store);
        Assert.Contains((P.kCoinCount, StoredKind.String, "12x"), h.Data.BackupSnapshot!);
        Assert.Contains((P.kDiamondCount, StoredKind.Int, "7"), h.Data.BackupSnapshot!);
        Assert.Equal(7, h.Data.GetDiamondCount());
    }

    [Fact]
    public void AReadableSaveIsLeftAlone()
    {
        using var dir = new TempSave();
        using (var first = dir.Open())
        {
            // Nineteen digits are more than a double can hold exactly, so a detour through
            // floating point on the way in or out would change the text.
            first.Set(P.kCoinCount, StoredKind.String, "1234567890123456789");
            first.Set(P.kEarningSetTime, StoredKind.String, "2026-05-31 23:59:59");
            first.Set(P.kDiamondCount, StoredKind.Int, "0");
        }
        using var store = dir.Open();
        using var h = new GameHarness(store);
        Assert.Equal("1234567890123456789", h.Data.GetCoinCount().ToString());
        Assert.Equal(new DateTime(2026, 5, 31, 23, 59, 59), h.Data.GetEarningDate());
        Assert.Empty(dir.Backups());
        Assert.Null(h.Data.StartupNotice);
        Assert.Null(h.Data.BackupPath);
    }

    [Fact]
    public void TheNoticeIsShownOnceOnTheMainScreenAndClosesByItself()
    {
        using var dir = new TempSave();
        using (var first = dir.Open()) first.Set(P.kCoinCount, StoredKind.String, "12x");

        using var store = dir.Open();
        using var t = new TestGame(save: store);
        Assert.True(t.RunToMain());
        t.Step(3);
        var notice = GameEntry.PersistentData.StartupNotice;
        Assert.NotNull(notice);
        Assert.True(GameEntry.PersistentData.StartupNoticeShown);
        var tip = Assert.Single(GameEntry.UI.GetAllLoadedUIForms(), f => f.Logic is TipMessageForm);
        Assert.Equal(notice, ((TipMessageForm)tip.Logic).TextTip!.Value);

        // Asking again after it was shown must open nothing: the count stays at the one form
        // already up.
        GameEntry.PersistentData.ShowStartupNotice();
        t.Step(3);
        Assert.Single(GameEntry.UI.GetAllLoadedUIForms(), f => f.Logic is TipMessageForm);

        // Steps past the hold by one second at 30 frames a second; a hold of 2 would give (2 + 1)
        // * 30 = 90 frames. The hold is read before the stepping starts, while the form is still
        // open.
        t.Step((int)((((TipMessageForm)tip.Logic).HoldSeconds + 1f) * 30));
        Assert.DoesNotContain(GameEntry.UI.GetAllLoadedUIForms(), f => f.Logic is TipMessageForm);
    }

    [Fact]
    public void ANoticeThatComesWhileAnotherShowsWaitsUntilItHasGone()
    {
        using var t = new TestGame();
        Assert.True(t.RunToMain());
        t.Step(3);
        Notices.Post("Progress could not be saved.");
        t.Step(2);
        Notices.Post("The log file could not be written.");
        t.Step(2);
        // Joins the texts of all open tips, so two at once would give both with a bar between and
        // match neither expected text.
        string Showing() => string.Join("|", GameEntry.UI.GetAllLoadedUIForms().Where(f => f.Logic is TipMessageForm).Select(f => ((TipMessageForm)f.Logic).TextTip!.Value));
        Assert.Equal("Progress could not be saved.", Showing());
        // Allows up to 300 frames, ten seconds at 30 a second, for the first tip to close and the
        // second to take its place.
        Assert.True(t.Game.StepUntil(() => Showing() == "The log file could not be written.", 30 * 10));
    }
}
