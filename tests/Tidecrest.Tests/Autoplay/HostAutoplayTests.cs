/*
 * Checks how the desktop host reads its autoplay, speed and replay arguments, and how a game speed
 * turns into game frames per window frame. Parsing is tested through the values it returns or the
 * ArgumentException it throws; the frame count is tested without opening a window.
 */
using Tidecrest.Desktop.Host;

namespace Tidecrest.Tests.Autoplay;

public class HostAutoplayTests
{
    /// <summary>
    /// Speed is 1 when not given, and it can be set without autoplay.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 1)]
    [InlineData(new[] { "--autoplay" }, true, 1)]
    [InlineData(new[] { "--autoplay", "--speed", "16" }, true, 16)]
    [InlineData(new[] { "--speed", "3" }, false, 3)]
    public void TheHostTakesAutoplayAndASpeed(string[] args, bool autoplay, int speed)
    {
        var a = HostArgs.Parse(args);
        Assert.Equal(autoplay, a.Autoplay);
        Assert.Equal(speed, a.Speed);
    }

    /// <summary>
    /// Just outside both ends (0 and 17), a fraction, a negative and a word are all refused with
    /// the same message.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("17")]
    [InlineData("2.5")]
    [InlineData("-1")]
    [InlineData("fast")]
    public void ASpeedOutsideOneToSixteenIsABadCommandLine(string speed)
    {
        var ex = Assert.Throws<ArgumentException>(() => HostArgs.Parse(new[] { "--speed", speed }));
        Assert.Contains("--speed needs a whole number from 1 to 16", ex.Message);
    }

    [Fact]
    public void TheBotAndAReplayDoNotShareThePointer()
    {
        // The replay file really exists, so a missing file can not be what causes the refusal; the
        // GUID keeps test runs apart.
        var file = Path.Combine(Path.GetTempPath(), "tidecrest-replay-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, "1 down 10 10\n2 up 10 10\n");
        try
        {
            Assert.Throws<ArgumentException>(() => HostArgs.Parse(new[] { "--autoplay", "--replay", file }));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    // A whole game speed is that many frames of exactly 1/30 s; paused or fractional, one frame.
    [InlineData(1f, 1)]
    [InlineData(8f, 8)]
    [InlineData(16f, 16)]
    [InlineData(0f, 1)]
    [InlineData(2.5f, 1)]
    [InlineData(32f, 1)]
    public void AWindowFrameStepsTheGameAsManyFramesAsTheSpeed(float gameSpeed, int frames)
    {
        Assert.Equal(frames, DesktopHost.GameFramesPerWindowFrame(gameSpeed));
        // Exact float equality on purpose: dividing the 1/30 s step by each allowed speed and
        // multiplying back must not lose a bit.
        for (int x = 1; x <= HostArgs.MaxSpeed; x++)
            Assert.Equal(1f / 30f, 1f / 30f / x * x);
    }
}
