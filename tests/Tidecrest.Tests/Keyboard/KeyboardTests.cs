using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Tools;

namespace Tidecrest.Tests.Keyboard;

/// <summary>
/// The keyboard on the main screen and its pop-ups, fed to the input as the host feeds the real keys:
/// a key does what a tap on its button does, no more, and nothing harmful while a cannon is carried or a
/// pop-up comes and goes.
/// </summary>
public class KeyboardTests
{
    /// <summary>What a player sees after a press: the forms open, the notices, the deck, the coins and diamonds, the armed tools.</summary>
    private static string Outcome(KeyGame g, List<object?> notices) =>
        string.Join(" | ",
            string.Join(",", g.OpenForms()),
            string.Join(",", notices.Select(n => n?.ToString() ?? "null")),
            string.Join(",", g.D.CannonLevels()),
            GameEntry.PersistentData.GetCoinCount().ToString(),
            GameEntry.PersistentData.GetDiamondCount().ToString(),
            $"{Global.ElecToolReady}/{Global.LaserToolReady}/{Global.WeakToolReady}");

    /// <summary>The tools replay's save (level 1-9: tools and boosts shown), as the README lists it.</summary>
    private static void ToolsDemo(MemoryKeyValueStore s)
    {
        var demo = DemoReplayTests.Prepare();
        foreach (var k in demo.Keys())
            if (demo.TryGet(k, out var kind, out var v)) s.Set(k, kind, v);
    }

    /// <summary>The boss replay's save: the bar of 1-10 is full, the boss waits for the level button.</summary>
    private static void BossReady(MemoryKeyValueStore s)
    {
        var boss = Support.ReadmeSaves.For("boss-fight.txt");
        foreach (var k in boss.Keys())
            if (boss.TryGet(k, out var kind, out var v)) s.Set(k, kind, v);
    }

    /// <summary>The tools replay's save, with every open cannon slot taken.</summary>
    private static void FullDeck(MemoryKeyValueStore s)
    {
        ToolsDemo(s);
        for (int i = 0; i < PersistentDataComponent.AlwaysOpenCannonSlots; i++) DeckGame.Put(s, "CannonLevel_" + i, 1 + i % 3);
    }

    [Theory]
    [InlineData("B", "room")]
    [InlineData("B", "full")]
    [InlineData("1", "room")]
    [InlineData("2", "room")]
    [InlineData("3", "room")]
    [InlineData("Q", "room")]
    [InlineData("W", "room")]
    [InlineData("E", "room")]
    [InlineData("R", "room")]
    [InlineData("U", "room")]
    [InlineData("S", "room")]
    [InlineData("L", "room")]
    [InlineData("L", "boss")]
    [InlineData("A", "room")]
    [InlineData("O", "room")]
    public void AMainScreenKeyDoesWhatATapOnItsButtonDoes(string name, string deck)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        var entry = KeyTable.Find(key)!;
        Action<MemoryKeyValueStore> save = deck switch { "full" => FullDeck, "boss" => BossReady, _ => ToolsDemo };
        string Play(bool byKey)
        {
            using var g = new KeyGame(save);
            var notices = g.D.WatchNotices();
            var button = entry.Button(g.Form)!;
            if (byKey) g.Press(key);
            else g.D.Tap(button.Transform);
            g.D.Step(20);
            return Outcome(g, notices);
        }
        string tapped = Play(byKey: false), pressed = Play(byKey: true);
        Assert.Equal(tapped, pressed);
        if (deck == "full") Assert.Contains("Tips_NoEmpty", pressed);
        if (deck == "boss") Assert.Contains(nameof(BossForm), pressed);
    }

    [Fact]
    public void EveryMainScreenKeyHasItsOwnButtonAndItsOwnKey()
    {
        using var g = new KeyGame();
        var entries = KeyTable.MainScreen;
        Assert.Equal(entries.Count, entries.Select(e => e.Key).Distinct().Count());
        Assert.Equal(entries.Count, entries.Select(e => e.Button(g.Form)).Distinct().Count());
        Assert.All(entries, e => Assert.NotNull(e.Button(g.Form)));
        Assert.DoesNotContain(entries, e => e.Key is Key.Enter or Key.Space or Key.Tab or Key.Escape || KeyNames.IsModifier(e.Key) || KeyTable.Help.Contains(e.Key));
    }

    [Fact]
    public void AKeyHeldDownBuysOnceWhenItComesUpAndTheButtonDipsMeanwhile()
    {
        using var g = new KeyGame();
        var coins = GameEntry.PersistentData.GetCoinCount();
        g.Framework.Input.SetKey(Key.B, true);
        g.D.Step(90);
        Assert.True(g.Form.BuyButton!.IsPressed);
        Assert.Equal(coins, GameEntry.PersistentData.GetCoinCount());
        g.Framework.Input.SetKey(Key.B, false);
        g.D.Step(5);
        Assert.False(g.Form.BuyButton.IsPressed);
        Assert.Equal(1, g.D.CannonLevels().Count(l => l > 0));
        Assert.True(GameEntry.PersistentData.GetCoinCount() < coins);
    }

    [Fact]
    public void KeysDoNotReachTheMainScreenUnderAPopUp()
    {
        using var g = new KeyGame();
        g.Press(Key.O);
        g.Settle();
        var coins = GameEntry.PersistentData.GetCoinCount();
        foreach (var k in new[] { Key.B, Key.S, Key.U, Key.A, Key.L, Key.Q })
            g.Press(k);
        g.D.Step(20);
        Assert.Equal(new[] { nameof(SettingForm), nameof(GameForm) }, g.OpenForms());
        Assert.Equal(coins, GameEntry.PersistentData.GetCoinCount());
        Assert.All(g.D.CannonLevels(), l => Assert.True(l <= 0));
    }

    [Fact]
    public void TheTutorialsMaskLetsTheKeyOfItsHighlightedButtonThroughAndNoOther()
    {
        // A new player's first step: the mask is open over the buy button.
        using var g = new KeyGame(s => DeckGame.Put(s, PersistentDataComponent.kSeqGuideNumber, 0));
        g.D.Step(30);
        Assert.True(UIExtension.HasUIForm(UIFormId.GuideMaskForm));
        g.Press(Key.U);
        g.Press(Key.S);
        g.D.Step(20);
        Assert.Equal(new[] { nameof(GuideMaskForm), nameof(GameForm) }, g.OpenForms());
        g.Press(Key.B);
        g.Press(Key.B);
        g.D.Step(10);
        Assert.Equal(2, g.D.CannonLevels().Count(l => l > 0));
        // The second press passed the first step, as a second tap does.
        Assert.Equal((int)GuideStep.BuyCannon, GuideHelper.Instance.GetStoredNumber());
    }

    [Fact]
    public void KeysPressedWhileACannonIsCarriedDoNothingAndTheDropStillLands()
    {
        using var g = new KeyGame(s =>
        {
            DeckGame.Put(s, "CannonLevel_0", 1);
            DeckGame.Put(s, "CannonLevel_1", 1);
        });
        var coins = GameEntry.PersistentData.GetCoinCount();
        // B goes down before the cannon is lifted and comes up while it is carried.
        g.Framework.Input.SetKey(Key.B, true);
        g.D.Step();
        g.D.Drag(g.D.ScreenOf(g.D.CannonSlot(0)), g.D.ScreenOf(g.D.CannonSlot(2)), drop: false);
        Assert.True(g.Framework.Input.Dragging);
        g.Framework.Input.SetKey(Key.B, false);
        g.D.Step();
        foreach (var k in new[] { Key.S, Key.O, Key.D1, Key.F1, Key.Escape, Key.Tab, Key.Enter, Key.B })
            g.Press(k, hold: 2, after: 1);
        Assert.True(g.Framework.Input.Dragging);
        Assert.Equal(new[] { nameof(GameForm) }, g.OpenForms());
        Assert.Equal(coins, GameEntry.PersistentData.GetCoinCount());
        // The drop lands where it was carried.
        g.Framework.Input.SetPointer(g.D.ScreenOf(g.D.CannonSlot(2)), false);
        g.D.Step(12);
        Assert.Equal(new[] { 0, 1, 1 }, g.D.CannonLevels().Take(3));
    }

    [Fact]
    public void EnterPressesNothingWhileAPopUpScalesInOrGoesAndOnceSettledPressesTheRingedButtonOnce()
    {
        using var g = new KeyGame();
        bool MusicOn() => !SoundExtension.IsMuted("Music");
        bool music = MusicOn();
        g.Press(Key.Tab, hold: 1, after: 0);
        g.Press(Key.O, hold: 1, after: 0);
        // Every frame of the scale-in: Tab and Enter.
        for (int i = 0; i < 4; i++)
        {
            g.Press(Key.Tab, hold: 1, after: 0);
            g.Press(Key.Enter, hold: 1, after: 0);
        }
        var settings = g.Open<SettingForm>()!;
        Assert.False(settings.Settled);
        Assert.Equal(music, MusicOn());
        g.Settle();
        // Settled: the ring is on the first button, and Enter presses it.
        g.D.Step(2);
        Assert.Equal("Button_Music", g.Ringed);
        g.Press(Key.Enter);
        Assert.NotEqual(music, MusicOn());
        // On its way out, Enter and Tab reach nothing: the settings are not flipped again, the main screen has no ring.
        g.Press(Key.Escape, hold: 1, after: 0);
        Assert.True(settings.Closing);
        for (int i = 0; i < 8; i++)
        {
            g.Press(Key.Enter, hold: 1, after: 0);
            g.Press(Key.Tab, hold: 1, after: 0);
        }
        g.D.Step(20);
        Assert.NotEqual(music, MusicOn());
        Assert.Equal(new[] { nameof(GameForm) }, g.OpenForms());
        Assert.Null(g.Ringed);
    }

    [Theory]
    [InlineData("Tab", "Button_Sound")]
    [InlineData("Tab,Tab,Tab", "Button_Language")]
    [InlineData("Down,Down", "Button_Vib")]
    [InlineData("Down,Up", "Button_Music")]
    [InlineData("Up", "Button_Close")]
    [InlineData("Left", "Button_Music")]
    [InlineData("Shift+Tab", "Button_Close")]
    [InlineData("Tab,Tab,Tab,Tab,Tab,Tab,Tab,Tab,Tab", "Button_Music")]
    [InlineData("Down,Down,Down,Down,Down,Left", "Button_Statistics")]
    [InlineData("Down,Down,Down,Down,Down", "Button_Saves")]
    [InlineData("Down,Down,Down,Down,Down,Down", "Button_Keys")]
    public void TabAndTheArrowsMoveTheRingOverTheButtonsOfThePopUp(string moves, string ringed)
    {
        using var g = new KeyGame();
        g.Press(Key.O);
        g.Settle();
        g.Press(Key.Tab);
        Assert.Equal("Button_Music", g.Ringed);
        foreach (var move in moves.Split(','))
        {
            if (move == "Shift+Tab") g.Chord(Key.Shift, Key.Tab);
            else
            {
                Assert.True(KeyNames.TryParse(move, out var k));
                g.Press(k);
            }
        }
        Assert.Equal(ringed, g.Ringed);
    }

    [Fact]
    public void AHeldArrowRepeatsAfterAPause()
    {
        using var g = new KeyGame();
        g.Press(Key.O);
        g.Settle();
        g.Press(Key.Tab);
        g.Framework.Input.SetKey(Key.Down, true);
        g.D.Step(6);
        Assert.Equal("Button_Sound", g.Ringed);
        // 0.4 s, then every 0.12 s: Vibration, Language, Numbers, and the row under them (down from Numbers: Saves).
        g.D.Step(20);
        Assert.Equal("Button_Saves", g.Ringed);
        g.Framework.Input.SetKey(Key.Down, false);
        g.D.Step();
    }

    [Fact]
    public void TheRingNeverRestsOnAButtonUnderAnotherPopUp()
    {
        using var g = new KeyGame();
        g.Press(Key.O);
        g.Settle();
        var settings = g.Open<SettingForm>()!;
        var underneath = settings.CachedTransform.GetComponentsInChildren<Button>(includeInactive: false).Select(b => b.Name).ToHashSet();
        // The statistics open over the settings, pressed through the ring.
        g.Press(Key.Tab);
        while (g.Ringed != "Button_Statistics") g.Press(Key.Tab);
        g.Press(Key.Enter);
        g.Settle();
        Assert.Equal(nameof(StatisticsForm), g.OpenForms()[0]);
        // A notice over both takes no keys and no ring.
        UIExtension.OpenUIForm(UIFormId.TipMessageForm, "Tips_NoEmpty");
        var visited = new HashSet<string>();
        for (int i = 0; i < 10; i++)
        {
            g.Press(i % 2 == 0 ? Key.Tab : Key.Down);
            visited.Add(g.Ringed!);
            Assert.Same(g.Open<StatisticsForm>(), g.Keys.Ring!.Form);
        }
        Assert.Equal(new[] { UGuiForm.CloseButtonName }, visited);
        // Its button shares a name with the settings' close button; the ring is on the statistics' own.
        Assert.NotSame(settings.CloseButton, g.Keys.Ring!.Target);
        Assert.Contains(UGuiForm.CloseButtonName, underneath);
    }

    [Fact]
    public void F1AndTheQuestionMarkOpenTheHelpCardAndF1ClosesIt()
    {
        using var g = new KeyGame();
        g.Press(Key.F1);
        g.Settle();
        Assert.Equal(nameof(KeyHelpForm), g.OpenForms()[0]);
        g.Press(Key.F1);
        g.D.Step(20);
        Assert.Equal(new[] { nameof(GameForm) }, g.OpenForms());
        g.Press(Key.Question);
        g.Settle();
        Assert.Equal(nameof(KeyHelpForm), g.OpenForms()[0]);
        g.Press(Key.Escape);
        g.D.Step(20);
        Assert.Equal(new[] { nameof(GameForm) }, g.OpenForms());
    }

    [Fact]
    public void WhileATextFieldHasTheKeyboardOnlyEscIsTheKeyboards()
    {
        using var g = new KeyGame();
        g.Press(Key.O);
        g.Settle();
        var settings = g.Open<SettingForm>()!;
        // A line to type into on the pop-up, with the keyboard.
        var field = settings.CachedTransform.CreateChild("Field").AddComponent<TextField>();
        field.Focus(true);
        // "?" typed, Tab, Space and Enter: text for the field, not the help card or the ring.
        g.Framework.Input.AddText("?");
        g.Press(Key.Question);
        foreach (var k in new[] { Key.Tab, Key.Down, Key.Space, Key.Enter, Key.F1 })
            g.Press(k);
        Assert.Equal(nameof(SettingForm), g.OpenForms()[0]);
        Assert.Null(g.Ringed);
        Assert.Equal("?", field.Value);
        g.Press(Key.Escape);
        Assert.True(settings.Closing);
        field.Node!.Destroy();
    }

    [Fact]
    public void TheHelpCardListsEveryMainScreenKeyWithWhatItDoes()
    {
        using var g = new KeyGame();
        g.Press(Key.F1);
        g.Settle();
        var card = g.Open<KeyHelpForm>()!.CachedTransform;
        foreach (var (key, term) in KeyTable.CardRows)
        {
            var row = card.FindDeep(KeyHelpTemplate.RowPrefix + KeyNames.Name(key));
            Assert.NotNull(row);
            var texts = row!.GetComponentsInChildren<Text>().ToList();
            Assert.Contains(texts, t => t.Term == term);
            Assert.Contains(texts, t => t.Value == KeyTable.CapLabel(key));
        }
    }

    [Fact]
    public void AltOrCtrlPutsTheKeysOnTheShownButtonsOfTheMainScreenOnly()
    {
        using var g = new KeyGame(ToolsDemo);
        Node? Cap(KeyEntry e) => e.Button(g.Form)!.Transform.FindChild(KeyboardControls.CapName);
        foreach (var modifier in new[] { Key.Alt, Key.Ctrl })
        {
            g.Framework.Input.SetKey(modifier, true);
            g.D.Step(10);
            Assert.True(g.Keys.CapsShown);
            foreach (var e in KeyTable.MainScreen)
                Assert.True(Cap(e)!.ActiveInHierarchy == e.Button(g.Form)!.Transform.ActiveInHierarchy, KeyNames.Name(e.Key));
            Assert.True(Cap(KeyTable.Find(Key.B)!)!.ActiveInHierarchy);
            g.Framework.Input.SetKey(modifier, false);
            g.D.Step(10);
            Assert.False(g.Keys.CapsShown);
            Assert.All(KeyTable.MainScreen, e => Assert.False(Cap(e)!.ActiveSelf));
        }
        // Over a pop-up the main screen's keys reach nothing: no caps.
        g.Press(Key.O);
        g.Settle();
        g.Framework.Input.SetKey(Key.Alt, true);
        g.D.Step(10);
        Assert.False(g.Keys.CapsShown);
    }
}
