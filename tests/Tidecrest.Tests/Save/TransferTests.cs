/*
 * Checks how a save travels as text and which backups survive. Export builds a document and
 * SaveTransfer turns it into a code; Import goes the way back, where Read unpacks the text and
 * Check weighs its values against small tables made here, giving an offer or throwing
 * ImportRefusal. The refusal cases send hand-written documents down the same path, so new limits
 * in Check or defaults in Document shift what they prove. The backup tests work on names and times
 * alone.
 */
using System.Globalization;
using System.Text;
using Tidecrest.Framework.Settings;
using P = Tidecrest.PersistentDataComponent;

namespace Tidecrest.Tests.Save;

/// <summary>The save's code and what an import refuses; the rotation and names of the backups.</summary>
public class TransferTests
{
    private static readonly DateTime Exported = new(2026, 6, 1, 10, 0, 0);

    /// <summary>
    /// Rows that Check accepts: cannon level 9 is under 40, and 1-5 is in chapter 1. The coins are
    /// too large for 64 bits, and the last key shows that a row outside the game's own is carried
    /// along. Order counts in the comparison.
    /// </summary>
    private static readonly (string, StoredKind, string)[] s_Rows =
    {
        (P.kCoinCount, StoredKind.String, "123456789012345678901234567890"),
        (P.kDiamondCount, StoredKind.Int, "40"),
        (P.kCurrentLevel, StoredKind.Int, "1"),
        (P.kSubLevel, StoredKind.Int, "5"),
        (P.kCannonMaxLevel, StoredKind.Int, "9"),
        (P.kLaserSetTime, StoredKind.String, "2026-06-01 09:00:00"),
        (StatisticsComponent.kHistory, StoredKind.String, new PlayHistory().ToText()),
        ("A key of no one's", StoredKind.Float, "1.5"),
    };

    private static readonly (string, StoredKind, string)[] s_Settings =
    {
        (Constant.Setting.Language, StoredKind.String, "ChineseTraditional"),
        (Constant.Setting.SoundVolume, StoredKind.Float, "0.75"),
    };

    private static SaveExport Export(IEnumerable<(string, StoredKind, string)>? rows = null, IEnumerable<(string, StoredKind, string)>? settings = null, string version = "0.1.0") =>
        new(version, SaveTransfer.FormatVersion, Exported, (rows ?? s_Rows).ToList(), (settings ?? s_Settings).ToList());

    /// <summary>The tables as this check sees them: 40 cannon levels, chapter 1 with ten levels and chapter 2 with five.</summary>
    private static SaveCheck Check() => new(
        SaveKeys.All.Where(k => k.TableMax != null).ToDictionary(k => k, k => (int?)(k.Name == P.kCannonMaxLevel || k.Name.Contains("Cannon") ? 40 : 20)),
        Enumerable.Range(101, 10).Concat(Enumerable.Range(201, 5)), new BigInteger(500), 10);

    /// <summary>
    /// Both steps can refuse, so a damaged text and a bad value reach a test as the same exception
    /// type. The 0.1.0 is the running game's version, which the document's own is compared with.
    /// </summary>
    private static SaveOffer Import(string text) =>
        SaveTransfer.Check(SaveTransfer.Read(text, "0.1.0"), "test", Check(), "0.1.0");

    [Fact]
    public void ACodeGivesBackEveryRowAndSettingExactlyEvenBrokenOverLinesAndSpaced()
    {
        var code = SaveTransfer.Code(Export());
        Assert.StartsWith(SaveTransfer.CodePrefix, code);
        Assert.DoesNotContain('\n', code);
        Assert.All(code[SaveTransfer.CodePrefix.Length..], c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_', $"'{c}' in the code"));

        // The code must be longer than 120 characters for these slices to work. The first break
        // falls behind the 15 characters of the prefix, so the prefix itself stays whole.
        var pasted = "  " + code[..50] + "\r\n   " + code[50..120] + " \n" + code[120..] + "\n";
        foreach (var text in new[] { code, pasted, SaveTransfer.FileText(Export(), new SaveSummary(1, 5, BigInteger.One, 40)) })
        {
            var offer = Import(text);
            Assert.Equal(s_Rows, offer.Save);
            Assert.Equal(s_Settings, offer.Settings);
            Assert.Equal(Exported, offer.When);
            Assert.Equal((1, 5, 40), (offer.Summary.Chapter, offer.Summary.Level, offer.Summary.Diamonds));
            Assert.Equal(new BigInteger("123456789012345678901234567890"), offer.Summary.Coins);
        }
    }

    [Fact]
    public void ASaveThatNeverStoredItsCoinsShowsTheStartingOnes()
    {
        // Goes past Read and hands Check an export without rows. The 500 coins and 10 diamonds are
        // the starting amounts given to SaveCheck above, and a missing level reads as 1-1.
        var offer = SaveTransfer.Check(Export(rows: Array.Empty<(string, StoredKind, string)>()), "test", Check(), "0.1.0");
        Assert.Equal(("1-1", new BigInteger(500), 10), (offer.Summary.LevelText, offer.Summary.Coins, offer.Summary.Diamonds));
    }

    /// <summary>A code of a document written by hand: what an import makes of a file it did not make itself.</summary>
    private static string Code(string json) => SaveTransfer.Pack(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Each default is the ordinary value of its field, so a case replaces just what it is about.
    /// The save and the settings go in as raw JSON. A row is key, kind and text, the kind being a
    /// number: 2 with the coins, 0 with a level, 1 with a volume.
    /// </summary>
    private static string Document(string format = "Tidecrest save", int version = 1, string game = "0.1.0", string exported = "2026-06-01 10:00:00",
        string save = "[[\"Fish_CoinCount\",2,\"5\"]]", string settings = "[]") =>
        $"{{\"format\":\"{format}\",\"version\":{version},\"game\":\"{game}\",\"exported\":\"{exported}\",\"save\":{save},\"settings\":{settings}}}";

    /// <summary>
    /// The cases run from the outside in: prefix, characters, packing, JSON, fields, versions, then
    /// values. The limits come from Check: a cannon level of 1000000 is above its 40, and chapter
    /// 2, level 9 would be row 209 where that chapter ends at 205.
    /// </summary>
    public static IEnumerable<object[]> Refused() => new[]
    {
        new object[] { "plain text", "my save, honestly", "Import_NotASave", "starts with 'TIDECREST-SAVE:'" },
        new object[] { "another program's document", Code("{\"format\":\"Other game\",\"version\":1}"), "Import_NotASave", "not a Tidecrest save" },
        new object[] { "characters no code has", SaveTransfer.CodePrefix + "abc$%def", "Import_Damaged", "holds characters a code does not have" },
        new object[] { "no gzip inside", SaveTransfer.CodePrefix + "aGVsbG8gd29ybGQ", "Import_Damaged", "cut short or changed" },
        new object[] { "no JSON inside", SaveTransfer.Pack(Encoding.UTF8.GetBytes("not json")), "Import_Damaged", "what it holds is not readable" },
        new object[] { "no version", Code("{\"format\":\"Tidecrest save\",\"game\":\"0.1.0\"}"), "Import_Damaged", "the version of its format" },
        new object[] { "no time of export", Code(Document(exported: "1 June")), "Import_Damaged", "when it was exported" },
        new object[] { "a row of two parts", Code(Document(save: "[[\"Fish_CoinCount\",2]]")), "Import_Damaged", "save value 1 is not a key, a kind and a text" },
        new object[] { "an unknown kind", Code(Document(save: "[[\"Fish_CoinCount\",7,\"5\"]]")), "Import_Damaged", "save value 1" },
        new object[] { "a key twice", Code(Document(save: "[[\"Fish_CoinCount\",2,\"5\"],[\"Fish_CoinCount\",2,\"6\"]]")), "Import_Damaged", "holds 'Fish_CoinCount' twice" },
        new object[] { "a newer game", Code(Document(game: "0.3.1")), "Import_Newer", "version 0.3.1 of the game, newer than this one (0.1.0)" },
        new object[] { "a newer format", Code(Document(version: 2, game: "0.2.0")), "Import_Newer", "version 0.2.0 of the game" },
        new object[] { "a cannon level beyond its table", Code(Document(save: "[[\"CannonMaxLevel\",0,\"1000000\"]]")), "Import_BadValue", "'CannonMaxLevel' ('1000000'): it is above 40" },
        new object[] { "coins below zero", Code(Document(save: "[[\"Fish_CoinCount\",2,\"-5\"]]")), "Import_BadValue", "'Fish_CoinCount' ('-5'): it is below 0" },
        new object[] { "a fraction of a coin", Code(Document(save: "[[\"Fish_CoinCount\",2,\"1.5\"]]")), "Import_BadValue", "not a whole decimal number" },
        new object[] { "a level the chapters do not have", Code(Document(save: "[[\"Fish_CurrentLevel\",0,\"2\"],[\"SubLevel\",0,\"9\"]]")), "Import_BadValue", "'2-9'): no row of the chapter table" },
        new object[] { "a time in another form", Code(Document(save: "[[\"LaserSetTime\",2,\"1.5\"]]")), "Import_BadValue", "not a time written yyyy-MM-dd HH:mm:ss" },
        new object[] { "a volume beyond 1", Code(Document(settings: "[[\"Setting.MusicVolume\",1,\"2.1e9\"]]")), "Import_BadValue", "no volume from 0 to 1" },
        new object[] { "a language the game does not speak", Code(Document(settings: "[[\"Setting.Language\",2,\"Klingon\"]]")), "Import_BadValue", "not a language the game speaks" },
        new object[] { "the window's place", Code(Document(settings: "[[\"Window.X\",0,\"10\"]]")), "Import_BadValue", "not a setting of play" },
    };

    /// <summary>
    /// Assert.Throws wants exactly ImportRefusal, so a parser's own exception escaping from Import
    /// fails the case. The label serves the failure text alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void AnImportThatWouldNotLoadAsItIsIsRefusedWithItsReason(string what, string text, string term, string said)
    {
        var refusal = Assert.Throws<ImportRefusal>(() => Import(text));
        Assert.True(refusal.Term == term, $"{what}: {refusal.Term}: {refusal.Message}");
        Assert.Contains(said, refusal.Message);
    }

    [Fact]
    public void ACodeCutAnywhereIsRefusedAsDamaged()
    {
        var code = SaveTransfer.Code(Export());
        // Keeps 1, 8, 15, 22 and more characters behind the prefix. Steps of 7 reach each
        // remainder of a division by four, the size of a base64 group, and the last cut still
        // lacks at least one character.
        for (int cut = SaveTransfer.CodePrefix.Length + 1; cut < code.Length; cut += 7)
            Assert.Equal("Import_Damaged", Assert.Throws<ImportRefusal>(() => Import(code[..cut])).Term);
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9. A missing part counts as zero, which makes
    /// 1.0 equal to 1.0.0, and a tail such as -beta does not count. Math.Sign is there because just
    /// the direction of the result matters.
    /// </summary>
    [Theory]
    [InlineData("0.2.0", "0.1.9", 1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.0", "1.0.0", 0)]
    [InlineData("0.1.0-beta", "0.1.0", 0)]
    [InlineData("0.1", "0.1.1", -1)]
    public void VersionsCompareByTheirNumbers(string a, string b, int sign) => Assert.Equal(sign, Math.Sign(SaveTransfer.CompareVersions(a, b)));

    // ---- backups ----

    /// <summary>Backups written "d hh:mm": days before today (2026-06-10) and the time.</summary>
    private static List<(string Name, DateTime When)> Backups(string spec) => spec.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s =>
    {
        var parts = s.Split('/');
        // Days count back from 2026-06-10: 7/09:00 becomes 2026-06-03 09:00. The rotation test
        // passes noon of that same day as now, so the two dates must change together.
        var when = new DateTime(2026, 6, 10).AddDays(-int.Parse(parts[0], CultureInfo.InvariantCulture)) + TimeSpan.Parse(parts[1], CultureInfo.InvariantCulture);
        return (s, when);
    }).ToList();

    /// <summary>
    /// First of a day means its earliest: of 1/08:00 and 1/20:00 the morning one stays. The seven
    /// days include today, so 6/09:00 on 4 June is still kept and 7/09:00 on 3 June is not.
    /// </summary>
    [Theory]
    // Fewer than ten: all stay.
    [InlineData("0/08:00 0/08:30 3/12:00", "")]
    // Twelve of today: the ten newest and the first of the day.
    [InlineData("0/01:00 0/01:30 0/02:00 0/02:30 0/03:00 0/03:30 0/04:00 0/04:30 0/05:00 0/05:30 0/06:00 0/06:30", "0/01:30")]
    // One a day for the week before, beyond the ten newest; older than a week goes.
    [InlineData("0/01:00 0/02:00 0/03:00 0/04:00 0/05:00 0/06:00 0/07:00 0/08:00 0/09:00 0/10:00 1/20:00 1/08:00 6/09:00 7/09:00 30/09:00", "1/20:00 7/09:00 30/09:00")]
    public void TheRotationKeepsTheTenNewestAndTheFirstOfEachOfTheLastSevenDays(string backups, string dropped)
    {
        var all = Backups(backups);
        var keep = BackupRotation.Keep(all, new DateTime(2026, 6, 10, 12, 0, 0));
        Assert.Equal(dropped.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), all.Select(b => b.Name).Where(n => !keep.Contains(n)).Order());
    }

    /// <summary>
    /// A number behind the time, as in -3, is accepted and leaves the time unchanged; .failed is
    /// accepted too but flagged. Month 13, the tail -x and the .partial name are refused.
    /// </summary>
    [Theory]
    [InlineData("save-20260601-100000.db", true, false)]
    [InlineData("save-20260601-100000-3.db", true, false)]
    [InlineData("save-20260601-100000.failed.db", true, true)]
    [InlineData(".save-20260601-100000.partial", false, false)]
    [InlineData("save-20261301-100000.db", false, false)]
    [InlineData("save-20260601-100000-x.db", false, false)]
    [InlineData("save.db", false, false)]
    public void OnlyWholeBackupsReadAsBackups(string file, bool backup, bool keptAside)
    {
        Assert.Equal(backup, BackupFiles.TryParse(file, out var when, out bool failed));
        // For a refused name the time and the flag are not looked at, so the last column means
        // nothing in those rows.
        if (!backup) return;
        Assert.Equal(new DateTime(2026, 6, 1, 10, 0, 0), when);
        Assert.Equal(keptAside, failed);
    }
}
