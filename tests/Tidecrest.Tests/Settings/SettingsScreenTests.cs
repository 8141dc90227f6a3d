/*
 * Plays the settings pop-up in a running game and checks that its choices act at once, are stored
 * and come back at the next start. SettingsGame wraps a DeckGame and supplies the steps the screen
 * tests share: open the pop-up, tap a node, open the language list, find an item. Each tap is
 * followed by game steps, because forms and list items need frames to load and settle before they
 * can be read. StoredLanguageTests instead fills a key-value store first, starts a game on it and
 * reads the result, in some cases starting a second game on the same store. GameEntry is reached
 * statically, so a game has to be running when it is used.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Sound;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Settings;

/// <summary>The main screen with the settings pop-up opened by its button, played with the pointer.</summary>
public sealed class SettingsGame : IDisposable
{
    /// <summary>
    /// The assets callback lets a test replace asset text, such as a dictionary, for the game it is
    /// about to run.
    /// </summary>
    public SettingsGame(Action<OverlayAssetSource>? assets = null) => D = new DeckGame(assets: assets);

    public DeckGame D { get; }
    public Engine Framework => D.Framework;
    /// <summary>
    /// Looked up afresh on each read, so it is null once the pop-up has closed. A SettingForm kept
    /// from an earlier Open does not change to the reopened one.
    /// </summary>
    public SettingForm? Form => GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset("SettingForm"))?.Logic as SettingForm;

    /// <summary>Presses the gear on the main screen and waits for the pop-up to stand still.</summary>
    public SettingForm Open()
    {
        D.Tap(D.Form.SettingButton!.Transform);
        D.Step(15);
        // Fails the test here if the pop-up did not open, so callers get a form that is not null.
        return Assert.IsType<SettingForm>(Form);
    }

    public void Tap(Node node)
    {
        D.Tap(node);
        D.Step(2);
    }

    /// <summary>Opens the drop-down and lets its items load and settle.</summary>
    public void OpenList(SettingForm form)
    {
        // The button toggles: called while the list is shown, this folds it. Callers must know the
        // list's state beforehand.
        Tap(form.LanguageButton!.Transform);
        D.Step(8);
    }

    /// <summary>
    /// Needs the items loaded, so OpenList comes first; Single throws when the name is missing or
    /// listed twice.
    /// </summary>
    public LangItem Item(SettingForm form, string name) => form.LangItems.Single(i => i.Language.Name == name);

    /// <summary>Every text under the node that shows the given value.</summary>
    public static bool Shows(Node root, string value) => root.GetComponentsInChildren<Text>(includeInactive: false).Any(t => t.Value == value);

    public void Dispose() => D.Dispose();
}

public class SettingsScreenTests
{
    /// <summary>
    /// Read from the sound table on each use, so it works only while a game is running with its
    /// tables loaded.
    /// </summary>
    private static string TapAsset => AssetUtility.GetSoundAsset(GameEntry.DataTable.GetDataTable<DRSound>()!.GetDataRow(Constant.Sound.ButtonTap)!.AssetName);

    /// <summary>
    /// Each row names a sound group and the key its mute flag is stored under; the group also picks
    /// the button and the on and off pictures below.
    /// </summary>
    [Theory]
    [InlineData("Sound", "Setting.SoundMuted")]
    [InlineData("Music", "Setting.MusicMuted")]
    public void ASoundSwitchMutesItsGroupAtOnceStoresItAndShowsItsState(string group, string key)
    {
        using var g = new SettingsGame();
        var form = g.Open();
        var button = group == "Sound" ? form.SoundButton! : form.MusicButton!;
        var (on, off) = group == "Sound" ? (form.ImgSoundOn!, form.ImgSoundOff!) : (form.ImgMusicOn!, form.ImgMusicOff!);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        // The music plays from the start; a sound of the group is heard at its volume.
        SoundExtension.PlaySound(Constant.Sound.GotCoin);
        g.D.Step();
        // Counted just before the press, so saves made while starting or opening the screen do not
        // pass for the switch's own.
        int saves = GameEntry.Setting.SaveCount;

        g.Tap(button.Transform);

        Assert.True(SoundExtension.IsMuted(group));
        Assert.True(GameEntry.Setting.GetBool(key));
        Assert.True(GameEntry.Setting.SaveCount > saves, "the switch is written to the store at once");
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        var backend = (SilentSoundBackend)g.Framework.Sound.Backend;
        // Muted sounds stay in the list of playing sounds at volume 0; the switch silences them
        // without stopping them.
        var inGroup = g.Framework.Sound.PlayingSounds.Where(s => s.Group == group).Select(s => s.SerialId).ToList();
        // Assert.All passes on an empty list, so without this line the volume check could succeed
        // with nothing playing.
        Assert.NotEmpty(inGroup);
        Assert.All(inGroup, id => Assert.Equal(0f, backend.Playing[id].Volume));
        // The press was heard: its tap was asked for with the press.
        Assert.Contains(backend.Playing.Values, p => p.Asset == TapAsset);

        g.Tap(button.Transform);
        Assert.False(SoundExtension.IsMuted(group));
        // The default asked for is true, so false can only come from a stored value, not from a
        // missing key.
        Assert.False(GameEntry.Setting.GetBool(key, true));
        Assert.True(on.ActiveSelf);
    }

    [Fact]
    public void TheKeysButtonOpensTheCardOfTheKeysOverTheSettings()
    {
        using var g = new SettingsGame();
        var form = g.Open();
        g.Tap(form.KeysButton!.Transform);
        g.D.Step(15);
        Assert.IsType<KeyHelpForm>(UIExtension.GetUIForm(UIFormId.KeyHelpForm));
        Assert.NotNull(g.Form);
    }

    [Fact]
    public void TheVibrationSwitchFlipsTheStoredFlagAndTheScreenShowsTheStoredStatesWhenItOpensAgain()
    {
        using var g = new SettingsGame();
        var form = g.Open();
        g.Tap(form.VibButton!.Transform);
        // One tap gives false, so the flag was on at the start.
        Assert.False(GameEntry.PersistentData.GetVibrateOn());
        Assert.True(form.ImgVibOff!.ActiveSelf);
        g.Tap(form.MusicButton!.Transform);

        g.Tap(form.CloseButton!.Transform);
        g.D.Step(15);
        Assert.Null(g.Form);
        // The old form is gone, so the pictures checked next come from the stored flags. Vibration
        // and music were switched off; sound was left alone and must still show as on.
        form = g.Open();
        Assert.True(form.ImgVibOff!.ActiveSelf);
        Assert.False(form.ImgVibOn!.ActiveSelf);
        Assert.True(form.ImgMusicOff!.ActiveSelf);
        Assert.True(form.ImgSoundOn!.ActiveSelf);
    }

    [Fact]
    public void TheLanguageListIsMadeOnceAnOpenInTableOrderWithTheCheckOnTheLanguageInUse()
    {
        using var g = new SettingsGame();
        var form = g.Open();
        Assert.False(form.ListShown);
        Assert.Equal(new[] { "English", "ChineseSimplified", "ChineseTraditional" }, form.Languages.Keys);
        Assert.Equal("en", form.Languages["English"]);
        Assert.Equal("zh-TW", form.Languages["ChineseTraditional"]);

        // Two presses before the items have loaded, then the list folded and shown again.
        form.LanguageButton!.Click();
        // Three clicks with no step between them: shown, folded, shown. The list must end up
        // shown, and loading asked for more than once must not make extra items.
        form.LanguageButton.Click();
        form.LanguageButton.Click();
        g.D.Step(6);
        Assert.True(form.ListShown);
        // The list is shown at this point, so this call folds it and the next one shows it again.
        g.OpenList(form);
        Assert.False(form.ListShown);
        g.OpenList(form);
        Assert.True(form.ListShown);

        Assert.Equal(3, form.LangItems.Count);
        // Both the form's own list and the nodes under the content are counted; a second load
        // would leave 6 children here.
        Assert.Equal(3, form.LanguageListContent!.Children.Count);
        // A larger Y is higher on the screen, so descending Y reads the rows from top to bottom,
        // whatever order they were added in.
        var order = form.LanguageListContent.Children.OrderByDescending(n => n.LocalPosition.Y).Select(n => n.GetComponent<LangItem>()!.Language.Name);
        Assert.Equal(new[] { "English", "ChineseSimplified", "ChineseTraditional" }, order);
        Assert.True(g.Item(form, "English").ImgCheck!.ActiveSelf);
        Assert.False(g.Item(form, "ChineseSimplified").ImgCheck!.ActiveSelf);
        Assert.Equal("简体中文", g.Item(form, "ChineseSimplified").LangText!.Value);

        // Closing throws the items away; the next open makes them anew.
        g.Tap(form.CloseButton!.Transform);
        g.D.Step(15);
        form = g.Open();
        // Items are not loaded with the pop-up, only when its list is first opened.
        Assert.Empty(form.LangItems);
        g.OpenList(form);
        Assert.Equal(3, form.LanguageListContent!.Children.Count);
    }

    [Fact]
    public void ChoosingALanguageTranslatesEveryOpenTextAtOnceKeepsItsParametersAndIsStored()
    {
        using var g = new SettingsGame();
        // The pair carries the number 7 and the term, and 7 fills the place in the translated
        // text. The notice stays open through the language change to show that the number is kept:
        // "Level 7 cannon bought!" becomes "購買了 7 級大炮！".
        int serial = UIExtension.OpenUIForm(UIFormId.TipMessageForm, new Pair<int, string>(7, "Tips_CannonBuy"))!.Value;
        g.D.Step(2);
        var notice = (TipMessageForm)GameEntry.UI.GetUIForm(serial)!.Logic;
        Assert.Equal("Level 7 cannon bought!", notice.TextTip!.Value);
        var form = g.Open();
        Assert.Equal("English", form.LanguageText!.Value);
        g.OpenList(form);
        int saves = GameEntry.Setting.SaveCount;

        g.Tap(g.Item(form, "ChineseTraditional").Transform);

        Assert.Equal(Language.ChineseTraditional, GameEntry.Localization.Language);
        Assert.Equal("zh-TW", GameLanguages.CurrentCode);
        Assert.Equal("ChineseTraditional", GameEntry.Setting.GetString(Constant.Setting.Language));
        Assert.True(GameEntry.Setting.SaveCount > saves);
        // Choosing a new language folds the list, which is why OpenList below shows it again.
        Assert.False(form.ListShown);
        Assert.Equal("繁體中文", form.LanguageText.Value);
        Assert.True(g.Item(form, "ChineseTraditional").ImgCheck!.ActiveSelf);
        Assert.False(g.Item(form, "English").ImgCheck!.ActiveSelf);
        // The screen itself, the main screen under it and the notice over it, parameters kept.
        Assert.Equal("設定", form.TitleText!.Value);
        Assert.True(SettingsGame.Shows(g.D.Form.CachedTransform, "購買"));
        Assert.False(SettingsGame.Shows(g.D.Form.CachedTransform, "BUY"));
        Assert.Equal("購買了 7 級大炮！", notice.TextTip.Value);

        // The language already in use: nothing happens, nothing is written.
        saves = GameEntry.Setting.SaveCount;
        g.OpenList(form);
        g.Tap(g.Item(form, "ChineseTraditional").Transform);
        Assert.Equal(saves, GameEntry.Setting.SaveCount);
        // Choosing the language in use leaves the list shown, so the next tap can reach the
        // English item without opening it again.
        Assert.True(form.ListShown);

        g.Tap(g.Item(form, "English").Transform);
        Assert.Equal("Settings", form.TitleText.Value);
        Assert.True(SettingsGame.Shows(g.D.Form.CachedTransform, "BUY"));
    }

    [Fact]
    public void ADictionaryWithoutATermShowsTheTermsNameInTheGameAndSaysSoOnce()
    {
        const string asset = "Assets/Game/Localization/Screens/Settings.xml";
        using var g = new SettingsGame(a =>
        {
            var text = a.Read(asset);
            // The search for the key starts from this dictionary's place in the file, so the same
            // key in an earlier language is not the one removed.
            int zh = text.IndexOf("Language=\"ChineseSimplified\"", StringComparison.Ordinal);
            int at = text.IndexOf("<String Key=\"Main_Buy\"", zh, StringComparison.Ordinal);
            // Cuts from the entry's start to the end of its line, so the entry must stand on one
            // line of its own. If the key were not found, Remove would throw on the negative
            // index.
            a.Overrides[asset] = text.Remove(at, text.IndexOf('\n', at) - at);
        });
        var form = g.Open();
        g.OpenList(form);
        g.Tap(g.Item(form, "ChineseSimplified").Transform);
        // Reopening the screen translates its texts again; the missing one is still told once.
        g.Tap(form.CloseButton!.Transform);
        g.D.Step(15);
        g.Open();

        Assert.True(SettingsGame.Shows(g.D.Form.CachedTransform, "Main_Buy"));
        // Another text of the same dictionary is still translated, so one missing term does not
        // cost the rest.
        Assert.True(SettingsGame.Shows(g.D.Form.CachedTransform, "出售"));
        // Single also fails on none, so the warning must be there exactly once although the text
        // was translated more than once.
        Assert.Single(g.D.T.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Main_Buy'", StringComparison.Ordinal));
    }
}

public class StoredLanguageTests
{
    /// <summary>
    /// Only the exact language name is accepted: other case, the code "zh" and the number "2",
    /// which Enum.Parse would take, fall back to English with a warning. A value that was never
    /// stored gives English silently.
    /// </summary>
    [Theory]
    [InlineData(null, Language.English, false)]
    [InlineData("", Language.English, false)]
    [InlineData("ChineseSimplified", Language.ChineseSimplified, false)]
    [InlineData("ChineseTraditional", Language.ChineseTraditional, false)]
    [InlineData("English", Language.English, false)]
    [InlineData("Klingon", Language.English, true)]
    [InlineData("chinesesimplified", Language.English, true)]
    [InlineData("zh", Language.English, true)]
    [InlineData("2", Language.English, true)]
    [InlineData("Unspecified", Language.English, true)]
    public void TheNextStartSpeaksTheStoredLanguageAndAnythingElseSpeaksEnglishWithOneWarning(string? stored, Language expected, bool warned)
    {
        var settings = new MemoryKeyValueStore();
        // Stored before the game is built, because the language is read while it starts.
        if (stored != null) settings.Set(Constant.Setting.Language, StoredKind.String, stored);
        using var t = new TestGame(settings: settings);
        Assert.True(t.RunToMain());

        Assert.Equal(expected, t.Framework.Localization.Language);
        int warnings = t.Logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("The stored language", StringComparison.Ordinal));
        Assert.Equal(warned ? 1 : 0, warnings);
        // The dictionaries were read in that language: the main screen speaks it.
        var buy = expected switch { Language.ChineseSimplified => "购买", Language.ChineseTraditional => "購買", _ => "BUY" };
        var main = ((ProcedureMain)t.Game.CurrentProcedure!).GameForm!;
        Assert.True(SettingsGame.Shows(main.CachedTransform, buy));
    }

    [Fact]
    public void TheLanguageAndTheSwitchesChosenOnTheScreenAreThoseOfTheNextStart()
    {
        // One store serves both games and is all that passes from the first to the second. The
        // inner block disposes the first game before the next is built.
        var settings = new MemoryKeyValueStore();
        using (var t = new TestGame(settings: settings))
        {
            Assert.True(t.RunToMain());
            t.Step(12);
            UIExtension.OpenUIForm(UIFormId.SettingForm);
            t.Step(15);
            var form = (SettingForm)GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset("SettingForm"))!.Logic;
            form.LanguageButton!.Click();
            t.Step(4);
            // Items are picked by code here and OnMark is called directly, without the pointer.
            // The steps before it let the items load; Single would throw on an empty list.
            form.LangItems.Single(i => i.Language.Code == "zh").OnMark();
            form.MusicButton!.Click();
            t.Step(2);
        }
        using var next = new TestGame(settings: settings);
        Assert.True(next.RunToMain());
        Assert.Equal(Language.ChineseSimplified, next.Framework.Localization.Language);
        Assert.True(SoundExtension.IsMuted("Music"));
        Assert.False(SoundExtension.IsMuted("Sound"));
        var music = next.Framework.Sound.PlayingSounds.Where(s => s.Group == "Music").Select(s => s.SerialId).ToList();
        Assert.NotEmpty(music);
        Assert.All(music, id => Assert.Equal(0f, ((SilentSoundBackend)next.Framework.Sound.Backend).Playing[id].Volume));
    }

    /// <summary>
    /// Numbers out of range go to the nearer end: -1 to 0, 2100000000 to 1. NaN has no nearer end
    /// and clamping would leave it NaN, so it gives 0.3 instead. Values already within the range
    /// pass without a warning.
    /// </summary>
    [Theory]
    [InlineData("NaN", 0.3f, true)]
    [InlineData("Infinity", 1f, true)]
    [InlineData("-Infinity", 0f, true)]
    [InlineData("-1", 0f, true)]
    [InlineData("2100000000", 1f, true)]
    [InlineData("0.5", 0.5f, false)]
    [InlineData("1", 1f, false)]
    public void AStoredVolumeIsHeldWithinZeroAndOneSaidOnceAndWrittenBackAsUsed(string stored, float used, bool warned)
    {
        var settings = new MemoryKeyValueStore();
        settings.Set(Constant.Setting.MusicVolume, StoredKind.Float, stored);
        using (var t = new TestGame(settings: settings))
        {
            Assert.True(t.RunToMain());
            Assert.Equal(used, SoundExtension.GetVolume("Music"));
            Assert.Equal(warned ? 1 : 0, t.Logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(Constant.Setting.MusicVolume, StringComparison.Ordinal)));
        }
        // Read after the first game has been disposed, so this is what the next start will find.
        Assert.True(settings.TryGet(Constant.Setting.MusicVolume, out _, out var written));
        Assert.Equal(used, float.Parse(written, System.Globalization.CultureInfo.InvariantCulture));
        // Written back as used: the next start has nothing to say.
        using var next = new TestGame(settings: settings);
        Assert.True(next.RunToMain());
        Assert.DoesNotContain(next.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(Constant.Setting.MusicVolume, StringComparison.Ordinal));
    }

    [Fact]
    public void ASettingsFileOfAnotherShapeIsMovedAsideAndTheGameStartsWithFreshSettingsAndSaysSo()
    {
        var folder = Directory.CreateTempSubdirectory("tidecrest-settings-").FullName;
        try
        {
            var path = Path.Combine(folder, "settings.db");
            // Without pooling the connection lets go of the file when disposed, so the file can be
            // moved aside afterwards.
            using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // This makes a readable database whose table has the columns a and b. Opening it
                // succeeds, so it is the shape that is refused, not a damaged file.
                cmd.CommandText = "CREATE TABLE kv (a TEXT, b TEXT); INSERT INTO kv VALUES ('Setting.Language', 'ChineseSimplified');";
                cmd.ExecuteNonQuery();
            }
            using var store = Tidecrest.Desktop.Host.DesktopHost.OpenSettings(path, out var movedAside);
            Assert.NotNull(movedAside);
            Assert.Contains("of another shape", movedAside!.Problem);
            // The old file is kept beside the settings file, under its name with ".broken-" and a
            // further ending.
            Assert.StartsWith(path + ".broken-", movedAside.BackupPath);
            Assert.True(File.Exists(movedAside.BackupPath));

            // Capture has to begin before the game is built, because the warning is expected
            // straight after the constructor, with no Start or step.
            using var logs = new LogCapture();
            var game = new TidecrestGame(new TidecrestGameOptions { Framework = new EngineOptions { SettingsStore = store }, SettingsMovedAside = movedAside });
            try
            {
                Assert.Contains("settings-moved-aside", Notices.Pending);
                Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("of another shape", StringComparison.Ordinal));
            }
            finally
            {
                // Shuts the game down while its store is still open; the store is disposed only
                // when the outer block ends.
                game.Shutdown();
            }
        }
        finally
        {
            // Pooled connections can keep the database file open, which on Windows would stop the
            // folder from being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A folder that can't be deleted is left behind, so cleaning up does not hide the
            // test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
