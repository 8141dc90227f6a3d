/*
 * Plays the two unlock screens in a whole game and checks what they leave in the save. Each test
 * seeds a ShopGame, brings a screen up by a tap, by Show or through the queue of new cannon
 * levels, then taps its buttons and answers videos. Frames have to be stepped or settled between
 * an action and the check of its outcome, since screens open and close over several frames. Tests
 * of a restart copy the store of one game into a MemoryKeyValueStore and start the next game from
 * that copy.
 */
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;

namespace Tidecrest.Tests.Shop;

public class UnlockTests
{
    /// <summary>
    /// The diamond count is seeded along with a copied store too, so a test that follows diamonds
    /// across a restart builds ShopGame directly, without this seed.
    /// </summary>
    private static ShopGame Game(int diamonds, Tidecrest.Framework.Settings.MemoryKeyValueStore? from = null) =>
        new(s => DeckGame.Put(s, "Fish_DiamondCount", diamonds), from: from);

    [Fact]
    public void VideosTowardACannonSlotAreCountedAcrossARestartAndTheLastOneOpensIt()
    {
        // Declared outside the using blocks because the first game is disposed before the second
        // one starts from this copy.
        Tidecrest.Framework.Settings.MemoryKeyValueStore saved;
        using (var g = Game(0))
        {
            // Slot 7 is the third of the extra cannon slots: 3 videos (or 40 diamonds), or level 2-1.
            g.Tap(g.Form.SlotList[7].FindChild("Button_add")!);
            g.Step(12);
            var form = Assert.IsType<EarlyUnlockForm>(UIExtension.GetUIForm(UIFormId.EarlyUnlockForm));
            Assert.Equal("Extra cannon slot", form.TitleText!.Value);
            Assert.Equal("Opens by itself at level 2-1", form.LevelText!.Value);
            Assert.Equal(("0/3", "40"), (form.AdText!.Value, form.DiamondText!.Value));
            // The diamond offer is shown even though the save holds 0 diamonds and the price is
            // 40.
            Assert.True(form.DiamondBlock!.ActiveSelf);
            Assert.True(ShopGame.Shown(form.ImageFrame) && !ShopGame.Shown(form.ImageBase));

            g.Tap(form.AdButton);
            g.AnswerVideo();
            // A video that did not play counts nothing.
            g.Tap(form.AdButton);
            g.AnswerVideo(played: false);
            g.Tap(form.AdButton);
            g.AnswerVideo();
            // Three answers but two that played: the count goes 0, 1, stays at 1, then reaches 2.
            Assert.Equal("2/3", form.AdText.Value);
            g.Tap(form.CloseButton);
            g.Settle();
            Assert.False(form.Available);
            Assert.Equal(2, g.Save.GetSlotAdTimes(7));
            // Copied while the game still runs, so the second game gets just what had reached the
            // store by now, with nothing a shutdown could write.
            saved = new Tidecrest.Framework.Settings.MemoryKeyValueStore();
            ShopGame.Copy(g.Store, saved);
        }

        using (var g = Game(0, saved))
        {
            // The partial count must not open anything by itself: at 2 of 3 the slot still shows
            // its add button after the restart.
            var add = g.Form.SlotList[7].FindChild("Button_add")!;
            Assert.True(add.ActiveSelf);
            var form = g.Show<EarlyUnlockForm>(UIFormId.EarlyUnlockForm, new EarlyUnlockData { SlotIndex = 7 });
            Assert.Equal("2/3", form.AdText!.Value);
            // The stored 2 plus this video makes 3, which meets the price, so the slot opens
            // without a further press.
            g.Tap(form.AdButton);
            g.AnswerVideo();
            g.Settle();
            Assert.False(form.Available);
            Assert.True(g.Save.SlotIsUnlock(7));
            Assert.False(add.ActiveSelf);
            // The count is kept when the slot opens.
            Assert.Equal(3, g.Save.GetSlotAdTimes(7));
            Assert.Contains(("TC_slot_unlock", "{\"TC_Id\":7,\"TC_Chap\":\"1-1\"}"), g.Host.Events);
            // The new slot takes the next cannon bought.
            for (int i = 0; i < 5; i++) g.Form.AddBatteryAtSlot(i, 1);
            // Slots 0 to 4 are now filled, and the search passes over 5 and 6, which are still
            // locked, to reach 7.
            Assert.Equal(7, g.Form.EmptySlotIndex());
        }
    }

    [Fact]
    public void DiamondsOpenAFireSlotAtOnceAndTooFewSpendNothingAndSaySo()
    {
        // 29 is one below the price of 30, the closest count that must be refused.
        using var g = Game(29);
        var slot = g.Form.FireSlotList[0];
        var form = g.Show<EarlyUnlockForm>(UIFormId.EarlyUnlockForm, new EarlyUnlockData { SlotIndex = 0, IsFireSlot = true });
        Assert.Equal("Extra fire slot", form.TitleText!.Value);
        Assert.Equal(("0/2", "30", "Opens by itself at level 1-2"), (form.AdText!.Value, form.DiamondText!.Value, form.LevelText!.Value));
        // The reverse of a cannon slot: a fire slot shows the base image and hides the frame.
        Assert.True(ShopGame.Shown(form.ImageBase) && !ShopGame.Shown(form.ImageFrame));
        g.Tap(form.DiamondButton);
        Assert.Equal("Tips_NotEnoughDiamonds", g.Notices.Last());
        Assert.Equal(29, g.Save.GetDiamondCount());
        // A refusal leaves the screen open, so the same form can be pressed again below.
        Assert.True(form.Available && !form.Closing);

        // The count is looked up at the press and not when the screen opened: 35 now covers the
        // price, and 35 - 30 leaves 5.
        g.Save.SetDiamondCount(35);
        g.Tap(form.DiamondButton);
        // A second press while the screen closes spends nothing more.
        g.Tap(form.DiamondButton);
        g.Settle();
        Assert.Equal(5, g.Save.GetDiamondCount());
        Assert.True(g.Save.FireCannonIsUnlock(0));
        Assert.False(slot.Transform.FindChild("Image_Lock")!.ActiveSelf);
        Assert.Contains(("TC_battery_unlock", "{\"TC_Id\":0,\"TC_Chap\":\"1-1\"}"), g.Host.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnlockForASlotThatIsOpenAlreadySpendsNothingAndSaysWhy(bool video)
    {
        using var g = Game(100);
        var form = g.Show<EarlyUnlockForm>(UIFormId.EarlyUnlockForm, new EarlyUnlockData { SlotIndex = 6 });
        // The cases differ in when the slot turns out to be open: with a video it happens between
        // the tap and the answer, with diamonds before the tap.
        if (video) g.Tap(form.AdButton);
        // The level pass opens the slot meanwhile.
        g.Save.SetSlotUnlock(6);
        if (video) g.AnswerVideo();
        else g.Tap(form.DiamondButton);
        g.Settle();
        Assert.Equal("Tips_SlotOpen", g.Notices.Last());
        Assert.Equal(100, g.Save.GetDiamondCount());
        // The video did play, yet it is not counted, because the slot was open by the time the
        // answer came.
        Assert.Equal(0, g.Save.GetSlotAdTimes(6));
        Assert.False(form.Available);
    }

    [Fact]
    public void TwoNewLevelsAreAnnouncedInOrderEachWithItsDiamondsPlainOrDoubled()
    {
        // Level 6 is stored as both the highest made and the highest unlocked, so 7 and 8 are both
        // new.
        using var g = new ShopGame(s =>
        {
            DeckGame.Put(s, "CannonMaxLevel", 6);
            DeckGame.Put(s, "DefaultCannonLevel", 6);
            DeckGame.Put(s, "Fish_DiamondCount", 0);
        });
        var announced = g.D.WatchAnnouncements();
        // Both cannons are added before a frame is stepped, so level 8 is already waiting when the
        // screen for 7 opens.
        g.Form.AddBatteryAtSlot(0, 7);
        g.Form.AddBatteryAtSlot(1, 8);
        g.Step(14);
        var form = Assert.IsType<CannonUnlockForm>(UIExtension.GetUIForm(UIFormId.CannonUnlockForm));
        // Level 8 is held back until the screen for 7 has been dealt with.
        Assert.Equal(new[] { 7 }, announced);
        Assert.Equal("Level 7 cannon unlocked!", form.LevelText!.Value);
        // The middle image shows the new level and the two side images the level below it, 7 - 1 =
        // 6.
        Assert.Equal(("Cannon_07", "Cannon_06", "Cannon_06"), (form.CannonImage!.Sprite, form.LImage!.Sprite, form.RImage!.Sprite));
        // The level counts as unlocked while its reward is still untaken, so this mark cannot tell
        // whether the reward was paid.
        Assert.Equal(7, g.Save.GetUnlockedCannonLevel());
        int reward7 = form.DRCannon!.DiamondReward;
        Assert.Equal(reward7.ToString(), form.DiamondText!.Value);

        g.Tap(form.NormalButton);
        // The second press comes while the screen closes; the total below must hold the reward
        // once.
        g.Tap(form.NormalButton);
        Assert.Equal(reward7, g.Save.GetDiamondCount());
        Assert.True(g.D.T.Game.StepUntil(() => announced.Count == 2, 120), "level 8 was not announced");
        g.Step(14);
        // The variable from level 7 is read again: the same form object now serves level 8.
        int reward8 = form.DRCannon!.DiamondReward;
        Assert.Equal(8, form.Level);
        g.Tap(form.AdButton);
        g.AnswerVideo();
        // The plain button of the closing screen and a late second answer add nothing.
        g.Tap(form.NormalButton);
        g.AnswerVideo();
        g.Settle();
        // Level 7 was taken plain and level 8 with a video, so it counts twice.
        Assert.Equal(reward7 + 2 * reward8, g.Save.GetDiamondCount());
        Assert.Empty(g.Form.UnlockLevelList);
        Assert.Equal(3, g.Save.GetDefaultCannonLevel());
        Assert.False(UIExtension.HasUIForm(UIFormId.CannonUnlockForm));
    }

    /// <summary>
    /// Each expected list runs from (announced, else unlocked, else 1) + 1 up to the highest level
    /// made. So 5, 7, null gives 6 and 7, while 3, 6, 6 would start at 7 and is empty: a stored
    /// announced mark wins over the unlocked level.
    /// </summary>
    public static TheoryData<int?, int, int?, int[]> UntakenLevels => new()
    {
        // levels stored: highest unlocked, highest made, highest announced (null: not stored); levels announced at open
        // A save from before the announced mark: what its screens had reached counts as announced.
        { 5, 7, null, new[] { 6, 7 } },
        { 7, 7, null, new int[0] },
        { null, 1, null, new int[0] },
        { null, 4, null, new[] { 2, 3, 4 } },
        // The game was quit over level 7's screen, before its reward was taken.
        { 7, 7, 6, new[] { 7 } },
        { 3, 6, 6, new int[0] },
    };

    [Theory]
    [MemberData(nameof(UntakenLevels))]
    public void AtOpenEveryLevelMadeButNotYetAnnouncedIsAnnouncedOldestFirst(int? unlocked, int made, int? announced, int[] expected)
    {
        using var g = new ShopGame(s =>
        {
            if (unlocked is int u) DeckGame.Put(s, "DefaultCannonLevel", u);
            DeckGame.Put(s, "CannonMaxLevel", made);
            if (announced is int a) DeckGame.Put(s, "AnnouncedCannonLevel", a);
        });
        Assert.Equal(expected, g.Form.UnlockLevelList);
        var form = g.Open<CannonUnlockForm>(UIFormId.CannonUnlockForm);
        // With nothing to announce no screen opens, and the null form gives a null level to match.
        Assert.Equal(expected.Length > 0 ? expected[0] : (int?)null, form?.Level);
        // The mark is kept from the first start on, so a screen left unpaid is not lost to the old rule.
        Assert.True(g.Store.TryGet("AnnouncedCannonLevel", out _, out var mark));
        // Opening a screen does not move the mark: for 5, 7, null it stays at 5 while the screen
        // for 6 is up.
        Assert.Equal((announced ?? unlocked ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture), mark);
    }

    [Fact]
    public void ANewLevelWhoseScreenWasLeftUnpaidIsAnnouncedAgainAtTheNextStartAndPaysOnce()
    {
        var saved = new Tidecrest.Framework.Settings.MemoryKeyValueStore();
        int reward;
        using (var g = Game(0))
        {
            g.Form.AddBatteryAtSlot(0, 2);
            g.Step(14);
            var form = g.Open<CannonUnlockForm>(UIFormId.CannonUnlockForm)!;
            Assert.Equal(2, form.Level);
            reward = form.DRCannon!.DiamondReward;
            // Quit over the screen.
            ShopGame.Copy(g.Store, saved);
        }
        // Started without a diamond seed, so the counts below come from the copied save.
        using (var g = new ShopGame(from: saved))
        {
            var form = g.Open<CannonUnlockForm>(UIFormId.CannonUnlockForm);
            Assert.Equal(2, form?.Level);
            // The second start shows the screen again but pays nothing until its button is
            // pressed.
            Assert.Equal(0, g.Save.GetDiamondCount());
            g.Step(14);
            g.Tap(form!.NormalButton);
            g.Settle();
            Assert.Equal(reward, g.Save.GetDiamondCount());
            // Taking the reward is what moves the mark to 2, and that keeps the third start quiet.
            Assert.Equal("2", g.Store.TryGet("AnnouncedCannonLevel", out _, out var mark) ? mark : null);
            saved = new Tidecrest.Framework.Settings.MemoryKeyValueStore();
            ShopGame.Copy(g.Store, saved);
        }
        using (var g = new ShopGame(from: saved))
        {
            Assert.Null(g.Open<CannonUnlockForm>(UIFormId.CannonUnlockForm));
            Assert.Empty(g.Form.UnlockLevelList);
            Assert.Equal(reward, g.Save.GetDiamondCount());
        }
    }
}
