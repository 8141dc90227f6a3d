/*
 * Checks how the camera adapts to the screen, which quality level a device starts with and how a
 * shake offsets the world. The fit, measuring and device table cases call the code directly with
 * numbers. The others run a whole game, so order matters: stored settings and screen size go in
 * first, then the game runs, then the asserts read its camera. ResolutionAdapter and
 * CameraBase.Current are static, so values set there outlive a test method unless something resets
 * them.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Settings;

public class CameraFitTests
{
    /// <summary>
    /// The design shows 2 × 9.6 × 0.5625 = 10.8 units across. To keep that on a narrower window the
    /// size becomes 10.8 × height / (2 × width): 1080 × 2340 gives 10.8 × 2340 / 2160 = 11.70.
    /// </summary>
    [Theory]
    // Narrower than 9:16: more height, so the design width stays in view.
    [InlineData(1080f, 2340f, 11.70f)]
    [InlineData(720f, 1600f, 12.0f)]
    // The design itself, and wider screens: the authored size.
    [InlineData(1080f, 1920f, 9.6f)]
    [InlineData(1536f, 2048f, 9.6f)]
    [InlineData(1920f, 1080f, 9.6f)]
    // A screen of no size keeps the authored size rather than dividing by zero.
    [InlineData(0f, 0f, 9.6f)]
    public void TheCameraKeepsTheDesignWidthOnNarrowWindowsAndItsSizeOnWiderOnes(float width, float height, float expected)
    {
        float size = CameraBase.FitOrthographicSize(9.6f, width, height);
        Assert.Equal(expected, size, 2);
        // Only windows narrower than 9:16 (0.5625) are held to the design width; wider ones show
        // more, 14.4 units at 1536 × 2048.
        if (width > 0f && width / height < 0.5625f)
        {
            // What the camera shows across is the design's 10.8 units.
            Assert.Equal(ResolutionAdapter.DesignCameraWidth, 2f * size * width / height, 3);
        }
    }

    [Fact]
    public void TheDeviceTableGivesTheFirstMatchingModelsLevelAndTheLowestForAnUnknownOne()
    {
        var config = new DeviceModelConfig();
        Assert.Equal(QualityLevelType.Fastest, config.GetDefaultQualityLevel("Desktop"));
        var a = config.NewDeviceModel();
        a.m_ModelName = "Tab 7";
        a.m_QualityLevel = QualityLevelType.Good;
        var b = config.NewDeviceModel();
        b.m_ModelName = "Tab 7";
        b.m_QualityLevel = QualityLevelType.Simple;
        Assert.Equal(QualityLevelType.Good, config.GetDefaultQualityLevel("Tab 7"));
        // Names match by exact case, so "tab 7" counts as unknown.
        Assert.Equal(QualityLevelType.Fastest, config.GetDefaultQualityLevel("tab 7"));
        // Indexes past the end and below zero are ignored; both rows must still be there.
        config.RemoveDeviceModelAt(5);
        config.RemoveDeviceModelAt(-1);
        Assert.Equal(2, config.GetDeviceModels().Count);
        // With the first row gone, the second row of the same name decides, and the level changes
        // from Good to Simple.
        config.RemoveDeviceModelAt(0);
        Assert.Equal(QualityLevelType.Simple, config.GetDefaultQualityLevel("Tab 7"));
        // This machine: the desktop host reports "Desktop".
        Assert.Equal(QualityLevelType.Fantastic, DeviceModelConfig.CreateDefault().GetDefaultQualityLevel("Desktop"));
    }
}

public class CameraShakeTests
{
    /// <summary>
    /// The visible width is 2 × 9.6 × width / height: 19.2 × 1080 / 2340 = 8.862, and the scale is
    /// 8.862 / 10.8 = 0.8205. At 1536 × 2048 the width grows to 14.4, but the scale stops at 1.
    /// </summary>
    [Theory]
    [InlineData(1080f, 2340f, 8.862f, 0.8205f)]
    [InlineData(1080f, 1920f, 10.8f, 1f)]
    [InlineData(1536f, 2048f, 14.4f, 1f)]
    public void TheLaunchMeasuresTheVisibleWidthAndScalesOnlyOnNarrowScreens(float width, float height, float cameraWidth, float scale)
    {
        try
        {
            ResolutionAdapter.Init(new CameraComponent { ScreenWidth = width, ScreenHeight = height, OrthographicSize = 9.6f });
            Assert.Equal(9.6f, ResolutionAdapter.OrthoGraphicSize);
            Assert.Equal(cameraWidth, ResolutionAdapter.CameraWidth, 3);
            Assert.Equal(scale, ResolutionAdapter.HorizontalScale, 3);
            Assert.Equal(scale, ResolutionAdapter.VerticalScale, 3);
            Assert.Equal(Math.Min(cameraWidth, 10.8f), ResolutionAdapter.GetMinGameSceneWidth(), 3);

            // Without a camera the design values stay.
            ResolutionAdapter.Init(null);
            // This follows a real measurement, so Init(null) has to put the design values back,
            // not keep the last camera's.
            Assert.Equal((9.6f, 10.8f, 1f), (ResolutionAdapter.OrthoGraphicSize, ResolutionAdapter.CameraWidth, ResolutionAdapter.HorizontalScale));
        }
        finally
        {
            // The measured values are static; a narrow screen's numbers left here would reach
            // later tests.
            ResolutionAdapter.ResetForNewRun();
        }
    }

    [Theory]
    [InlineData(null, 5)]
    [InlineData(2, 2)]
    public void TheLaunchTakesTheStoredQualityOrTheOneTheDeviceTableGivesThisMachine(int? stored, int expected)
    {
        var settings = new MemoryKeyValueStore();
        if (stored.HasValue) settings.Set(Constant.Setting.QualityLevel, StoredKind.Int, stored.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var t = new TestGame(settings: settings);
        Assert.True(t.RunToMain());
        Assert.Equal(expected, t.Framework.Camera.QualityLevel);
    }

    [Fact]
    public void AShakeMovesTheWorldByATenthOfAUnitAtMostEachFrameAndStoppingPutsItBack()
    {
        using var d = new DeckGame();
        var camera = d.Framework.Camera;
        var shaker = CameraBase.Current!;
        Assert.NotNull(shaker);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        var rest = camera.Position;

        shaker.Shake();
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 30; i++)
        {
            d.Step();
            Assert.True(shaker.ShakeFlag);
            Assert.InRange(camera.ShakeOffset.Length(), 0f, CameraBase.ShakeRadius + 1e-5f);
            // The offset equals this frame's deltaPos, so offsets replace one another and do not
            // add up.
            Assert.Equal(new Vector2(shaker.deltaPos.X, shaker.deltaPos.Y), camera.ShakeOffset);
            seen.Add(camera.ShakeOffset);
        }
        // Asking for more than 20 of 30 leaves room for frames that repeat an offset.
        Assert.True(seen.Count > 20, "the offset changes from frame to frame");
        // Touches follow the camera's place, never the shake.
        Assert.Equal(rest, camera.Position);

        // A paused game holds the world still.
        d.Framework.Base.PauseGame();
        var held = camera.ShakeOffset;
        d.Step(3);
        Assert.Equal(held, camera.ShakeOffset);
        d.Framework.Base.ResumeGame();

        shaker.StopShake();
        Assert.False(shaker.ShakeFlag);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        d.Step(5);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);

        // A second shake starts from the place of rest too.
        shaker.Shake();
        d.Step();
        Assert.Equal(new Vector2(shaker.deltaPos.X, shaker.deltaPos.Y), camera.ShakeOffset);
        shaker.StopShake();
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void TheCameraFitsItselfToTheScreenWhenTheMainSceneStarts()
    {
        using var t = new TestGame();
        // The size must be set before the run, because the fit is made when the main scene starts.
        t.Framework.Camera.ScreenWidth = 1080f;
        t.Framework.Camera.ScreenHeight = 2340f;
        Assert.True(t.RunToMain());
        var shaker = CameraBase.Current!;
        Assert.Equal(1080f, shaker.device_width);
        Assert.Equal(2340f, shaker.device_height);
        Assert.Equal(11.70f, t.Framework.Camera.OrthographicSize, 2);
        // Fitting again does not grow it twice.
        shaker.SetCameraSize();
        // Fitting 11.70 by the same ratio again would give about 14.26, so each fit has to begin
        // from the authored 9.6.
        Assert.Equal(11.70f, t.Framework.Camera.OrthographicSize, 2);
    }
}
