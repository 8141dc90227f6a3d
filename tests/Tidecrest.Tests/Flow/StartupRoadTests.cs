/*
 * Runs the whole game start frame by frame in a TestGame and checks where it ends: on the main
 * screen, or stopped on the splash with the reason shown. Most tests replace asset files through
 * an OverlayAssetSource or hand in a settings store before the game is built, then call RunToMain
 * and read the procedure, scenes, forms and log. Problems that stop the start are gathered in
 * SplashView.Problems; lesser ones become a tip on the main screen or a log warning. SplashView,
 * SoundExtension and Global are read through static members, so their values must belong to the
 * game just run.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Sound;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Flow;

public class StartupRoadTests
{
    /// <summary>
    /// Reads a value the procedures left in their shared state machine, as text so that ids and
    /// names compare alike. It gives null for a key without a value, and needs a started game,
    /// since Fsm must exist.
    /// </summary>
    private static string? Data(TestGame t, string key) => t.Framework.Procedure.Fsm!.GetData(key)?.ToString();

    [Fact]
    public void TheRoadRunsFromLaunchToMainAndEachStepLeavesItsMark()
    {
        using var t = new TestGame();
        var road = new List<string>();
        t.Game.Start();
        // Entering ProcedureMain is not enough: its form opens later, so the loop also waits for
        // GameForm. The limit of 200 frames turns a stuck start into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 200 && !(t.Game.CurrentProcedure is ProcedureMain pm && pm.GameForm != null); i++)
        {
            // The name is taken before the step, and only when it differs from the last one, so a
            // procedure that lasts many frames is listed once.
            var name = t.Game.CurrentProcedure!.GetType().Name;
            if (road.Count == 0 || road[^1] != name) road.Add(name);
            t.Step();
        }
        road.Add(t.Game.CurrentProcedure!.GetType().Name);
        // Distinct removes the second ProcedureMain, which the line above adds when the loop had
        // already seen that procedure waiting for its form.
        Assert.Equal(new[] { "ProcedureLaunch", "ProcedureSplash", "ProcedurePreload", "ProcedureChangeScene", "ProcedureMain" }, road.Distinct());

        Assert.Equal("Assets/Game/Scenes/Main.scene", Data(t, Constant.ProcedureData.CurrentSceneName));
        Assert.Equal("1", Data(t, Constant.ProcedureData.NextSceneId));
        Assert.Equal("1", Data(t, Constant.ProcedureData.PreviousBackgroundMusicId));
        Assert.True(t.Framework.Scene.SceneIsLoaded("Assets/Game/Scenes/Main.scene"));

        // The splash stays under everything until the main form is up, then goes on the next update.
        t.Step(2);
        Assert.False(t.Framework.Scene.SceneIsLoaded("Assets/Game/Scenes/Splash.scene"));
        Assert.Contains(t.Framework.Entity.GetAllLoadedEntities(), e => e.Logic is GameBackground);
        Assert.Contains(t.Framework.Sound.PlayingSounds, s => s.AssetName == "Assets/Game/Music/SeaTheme.mp3" && s.Group == "Music");
        Assert.Equal(30, t.Framework.Base.FrameRate);
        // The default dictionary and the generated table terms are both read.
        Assert.False(t.Framework.Localization.GetString("Tips_NoEmpty").StartsWith("<NoKey>", StringComparison.Ordinal));
        // GetString marks a key it does not have with the <NoKey> prefix, so a text without it was
        // found in a loaded dictionary.
        Assert.False(t.Framework.Localization.GetString("Tips_Desc_NetProbability").StartsWith("<NoKey>", StringComparison.Ordinal));
    }

    [Fact]
    public void PreloadProgressClimbsToExactlyOneAndNeverBeyond()
    {
        using var t = new TestGame();
        var values = new List<float>();
        // Subscribed before the first frame, or the earliest progress events would be missed and
        // the count of 12 would fail.
        t.Framework.Event.Subscribe(ProgressUpdateEvent.EventId, (s, e) => values.Add(((ProgressUpdateEvent)e).Value));
        Assert.True(t.RunToMain());
        Assert.Equal(12, Global.TotalPreloadCount);
        Assert.Equal(12, values.Count);
        // Compared without tolerance: the last of the 12 reports must give exactly 1.
        Assert.Equal(1f, values[^1]);
        // A list equal to its own sorted copy never goes down; equal neighbours would pass.
        Assert.Equal(values.OrderBy(v => v), values);

        // A thirteenth report must neither raise the count nor send an event. The two steps give a
        // late event time to arrive before the list is checked.
        Global.PreloadAssetLoaded(1);
        t.Step(2);
        Assert.Equal(12, values.Count);
        Assert.Equal(12, Global.PreloadCount);
    }

    [Fact]
    public void AFirstStartWritesTheSoundDefaultsAndTheNextStartAppliesWhatWasStored()
    {
        // The store outlives both games and stands for the save on disk: what the first game
        // writes is all the second one learns from it.
        var settings = new MemoryKeyValueStore();
        // The block disposes the first game before the second is built, so two games never run at
        // once over the static sound settings.
        using (var first = new TestGame(settings: settings))
        {
            Assert.True(first.RunToMain());
            Assert.Equal(0.3f, SoundExtension.GetVolume("Music"));
            Assert.False(SoundExtension.IsMuted("Sound"));
            foreach (var key in new[] { "Setting.MusicMuted", "Setting.MusicVolume", "Setting.SoundMuted", "Setting.SoundVolume" })
                Assert.True(settings.HasKey(key), key);
            Assert.Equal(Language.English, first.Framework.Localization.Language);

            // Muting must reach the store at once, as the text 1, without waiting for the game to
            // close.
            SoundExtension.Mute("Music", true);
            Assert.True(settings.TryGet("Setting.MusicMuted", out _, out var muted));
            Assert.Equal("1", muted);
        }
        // Written between the two runs, because the language is picked up during the start.
        settings.Set("Setting.Language", StoredKind.String, "ChineseSimplified");
        using var second = new TestGame(settings: settings);
        Assert.True(second.RunToMain());
        Assert.True(SoundExtension.IsMuted("Music"));
        Assert.Equal(Language.ChineseSimplified, second.Framework.Localization.Language);
        // The title proves that the dictionary of the stored language was loaded too, not only
        // that the Language value changed.
        Assert.Equal("潮冠", second.Framework.Localization.GetString("Game_Title"));
    }

    [Fact]
    public void AStoredLanguageThatIsNotKnownLeavesTheLanguageAsItWas()
    {
        var settings = new MemoryKeyValueStore();
        settings.Set("Setting.Language", StoredKind.String, "Klingon");
        using var t = new TestGame(settings: settings);
        // An unknown name is no reason to stop: the start still reaches the main screen, in the
        // same English that a first start has.
        Assert.True(t.RunToMain());
        Assert.Equal(Language.English, t.Framework.Localization.Language);
    }

    /// <summary>
    /// Each row gives the asset to replace, its new text and how the problem must begin. A null
    /// text ends as a failed load, while an empty one loads and is then refused for having no
    /// content. In the row with scene 77 the problem begins with Scene.txt, though the replaced
    /// file is the configuration; the panel must name that file as well.
    /// </summary>
    [Theory]
    [InlineData("Assets/Game/DataTables/Cannon.txt", null, "Game/DataTables/Cannon.txt: the data table 'Cannon' could not be loaded")]
    [InlineData("Assets/Game/DataTables/Fish.txt", "#\n\tnot-a-number\t1", "Game/DataTables/Fish.txt: the data table 'Fish' could not be loaded")]
    [InlineData("Assets/Game/Configs/DefaultConfig.txt", null, "Game/Configs/DefaultConfig.txt: the configuration 'DefaultConfig' could not be loaded")]
    [InlineData("Assets/Game/Configs/DefaultConfig.txt", "\tScene.Main\t77", "Game/DataTables/Scene.txt: the scene table has no row 77")]
    // The main scene id: missing, not a whole number, or no configuration at all.
    [InlineData("Assets/Game/Configs/DefaultConfig.txt", "\tScene.Other\t1", "Game/Configs/DefaultConfig.txt: the key 'Scene.Main' (the id of the main scene) is missing.")]
    [InlineData("Assets/Game/Configs/DefaultConfig.txt", "\tScene.Main\tmain", "Game/Configs/DefaultConfig.txt: the key 'Scene.Main' holds 'main', which is not a whole number.")]
    [InlineData("Assets/Game/Configs/DefaultConfig.txt", "# nothing but a comment\n", "Game/Configs/DefaultConfig.txt: the configuration is empty")]
    [InlineData("Assets/Game/Configs/DefaultConfig.txt", "", "Game/Configs/DefaultConfig.txt: the configuration is empty")]
    // Tables the game can not be played without, holding only comments.
    [InlineData("Assets/Game/DataTables/Cannon.txt", "#\tId\n#\tint\n", "Game/DataTables/Cannon.txt: the data table 'Cannon' has no rows.")]
    [InlineData("Assets/Game/DataTables/Chapter.txt", "#\n", "Game/DataTables/Chapter.txt: the data table 'Chapter' has no rows.")]
    [InlineData("Assets/Game/DataTables/Fish.txt", "", "Game/DataTables/Fish.txt: the data table 'Fish' has no rows.")]
    [InlineData("Assets/Game/DataTables/Upgrade.txt", "#\n", "Game/DataTables/Upgrade.txt: the data table 'Upgrade' has no rows.")]
    [InlineData("Assets/Game/DataTables/Param.txt", "#\n", "Game/DataTables/Param.txt: the data table 'Param' has no rows.")]
    [InlineData("Assets/Game/DataTables/UIForm.txt", "#\n", "Game/DataTables/UIForm.txt: the data table 'UIForm' has no rows.")]
    [InlineData("Assets/Game/DataTables/Entity.txt", "#\n", "Game/DataTables/Entity.txt: the data table 'Entity' has no rows.")]
    [InlineData("Assets/Game/DataTables/Sound.txt", "#\n", "Game/DataTables/Sound.txt: the data table 'Sound' has no rows.")]
    public void ABrokenStartFileStopsOnTheSplashAndSaysWhy(string asset, string? replacement, string shown)
    {
        var assets = new OverlayAssetSource();
        assets.Overrides[asset] = replacement;
        using var t = new TestGame(assets);
        // RunToMain returns false when the main screen is not reached within the given frames, so
        // here the limit is the expected way out.
        Assert.False(t.RunToMain(maxFrames: 120));
        Assert.IsNotType<ProcedureMain>(t.Game.CurrentProcedure);
        Assert.Contains(SplashView.Problems, p => p.StartsWith(shown, StringComparison.Ordinal));
        // The text is looked up by its path under the splash scene's root, so this also needs the
        // splash to be still loaded after the failed start.
        var message = t.Framework.Scene.GetSceneRoot("Assets/Game/Scenes/Splash.scene")!.Find("Canvas/Panel_Problem/Text_Problem")!.GetComponent<Tidecrest.Framework.Scene.Text>()!;
        Assert.True(message.IsActiveAndEnabled);
        Assert.StartsWith("Tidecrest can not start:", message.Value);
        // The file name is on the panel, even when the wrapping broke it over two lines.
        Assert.Contains(asset.Substring("Assets/".Length), message.Value.Replace("\n", " ").Replace("/ ", "/"));
        // Nothing escaped a frame: the log holds no error of a failed callback.
        Assert.DoesNotContain(t.Logs.Lines, l => l.Message.Contains("failed on", StringComparison.Ordinal) || l.Message.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyTableTheGameCanDoWithoutIsOnlyWarnedAbout()
    {
        var assets = new OverlayAssetSource();
        assets.Overrides["Assets/Game/DataTables/Tips.txt"] = "#\tonly a comment\n";
        using var t = new TestGame(assets);
        Assert.True(t.RunToMain());
        // Tips without rows loads normally, so the problem list stays empty and the warning in the
        // log is the only trace. A Tips row that can not be parsed does stop the start.
        Assert.Empty(SplashView.Problems);
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message == "Data table 'Tips' from 'Assets/Game/DataTables/Tips.txt' has no rows.");
    }

    [Fact]
    public void ManyProblemsAreWrappedIntoThePanelAndTheRestCounted()
    {
        var assets = new OverlayAssetSource();
        // Five tables fail together, each with a cell of 120 characters, to give more text than
        // the panel can hold.
        foreach (var name in new[] { "Cannon", "Chapter", "Fish", "Upgrade", "Tips" })
            assets.Overrides["Assets/Game/DataTables/" + name + ".txt"] = "#\n\tnot-a-number\t" + new string('x', 120);
        using var t = new TestGame(assets);
        Assert.False(t.RunToMain(maxFrames: 60));
        // The list keeps all five problems; only the text on the panel is cut.
        Assert.Equal(5, SplashView.Problems.Count);
        var text = t.Framework.Scene.GetSceneRoot("Assets/Game/Scenes/Splash.scene")!.Find("Canvas/Panel_Problem/Text_Problem")!.GetComponent<Tidecrest.Framework.Scene.Text>()!;
        var lines = text.Value.Split('\n');
        Assert.All(lines, l => Assert.True(l.Length <= SplashView.LineChars, $"'{l}' is longer than a line of the panel"));
        Assert.InRange(lines.Length, 2, SplashView.MaxLines);
        Assert.StartsWith("• Game/DataTables/", lines[1]);
        Assert.Matches(@"^… and \d more \(see the log\)$", lines[^1]);
        Assert.True(text.MaxWidth > 0f);
    }

    [Theory]
    [InlineData("Assets/Game/Configs/BuildInfo.json", null, "Game/Configs/BuildInfo.json")]
    [InlineData("Assets/Game/Configs/BuildInfo.json", "{ not json", "Game/Configs/BuildInfo.json")]
    [InlineData("Assets/Game/Localization/Default.xml", "<Dictionaries><Dictionary", "Game/Localization/Default.xml")]
    public void AProblemThatDoesNotStopTheStartIsANoticeOnTheMainScreen(string asset, string? replacement, string named)
    {
        // Build information and the default dictionary are not needed to play, so a missing or
        // malformed one lets the start go on.
        var assets = new OverlayAssetSource();
        assets.Overrides[asset] = replacement;
        using var t = new TestGame(assets);
        Assert.True(t.RunToMain());
        Assert.Empty(SplashView.Problems);
        // The notice is a form of its own that opens after the main screen is reached, so a few
        // more frames are needed before looking for it.
        t.Step(3);
        // Single also fails on a second tip, so one broken file must give one notice.
        var tip = Assert.Single(t.Framework.UI.GetAllLoadedUIForms(), f => f.Logic is TipMessageForm);
        var shown = ((TipMessageForm)tip.Logic).TextTip!.Value;
        Assert.StartsWith(named, shown);
        Assert.DoesNotContain("can not start", shown);
    }

    [Fact]
    public void ABrokenTableIsLoggedWithTheMessageNamingTableAssetAndLine()
    {
        var assets = new OverlayAssetSource();
        assets.Overrides["Assets/Game/DataTables/Tips.txt"] = "#\n\t5\tbad-chapter\tIcon\tDesc\tDetail";
        using var t = new TestGame(assets);
        // The result is not checked, since this test is only about the wording in the log; 60
        // frames are enough for the table to be read and refused.
        t.RunToMain(maxFrames: 60);
        Assert.Contains(t.Logs.Lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("Can not load data table 'Tips' from 'Assets/Game/DataTables/Tips.txt' with error message 'Table 'Tips' line 2: column 2", StringComparison.Ordinal));
    }

    [Fact]
    public void AMainSceneThatIsAlreadyCurrentCompletesWithoutLoading()
    {
        var assets = new OverlayAssetSource();
        // The real table is read first and extended, so the other scene rows stay valid. Row 9
        // points at the splash scene, which is already loaded when the change of scene begins.
        var scenes = assets.Read("Assets/Game/DataTables/Scene.txt");
        assets.Overrides["Assets/Game/DataTables/Scene.txt"] = scenes + "\n\t9\tsplash again\tSplash\t0";
        // This replaces the whole configuration, leaving the main scene id as its only key.
        assets.Overrides["Assets/Game/Configs/DefaultConfig.txt"] = "\tScene.Main\t9";
        using var t = new TestGame(assets);
        Assert.True(t.RunToMain());
        // Exactly one load message means the splash was loaded at launch and not again. A change
        // of scene that waited for a second load would never finish, and RunToMain above would
        // return false.
        Assert.Single(t.Logs.Lines, l => l.Message == "Load scene 'Assets/Game/Scenes/Splash.scene' OK.");
        Assert.False(t.Framework.Scene.SceneIsLoaded("Assets/Game/Scenes/Main.scene"));
    }
}
