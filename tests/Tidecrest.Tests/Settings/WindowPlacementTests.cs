using Tidecrest.Desktop.Host;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Tests.Settings;

public class WindowPlacementTests
{
    private static readonly WindowRect Monitor = new(0, 0, 1920, 1080);
    private static readonly WindowRect Right = new(1920, 0, 1280, 1024);

    public static TheoryData<WindowRect, WindowRect[], WindowRect> Cases => new()
    {
        // Where it was, when it still fits.
        { new(300, 40, 540, 960), new[] { Monitor }, new(300, 40, 540, 960) },
        // Partly off the right and bottom edges: moved just far enough back.
        { new(1700, 500, 540, 960), new[] { Monitor }, new(1380, 120, 540, 960) },
        // Taller than the monitor: no taller than it.
        { new(10, 10, 900, 1600), new[] { Monitor }, new(10, 0, 900, 1080) },
        // Smaller than the least window: grown to it.
        { new(10, 10, 20, 30), new[] { Monitor }, new(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight) },
        // On the second monitor: stays there.
        { new(2200, 30, 540, 960), new[] { Monitor, Right }, new(2200, 30, 540, 960) },
        // The second monitor is gone: back on the first.
        { new(2200, 30, 540, 960), new[] { Monitor }, new(1380, 30, 540, 960) },
        // Far off to the upper left: onto the first monitor's corner.
        { new(-5000, -5000, 540, 960), new[] { Monitor, Right }, new(0, 0, 540, 960) },
        // No monitor reported: the place as it was.
        { new(-5, 7, 540, 960), Array.Empty<WindowRect>(), new(-5, 7, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindowComesBackWhereItWasFittedToTheMonitorsThereAreNow(WindowRect stored, WindowRect[] monitors, WindowRect expected)
    {
        Assert.Equal(expected, WindowPlacement.Fit(stored, monitors));
    }

    [Fact]
    public void ThePlacementIsKeptInTheSettingsStoreAndReadBack()
    {
        var store = new MemoryKeyValueStore();
        Assert.Null(WindowPlacement.Read(store));
        var settings = new SettingComponent(store);
        WindowPlacement.Write(settings, new WindowRect(-20, 35, 600, 1000));
        Assert.Equal(new WindowRect(-20, 35, 600, 1000), WindowPlacement.Read(store));
    }

    [Theory]
    [InlineData(WindowPlacement.WidthKey, "wide")]
    [InlineData(WindowPlacement.HeightKey, "0")]
    [InlineData(WindowPlacement.XKey, "1.5")]
    [InlineData(WindowPlacement.YKey, null)]
    public void ADamagedOrMissingValueOpensTheWindowAsOnTheFirstStart(string key, string? value)
    {
        var store = new MemoryKeyValueStore();
        WindowPlacement.Write(new SettingComponent(store), new WindowRect(10, 20, 540, 960));
        if (value == null) store.Delete(key);
        else store.Set(key, StoredKind.String, value);
        Assert.Null(WindowPlacement.Read(store));
    }
}
