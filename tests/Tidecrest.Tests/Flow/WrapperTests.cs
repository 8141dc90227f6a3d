/*
 * Checks the static helpers through which game code opens forms, plays sounds, parses
 * dictionaries, formats the splash percentage and measures the camera. The first three tests boot
 * a whole TestGame and run it to the main procedure, because those helpers work on the current
 * game's tables and components. The parser test needs only a bare Engine and a LogCapture, and the
 * last two call plain static methods.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Localization;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Flow;

public class WrapperTests
{
    [Fact]
    public void AFormThatAllowsOneInstanceCanNotBeOpenedAgainWhileItLoadsOrIsOpen()
    {
        using var t = new TestGame();
        Assert.True(t.RunToMain());
        // Running to the main procedure already opened a GameForm. It is closed first, since
        // otherwise the open below would be refused as well and return null.
        GameEntry.UI.CloseUIForm(((ProcedureMain)t.Game.CurrentProcedure!).GameForm!.UIForm);

        var first = UIExtension.OpenUIForm(UIFormId.GameForm);
        Assert.NotNull(first);
        // The returned serial id belongs to a form that is still loading, so the next refusal
        // covers the loading phase. After one Step the same refusal covers the open form.
        Assert.True(GameEntry.UI.IsLoadingUIForm(first!.Value));
        Assert.Null(UIExtension.OpenUIForm(UIFormId.GameForm));
        t.Step();
        Assert.True(UIExtension.HasUIForm(UIFormId.GameForm));
        Assert.Null(UIExtension.OpenUIForm(UIFormId.GameForm));
        Assert.Single(GameEntry.UI.GetAllLoadedUIForms(), f => f.Logic is GameForm);
    }

    [Fact]
    public void MissingRowsAndUnknownGroupsAreLoggedAndChangeNothing()
    {
        using var t = new TestGame();
        Assert.True(t.RunToMain());
        Assert.Null(UIExtension.OpenUIForm(999));
        Assert.Null(SoundExtension.PlaySound(999));
        Assert.Null(SoundExtension.PlayMusic(999));
        // For an unknown group the getters answer with silence, muted and volume 0, and Mute
        // stores no setting. An empty name gets its own message without quotes.
        Assert.True(SoundExtension.IsMuted("Ambience"));
        Assert.Equal(0f, SoundExtension.GetVolume(""));
        SoundExtension.Mute("Ambience", false);
        Assert.False(t.Settings.HasKey("Setting.AmbienceMuted"));
        Assert.True(t.Logs.Has(LogLevel.Warning, "Can not load UI form '999' from data table."));
        Assert.True(t.Logs.Has(LogLevel.Warning, "Can not load sound '999' from data table."));
        Assert.True(t.Logs.Has(LogLevel.Warning, "Can not load music '999' from data table."));
        Assert.True(t.Logs.Has(LogLevel.Warning, "Sound group 'Ambience' is invalid."));
        Assert.True(t.Logs.Has(LogLevel.Warning, "Sound group is invalid."));
    }

    [Fact]
    public void ASoundPlaysInItsGroupWithTheRowsVolume()
    {
        using var t = new TestGame();
        Assert.True(t.RunToMain());
        var id = SoundExtension.PlaySound(Constant.Sound.ButtonTap);
        t.Step();
        Assert.Contains(t.Framework.Sound.PlayingSounds, s => s.SerialId == id && s.Group == "Sound" && s.AssetName == "Assets/Game/Sounds/ButtonTap.mp3");
    }

    [Theory]
    [InlineData("<Dictionaries><Dictionary Language=\"English\"><String Key=\"A\" Value=\"1\"/><String Key=\"A\" Value=\"2\"/></Dictionary></Dictionaries>", false, "Can not add raw string with key 'A' which may be invalid or duplicate.")]
    [InlineData("<Dictionaries><Dictionary Language=\"English\"><String Value=\"no key\"/></Dictionary></Dictionaries>", false, "Can not add raw string with key '' which may be invalid or duplicate.")]
    [InlineData("<Dictionaries><Dictionary Language=\"English\">", false, "Can not parse dictionary '<Dictionaries><Dictionary Language=\"Engl…' (45 characters) with exception '")]
    [InlineData("<Dictionaries><Dictionary Language=\"ChineseSimplified\"><String Key=\"A\" Value=\"1\"/><String Key=\"A\" Value=\"2\"/></Dictionary><Other/></Dictionaries>", true, null)]
    public void TheDictionaryParserTakesTheCurrentLanguageAndRefusesBadKeys(string xml, bool ok, string? warning)
    {
        using var logs = new LogCapture();
        var fw = new Engine(new EngineOptions());
        fw.Localization.Language = Language.English;
        // Only the block of the current language is read: the Chinese block repeats key A, yet the
        // result is true. The unclosed text has 45 characters and its warning quotes the first 40.
        Assert.Equal(ok, XmlLocalizationHelper.ParseDictionary(fw.Localization, xml));
        if (warning != null) Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith(warning, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.005f, "0%")]
    [InlineData(0.01f, "1%")]
    [InlineData(0.123f, "12%")]
    [InlineData(0.29f, "29%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(1.2f, "100%")]
    [InlineData(-0.1f, "0%")]
    public void TheSplashBarShowsWholePercentWithAtLeastOneDigit(float value, string shown)
    {
        // The fraction is cut, not rounded, and clamped: 0.999 shows 99% and 1.2 shows 100%. The
        // float 0.29 lies just below 0.29, so cutting a product taken in double would show 28%.
        Assert.Equal(shown, SplashSlider.FormatPercent(value));
    }

    [Theory]
    [InlineData(1536f, 2048f, 9.6f, 14.4f, 1f)]
    [InlineData(1080f, 1920f, 9.6f, 10.8f, 1f)]
    [InlineData(1080f, 2340f, 9.6f, 8.8615f, 0.8205f)]
    public void TheLaunchMeasuresTheCameraWidth(float w, float h, float ortho, float width, float scale)
    {
        var cam = new CameraComponent { ScreenWidth = w, ScreenHeight = h, OrthographicSize = ortho };
        ResolutionAdapter.Init(cam);
        // Width is twice the orthographic size times the aspect ratio: 2 * 9.6 * 1080 / 2340 =
        // 8.8615. The scale is that width over 10.8, capped at 1, so a width of 14.4 still gives
        // 1.
        Assert.Equal(width, ResolutionAdapter.CameraWidth, 2);
        Assert.Equal(scale, ResolutionAdapter.HorizontalScale, 3);
        Assert.Equal(Math.Min(ResolutionAdapter.CameraWidth, 10.8f), ResolutionAdapter.GetMinGameSceneWidth(), 3);
    }
}
