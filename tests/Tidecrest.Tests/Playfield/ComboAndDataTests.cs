/*
 * Tests the combo of group fish, the reports on broken table rows, and the state dump. In the
 * combo tests Group spawns fish that stay put, and KillThenWait kills one and lets time pass, so
 * the length of each wait decides whether the streak goes on. The background keeps the count, in
 * which the first kill of a streak is zero, and the GroupCombo label shows the streak and pays for
 * it. Table edits go in through the callback of the SeaGame constructor, since the tables are read
 * while the game starts.
 */
using System.Numerics;
using System.Text.Json;
using Tidecrest.Framework;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Playfield;

public class ComboAndDataTests
{
    /// <summary>
    /// Replaces the group size in the parameter table for one game. It has to run inside the
    /// constructor callback, before the table is loaded.
    /// </summary>
    private static void Params(OverlayAssetSource assets, int rows, int columns)
    {
        var path = "Assets/Game/DataTables/Param.txt";
        // Replace leaves the text as it is when the expected value is not found, so a change to 4
        // or 10 in the table would go unnoticed here. The test that checks for a quarter of 15
        // would then fail.
        var text = assets.Read(path)
            .Replace("\tFish_GroupRow\t4", "\tFish_GroupRow\t" + rows, StringComparison.Ordinal)
            .Replace("\tFish_GroupColumn\t10", "\tFish_GroupColumn\t" + columns, StringComparison.Ordinal);
        assets.Overrides[path] = text;
    }

    /// <summary>
    /// The speeds of 0 keep the fish where it was spawned, so it cannot swim out of the sea before
    /// its kill. The score becomes the unit price of the combo.
    /// </summary>
    private static GroupFish Group(SeaGame sea, float x, long score = 40) =>
        sea.Spawn<GroupFish>(SeaGame.FishRow(9300, Constant.EntityConst.SmallFish02, DRFish.FishType.SmallFish, "0,0", 0, score),
            new Vector3(x, 3f, 0f), new Vector3(x, 4f, 0f));

    /// <summary>Kills a group fish and lets the given seconds pass (wall clock and frames alike).</summary>
    private static void KillThenWait(SeaGame sea, GroupFish fish, double seconds)
    {
        fish.PlayDeadAnim();
        // The kill is counted when it is delivered, on the next frame.
        sea.Step();
        sea.T.Clock.AdvanceSeconds(seconds);
        // Thirty frames make a second, and one was already spent on delivering the kill: 0.5
        // seconds is 15 frames, so 14 remain.
        sea.Step((int)Math.Round(seconds * 30) - 1);
    }

    [Fact]
    public void TheComboLabelComesAtAQuarterOfTheGroupAndTheStreakEndsOneSecondAfterItsLastKill()
    {
        using var sea = new SeaGame(a => Params(a, 3, 5));
        // Whole-number division: 3 × 5 / 4 = 3. As the first kill counts as zero, the label comes
        // with the fourth.
        Assert.Equal(3, sea.Background.GroupRowCnt * sea.Background.GroupColCnt / 4);
        var fish = Enumerable.Range(0, 6).Select(i => Group(sea, -4f + i)).ToList();
        KillThenWait(sea, fish[0], 0.5);
        Assert.Equal(0, sea.Background.KilledGroupFishCnt);
        KillThenWait(sea, fish[1], 0.5);
        KillThenWait(sea, fish[2], 0.5);
        Assert.Empty(sea.Shown<GroupCombo>());
        KillThenWait(sea, fish[3], 0.5);
        var combo = Assert.Single(sea.Shown<GroupCombo>());
        Assert.True(combo.IsTipping());
        Assert.Equal(3, combo.ComboCnt);
        Assert.Equal(new BigInteger(40), combo.GetUnitPrice());
        Assert.Equal("Combo x3", combo.TipText!.Value);

        KillThenWait(sea, fish[4], 0.5);
        Assert.Equal(4, combo.ComboCnt);
        // Two more kills of the streak in one frame: the second only counts up.
        fish[5].PlayDeadAnim();
        sea.Step();
        Assert.Equal(5, combo.ComboCnt);

        // Subscribed only now, after the streak has reached 5, so the list holds just the breaks
        // that follow.
        var ended = new List<int>();
        GameEntry.Event.Subscribe(BackgroundCommonEvent.EventId, (s, e) =>
        {
            if (e is BackgroundCommonEvent { EventType: BgCommonEventType.GroupComboBreaked } b) ended.Add((int)b.ExtraData!);
        });
        // 27 frames are still short of a second after the last kill, and the 4 after them bring it
        // to 31, just past it.
        sea.Step(27);
        Assert.True(combo.IsTipping());
        sea.Step(4);
        Assert.False(combo.IsTipping());
        Assert.Equal(new[] { 5 }, ended);
        Assert.Equal(0, sea.Background.KilledGroupFishCnt);
        // The label only stops tipping and stays shown, ready for the next streak to use it again.
        Assert.True(combo.IsShown);
    }

    /// <summary>
    /// With the table's own 4 × 10 group the label needs a count of 10, hence 11 kills in the first
    /// streak. That streak stays below 30 and pays nothing, so the one payment at the end belongs
    /// to the second.
    /// </summary>
    [Fact]
    public void EachStreakIsPaidByTheFishOfThatStreakNotByTheFirstOneTheLabelSaw()
    {
        using var sea = new SeaGame();
        // A first streak of cheap fish brings the label, and ends.
        foreach (var fish in Enumerable.Range(0, 11).Select(i => Group(sea, -4f + i * 0.5f, score: 40)).ToList())
            KillThenWait(sea, fish, 0.5);
        var combo = Assert.Single(sea.Shown<GroupCombo>());
        Assert.Equal(new BigInteger(40), combo.GetUnitPrice());
        // Two seconds on the clock and 60 frames are both well past the one second that ends a
        // streak.
        sea.T.Clock.AdvanceSeconds(2);
        sea.Step(60);
        Assert.False(combo.IsTipping());

        // The next streak, of fish worth 4000 each, long enough to pay: 31 kills count to 30.
        for (int i = 0; i < 31; i++) KillThenWait(sea, Group(sea, -4f + (i % 16) * 0.5f, score: 4000), 0.5);
        Assert.Equal(new BigInteger(4000), combo.GetUnitPrice());
        sea.T.Clock.AdvanceSeconds(2);
        sea.Step(60);
        var paid = Assert.Single(sea.Shown<DeadTipCombo>());
        // 4000 × 30 × 0.5
        Assert.Equal("+60.00k", paid.Label!.Value);
    }

    [Fact]
    public void KillsMoreThanASecondApartStartTheCountAgain()
    {
        using var sea = new SeaGame(a => Params(a, 3, 5));
        var fish = Enumerable.Range(0, 4).Select(i => Group(sea, -4f + i)).ToList();
        KillThenWait(sea, fish[0], 0.5);
        // The wait follows the kill, so the 1.2 seconds lie between the second and third kills.
        // The third starts again at zero and the fourth makes it 1.
        KillThenWait(sea, fish[1], 1.2);
        KillThenWait(sea, fish[2], 0.5);
        Assert.Equal(0, sea.Background.KilledGroupFishCnt);
        KillThenWait(sea, fish[3], 0.5);
        Assert.Equal(1, sea.Background.KilledGroupFishCnt);
    }

    /// <summary>
    /// The combo factor is 0.5: 1000 × 30 × 0.5 = 15000 and 1000 × 41 × 0.5 = 20500. A count of 29
    /// is below the limit and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(29, 0)]
    [InlineData(30, 15000)]
    [InlineData(41, 20500)]
    public void AComboOfThirtyOrMorePaysUnitPriceTimesCountTimesTheComboFactor(int count, long pays)
    {
        using var sea = new SeaGame();
        var coins = GameEntry.PersistentData.GetCoinCount();
        int id = EntityExtension.GenerateSerialId(GameEntry.Entity);
        // The label is shown directly with its price set, so the test can pick any count without
        // killing that many fish.
        var combo = sea.Show<GroupCombo>(id, () => EntityExtension.ShowGroupCombo(GameEntry.Entity,
            new GroupComboData(id, Constant.EntityConst.GroupCombo) { PricePerFish = new BigInteger(1000), Position = new Vector3(0f, 4f, 0f) }));
        sea.Step();
        // The background must have taken up this very label, as it does with one brought by real
        // kills.
        Assert.Same(combo, sea.Background.ComboObject);
        combo.UpdateTip(Vector3.Zero, count);
        // 35 frames are more than the second after which the streak ends, and the pay comes with
        // that end.
        sea.Step(35);
        Assert.Equal(coins + new BigInteger(pays), GameEntry.PersistentData.GetCoinCount());
        Assert.Equal(pays > 0, sea.Shown<DeadTipCombo>().Any());
    }

    [Fact]
    public void BadFishRowsAreReportedAtLoadWithTableRowAndColumnAndTheSeaGoesOn()
    {
        // Level 1-1's small fish, all of them broken, and a mid fish that is not there.
        var small = Tidecrest.Tests.Data.GameTables.Instance.Chapters.First(c => c.Id == 101).SFish;
        var ids = small.Split(',').Select(int.Parse).ToArray();
        Assert.Equal(2, ids.Length);
        using var sea = new SeaGame(a =>
        {
            const string fish = "Assets/Game/DataTables/Fish.txt";
            Tidecrest.Tests.Deck.DeckGame.Cell(a, fish, ids[0], 4, "0.045");
            Tidecrest.Tests.Deck.DeckGame.Cell(a, fish, ids[1], 4, "-0.1,0.060");
            Tidecrest.Tests.Deck.DeckGame.Cell(a, fish, 1003, 2, "99");
            Tidecrest.Tests.Deck.DeckGame.Cell(a, "Assets/Game/DataTables/Chapter.txt", 101, 10, "8888");
        }, quiet: false);
        var logs = sea.T.Logs;
        Assert.True(logs.Contains($"Table 'Fish' row {ids[0]}: column 4 (Speed): '0.045' is not two speeds"));
        Assert.True(logs.Contains($"Table 'Fish' row {ids[1]}: column 4 (Speed): '-0.1,0.060' has a speed below 0"));
        Assert.True(logs.Contains("Table 'Fish' row 1003: column 2 (EntityId): the entity type 99 has no row"));
        // Ten seconds of frames give the level time to look for fish again and again, so the
        // single warnings below also show that a report is not repeated.
        sea.Step(300);
        // Level 1-1 names only those small fish and an unknown mid fish: nothing swims, one warning each.
        Assert.Empty(sea.Shown<Fish>());
        Assert.Single(logs.Lines, l => l.Message.Contains("column 10 (MFish): '8888' names no fish", StringComparison.Ordinal));
        Assert.Single(logs.Lines, l => l.Message.Contains($"column 9 (SFish): '{small}' names no fish", StringComparison.Ordinal));
        Assert.DoesNotContain(logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheSeaOfChapterOneFillsWithSeveralKindsAndTheDumpCountsThem()
    {
        // The fixed seed makes the choice of fish the same on each run, so the counts below are
        // repeatable.
        using var t = new TestGame(random: new SeededRandom(1));
        Assert.True(t.RunToMain());
        t.Step(600);
        using var dump = JsonDocument.Parse(StateDump.Build());
        var root = dump.RootElement;
        Assert.Equal("ProcedureMain", root.GetProperty("procedure").GetString());
        Assert.Equal("1-1", root.GetProperty("level").GetString());
        Assert.Equal(GameEntry.PersistentData.GetCoinCount().ToString(), root.GetProperty("coins").GetString());
        // Reaching the main procedure takes frames of its own, so the number is above the 600
        // stepped here.
        Assert.True(root.GetProperty("frame").GetInt64() > 600);
        var entities = root.GetProperty("entities").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        int small = entities.Where(kv => kv.Key.StartsWith("SmallFish", StringComparison.Ordinal)).Sum(kv => kv.Value);
        int mid = entities.Where(kv => kv.Key.StartsWith("MidFish", StringComparison.Ordinal)).Sum(kv => kv.Value);
        int kinds = entities.Keys.Count(k => k.Contains("Fish", StringComparison.Ordinal));
        Assert.True(small >= 2 && mid >= 1 && kinds >= 2, $"{small} small and {mid} mid fish of {kinds} kinds");
        // The total must equal the small and mid fish together, so a living fish of another kind
        // would break this.
        Assert.Equal(small + mid, root.GetProperty("fish_alive").GetInt32());
        Assert.Equal(1, entities["Background1"]);
        Assert.Equal(1, entities["Background"]);
        Assert.Equal(0, root.GetProperty("kills").GetInt32());
        Assert.Contains("Assets/Game/UI/UIForms/GameForm.tpl", root.GetProperty("forms_open").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void TheHostTakesTheStateDumpFile()
    {
        var args = Tidecrest.Desktop.Host.HostArgs.Parse(new[] { "--dump-state", "state.json" });
        // The parser turns a relative path into a full one, so the result does not depend on the
        // directory the host works in later.
        Assert.Equal(Path.GetFullPath("state.json"), args.DumpState);
        Assert.Throws<ArgumentException>(() => Tidecrest.Desktop.Host.HostArgs.Parse(new[] { "--dump-state" }));
        Assert.Contains("--dump-state", Tidecrest.Desktop.Host.HostArgs.HelpText, StringComparison.Ordinal);
    }
}
